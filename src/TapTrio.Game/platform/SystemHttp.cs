using System.Collections.Concurrent;
using System.Globalization;
using TapTrio.Engine;

namespace TapTrio.Game.Platform;

/// <summary>
/// GET requests through one shared HttpClient. A request counts as successful when a success status has come from
/// the site asked (<see cref="SameSite"/>) and its body has been read to the end (or to <see cref="MaxBody"/>) within
/// the limit; anything else is a failure with a reason.
/// </summary>
/// <param name="limit">How long a whole request may take, redirects and body included; <see cref="DefaultLimit"/> when none.</param>
public sealed class SystemHttp(TimeSpan? limit = null) : IHttp
{
    /// <summary>The platform's own limit for a request: a page that answers slowly, or stops half-way, ends there.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(10);
    public TimeSpan Limit { get; } = limit ?? DefaultLimit;
    /// <summary>A home page can be large; this much of it shows the answer came through.</summary>
    public const int MaxBody = 1 << 20;
    /// <summary>Redirects followed before the answer counts as a failure: a loop must not cost a page a hop.</summary>
    public const int MaxRedirects = 5;

    // The client's own timeout covers only the wait for the headers; each request has its limit from start to end instead.
    // Made by the first request, on the thread that sends them: making it loads the HTTP stack, a cost the main thread
    // would otherwise pay where the game first makes this class (the start, before the first frame).
    private static class Shared
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = MaxRedirects })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    // Requests are handed to one thread of their own and begun there: even starting one (its state machine, a connection
    // from the pool, the headers) is work and garbage that have no place in a frame. The caller takes a completion made
    // ahead by that thread and queues the address, so asking allocates nothing on the caller's thread.
    private readonly record struct Asked(SystemHttp From, string Url, TimeSpan Limit, CancellationToken Cancel, TaskCompletionSource<HttpResult> Done);
    private static readonly ConcurrentQueue<Asked> Queue = new();
    private static readonly SemaphoreSlim Wake = new(0);
    private static TaskCompletionSource<HttpResult>? _next;
    private static readonly Lazy<Thread> Sender = new(() =>
    {
        var t = new Thread(Send) { IsBackground = true, Name = "TapTrio HTTP" };
        t.Start();
        return t;
    });

    public Task<HttpResult> GetAsync(string url, CancellationToken cancel = default)
    {
        _ = Sender.Value;
        var done = Interlocked.Exchange(ref _next, null) ?? NewCompletion();
        Queue.Enqueue(new Asked(this, url, Limit, cancel, done));
        Wake.Release();
        return done.Task;
    }

    /// <summary>
    /// From a pool thread, ahead of the first request: starts the sending thread and runs once what asking runs on the
    /// caller's thread, so the first connection check does not spend about 2 ms of its screen's first frame on them.
    /// Sends nothing.
    /// </summary>
    public static void Prepare()
    {
        _ = Sender.Value;
        var queue = new ConcurrentQueue<Asked>();
        queue.Enqueue(new Asked(new SystemHttp(), "", TimeSpan.Zero, CancellationToken.None, NewCompletion()));
        queue.TryDequeue(out _);
        using var cancel = new CancellationTokenSource();
        cancel.TryReset();
    }

    private static TaskCompletionSource<HttpResult> NewCompletion() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private static void Send()
    {
        while (true)
        {
            MakeNext();
            Wake.Wait();
            // The next completion first: another ask may come while these are begun.
            MakeNext();
            while (Queue.TryDequeue(out var asked)) _ = Answer(asked);
        }
    }

    private static void MakeNext()
    {
        if (Volatile.Read(ref _next) == null) Interlocked.CompareExchange(ref _next, NewCompletion(), null);
    }

    private static async Task Answer(Asked asked)
    {
        HttpResult result;
        try
        {
            result = await asked.From.Get(asked.Url, asked.Limit, asked.Cancel).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            result = new HttpResult(false, 0, e.Message);
        }
        asked.Done.TrySetResult(result);
    }

    // Set once a name has resolved: from then on the HTTP stack is in memory anyway and its own lookup is the only one.
    private volatile bool _resolvedOnce;

    /// <summary>
    /// On Linux, until a name first resolves, the name is looked up on its own before the request: offline, every check
    /// fails there, as it would inside the HTTP stack, with the resolver's own reason, and the stack (about 5 MiB
    /// resident) is never loaded. Elsewhere the stack may take its proxy from the system, which the lookup cannot see.
    /// The reason it failed, or null when the request is to be sent; a cancel or the time limit is thrown, as the
    /// request's own are.
    /// </summary>
    private async Task<string?> NameFails(string url, CancellationToken cancel)
    {
        if (_resolvedOnce || !OperatingSystem.IsLinux() || LookupHost(url, Environment.GetEnvironmentVariable) is not { } host) return null;
        try
        {
            await System.Net.Dns.GetHostAddressesAsync(host, cancel).ConfigureAwait(false);
            _resolvedOnce = true;
            return null;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Anything else is the HTTP stack's to find and word, as it always was.
            return null;
        }
    }

    /// <summary>
    /// The name to look up before a request to this address: an http or https address with a host name, sent without
    /// a proxy (a proxy resolves names the machine itself may not). Null for an address, a bad one or a proxied one.
    /// </summary>
    internal static string? LookupHost(string url, Func<string, string?> env)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        if (uri.HostNameType != UriHostNameType.Dns) return null;
        foreach (var name in ProxyVariables)
            if (!string.IsNullOrEmpty(env(name))) return null;
        return uri.IdnHost;
    }

    // The variables the HTTP stack takes its proxy from on Linux.
    private static readonly string[] ProxyVariables = ["http_proxy", "HTTP_PROXY", "https_proxy", "HTTPS_PROXY", "all_proxy", "ALL_PROXY"];

    /// <summary>
    /// Whether an answer reached by redirects comes from the site asked: the same host, or one a subdomain of the other
    /// once a leading "www." is dropped (wikipedia.org, www.wikipedia.org and en.wikipedia.org are one site). Scheme
    /// and port may change (http to https).
    /// </summary>
    public static bool SameSite(Uri asked, Uri answered)
    {
        var a = Site(asked.IdnHost);
        var b = Site(answered.IdnHost);
        return a.Equals(b, StringComparison.OrdinalIgnoreCase) || Within(a, b) || Within(b, a);

        static string Site(string host) =>
            host.TrimEnd('.') is var h && h.StartsWith("www.", StringComparison.OrdinalIgnoreCase) ? h[4..] : host.TrimEnd('.');
        // Names only: an address (127.0.0.1, [::1]) is one host and no other.
        static bool Within(string sub, string site) =>
            Uri.CheckHostName(site) == UriHostNameType.Dns && site.Contains('.')
            && sub.EndsWith("." + site, StringComparison.OrdinalIgnoreCase);
    }

    private async Task<HttpResult> Get(string url, TimeSpan limit, CancellationToken cancel)
    {
        // One limit from the name's lookup to the last byte read: headers that come at once and a body that
        // trickles would otherwise hold the request, and the last outcome, for as long as the server likes.
        using var whole = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        whole.CancelAfter(limit);
        try
        {
            if (await NameFails(url, whole.Token).ConfigureAwait(false) is { } reason) return new HttpResult(false, 0, reason);
            return await Fetch(url, whole.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new HttpResult(false, 0, "cancelled");
        }
        catch (OperationCanceledException)
        {
            return new HttpResult(false, 0, $"no whole answer within {limit.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (Exception e)
        {
            // Refused, unreachable, reset, a bad address: all the same to the game, no connection.
            return new HttpResult(false, 0, e.InnerException?.Message ?? e.Message);
        }
    }

    // The request itself, apart from the lookup before it: until a check gets this far the HTTP stack's code and
    // types are never loaded (offline, never at all). Its failures reach Get's handlers as they are.
    private static async Task<HttpResult> Fetch(string url, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        using var response = await Shared.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        int code = (int)response.StatusCode;
        if (code is >= 300 and < 400)
            return new HttpResult(false, code, $"HTTP {code.ToString(CultureInfo.InvariantCulture)} {response.ReasonPhrase} (redirects stop after {MaxRedirects.ToString(CultureInfo.InvariantCulture)} hops)");
        if (!response.IsSuccessStatusCode)
            return new HttpResult(false, code, $"HTTP {code.ToString(CultureInfo.InvariantCulture)} {response.ReasonPhrase}");
        // A network's login page answers every address by sending it to its own host: that is no way out.
        // (The redirects rewrite the request's own address, so the one asked is read afresh.)
        if (response.RequestMessage?.RequestUri is { } answered && !SameSite(new Uri(url), answered))
            return new HttpResult(false, code, $"redirected to another site ({answered.IdnHost})");
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[16 * 1024];
        long read = 0;
        int n;
        while (read < MaxBody && (n = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0) read += n;
        return new HttpResult(true, code, "");
    }
}

/// <summary>
/// A GET request for one address: sent, read when done, released after use, sent again. Releasing a request still
/// on its way cancels it, and so does disposing it, so a scene that ends leaves no request behind. One instance
/// serves every cycle of a check, so a steady loop makes no garbage of its own.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly IHttp _http;
    private CancellationTokenSource? _cancel;
    private Task<HttpResult>? _sent;

    private WebRequest(IHttp http, string url)
    {
        _http = http;
        Url = url;
    }

    public static WebRequest Get(IHttp http, string url) => new(http, url);

    public string Url { get; }
    /// <summary>Sent and not yet released.</summary>
    public bool Pending => _sent != null;
    public bool Disposed { get; private set; }

    /// <summary>Sends the request; the task completes when it has an outcome. A routine yields it to wait.</summary>
    public Task SendWebRequest()
    {
        if (_sent != null) throw new InvalidOperationException("release the request before sending it again");
        ObjectDisposedException.ThrowIf(Disposed, this);
        if (_cancel == null || !_cancel.TryReset())
        {
            _cancel?.Dispose();
            _cancel = new CancellationTokenSource();
        }
        try
        {
            _sent = _http.GetAsync(Url, _cancel.Token);
        }
        catch (Exception e)
        {
            _sent = Task.FromResult(new HttpResult(false, 0, e.Message));
        }
        return _sent;
    }

    /// <summary>The outcome once done; a request not done, or one whose task failed, is a failure.</summary>
    public HttpResult Result => _sent is { IsCompletedSuccessfully: true } t ? t.Result
        : new HttpResult(false, 0, _sent is { IsFaulted: true } f ? f.Exception!.GetBaseException().Message : "not done");

    /// <summary>Lets go of the last request (cancelling it if it is still on its way), ready to send again.</summary>
    public void Release()
    {
        if (_sent != null && !_sent.IsCompleted) _cancel?.Cancel();
        _sent = null;
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        Release();
        _cancel?.Dispose();
        _cancel = null;
    }
}

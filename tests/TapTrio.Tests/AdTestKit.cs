using System.Net;
using System.Net.Sockets;
using System.Text;
using TapTrio.Engine.Headless;
using TapTrio.Game.Platform;

namespace TapTrio.Tests;

/// <summary>
/// A web server on 127.0.0.1 for the connection check and the advert loads: it answers 200, answers 500, takes
/// the request and never answers, sends a 200's headers at once and then its body a byte a second, or redirects to
/// itself for ever, or sends "/" on to another path of its own or to the same server under another host name (as a
/// network's login page does), which then answers 200; stopped, its port refuses. It counts requests and the most at once.
/// </summary>
public sealed class TestServer : IDisposable
{
    public enum Answer { Ok, ServerError, Hang, Trickle, RedirectLoop, RedirectHere, RedirectAway }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _open, _requests, _mostAtOnce, _hungUp;

    public TestServer(Answer answer = Answer.Ok)
    {
        Mode = answer;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }
    public volatile Answer Mode;
    public int Requests => Volatile.Read(ref _requests);
    public int MostAtOnce => Volatile.Read(ref _mostAtOnce);
    /// <summary>Requests the client gave up on while the server held them.</summary>
    public int HungUp => Volatile.Read(ref _hungUp);
    public int Open => Volatile.Read(ref _open);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var head = new StringBuilder();
            try
            {
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Interlocked.Increment(ref _requests);
                int now = Interlocked.Increment(ref _open);
                int most;
                while (now > (most = Volatile.Read(ref _mostAtOnce)) && Interlocked.CompareExchange(ref _mostAtOnce, now, most) != most) { }
                try
                {
                    if (Mode == Answer.Hang)
                    {
                        // Held until the client goes.
                        while (await stream.ReadAsync(buffer, _stop.Token) > 0) { }
                        Interlocked.Increment(ref _hungUp);
                        return;
                    }
                    if (Mode == Answer.Trickle)
                    {
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n"), _stop.Token);
                        try
                        {
                            while (true)
                            {
                                await stream.WriteAsync("<"u8.ToArray(), _stop.Token);
                                await Task.Delay(1000, _stop.Token);
                            }
                        }
                        catch (IOException)
                        {
                            Interlocked.Increment(ref _hungUp);
                        }
                        return;
                    }
                    if (Mode == Answer.RedirectLoop)
                    {
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {Url}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
                        return;
                    }
                    if (Mode is Answer.RedirectHere or Answer.RedirectAway && head.ToString().StartsWith("GET / ", StringComparison.Ordinal))
                    {
                        var to = Mode == Answer.RedirectHere ? Url + "home" : Url.Replace("127.0.0.1", "localhost", StringComparison.Ordinal) + "login";
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {to}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
                        return;
                    }
                    var status = Mode is Answer.ServerError ? "500 Internal Server Error" : "200 OK";
                    var body = Mode is Answer.ServerError ? "broken" : "<html>home</html>";
                    var reply = $"HTTP/1.1 {status}\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                }
                finally
                {
                    Interlocked.Decrement(ref _open);
                }
            }
            catch (Exception) { }
        }
    }

    /// <summary>Stops listening: from now on the port refuses, as a server that is down.</summary>
    public void Stop() => _listener.Stop();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>Steps a host in real time until something holds, for work that runs off the main thread.</summary>
public static class RealTime
{
    public static bool Until(HeadlessHost host, Func<bool> done, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (done()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        return done();
    }
}

/// <summary>An advertising service a test drives by hand: it records what the game asks and answers when told.</summary>
public sealed class ScriptedAds : IAdPlatform
{
    public readonly List<Action<InitializationStatus>> Inits = new();
    public readonly List<(string Unit, AdRequest Request, Action<IRewardedAd?, AdError?> Done)> Loads = new();
    public readonly List<ScriptedBanner> Banners = new();
    /// <summary>Makes the next rewarded loads throw, as a service that is not there.</summary>
    public bool LoadThrows;

    public void Initialize(Action<InitializationStatus> initCompleteAction) => Inits.Add(initCompleteAction);

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> adLoadCallback)
    {
        if (LoadThrows) throw new InvalidOperationException("advertising service missing");
        Loads.Add((adUnitId, request, adLoadCallback));
    }

    public AdSize AnchoredAdaptiveBannerSize(int width) => new(1080, 169);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new ScriptedBanner(adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    public void CompleteInits()
    {
        var inits = Inits.ToArray();
        Inits.Clear();
        foreach (var i in inits) i(new InitializationStatus());
    }

    /// <summary>Answers the latest load with an advert.</summary>
    public ScriptedAd Deliver()
    {
        var ad = new ScriptedAd();
        Loads[^1].Done(ad, null);
        return ad;
    }

    public void Fail(string why) => Loads[^1].Done(null, new AdError(why));

    public IEnumerable<ScriptedBanner> Live => Banners.Where(b => !b.Destroyed);
}

public sealed class ScriptedAd : IRewardedAd
{
    public bool Showable = true, Destroyed;
    public int Shows;
    public Action<AdReward>? Reward;

    public bool CanShowAd() => Showable && !Destroyed;
    public void Show(Action<AdReward> userRewardEarnedCallback)
    {
        Shows++;
        Reward = userRewardEarnedCallback;
    }
    public void Destroy() => Destroyed = true;
    public ResponseInfo? GetResponseInfo() => new("scripted response");

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public void Earn() => Reward!(new AdReward("coins", 1));
    public void Paid(long value, string currency) => OnAdPaid?.Invoke(new AdValue(value, currency));
    public void Impression() => OnAdImpressionRecorded?.Invoke();
    public void Click() => OnAdClicked?.Invoke();
    public void Opened() => OnAdFullScreenContentOpened?.Invoke();
    public void Closed() => OnAdFullScreenContentClosed?.Invoke();
    public void Failed(string why) => OnAdFullScreenContentFailed?.Invoke(new AdError(why));
}

public sealed class ScriptedBanner(string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;
    public readonly List<AdRequest> Requests = new();
    public bool Destroyed;

    public void LoadAd(AdRequest request) => Requests.Add(request);
    public void Destroy() => Destroyed = true;
    public ResponseInfo? GetResponseInfo() => new("banner response");

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public void FireAll()
    {
        OnBannerAdLoaded?.Invoke();
        OnBannerAdLoadFailed?.Invoke(new AdError("no fill"));
        OnAdPaid?.Invoke(new AdValue(7, "EUR"));
        OnAdImpressionRecorded?.Invoke();
        OnAdClicked?.Invoke();
        OnAdFullScreenContentOpened?.Invoke();
        OnAdFullScreenContentClosed?.Invoke();
    }
}

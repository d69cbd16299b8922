using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TapTrio.LocalWeb;

/// <summary>
/// A web server on 127.0.0.1 for the connection check and the advert loads, shared by the tests, the bench and the
/// harness. It answers 200 (after <see cref="Delay"/>), answers 500, takes the request and never answers, resets the
/// connection, sends a 200's headers at once and then its body a byte a second (on every request, or only after each
/// path's first whole answer), redirects to itself for ever, or sends "/" on to another path of its own or to the same
/// server under another host name (as a network's login page does), which then answers 200; down (or stopped), its
/// port refuses. It counts requests and the most at once, and tells <see cref="Asked"/> each request's path. The
/// answer may change while it runs; the smoke checks run it as a process of its own (the harness's serve verb).
/// </summary>
public sealed class LocalServer : IDisposable
{
    public enum Answer { Ok, ServerError, Hang, Reset, Trickle, OkThenTrickle, RedirectLoop, RedirectHere, RedirectAway, Down }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, bool> _asked = new();
    private int _open, _requests, _mostAtOnce, _hungUp;

    public LocalServer(Answer answer = Answer.Ok)
    {
        Mode = answer;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        // Down: a port that was just given up, so it refuses.
        if (answer == Answer.Down) _listener.Stop();
        else _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }
    public volatile Answer Mode;
    /// <summary>How long a 200 waits before it is sent.</summary>
    public TimeSpan Delay { get; init; }
    public string OkBody { get; init; } = "<html>home</html>";
    public string OkType { get; init; } = "text/html";
    /// <summary>Told each request's path as it comes, on the thread that serves it.</summary>
    public Action<string>? Asked { get; init; }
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
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or InvalidOperationException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var buffer = new byte[4096];
            var head = new StringBuilder();
            try
            {
                var stream = client.GetStream();
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Interlocked.Increment(ref _requests);
                Asked?.Invoke(PathOf(head.ToString()));
                int now = Interlocked.Increment(ref _open);
                int most;
                while (now > (most = Volatile.Read(ref _mostAtOnce)) && Interlocked.CompareExchange(ref _mostAtOnce, now, most) != most) { }
                try
                {
                    await Reply(client, stream, head.ToString(), buffer);
                }
                finally
                {
                    Interlocked.Decrement(ref _open);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    private async Task Reply(TcpClient client, NetworkStream stream, string head, byte[] buffer)
    {
        var mode = Mode;
        // Each path has a first request of its own (the check page and the advert path).
        bool first = _asked.TryAdd(PathOf(head), true);
        switch (mode)
        {
            case Answer.Hang:
                // Held until the client goes.
                while (await stream.ReadAsync(buffer, _stop.Token) > 0) { }
                Interlocked.Increment(ref _hungUp);
                return;
            case Answer.Reset:
                client.Client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                return;
            case Answer.Trickle:
            case Answer.OkThenTrickle when !first:
                // Headers at once: a client that limits only the wait for them never gives up on this one.
                await Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: {OkType}\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n");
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
            case Answer.RedirectLoop:
                await Send(stream, $"HTTP/1.1 302 Found\r\nLocation: {Url}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                return;
            case Answer.RedirectHere or Answer.RedirectAway when head.StartsWith("GET / ", StringComparison.Ordinal):
                var to = mode == Answer.RedirectHere ? Url + "home" : Url.Replace("127.0.0.1", "localhost", StringComparison.Ordinal) + "login";
                await Send(stream, $"HTTP/1.1 302 Found\r\nLocation: {to}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                return;
            case Answer.ServerError:
                await Send(stream, "HTTP/1.1 500 Internal Server Error\r\nContent-Type: text/plain\r\nContent-Length: 6\r\nConnection: close\r\n\r\nbroken");
                return;
            default:
                if (Delay > TimeSpan.Zero) await Task.Delay(Delay, _stop.Token);
                await Send(stream, $"HTTP/1.1 200 OK\r\nContent-Type: {OkType}\r\nContent-Length: {Encoding.UTF8.GetByteCount(OkBody)}\r\nConnection: close\r\n\r\n{OkBody}");
                return;
        }
    }

    private static string PathOf(string head) => head.Split(' ', 3) is [_, var path, ..] ? path : "";

    private Task Send(NetworkStream stream, string text) => stream.WriteAsync(Encoding.UTF8.GetBytes(text), _stop.Token).AsTask();

    /// <summary>Stops listening: from now on the port refuses, as a server that is down.</summary>
    public void Stop()
    {
        try { _listener.Stop(); } catch (SocketException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        Stop();
    }
}

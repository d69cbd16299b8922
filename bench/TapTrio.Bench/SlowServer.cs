/*
 * Serves canned HTTP answers over a raw TCP listener, for timing a client against a slow or silent
 * peer. The constructor starts listening and leaves Accept looping in the background, which hands
 * each connection to its own Serve task, so one waiting client doesn't hold up another. Dispose
 * ends them all through the shared _stop token.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TapTrio.Bench;

/// <summary>A web server on 127.0.0.1 that answers 200 after a delay, or never (a negative delay).</summary>
public sealed class SlowServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only after Start; Url is therefore
    /// built after it.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly int _delayMs;

    public SlowServer(int delayMs)
    {
        _delayMs = delayMs;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(Accept);
    }

    public string Url { get; }
    public int Requests;

    private async Task Accept()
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
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var head = "";
                // The request head may arrive in several reads, so it is gathered up to its blank
                // line.
                while (!head.Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head += Encoding.ASCII.GetString(buffer, 0, n);
                }
                // Counted before the delay, so unanswered requests count too; interlocked because
                // connections run in parallel.
                Interlocked.Increment(ref Requests);
                if (_delayMs < 0)
                {
                    // Keeps the connection open, discarding input, until the client closes it or
                    // Dispose cancels.
                    while (await stream.ReadAsync(buffer, _stop.Token) > 0) { }
                    return;
                }
                await Task.Delay(_delayMs, _stop.Token);
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"), _stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

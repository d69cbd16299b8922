using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Connectivity;
using TapTrio.Game.Platform;
using TapTrio.Game.Shell;

namespace TapTrio.Harness;

/// <summary>
/// The connection check and the advert loads against a server of its own on 127.0.0.1 that answers, hangs, resets,
/// answers 500, drips a byte a second, or is down; each a while in the menu and in a round, in real time with the real
/// client. The outcome must be the check's, and the frame step's p99 that of a game with no server at all, with no
/// frame that waits on the network.
/// </summary>
public static class Net
{
    public enum Mode { Ok, Hang, Reset, Error500, Drip, Down }

    public static int Run(Options o)
    {
        float seconds = o.Int("seconds", 20);
        var rows = new List<(string, object)>();
        bool ok = true;
        foreach (var scene in new[] { SceneNames.Menu, SceneNames.PressGame })
        {
            // Once to warm up (the first frames of a scene pay for compiling it), then the figure without a server.
            Play(scene, null, Math.Min(seconds, 2));
            var (basep99, basemax, _, _) = Play(scene, null, seconds);
            rows.Add(($"{scene}, no server", $"p99 {basep99:F2} ms, longest {basemax:F1} ms"));
            foreach (var mode in Enum.GetValues<Mode>())
            {
                using var server = new Server(mode);
                var (p99, longest, online, offlineShown) = Play(scene, server.Url, seconds);
                bool wantOnline = mode == Mode.Ok;
                // A hung or dripping answer ends only at the client's limit: until then nothing is applied.
                bool outcomeRight = online == wantOnline && (scene != SceneNames.Menu || mode is Mode.Ok or Mode.Hang or Mode.Drip || offlineShown || seconds < 2);
                // No stall: the p99 stays within 2 ms (an eighth of a frame), or twice, that of the game without a server;
                // a request waited for on the main thread would cost a whole answer's time.
                // And no single frame waits on the network: a tenth of a second is far above any frame's own work here.
                bool steady = p99 <= Math.Max(basep99 * 2, basep99 + 2.0) && longest <= Math.Max(100, 4 * basemax);
                ok &= outcomeRight && steady;
                rows.Add(($"{scene}, {mode}", $"{(online ? "online" : offlineShown ? "offline shown" : "offline")}, {server.Requests} requests, p99 {p99:F2} ms, longest {longest:F1} ms" +
                    (outcomeRight ? "" : "  << wrong outcome") + (steady ? "" : "  << frame stall")));
            }
        }
        Table.Print($"network faults ({seconds} s each, real client)", rows.ToArray());
        return ok ? 0 : 1;
    }

    /// <summary>Runs a scene at 60 frames a second of real time; the frame step's p99, and what the check found at the end.</summary>
    private static (double P99, double Longest, bool Online, bool OfflineShown) Play(string scene, string? url, float seconds)
    {
        var dir = Folders.Fresh("net");
        try
        {
            Folders.WriteGood(dir);
            var host = url == null ? new HeadlessHost(dir) : new HeadlessHost(dir, http: new SystemHttp());
            var settings = new BuildSettings { ConnectionCheckUrl = url ?? "http://127.0.0.1:9/" };
            TapTrioGame.Start(host.Runtime, settings);
            host.Step(2);
            host.Runtime.LoadScene(scene);
            var steps = new List<double>();
            var clock = Stopwatch.StartNew();
            var step = new Stopwatch();
            double last = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                double now = clock.Elapsed.TotalSeconds;
                step.Restart();
                host.Step(1, (float)Math.Max(now - last, 0));
                steps.Add(step.Elapsed.TotalMilliseconds);
                last = now;
                var spare = 1.0 / 60 - (clock.Elapsed.TotalSeconds - now);
                if (spare > 0) Thread.Sleep(TimeSpan.FromSeconds(spare));
            }
            steps.Sort();
            double p99 = steps.Count == 0 ? 0 : steps[(int)(steps.Count * 0.99)];
            bool online = host.Scene.Controllers.OfType<ConnectionCheckLoop>().Any(c => c.AdExists);
            bool offlineShown = host.Scene.Find("ConnectionNotAvailable") is { ActiveInHierarchy: true };
            return (p99, steps.Count == 0 ? 0 : steps[^1], online, offlineShown);
        }
        finally
        {
            Folders.Remove(dir);
        }
    }

    /// <summary>The harness's own web server; down means a port that was just given up, so it refuses.</summary>
    private sealed class Server : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly Mode _mode;
        private int _requests;

        public Server(Mode mode)
        {
            _mode = mode;
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
            if (mode == Mode.Down) _listener.Stop();
            else _ = Task.Run(Accept);
        }

        public string Url { get; }
        public int Requests => Volatile.Read(ref _requests);

        private async Task Accept()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
                _ = Task.Run(() => Serve(client));
            }
        }

        private async Task Serve(TcpClient client)
        {
            using var _ = client;
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var head = new StringBuilder();
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Interlocked.Increment(ref _requests);
                var okAnswer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
                switch (_mode)
                {
                    case Mode.Ok:
                        await stream.WriteAsync(okAnswer, _stop.Token);
                        break;
                    case Mode.Error500:
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
                        break;
                    case Mode.Hang:
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        break;
                    case Mode.Reset:
                        client.Client.LingerState = new LingerOption(true, 0);
                        client.Client.Close();
                        break;
                    case Mode.Drip:
                        foreach (var b in okAnswer)
                        {
                            await stream.WriteAsync(new[] { b }, _stop.Token);
                            await Task.Delay(1000, _stop.Token);
                        }
                        break;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        }

        public void Dispose()
        {
            _stop.Cancel();
            try { _listener.Stop(); } catch (SocketException) { }
        }
    }
}

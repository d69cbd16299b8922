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
/// answers 500, drips (answers once, then sends its headers at once and the body a byte a second), or is down; each a
/// while in the menu and in a round, in real time with the real client. The outcome must be the check's, and the frame
/// step's p99 that of a game with no server at all, with no frame that waits on the network.
/// </summary>
public static class Net
{
    public enum Mode { Ok, Hang, Reset, Error500, Drip, Down }

    public static int Run(Options o)
    {
        float seconds = o.Int("seconds", 20);
        // A run too short for the client's own limit gets a shorter one, so a stalled answer still has to end in it.
        var limit = seconds >= 16 ? SystemHttp.DefaultLimit : TimeSpan.FromSeconds(seconds / 4);
        var rows = new List<(string, object)>();
        bool ok = true;
        foreach (var scene in new[] { SceneNames.Menu, SceneNames.PressGame })
        {
            // Once to warm up (the first frames of a scene pay for compiling it), then the figure without a server.
            Play(scene, null, Math.Min(seconds, 2), limit);
            var (basep99, basemax, _, _) = Play(scene, null, seconds, limit);
            rows.Add(($"{scene}, no server", $"p99 {basep99:F2} ms, longest {basemax:F1} ms"));
            // A hung or dripping answer ends only at the client's limit: until then nothing is applied. A drip's
            // second request goes a pause after its first, whole answer; once it has had its limit, the check is offline.
            float pause = scene == SceneNames.Menu ? 1 : 5;
            bool limitPassed = seconds > pause + limit.TotalSeconds + 1;
            foreach (var mode in Enum.GetValues<Mode>())
            {
                using var server = new Server(mode);
                var (p99, longest, online, offlineShown) = Play(scene, server.Url, seconds, limit);
                bool wantOnline = mode == Mode.Ok || (mode == Mode.Drip && !limitPassed);
                bool outcomeRight = online == wantOnline && (scene != SceneNames.Menu || wantOnline || offlineShown || seconds < 2
                    || (mode == Mode.Hang && !limitPassed));
                // No stall: the p99 stays within 2 ms (an eighth of a frame), or twice, that of the game without a server;
                // a request waited for on the main thread would cost a whole answer's time.
                // And no single frame waits on the network: a tenth of a second is far above any frame's own work here.
                bool steady = p99 <= Math.Max(basep99 * 2, basep99 + 2.0) && longest <= Math.Max(100, 4 * basemax);
                ok &= outcomeRight && steady;
                rows.Add(($"{scene}, {mode}", $"{(online ? "online" : offlineShown ? "offline shown" : "offline")}, {server.Requests} requests, p99 {p99:F2} ms, longest {longest:F1} ms" +
                    (outcomeRight ? "" : "  << wrong outcome") + (steady ? "" : "  << frame stall")));
            }
        }
        Table.Print($"network faults ({seconds} s each, real client, {limit.TotalSeconds:0.##} s limit a request)", rows.ToArray());
        return ok ? 0 : 1;
    }

    /// <summary>Runs a scene at 60 frames a second of real time; the frame step's p99, and what the check found at the end.</summary>
    private static (double P99, double Longest, bool Online, bool OfflineShown) Play(string scene, string? url, float seconds, TimeSpan limit)
    {
        var dir = Folders.Fresh("net");
        try
        {
            Folders.WriteGood(dir);
            var host = url == null ? new HeadlessHost(dir) : new HeadlessHost(dir, http: new SystemHttp(limit));
            url ??= "http://127.0.0.1:9/";
            var settings = new BuildSettings { ConnectionCheckUrl = url, Adverts = new AdvertSettings { ServerUrl = url + "adverts" } };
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
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _asked = new();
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
                // The check page and the advert path each have a first request of their own.
                bool first = _asked.TryAdd(head.ToString().Split(' ', 3)[1], true);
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
                    case Mode.Drip when first:
                        await stream.WriteAsync(okAnswer, _stop.Token);
                        break;
                    case Mode.Drip:
                        // Headers at once: a client that limits only the wait for them never gives up on this one.
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n"), _stop.Token);
                        while (true)
                        {
                            await stream.WriteAsync("."u8.ToArray(), _stop.Token);
                            await Task.Delay(1000, _stop.Token);
                        }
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

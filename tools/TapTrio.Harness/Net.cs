using System.Diagnostics;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Connectivity;
using TapTrio.Game.Platform;
using TapTrio.Game.Shell;
using TapTrio.LocalWeb;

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

    // A drip answers each path once whole, then drips.
    private static readonly Dictionary<Mode, LocalServer.Answer> Answers = new()
    {
        [Mode.Ok] = LocalServer.Answer.Ok, [Mode.Hang] = LocalServer.Answer.Hang, [Mode.Reset] = LocalServer.Answer.Reset,
        [Mode.Error500] = LocalServer.Answer.ServerError, [Mode.Drip] = LocalServer.Answer.OkThenTrickle, [Mode.Down] = LocalServer.Answer.Down,
    };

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
                using var server = new LocalServer(Answers[mode]) { OkBody = "ok", OkType = "text/plain" };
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
}

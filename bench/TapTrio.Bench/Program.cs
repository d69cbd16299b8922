using System.Diagnostics;
using System.Globalization;
using TapTrio.Bench;
using TapTrio.Desktop;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Data;
using TapTrio.Game.Platform;
using TapTrio.Game.Rounds.FinishShape;
using TapTrio.Game.Rounds.Press;
using TapTrio.Game.Rounds.Rain;
using TapTrio.LocalWeb;

// Plays the game headless and reports the cost of a frame step: mean and 99th-percentile time, bytes allocated per
// frame and the collections of each generation, one line a phase. Every phase is warmed up first (idle screens: frames
// after the records have settled; rounds: one round played and not counted), and times go to arrays made beforehand.
// Usage: dotnet run -c Release --project bench/TapTrio.Bench [rounds]
// The windowed figures and the comparison with a bare MonoGame window: python3 bench/compare.py
// What each quality level costs to draw, with the real renderer: bash bench/quality-frames.sh
var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
var dir = Path.Combine(Path.GetTempPath(), "taptrio-bench-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;
Directory.CreateDirectory(dir);
try
{
    var host = new HeadlessHost(dir, 1080, 2340);
    TapTrioGame.Start(host.Runtime);
    host.Run(5.1f);
    Report("menu, idle", Idle(host, 6000));

    // A record read through the store while the file is unchanged: one stamp check, the kept fields.
    {
        var store = host.Runtime.Data();
        Thread.Sleep(DataStore.SettleTime * 2); // past the time in which a young record is compared afresh
        for (int k = 0; k < 1000; k++) store.Read(DataFiles.Settings);
        var times = new double[20000];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread(), disk = store.DiskReads;
        for (int k = 0; k < times.Length; k++)
        {
            sw.Restart();
            store.Read(DataFiles.Settings);
            times[k] = sw.Elapsed.TotalMicroseconds;
        }
        ReportTimes("record read, unchanged (a read a row)", (times, GC.GetAllocatedBytesForCurrentThread() - before));
        Console.WriteLine($"  read from disk: {store.DiskReads - disk} of {times.Length}");
    }

    // The shop follows three records on every frame; idle, it should cost next to nothing. The other screens follow
    // their records every frame too.
    foreach (var (scene, name) in new[] { ("Shop", "shop"), ("Market", "market"), ("Reward", "rewards"), ("Info", "info"), ("Settings", "settings") })
    {
        host.Runtime.LoadScene(scene);
        host.Run(3f);
        Report($"{name}, idle", Idle(host, 6000));
    }

    // A steady player: a tap every 20 frames (3 a second) until wave 11, then the bar is left to fill. The first round
    // warms up and is not counted. Frames before the first wave banner and after it are reported apart, then the
    // game-over panel left alone.
    var beforeBanner = new Phase();
    var afterBanner = new Phase();
    var gameOver = new Phase();
    var roundEnd = new Phase();
    for (int r = -1, warm = Warmer(); r < rounds; r = Next(r, warm))
    {
        host.Runtime.LoadScene("PressGameScene");
        host.Step();
        var round = host.Controller<PressGameScript>();
        Settle(host);
        int i = 0;
        var canvas = host.Scene.Get("GameCanvas");
        while (canvas.ActiveSelf)
        {
            if (round.WaweValue < 11 && i % 20 == 0) host.PointerDown("TapImage");
            if (round.WaweValue < 11 && i % 20 == 2) host.PointerUp("TapImage");
            i++;
            var phase = round.AnimationStart2 ? afterBanner : beforeBanner;
            phase.Step(host, counted: r >= 0);
            // The frame that ends the round writes the records: it is not a steady frame, so it is reported apart.
            if (!canvas.ActiveSelf && r >= 0) phase.MoveLastTo(roundEnd);
        }
        if (round.WaweValue != 11) throw new InvalidOperationException($"the scripted player reached only wave {round.WaweValue}");
        if (r < 0) continue;
        Settle(host);
        for (int f = 0; f < 1000; f++) gameOver.Step(host);
    }
    Report($"press round before its first banner ({rounds} rounds)", beforeBanner);
    Report($"press round after its first banner ({rounds} rounds)", afterBanner);
    Report($"press round to wave 11 ({rounds} rounds)", Phase.Join(beforeBanner, afterBanner));
    Report($"press round, the frame that ends it ({rounds} rounds)", roundEnd);
    Report($"game-over panel, idle ({rounds} x 1000 frames)", gameOver);

    // The same player with a millisecond between frames, as in a real loop that waits for its next frame: the caches
    // and the core's clock go cold between frames, which back-to-back frames never see.
    var paced = new Phase();
    for (int r = -1, warm = Warmer(); r < rounds; r = Next(r, warm))
    {
        host.Runtime.LoadScene("PressGameScene");
        host.Step();
        var round = host.Controller<PressGameScript>();
        Settle(host);
        var canvas = host.Scene.Get("GameCanvas");
        for (int i = 0; canvas.ActiveSelf; i++)
        {
            Thread.Sleep(1);
            if (round.WaweValue < 11 && i % 20 == 0) host.PointerDown("TapImage");
            if (round.WaweValue < 11 && i % 20 == 2) host.PointerUp("TapImage");
            paced.Step(host, counted: r >= 0);
            if (!canvas.ActiveSelf && r >= 0) paced.MoveLastTo(new Phase(1));
        }
    }
    Report($"press round to wave 11, paced: 1 ms between frames ({rounds} rounds)", paced);

    // Finish-shape: a piece every 6 frames (10 a second) until wave 9, then the bar is left to fill.
    var frames = new List<Phase>();
    var idle = new List<Phase>();
    var shapeEnd = new Phase();
    for (int r = -1, warm = Warmer(); r < rounds; r = Next(r, warm))
    {
        host.Runtime.LoadScene("FinishShapeGame");
        host.Step();
        var round = host.Controller<FinishShapeGameScript>();
        Settle(host);
        TapTrio.Engine.GameObject? held = null;
        int i = 0;
        var m = Measure(host, int.MaxValue, _ =>
        {
            if (round.WaweValue < 9 && i % 6 == 0 && NextPiece(host) is { } piece)
            {
                held = piece;
                var c = piece.ScreenRect.Center;
                host.Queue(new TapTrio.Engine.PointerEvent(TapTrio.Engine.PointerKind.Down, c.X, c.Y));
            }
            if (i % 6 == 2 && held != null)
            {
                var c = held.ScreenRect.Center;
                host.Queue(new TapTrio.Engine.PointerEvent(TapTrio.Engine.PointerKind.Up, c.X, c.Y));
                held = null;
            }
            i++;
            return host.Scene.Get("GameCanvas").ActiveSelf;
        });
        if (round.WaweValue != 9) throw new InvalidOperationException($"the scripted player reached only wave {round.WaweValue}");
        if (r < 0) continue;
        // The frame that ends the round writes the records: not a steady frame, so it is reported apart.
        m.MoveLastTo(shapeEnd);
        frames.Add(m);

        // A shape on screen and nobody tapping: the steady frame.
        host.Runtime.LoadScene("FinishShapeGame");
        host.Step(2);
        idle.Add(Idle(host, 600, warmUp: 30));
    }
    Report($"finish-shape round to wave 9 ({rounds} rounds)", Phase.Join([.. frames]));
    Report($"finish-shape round, the frame that ends it ({rounds} rounds)", shapeEnd);
    Report($"finish-shape, a shape on screen, no taps ({rounds} x 600 frames)", Phase.Join([.. idle]));

    // Rain: the lowest target that can be tapped gets a tap every 6 frames (10 a second) until wave 11, then they fall.
    // The frames that end the rounds, of both rain phases, are reported apart.
    frames.Clear();
    var rainEnd = new Phase();
    for (int r = -1, warm = Warmer(); r < rounds; r = Next(r, warm))
    {
        host.Runtime.LoadScene("RainGame");
        host.Step();
        var round = host.Controller<RainGameScript>();
        Settle(host);
        var targets = new TapTrio.Engine.GameObject[RainGameScript.Targets];
        for (int n = 0; n < targets.Length; n++) targets[n] = host.Scene.Get("TapImage" + (n + 1));
        System.Numerics.Vector2? held = null;
        int i = 0;
        var m = Measure(host, int.MaxValue, _ =>
        {
            if (round.WaweValue < 11 && i % 6 == 0 && LowestTappable(host, round, targets) is { } at)
            {
                held = at;
                host.Queue(new TapTrio.Engine.PointerEvent(TapTrio.Engine.PointerKind.Down, at.X, at.Y));
            }
            if (i % 6 == 2 && held is { } up)
            {
                host.Queue(new TapTrio.Engine.PointerEvent(TapTrio.Engine.PointerKind.Up, up.X, up.Y));
                held = null;
            }
            i++;
            return host.Scene.Get("GameCanvas").ActiveSelf;
        });
        if (round.WaweValue != 11) throw new InvalidOperationException($"the scripted rain player reached only wave {round.WaweValue}");
        if (r < 0) continue;
        m.MoveLastTo(rainEnd);
        frames.Add(m);
    }
    Report($"rain round to wave 11, then five targets fall ({rounds} rounds)", Phase.Join([.. frames]));

    // Rain, nobody tapping: the first target falls from the top row until it is lost.
    frames.Clear();
    for (int r = -1, warm = Warmer(); r < rounds; r = Next(r, warm))
    {
        host.Runtime.LoadScene("RainGame");
        host.Step();
        Settle(host);
        var m = Measure(host, int.MaxValue, _ => host.Scene.Get("GameCanvas").ActiveSelf);
        if (r < 0) continue;
        m.MoveLastTo(rainEnd);
        frames.Add(m);
    }
    Report($"rain, one target falling, no taps ({rounds} rounds)", Phase.Join([.. frames]));
    Report($"rain round, the frame that ends it ({rounds * 2} rounds)", rainEnd);
    if (host.Log.Errors.Count > 0) Console.WriteLine("errors logged: " + string.Join("; ", host.Log.Errors.Take(3)));

    // The busiest text screen, the game-over panel, in the two shaped scripts: the frame step plus every label's
    // layout and glyph placement (no drawing). After the first frame nothing is shaped or laid out again.
    foreach (var (system, code) in new[] { ("ar-SA", "ar-XA"), ("hi-IN", "hi") })
    {
        var textDir = Path.Combine(dir, code) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(textDir);
        var h = new HeadlessHost(textDir, 1080, 2340, system);
        TapTrioGame.Start(h.Runtime);
        h.Run(5.1f);
        h.Runtime.LoadScene("PressGameScene");
        h.Step();
        h.Tap("OutButton");
        h.Run(1f);
        if (h.Scene.Get("GameCanvas").ActiveSelf) throw new InvalidOperationException("the out button did not end the round");
        using var text = new Text(FontDir(), h.Log);
        TextCost.Measure(h, text, 10);
        int shaped = text.ShapedParagraphs;
        var m = TextCost.Measure(h, text, 3000);
        ReportTimes($"game-over panel, {code}, frame step and text", m.Frame);
        ReportTimes($"game-over panel, {code}, text alone", m.Text);
        Console.WriteLine($"  paragraphs shaped in those frames: {text.ShapedParagraphs - shaped}");
        if (h.Log.Errors.Count > 0) Console.WriteLine("errors logged: " + string.Join("; ", h.Log.Errors.Take(3)));
    }

    // The connection check and the advert loads talk to a real server on this machine: one that answers at once,
    // one that takes 2 s and one that never answers (each "server ..."). The requests run beside the frames, so the frame step's p99
    // should not tell them apart. A frame about every millisecond of real time, so the checks really cycle.
    // The first case is the baseline: a scripted answer, no network at all.
    foreach (var (label, delay) in new[] { ("scripted, no network", int.MinValue), ("server answers at once", 0), ("server answers after 2 s", 2000), ("server never answers", -1) })
    {
        using var server = new LocalServer(delay < 0 ? LocalServer.Answer.Hang : LocalServer.Answer.Ok) { Delay = TimeSpan.FromMilliseconds(Math.Max(delay, 0)), OkBody = "ok", OkType = "text/plain" };
        var netDir = Path.Combine(dir, "net" + delay.ToString(CultureInfo.InvariantCulture)) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(netDir);
        var h = new HeadlessHost(netDir, 1080, 2340, http: delay == int.MinValue ? null : new SystemHttp());
        h.Http.Answer = _ => new TapTrio.Engine.HttpResult(true, 200, "");
        BuildSettings.Use(h.Runtime, new BuildSettings { ConnectionCheckUrl = server.Url });
        TapTrioGame.Start(h.Runtime);
        h.Run(5.1f);
        h.Step(120);
        var menu = Measure(h, 3000, _ => { Thread.Sleep(1); return true; });
        h.Runtime.LoadScene("PressGameScene");
        h.Step(120);
        var round = Measure(h, 3000, f =>
        {
            Thread.Sleep(1);
            if (f % 20 == 0) h.PointerDown("TapImage");
            if (f % 20 == 2) h.PointerUp("TapImage");
            return h.Scene.Get("GameCanvas").ActiveSelf;
        });
        Report($"menu, connection check: {label}", menu);
        Report($"press round, connection check: {label}", round);
        Console.WriteLine($"  requests the server saw: {server.Requests}");
    }
}
finally
{
    Directory.Delete(dir, true);
}

// The first piece of the shown shape still to be tapped.
static TapTrio.Engine.GameObject? NextPiece(HeadlessHost host)
{
    var shape = host.Scene.FindWithTag(FinishShapeGameScript.ShapeTag);
    if (shape == null) return null;
    foreach (var piece in shape.Children)
        foreach (var part in piece.Children)
            if (part.ActiveSelf && part.Get<TapTrio.Engine.PointerTrigger>() != null) return part;
    return null;
}

static string FontDir()
{
    var built = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    if (Directory.Exists(built)) return built;
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (Directory.Exists(Path.Combine(d.FullName, "assets", "fonts"))) return Path.Combine(d.FullName, "assets", "fonts");
    throw new DirectoryNotFoundException("assets/fonts not found");
}

// The centre of the lowest falling target, or of any target, where no other target covers it.
static System.Numerics.Vector2? LowestTappable(HeadlessHost host, RainGameScript round, TapTrio.Engine.GameObject[] targets)
{
    System.Numerics.Vector2? best = null;
    bool bestFalls = false;
    for (int n = 0; n < targets.Length; n++)
    {
        var c = targets[n].ScreenRect.Center;
        if (host.Runtime.HitTest(c) != targets[n]) continue;
        bool falls = round.Falls(n);
        if (best == null || (falls && !bestFalls) || (falls == bestFalls && c.Y < best.Value.Y))
        {
            best = c;
            bestFalls = falls;
        }
    }
    return best;
}

// Steps frames while the script says go on, into a phase of its own.
static Phase Measure(HeadlessHost host, int maxFrames, Func<int, bool> script)
{
    var phase = new Phase();
    for (int f = 0; f < maxFrames && script(f); f++) phase.Step(host);
    return phase;
}

// The runtime compiles a method again, optimised, only after it has run a while and 100 ms have passed without new
// methods: a phase measured sooner times the first, slow code. Each phase is warmed up for a second of real time.
static TimeSpan WarmUp() => TimeSpan.FromSeconds(1);

// Round phases: the first round is played uncounted, again and again until the warm-up time has passed.
static int Warmer() => Environment.TickCount;

static int Next(int r, int warmStart) => r < 0 && Environment.TickCount - warmStart < WarmUp().TotalMilliseconds ? -1 : r + 1;

// A screen left alone: its records settle, frames warm it up for a second, then the measured frames.
static Phase Idle(HeadlessHost host, int frames, int warmUp = 300)
{
    Settle(host);
    var warm = Stopwatch.StartNew();
    for (int f = 0; f < warmUp || warm.Elapsed < WarmUp(); f++) host.Step();
    Settle(host);
    var phase = new Phase();
    for (int f = 0; f < frames; f++) phase.Step(host);
    return phase;
}

// A record written a moment ago is compared afresh until it has settled; a steady frame comes after that.
static void Settle(HeadlessHost host)
{
    Thread.Sleep(DataStore.SettleTime * 2);
    host.Step();
}

static void Report(string name, Phase m) => ReportLine(name, m.Sorted(), m.Bytes, $", collections {m.Collections[0]}/{m.Collections[1]}/{m.Collections[2]} (gen 0/1/2)");

static void ReportTimes(string name, (double[] Times, long Bytes) m) => ReportLine(name, m.Times.Order().ToArray(), m.Bytes, "");

static void ReportLine(string name, double[] t, long bytes, string tail)
{
    if (t.Length == 0)
    {
        Console.WriteLine($"{name}: no frames");
        return;
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name}: {t.Length} frames, mean {t.Average():F1} us, p99 {t[(int)(t.Length * 0.99)]:F1} us, {bytes / (double)t.Length:F0} B/frame{tail}"));
}

/// <summary>The frames of one phase: times in an array made beforehand, the bytes the steps allocated, the collections.</summary>
internal sealed class Phase
{
    private const int Capacity = 200_000;
    private readonly double[] _times;
    private readonly long[] _bytes;
    private readonly int[,] _collections;
    private readonly Stopwatch _watch = new();

    public Phase(int capacity = Capacity) => (_times, _bytes, _collections) = (new double[capacity], new long[capacity], new int[capacity, 3]);

    public int Count { get; private set; }
    public long Bytes { get; private set; }
    public int[] Collections { get; } = new int[3];

    /// <summary>One frame, timed and counted (or only run, while warming up).</summary>
    public void Step(HeadlessHost host, bool counted = true)
    {
        if (!counted || Count == _times.Length)
        {
            host.Step();
            return;
        }
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
        host.Step();
        double us = _watch.Elapsed.TotalMicroseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Add(us, bytes, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
    }

    private void Add(double us, long bytes, int c0, int c1, int c2)
    {
        Bytes += bytes;
        (Collections[0], Collections[1], Collections[2]) = (Collections[0] + c0, Collections[1] + c1, Collections[2] + c2);
        (_bytes[Count], _collections[Count, 0], _collections[Count, 1], _collections[Count, 2]) = (bytes, c0, c1, c2);
        _times[Count++] = us;
    }

    /// <summary>The last frame counted here counted in another phase instead.</summary>
    public void MoveLastTo(Phase other)
    {
        if (Count == 0) return;
        int k = --Count;
        Bytes -= _bytes[k];
        for (int g = 0; g < 3; g++) Collections[g] -= _collections[k, g];
        other.Add(_times[k], _bytes[k], _collections[k, 0], _collections[k, 1], _collections[k, 2]);
    }

    public double[] Sorted()
    {
        var t = _times.AsSpan(0, Count).ToArray();
        Array.Sort(t);
        return t;
    }

    public static Phase Join(params Phase[] phases)
    {
        var all = new Phase(Math.Max(1, phases.Sum(p => p.Count)));
        foreach (var p in phases)
        {
            p._times.AsSpan(0, p.Count).CopyTo(all._times.AsSpan(all.Count));
            all.Count += p.Count;
            all.Bytes += p.Bytes;
            for (int g = 0; g < 3; g++) all.Collections[g] += p.Collections[g];
        }
        return all;
    }
}

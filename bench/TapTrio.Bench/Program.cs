using System.Diagnostics;
using System.Globalization;
using TapTrio.Bench;
using TapTrio.Desktop;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Data;
using TapTrio.Game.Rounds.FinishShape;
using TapTrio.Game.Rounds.Press;
using TapTrio.Game.Rounds.Rain;

// Plays the game headless and reports the cost of a frame step: mean and 99th-percentile time and bytes allocated per frame.
// Usage: dotnet run -c Release --project bench/TapTrio.Bench [rounds]
// What each quality level costs to draw, with the real renderer: bash bench/quality-frames.sh
var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
var dir = Path.Combine(Path.GetTempPath(), "taptrio-bench-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;
Directory.CreateDirectory(dir);
try
{
    var host = new HeadlessHost(dir, 1080, 2340);
    TapTrioGame.Start(host.Runtime);
    host.Run(5.1f);
    Report("menu, idle", Measure(host, 6000, _ => true));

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
        Report("record read, unchanged (a read a row)", (times, GC.GetAllocatedBytesForCurrentThread() - before));
        Console.WriteLine($"  read from disk: {store.DiskReads - disk} of {times.Length}");
    }

    // The shop follows three records on every frame; idle, it should cost next to nothing.
    host.Runtime.LoadScene("Shop");
    host.Run(3f);
    Report("shop, idle", Measure(host, 6000, _ => true));

    // The rewards and info screens follow their records every frame too.
    host.Runtime.LoadScene("Reward");
    host.Run(3f);
    Report("rewards, idle", Measure(host, 6000, _ => true));
    host.Runtime.LoadScene("Info");
    host.Run(3f);
    Report("info, idle", Measure(host, 6000, _ => true));
    host.Runtime.LoadScene("Settings");
    host.Run(3f);
    Report("settings, idle", Measure(host, 6000, _ => true));

    // A steady player: a tap every 20 frames (3 a second) until wave 11, then the bar is left to fill.
    var frames = new List<double>();
    long bytes = 0;
    int played = 0;
    for (int r = 0; r < rounds; r++)
    {
        host.Runtime.LoadScene("PressGameScene");
        host.Step();
        var round = host.Controller<PressGameScript>();
        int i = 0;
        var m = Measure(host, int.MaxValue, _ =>
        {
            if (round.WaweValue < 11 && i % 20 == 0) host.PointerDown("TapImage");
            if (round.WaweValue < 11 && i % 20 == 2) host.PointerUp("TapImage");
            i++;
            return host.Scene.Get("GameCanvas").ActiveSelf;
        });
        frames.AddRange(m.Times);
        bytes += m.Bytes;
        played += m.Times.Length;
        if (round.WaweValue != 11) throw new InvalidOperationException($"the scripted player reached only wave {round.WaweValue}");
    }
    Report($"press round to wave 11 ({rounds} rounds)", (frames.ToArray(), bytes));

    // Finish-shape: a piece every 6 frames (10 a second) until wave 9, then the bar is left to fill.
    frames.Clear();
    bytes = 0;
    long idleBytes = 0;
    var idle = new List<double>();
    for (int r = 0; r < rounds; r++)
    {
        host.Runtime.LoadScene("FinishShapeGame");
        host.Step();
        var round = host.Controller<FinishShapeGameScript>();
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
        frames.AddRange(m.Times);
        bytes += m.Bytes;
        if (round.WaweValue != 9) throw new InvalidOperationException($"the scripted player reached only wave {round.WaweValue}");

        // A shape on screen and nobody tapping: the steady frame.
        host.Runtime.LoadScene("FinishShapeGame");
        host.Step(2);
        var still = Measure(host, 600, _ => true);
        idle.AddRange(still.Times);
        idleBytes += still.Bytes;
    }
    Report($"finish-shape round to wave 9 ({rounds} rounds)", (frames.ToArray(), bytes));
    Report($"finish-shape, a shape on screen, no taps ({rounds} x 600 frames)", (idle.ToArray(), idleBytes));

    // Rain: the lowest target that can be tapped gets a tap every 6 frames (10 a second) until wave 11, then they fall.
    frames.Clear();
    bytes = 0;
    for (int r = 0; r < rounds; r++)
    {
        host.Runtime.LoadScene("RainGame");
        host.Step();
        var round = host.Controller<RainGameScript>();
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
        frames.AddRange(m.Times);
        bytes += m.Bytes;
        if (round.WaweValue != 11) throw new InvalidOperationException($"the scripted rain player reached only wave {round.WaweValue}");
    }
    Report($"rain round to wave 11, then five targets fall ({rounds} rounds)", (frames.ToArray(), bytes));

    // Rain, nobody tapping: the first target falls from the top row until it is lost.
    frames.Clear();
    bytes = 0;
    for (int r = 0; r < rounds; r++)
    {
        host.Runtime.LoadScene("RainGame");
        host.Step(2);
        var m = Measure(host, int.MaxValue, _ => host.Scene.Get("GameCanvas").ActiveSelf);
        frames.AddRange(m.Times);
        bytes += m.Bytes;
    }
    Report($"rain, one target falling, no taps ({rounds} rounds)", (frames.ToArray(), bytes));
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
        Report($"game-over panel, {code}, frame step and text", m.Frame);
        Report($"game-over panel, {code}, text alone", m.Text);
        Console.WriteLine($"  paragraphs shaped in those frames: {text.ShapedParagraphs - shaped}");
        if (h.Log.Errors.Count > 0) Console.WriteLine("errors logged: " + string.Join("; ", h.Log.Errors.Take(3)));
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

// Steps frames while the script says go on; returns each frame's time in microseconds and the bytes allocated.
static (double[] Times, long Bytes) Measure(HeadlessHost host, int maxFrames, Func<int, bool> script)
{
    var times = new List<double>();
    var sw = new Stopwatch();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int f = 0; f < maxFrames && script(f); f++)
    {
        sw.Restart();
        host.Step();
        times.Add(sw.Elapsed.TotalMicroseconds);
    }
    return (times.ToArray(), GC.GetAllocatedBytesForCurrentThread() - before);
}

static void Report(string name, (double[] Times, long Bytes) m)
{
    var t = m.Times.Order().ToArray();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name}: {t.Length} frames, mean {t.Average():F1} us, p99 {t[(int)(t.Length * 0.99)]:F1} us, {m.Bytes / (double)t.Length:F0} B/frame"));
}

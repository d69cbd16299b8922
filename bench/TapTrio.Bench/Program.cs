using System.Diagnostics;
using System.Globalization;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Rounds.Press;

// Plays the game headless and reports the cost of a frame step: mean and 99th-percentile time and bytes allocated per frame.
// Usage: dotnet run -c Release --project bench/TapTrio.Bench [rounds]
var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
var dir = Path.Combine(Path.GetTempPath(), "taptrio-bench-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;
Directory.CreateDirectory(dir);
try
{
    var host = new HeadlessHost(dir, 1080, 2340);
    TapTrioGame.Start(host.Runtime);
    host.Run(5.1f);
    Report("menu, idle", Measure(host, 6000, _ => true));

    // The shop follows three records on every frame; idle, it should cost next to nothing.
    host.Runtime.LoadScene("Shop");
    host.Run(3f);
    Report("shop, idle", Measure(host, 6000, _ => true));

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
    if (host.Log.Errors.Count > 0) Console.WriteLine("errors logged: " + string.Join("; ", host.Log.Errors.Take(3)));
}
finally
{
    Directory.Delete(dir, true);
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

using System.Diagnostics;
using System.Globalization;
using TapTrio.Engine.Headless;
using TapTrio.Game;

// Plays the game headless and reports the cost of a frame step: mean and 99th percentile time, bytes allocated per frame.
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
var dir = Path.Combine(Path.GetTempPath(), "taptrio-bench-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;
Directory.CreateDirectory(dir);
try
{
    var host = new HeadlessHost(dir, 1080, 2340);
    TapTrioGame.Start(host.Runtime);
    host.Run(5.1f);
    Measure("menu, idle", host, frames, _ => { });
    Measure("menu, pointer presses on the title", host, frames, i =>
    {
        if (i % 10 == 0) host.PointerDown("MenuTitle");
        if (i % 10 == 5) host.PointerUp("MenuTitle");
    });
}
finally
{
    Directory.Delete(dir, true);
}

static void Measure(string name, HeadlessHost host, int frames, Action<int> script)
{
    var times = new double[frames];
    for (int i = 0; i < 200; i++) host.Step(); // warm up
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        script(i);
        sw.Restart();
        host.Step();
        times[i] = sw.Elapsed.TotalMicroseconds;
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    Array.Sort(times);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name}: {frames} frames, mean {times.Average():F1} us, p99 {times[(int)(frames * 0.99)]:F1} us, {allocated / (double)frames:F0} B/frame"));
}

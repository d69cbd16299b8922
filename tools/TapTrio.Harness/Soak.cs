using System.Diagnostics;
using TapTrio.Engine.Headless;
using TapTrio.Game;

namespace TapTrio.Harness;

/// <summary>
/// A long headless game of random taps over every scene and panel: the managed heap after a full collection and the
/// working set at the start and the end, and the errors logged (none with good records).
/// </summary>
public static class Soak
{
    public static int Run(Options o)
    {
        long frames = o.Int("frames", 1_000_000);
        int seed = o.Int("seed", 1);
        var dir = Folders.Fresh("soak");
        Folders.WriteGood(dir);
        var host = new HeadlessHost(dir, seed: seed);
        // Online and with adverts that load, so banners, rewarded adverts and the continue come up too.
        host.Http.Answer = _ => new TapTrio.Engine.HttpResult(true, 200, "");
        TapTrioGame.Start(host.Runtime);
        var player = new Player(host, new Random(seed));
        var scenes = new Dictionary<string, long>();
        // Warm up first, so the start figures are of a game that has seen every screen once.
        long warm = Math.Min(frames / 10, 20_000);
        int errors = 0;
        for (long f = 0; f < warm; f++) player.Step();
        errors += Drain(host);
        var (heap0, ws0) = Memory();
        long heapMid = heap0;
        var sw = Stopwatch.StartNew();
        string last = "";
        long maxFrameTicks = 0;
        var frameWatch = new Stopwatch();
        for (long f = 0; f < frames; f++)
        {
            frameWatch.Restart();
            player.Step();
            maxFrameTicks = Math.Max(maxFrameTicks, frameWatch.ElapsedTicks);
            if (f == frames / 2) (heapMid, _) = Memory();
            // The host keeps every sound played and every line logged: emptied now and then, so only the game's memory is measured.
            if (f % 1000 == 0) errors += Drain(host);
            var name = host.Scene.Name;
            if (name != last)
            {
                scenes[name] = scenes.GetValueOrDefault(name) + 1;
                last = name;
            }
        }
        errors += Drain(host);
        var (heap1, ws1) = Memory();
        // Flat: caches may fill in the first half, the second half may not grow the heap by more than a small allowance
        // (a leak grows with every frame, so it shows there whatever the length of the run).
        const long HeapAllowance = 512 << 10, WorkingSetAllowance = 24 << 20;
        bool flat = heap1 - heapMid <= HeapAllowance && ws1 - ws0 <= WorkingSetAllowance;
        Table.Print($"soak ({frames:N0} frames, seed {seed})",
            ("scene visits", string.Join(", ", scenes.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))),
            ("managed heap start / half-way / end (KiB)", $"{heap0 / 1024:N0} / {heapMid / 1024:N0} / {heap1 / 1024:N0}"),
            ("working set start / end (MiB)", $"{ws0 >> 20:N0} / {ws1 >> 20:N0}"),
            ("errors logged", errors), ("longest frame (ms)", $"{maxFrameTicks * 1000.0 / Stopwatch.Frequency:F1}"),
            ("seconds", (int)sw.Elapsed.TotalSeconds));
        foreach (var e in FirstErrors) Console.WriteLine("  ! " + e);
        if (!flat) Console.WriteLine("  ! memory grew past its allowance");
        bool everywhere = scenes.Count >= Math.Min(9, frames / 20_000);
        if (!everywhere) Console.WriteLine($"  ! only {scenes.Count} scenes were reached");
        Folders.Remove(dir);
        return flat && errors == 0 && everywhere ? 0 : 1;
    }

    private static readonly List<string> FirstErrors = new();

    private static int Drain(HeadlessHost host)
    {
        int n = host.Log.Errors.Count;
        foreach (var e in host.Log.Errors)
            if (FirstErrors.Count < 10) FirstErrors.Add(e);
        host.Log.Errors.Clear();
        host.Log.Infos.Clear();
        host.Audio.Played.Clear();
        host.Platform.Opened.Clear();
        return n;
    }

    private static (long Heap, long WorkingSet) Memory()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return (GC.GetTotalMemory(forceFullCollection: true), p.WorkingSet64);
    }
}

using System.Diagnostics;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Data;

namespace TapTrio.Harness;

/// <summary>
/// Kills a playing game with SIGKILL at random moments, over and over on one data folder: after each kill every record
/// must be one whole record (the old or the new), and the next start must log no error and leave nothing beside them.
/// With --hup N, one kill in N is a SIGHUP instead (a closed terminal), which the game must end on cleanly, at once.
/// </summary>
public static class Kill
{
    public static int Run(Options o)
    {
        int kills = o.Int("kills", 2000), seed = o.Int("seed", 1), hupEvery = o.Int("hup", 4), hups = 0, hupsUnclean = 0;
        var rng = new Random(seed);
        var dir = Folders.Fresh("kill");
        Folders.WriteGood(dir);
        int corrupt = 0, tempsAfterKill = 0, leftovers = 0, startErrors = 0, changed = 0, childDied = 0;
        var sw = Stopwatch.StartNew();
        var before = Snapshot(dir);
        var firstFaults = new List<string>();
        for (int k = 0; k < kills; k++)
        {
            using (var child = StartChild(dir, seed * 100003 + k))
            {
                // Ready once the start-up check has run; then a random moment of play.
                var ready = child.StandardOutput.ReadLine();
                if (ready != "ready")
                {
                    childDied++;
                    Note(firstFaults, $"kill {k}: the game did not start: {ready} {child.StandardError.ReadToEnd()}");
                    continue;
                }
                Thread.Sleep(rng.Next(0, 600));
                if (child.HasExited)
                {
                    childDied++;
                    Note(firstFaults, $"kill {k}: the game ended by itself: {child.StandardError.ReadToEnd()}");
                }
                else if (hupEvery > 0 && k % hupEvery == hupEvery - 1)
                {
                    hups++;
                    HangUp(child.Id);
                    if (!child.WaitForExit(5000) || child.ExitCode != 0)
                    {
                        hupsUnclean++;
                        Note(firstFaults, $"kill {k}: SIGHUP did not end the game cleanly within 5 s (exit {(child.HasExited ? child.ExitCode : -1)})");
                        child.Kill();
                    }
                }
                else child.Kill();
                child.WaitForExit();
            }
            tempsAfterKill += Records.Leftovers(dir).Count;
            foreach (var file in DataFiles.All)
                if (Records.Whole(dir, file) is { } why)
                {
                    corrupt++;
                    Note(firstFaults, $"kill {k}: {file} {why}: {Show(dir + file)}");
                }
            var now = Snapshot(dir);
            if (!now.SequenceEqual(before)) changed++;
            before = now;
            // The next start: as the game starts, the lock first (which clears what a killed write left), then the check.
            var errors = StartOnce(dir);
            startErrors += errors.Count;
            foreach (var e in errors) Note(firstFaults, $"kill {k}: next start logged: {e}");
            var left = Records.Leftovers(dir);
            leftovers += left.Count;
            foreach (var l in left) Note(firstFaults, $"kill {k}: left beside the records after the next start: {l}");
            // The restart rewrote nothing that matters; what it wrote is the baseline for the next kill.
            before = Snapshot(dir);
        }
        Table.Print($"kill (headless, seed {seed})",
            ("kills", kills), ("of them SIGHUP", hups), ("SIGHUPs not ended cleanly", hupsUnclean), ("kills that changed a record", changed), ("temporary files a kill left", tempsAfterKill),
            ("corrupt records", corrupt), ("leftovers after next start", leftovers), ("errors logged at next start", startErrors),
            ("games that ended by themselves", childDied), ("seconds", (int)sw.Elapsed.TotalSeconds));
        foreach (var f in firstFaults) Console.WriteLine("  ! " + f);
        Folders.Remove(dir);
        bool ok = corrupt == 0 && leftovers == 0 && startErrors == 0 && childDied == 0 && hupsUnclean == 0 && (kills < 20 || changed > 0);
        if (!ok && changed == 0) Console.WriteLine("  ! no kill ever changed a record: the game wrote nothing");
        return ok ? 0 : 1;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static void HangUp(int pid) => SendSignal(pid, 1); // SIGHUP

    private static void Note(List<string> faults, string s)
    {
        if (faults.Count < 10) faults.Add(s);
    }

    private static string Show(string path)
    {
        try { return LogQuote(File.ReadAllBytes(path)); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    private static string LogQuote(byte[] b) => "\"" + string.Concat(b.Take(80).Select(c => c is >= 0x20 and < 0x7f ? ((char)c).ToString() : $"\\x{c:x2}")) + "\"";

    private static string[] Snapshot(string dir) => DataFiles.All.Select(f => File.Exists(dir + f) ? File.ReadAllText(dir + f) : "").ToArray();

    private static Process StartChild(string dir, int seed)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as "dotnet TapTrio.Harness.dll" when started that way.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Kill).Assembly.Location);
        foreach (var a in new[] { "play", "--data", dir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Starts the game on a folder as the desktop program does, runs it into the menu, and hands back its errors.</summary>
    /// <param name="infos">Takes the start's information lines too, when given.</param>
    public static List<string> StartOnce(string dir, List<string>? infos = null)
    {
        var outcome = DataFolderLock.TryTake(dir, out var held, out var message);
        using var _ = held;
        var errors = new List<string>();
        if (outcome != DataFolderLock.Outcome.Held) errors.Add("lock: " + message);
        var host = new HeadlessHost(dir);
        // Online, as the play was: offline, the banner's failed load is logged at error level, as it should be.
        host.Http.Answer = _ => new TapTrio.Engine.HttpResult(true, 200, "");
        TapTrioGame.Start(host.Runtime);
        host.Run(5.1f);
        if (host.Scene.Name != "Menu") errors.Add($"the start ended in {host.Scene.Name}, not the menu");
        errors.AddRange(host.Log.Errors);
        infos?.AddRange(host.Log.Infos);
        return errors;
    }

    /// <summary>
    /// The check after one kill made elsewhere (the window's): every record whole, then a start that logs nothing and
    /// leaves nothing beside the records. One line: temporary files the kill left, corrupt records, leftovers, errors.
    /// </summary>
    public static int Check(Options o)
    {
        var dir = o.Get("data", "");
        if (dir.Length == 0) throw new ArgumentException("check needs --data");
        if (!dir.EndsWith(Path.DirectorySeparatorChar)) dir += Path.DirectorySeparatorChar;
        int temps = Records.Leftovers(dir).Count, corrupt = 0;
        foreach (var file in DataFiles.All)
            if (Records.Whole(dir, file) is { } why)
            {
                corrupt++;
                Console.Error.WriteLine($"{o.Get("label", "")}: {file} {why}: {Show(dir + file)}");
            }
        var errors = StartOnce(dir);
        foreach (var e in errors) Console.Error.WriteLine($"{o.Get("label", "")}: next start logged: {e}");
        int left = Records.Leftovers(dir).Count;
        Console.WriteLine($"{temps} {corrupt} {left} {errors.Count}");
        return corrupt + left + errors.Count == 0 ? 0 : 1;
    }

    /// <summary>The child: plays at full speed until killed. Online, so adverts load and a lost round can be continued.</summary>
    public static int Child(Options o)
    {
        var dir = o.Get("data", "");
        if (dir.Length == 0) throw new ArgumentException("play needs --data");
        var outcome = DataFolderLock.TryTake(dir, out var held, out var message);
        using var _ = held;
        if (outcome != DataFolderLock.Outcome.Held)
        {
            Console.WriteLine("lock: " + message);
            return 1;
        }
        var rng = new Random(o.Int("seed", 1));
        var host = new HeadlessHost(dir, seed: rng.Next());
        host.Http.Answer = _ => new TapTrio.Engine.HttpResult(true, 200, "");
        TapTrioGame.Start(host.Runtime);
        host.Step();
        Console.WriteLine("ready");
        Console.Out.Flush();
        var player = new Player(host, rng);
        long frames = o.Int("frames", int.MaxValue);
        // A closed terminal ends the play as the desktop game ends: after the frame under way.
        bool hungUp = false;
        using var hangUp = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP,
            c => { c.Cancel = true; Volatile.Write(ref hungUp, true); });
        for (long f = 0; f < frames && !Volatile.Read(ref hungUp); f++) player.Step();
        return 0;
    }
}

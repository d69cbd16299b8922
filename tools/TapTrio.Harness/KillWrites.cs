/*
 * Tests each action by running the game in child processes, started again from this same program
 * by the act verb. One unbroken run gives the records the action leaves and its number of
 * boundaries; then each boundary gets a fresh folder and a child that kills itself there. Parent
 * and child share only the folder and the child's standard output: the records before the action,
 * then a done line if it gets that far. After a kill the parent looks for the intent file, starts
 * the game once, and only then compares the records with both states.
 */
using System.Diagnostics;
using System.Globalization;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Data;
using TapTrio.Game.Rewards;
using TapTrio.Game.Rounds;

namespace TapTrio.Harness;

/// <summary>
/// Kills the game with SIGKILL at every write boundary (each write, flush, rename and removal) of each action that
/// changes money or what it pays for, one fresh data folder a kill: the records after the kill and after the next
/// start must be all as before the action or all as after it, and the next start must say when it finished a change.
/// </summary>
public static class KillWrites
{
    /// <summary>The records the actions start from: money for a purchase, rewards open, a best a round beats.</summary>
    private static readonly IReadOnlyDictionary<string, string> Start = new Dictionary<string, string>(Folders.Good.ToDictionary(r => r.Key, r => r.Value))
    {
        [DataFiles.Player] = "5 12 9",
    };

    /// <summary>
    /// Before runs ahead of the record snapshot and of the kill hook, so what it writes belongs to
    /// the starting state; only Do is cut short. Pair is just the text at the end of the table row.
    /// </summary>
    private sealed record Act(string Scene, Action<HeadlessHost> Before, Action<HeadlessHost> Do, string Pair);

    private static void Round(HeadlessHost h)
    {
        for (int i = 0; i < 12; i++) h.Tap("TapImage");
    }

    /// <summary>
    /// The keys are the names --actions takes. "continue" plays and settles its round in Before, so
    /// the settled money is already in its before records and only GiveReward meets the kills.
    /// </summary>
    private static readonly Dictionary<string, Act> Actions = new()
    {
        ["purchase"] = new("Shop", _ => { }, h => h.Tap("BuyRedButton"), "money taken only with the item given and chosen"),
        ["claim"] = new("Reward", _ => { }, h => h.Tap("Youtube"), "a reward flagged only with its money paid"),
        ["settlement"] = new("PressGameScene", Round, h => h.Tap("OutButton"), "a best score only with its money and experience"),
        ["continue"] = new("PressGameScene", h => { Round(h); h.Tap("OutButton"); }, h => h.Controller<WatchAndContinueAds>().GiveReward(), "money and experience taken back together"),
        ["watch-and-win"] = new("Reward", _ => { }, h => h.Controller<RewardRewardedAds>().GiveReward(), "the advert's money paid whole"),
    };

    public static int Run(Options o)
    {
        var actions = o.List("actions") is { Length: > 0 } l ? l : Actions.Keys.ToArray();
        int rounds = o.Int("rounds", 1);
        var sw = Stopwatch.StartNew();
        int kills = 0, mixes = 0, startErrors = 0, leftovers = 0, unsaid = 0, failed = 0;
        var faults = new List<string>();
        Console.WriteLine("kill at every write boundary (headless, SIGKILL)");
        Console.WriteLine($"  {"action",-14} {"boundaries",10} {"kills",6} {"before",7} {"after",6} {"finished at start",18} {"mixes",6}   pair");
        foreach (var action in actions)
        {
            if (!Actions.TryGetValue(action, out var act)) throw new ArgumentException($"no action {action}");
            // The whole action once: what it leaves, and how many boundaries it passes.
            var whole = Folders.Fresh("killw");
            // Boundary 0 matches no count, since the child counts from 1, so this run goes to its
            // end and reports how many it passed.
            var (done, _, wholeBoundaries) = Child(whole, action, 0);
            // Taken without a further start, yet compared below with records read after one: a
            // start that rewrote a sound record would show up as a mix.
            var after = Snapshot(whole);
            Folders.Remove(whole);
            if (!done)
            {
                failed++;
                Note(faults, $"{action}: the whole action did not finish");
                continue;
            }
            int before = 0, afterCount = 0, rolled = 0, mixed = 0, n = 0;
            for (int r = 0; r < rounds; r++)
                for (int k = 1; k <= wholeBoundaries; k++)
                {
                    var dir = Folders.Fresh("killw");
                    // The before state comes from the child's report, because Before may have
                    // moved the records on from Start and the kill may leave them half changed.
                    var (finished, was, _) = Child(dir, action, k);
                    n++;
                    if (finished)
                    {
                        failed++;
                        Note(faults, $"{action} at {k}: the game was not killed");
                    }
                    // Looked for before the start below, which is expected to finish the change:
                    // this is the state the kill left.
                    bool intent = File.Exists(dir + DataFiles.Intent);
                    var infos = new List<string>();
                    var errors = Kill.StartOnce(dir, infos);
                    var now = Snapshot(dir);
                    // Matches the wording of the game's own log message; if that wording changes,
                    // each intent found counts as unreported.
                    bool said = infos.Any(i => i.Contains("an unfinished change was finished at start", StringComparison.Ordinal));
                    // A child that died before reporting leaves nulls in its before records, which
                    // equal no snapshot text, so it can't pass as "before".
                    if (now.SequenceEqual(was)) before++;
                    else if (now.SequenceEqual(after)) afterCount++;
                    else
                    {
                        mixed++;
                        Note(faults, $"{action} at {k}: a mix: {string.Join(" | ", now.Select(x => x.Trim()))}");
                    }
                    if (intent && said) rolled++;
                    if (intent != said)
                    {
                        unsaid++;
                        Note(faults, $"{action} at {k}: an intent was {(intent ? "" : "not ")}there, and the start {(said ? "said" : "did not say")} it finished one");
                    }
                    startErrors += errors.Count;
                    foreach (var e in errors) Note(faults, $"{action} at {k}: next start logged: {e}");
                    var left = Records.Leftovers(dir);
                    leftovers += left.Count;
                    foreach (var x in left) Note(faults, $"{action} at {k}: left beside the records: {x}");
                    Folders.Remove(dir);
                }
            kills += n;
            mixes += mixed;
            Console.WriteLine($"  {action,-14} {wholeBoundaries,10} {n,6} {before,7} {afterCount,6} {rolled,18} {mixed,6}   {act.Pair}");
        }
        Table.Print("", ("kills", kills), ("mixes of before and after", mixes), ("intents the next start did not report", unsaid),
            ("errors logged at next start", startErrors), ("leftovers after next start", leftovers), ("seconds", (int)sw.Elapsed.TotalSeconds));
        foreach (var f in faults) Console.WriteLine("  ! " + f);
        // Requiring a kill stops an empty run from passing, for example --rounds 0.
        return mixes + unsaid + startErrors + leftovers + failed == 0 && kills > 0 ? 0 : 1;
    }

    private static void Note(List<string> faults, string s)
    {
        // Caps only the printed faults, at ten over all actions; the counters go on, so the exit
        // code is not affected.
        if (faults.Count < 10) faults.Add(s);
    }

    /// <summary>
    /// A missing file reads as empty text, just as the child reports it, and the order is that of
    /// DataFiles.All, which the child's indexes follow. The folder must end in a separator, as
    /// Folders.Fresh makes it, because names are simply appended.
    /// </summary>
    private static string[] Snapshot(string dir) => DataFiles.All.Select(f => File.Exists(dir + f) ? File.ReadAllText(dir + f) : "").ToArray();

    /// <summary>Runs one action in a child on fresh records, killed at boundary <paramref name="at"/> (0: never). What it reported.</summary>
    private static (bool Done, string[] Before, int Boundaries) Child(string dir, string action, int at)
    {
        foreach (var (file, record) in Start) File.WriteAllText(dir + file, record + "\n");
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the assembly must come
        // first among the arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(KillWrites).Assembly.Location);
        foreach (var a in new[] { "act", "--data", dir, "--action", action, "--at", at.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var before = new string[DataFiles.All.Count];
        bool done = false;
        int boundaries = 0;
        string? line;
        // Reads until the stream closes, which a kill brings about too, and ignores lines with
        // neither prefix.
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("before ", StringComparison.Ordinal))
            {
                // At most three parts, so the spaces inside a record survive: "before 2 5 12 9\n"
                // gives index 2 and "5 12 9\n", whose escaped line feed is then restored.
                var parts = line.Split(' ', 3);
                before[int.Parse(parts[1], CultureInfo.InvariantCulture)] = parts[2].Replace("\\n", "\n", StringComparison.Ordinal);
            }
            else if (line.StartsWith("done ", StringComparison.Ordinal))
            {
                done = true;
                boundaries = int.Parse(line[5..], CultureInfo.InvariantCulture);
            }
        }
        p.WaitForExit();
        return (done, before, boundaries);
    }

    /// <summary>The child: the game on a folder, to the action's screen; the action, killed by the store's seam at a boundary.</summary>
    public static int ChildMain(Options o)
    {
        var dir = o.Get("data", "");
        var act = Actions[o.Get("action", "")];
        int at = o.Int("at", 0);
        // The folder's lock is taken before the game opens it and held until this method returns.
        // On failure no done line is printed, so the parent counts the action as unfinished.
        var outcome = DataFolderLock.TryTake(dir, out var held, out var message);
        using var _ = held;
        if (outcome != DataFolderLock.Outcome.Held)
        {
            Console.WriteLine("lock: " + message);
            return 1;
        }
        var host = new HeadlessHost(dir);
        TapTrioGame.Start(host.Runtime);
        host.Step();
        host.Runtime.LoadScene(act.Scene);
        host.Step();
        act.Before(host);
        host.Step();
        for (int i = 0; i < DataFiles.All.Count; i++)
        {
            var path = dir + DataFiles.All[i];
            Console.WriteLine($"before {i} " + (File.Exists(path) ? File.ReadAllText(path).Replace("\n", "\\n", StringComparison.Ordinal) : ""));
        }
        // SIGKILL lets nothing be flushed, so the before lines must have left the process by now.
        Console.Out.Flush();
        int seen = 0;
        // Set only after the snapshot, so boundaries passed in the setup don't count. With at = 3
        // the third call kills the process; with 0 each call returns false and the total is
        // printed at the end.
        host.Runtime.Data().DieAt = boundary =>
        {
            if (++seen == at) Process.GetCurrentProcess().Kill();
            return false;
        };
        act.Do(host);
        // The hook is still in place, so writes made in this frame count as boundaries too.
        host.Step();
        Console.WriteLine($"done {seen}");
        return 0;
    }
}

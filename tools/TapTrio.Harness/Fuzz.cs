/*
 * Starts each chosen scene with good records, then again for each record and kind of damage, and
 * compares the two. Run hands each case to Probe, which opens one Session without a tap and one
 * per button, and adds RoundEnds for the scenes that are rounds. Unless they stop earlier, both
 * finish in Check, which puts what it finds in the log and the records into the case's Outcome and
 * into two static fields, so cases must run one after another. Run adds up the outcomes, lets
 * RunOthers try the files beside the records, and returns 0 only when nothing failed.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using TapTrio.Engine;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Data;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Harness;

/// <summary>
/// Each record damaged in each of a fixed list of ways, in each scene: the scene starts, every button that does something
/// with good records still does something, a round still ends on its game-over panel, the other records keep what they
/// had, and each logged cause comes a bounded number of times.
/// </summary>
public static partial class Fuzz
{
    /// <summary>How often one cause may be logged in one case.</summary>
    public const int MaxRepeats = 3;

    /// <summary>
    /// Each name is a branch in Damage or, for the kinds of file, in Kind. A name with no branch
    /// ends in an ArgumentException from Kind, which Session reports as a crash of the case.
    /// </summary>
    public static readonly string[] Cases =
    [
        "empty", "whitespace", "binary", "nul", "10mb", "above-32-bit", "negative", "nan", "fraction", "hex",
        "too-few", "too-many", "cr", "crlf", "bom", "utf16", "directory", "fifo", "devnull-link", "devzero-link", "huge",
    ];

    public static readonly string[] AllScenes =
    [
        SceneNames.Menu, SceneNames.PressGame, SceneNames.FinishShapeGame, SceneNames.RainGame, SceneNames.Settings,
        SceneNames.Info, SceneNames.Reward, SceneNames.Shop, SceneNames.Market,
    ];
    /// <summary>
    /// Only these scenes go through RoundEnds. For the others RoundEnded and LeftRound keep their
    /// starting value of true and raise no fault.
    /// </summary>
    private static readonly HashSet<string> Rounds = [SceneNames.PressGame, SceneNames.FinishShapeGame, SceneNames.RainGame];

    /// <summary>A host whose network answers, so adverts load as they do for most players.</summary>
    private static HeadlessHost Online(string dir)
    {
        var host = new HeadlessHost(dir);
        // Set before the game starts. A failed advert load is logged as an error, and with good
        // records Check counts each error line as a crash, so an offline host would spoil the
        // baseline.
        host.Http.Answer = _ => new HttpResult(true, 200, "");
        return host;
    }

    public static int Run(Options o)
    {
        // An option left out or empty means the full list, here and for the files and cases below.
        var scenes = o.List("scenes") is { Length: > 0 } s ? s : AllScenes;
        var named = o.List("files") is { Length: > 0 } f ? f : [.. DataFiles.All, .. OtherFiles];
        // Records are damaged inside running scenes, the other files are read without a scene by
        // RunOthers, so the one list of names is split in two.
        var files = named.Where(n => !OtherFiles.Contains(n)).ToArray();
        var others = named.Where(OtherFiles.Contains).ToArray();
        var cases = o.List("cases") is { Length: > 0 } c ? c : Cases;
        var sw = Stopwatch.StartNew();
        int acting = 0, tried = 0, count = 0, traps = 0, crashes = 0, logLines = 0, over = 0, lost = 0, noStart = 0;
        var faults = new List<string>();
        // Every fault by its kind (the case's file and damage left out), so a thousand alike read as one line.
        var kinds = new Dictionary<string, int>();
        // Keeps the first five faults word for word and counts each one by kind, so the output
        // stays short however many cases fail.
        void Fault(string what)
        {
            if (faults.Count < 5) faults.Add(what);
            // "S / F / nan: B does nothing now" splits at the first ": ", and the kind becomes "S
            // / F: B does nothing now": scene and file stay, only the damage goes. Quoted text and
            // a closing "(at …)" become "…", so messages that differ only there count together.
            var parts = what.Split(": ", 2);
            var where = parts[0].Split(" / ");
            var scene = where.Length > 1 ? where[0] + " / " + where[1] : where[0];
            var kind = scene + ": " + Regex.Replace(parts.Length > 1 ? parts[1] : what, @"\(at .*\)$|""[^""]*""", "…");
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
        }
        foreach (var scene in scenes)
        {
            // A null file damages nothing. This run decides which buttons are expected to act in
            // the cases below.
            var baseline = Probe(scene, null, null, out var good);
            acting += baseline.Buttons.Count(b => b.Value);
            tried += baseline.Buttons.Count;
            if (!good.Started || good.Crashes.Count > 0 || good.Lost.Count > 0 || !good.RoundEnded || !good.LeftRound)
            {
                // Whatever is wrong with the baseline counts once here, even a crash or a lost
                // record, and the damaged cases still run.
                noStart++;
                Fault($"{scene} with good records: {good.Note} {string.Join("; ", good.Crashes.Concat(good.Lost))}{(good.RoundEnded ? "" : " the round did not end")}{(good.LeftRound ? "" : " the game-over panel leads nowhere")}");
            }
            foreach (var file in files)
                foreach (var kase in cases)
                {
                    count++;
                    var r = Probe(scene, file, kase, out var result);
                    var label = $"{scene} / {file} / {kase}";
                    if (!result.Started) { noStart++; Fault($"{label}: did not start ({result.Note})"); }
                    // Only a button that acted in the baseline and is still there can be a trap.
                    // One that did nothing with good records, or whose path is absent now, is
                    // passed over. A scene that did not start has no buttons, so it is not counted
                    // again here.
                    foreach (var (button, moved) in baseline.Buttons)
                        if (moved && r.Buttons.TryGetValue(button, out var nowMoved) && !nowMoved)
                        {
                            traps++;
                            Fault($"{label}: {button} does nothing now");
                        }
                    // When the panel never shows, LeftRound stays true, so a round that does not
                    // end gives this one fault and not the next as well.
                    if (Rounds.Contains(scene) && !result.RoundEnded) { traps++; Fault($"{label}: the round did not end on its game-over panel"); }
                    if (Rounds.Contains(scene) && !result.LeftRound) { traps++; Fault($"{label}: the game-over panel leads nowhere"); }
                    crashes += result.Crashes.Count;
                    foreach (var x in result.Crashes) Fault($"{label}: {x}");
                    logLines += result.LogLines;
                    // Three identical lines in one session pass and four do not. The case counts
                    // once, however far over it is.
                    if (result.MostRepeats > MaxRepeats) { over++; Fault($"{label}: one cause logged {result.MostRepeats} times: {result.Repeated}"); }
                    lost += result.Lost.Count;
                    foreach (var l in result.Lost) Fault($"{label}: {l}");
                }
        }
        Table.Print("fuzz (damaged records)",
            ("cases", count), ("buttons per scene, acting with good records", $"{acting} of {tried}"), ("scenes that did not start", noStart), ("traps", traps), ("crashes", crashes),
            ("log lines", logLines), ($"causes logged over {MaxRepeats} times", over), ("good records lost", lost), ("seconds", (int)sw.Elapsed.TotalSeconds));
        foreach (var line in faults) Console.WriteLine("  ! " + line);
        foreach (var (kind, n) in kinds.OrderByDescending(k => k.Value).Take(40)) Console.WriteLine($"  {n,5} × {kind}");
        var otherFaults = new List<string>();
        // Case names meant for records, such as "nan", are filtered out because DamageOther would
        // throw on them outside what RunOthers catches, ending the whole run. If none is left,
        // RunOthers has nothing to do and returns true.
        bool othersHeld = others.Length == 0 || RunOthers(others, o.List("cases") is { Length: > 0 } oc ? oc.Where(OtherCases.Contains).ToArray() : OtherCases, otherFaults);
        foreach (var line in otherFaults.Take(10)) Console.WriteLine("  ! " + line);
        // The count of log lines is only shown; it does not affect the exit code.
        return noStart + traps + crashes + over + lost == 0 && othersHeld ? 0 : 1;
    }

    /// <summary>
    /// One Outcome serves all the sessions of a case, so Crashes and Lost grow with each: a fault
    /// that comes back on every tap is listed once per session.
    /// </summary>
    public sealed class Outcome
    {
        public bool Started, RoundEnded = true, LeftRound = true;
        public string Note = "";
        public List<string> Crashes = new();
        public int LogLines, MostRepeats;
        public string Repeated = "";
        public List<string> Lost = new();
    }

    /// <summary>Each input object of the scene (by its path), and whether a tap on it changed anything.</summary>
    public sealed record ProbeResult(Dictionary<string, bool> Buttons);

    /// <summary>One case: the scene with the record damaged (or good, for the baseline), its buttons tried one by one.</summary>
    private static ProbeResult Probe(string scene, string? file, string? kase, out Outcome outcome)
    {
        outcome = new Outcome();
        var buttons = new Dictionary<string, bool>();
        var logs = new List<string>();
        // The scene as it is, with no tap: what every tapped copy is compared with.
        var (plain, plainLog, started, note) = Session(scene, file, kase, null, logs, outcome);
        outcome.Started = started;
        outcome.Note = note;
        // Without a plain run there is nothing to compare taps with, so the buttons and the round
        // are left out.
        if (!started) return new ProbeResult(buttons);
        // Each target gets a start of its own, so one tap cannot change what the next one meets.
        // Ten targets cost eleven sessions, plus the round where there is one.
        foreach (var target in plain!.Targets)
        {
            var (tapped, _, _, _) = Session(scene, file, kase, target, logs, outcome);
            // A tapped copy that failed counts as not acting. The comparison means something only
            // while two starts without a tap play out alike.
            buttons[target] = tapped != null && tapped.Signature != plain.Signature;
        }
        if (Rounds.Contains(scene)) RoundEnds(scene, file, kase, outcome, logs);
        // Taken from the session without a tap alone, so the number does not grow with the number
        // of buttons.
        outcome.LogLines = plainLog;
        // Each session is its own start: the most one cause came within one of them.
        outcome.MostRepeats = _mostInOne;
        outcome.Repeated = _repeatedLine;
        // Cleared for the next case, which would otherwise inherit this one's highest count.
        _mostInOne = 0;
        _repeatedLine = "";
        return new ProbeResult(buttons);
    }

    /// <summary>
    /// Check raises this whenever a session beats the highest count so far. A line logged twice in
    /// each of five sessions gives 2, not 10.
    /// </summary>
    private static int _mostInOne;
    private static string _repeatedLine = "";

    private sealed record Seen(List<string> Targets, long Signature);

    /// <summary>
    /// The whole time watched after a tap: the waits of 0.05, 0.15, 0.3 and 1.0 seconds add up to
    /// it.
    /// </summary>
    private const float SettleSeconds = 1.5f;

    /// <summary>A fresh folder, the damage, the start, the scene; then a tap on one target (or none) and a little time.</summary>
    private static (Seen?, int, bool, string) Session(string scene, string? file, string? kase, string? tap, List<string> logs, Outcome outcome)
    {
        var dir = Folders.Fresh("fuzz");
        try
        {
            Folders.WriteGood(dir);
            var host = Online(dir);
            TapTrioGame.Start(host.Runtime);
            host.Step(2);
            // Damaged after the start-up check, so the scene itself meets it (the check's own handling is the Menu's start).
            if (file != null) Damage(dir, file, kase!);
            if (file != null && scene == "Menu")
            {
                // The menu is also reached through a fresh start on the damaged folder.
                host = Online(dir);
                TapTrioGame.Start(host.Runtime);
                // Long enough for the start to reach the menu by itself. LoadScene is not called,
                // so a start that the damage holds up shows in the scene check below.
                host.Run(5.1f);
            }
            else host.Runtime.LoadScene(scene);
            host.Step(3);
            // Leaves before Check, so a scene that sends the player elsewhere is reported as not
            // started and its log is not judged.
            if (host.Runtime.Scene?.Name != scene) return (null, 0, false, $"ended in {host.Runtime.Scene?.Name}");
            var targets = new List<GameObject>();
            Player.InputObjects(host.Scene, targets);
            // Objects with the same path count as one button, and the first of them takes the tap.
            var names = targets.Select(PathOf).Distinct().ToList();
            if (tap != null)
            {
                var t = targets.FirstOrDefault(o => PathOf(o) == tap);
                // A target that is missing this time gets no tap, so the signature should match
                // the plain run and the button counts as not acting.
                if (t != null)
                {
                    var c = t.ScreenRect.Center;
                    host.Queue(new PointerEvent(PointerKind.Down, c.X, c.Y));
                    host.Queue(new PointerEvent(PointerKind.Up, c.X, c.Y));
                }
            }
            // Sampled along the way too: a shake or a flash is over before the end.
            long sig = 17;
            foreach (var wait in new[] { 0.05f, 0.15f, 0.3f, SettleSeconds - 0.5f })
            {
                host.Run(wait);
                // Folding keeps each sample and its place in the order: a flash seen only at 0.05
                // seconds still changes the final value, though the later samples are equal.
                sig = sig * 31 + Signature(host, dir);
            }
            Check(host, dir, file, kase, outcome, logs);
            return (new Seen(names, sig), host.Log.Errors.Count, true, "");
        }
        catch (Exception e)
        {
            // An exception from Damage itself, such as a failed mkfifo, lands here too and counts
            // as a crash.
            outcome.Crashes.Add($"thrown out of the frame: {e.GetType().Name}: {e.Message}");
            return (null, 0, false, e.GetType().Name);
        }
        finally
        {
            Folders.Remove(dir);
        }
    }

    private static void RoundEnds(string scene, string? file, string? kase, Outcome outcome, List<string> logs)
    {
        var dir = Folders.Fresh("fuzz");
        try
        {
            Folders.WriteGood(dir);
            var host = Online(dir);
            TapTrioGame.Start(host.Runtime);
            host.Step(2);
            // As in Session, the damage comes after the start-up check and before the scene loads,
            // so the round itself meets it.
            if (file != null) Damage(dir, file, kase!);
            host.Runtime.LoadScene(scene);
            host.Step(3);
            // A little play, then out.
            var player = new Player(host, new Random(7));
            // At most 120 steps of play, fewer if the round is lost or the scene changes. If it is
            // still going, the out button is pressed and the panel gets up to 3600 more steps to
            // appear.
            for (int i = 0; i < 120 && host.Scene.Name == scene && !Shown(host, "LoseGameCanvas"); i++) player.Step();
            if (host.Scene.Name == scene && !Shown(host, "LoseGameCanvas") && host.Scene.Find("OutButton") is { ActiveInHierarchy: true }) host.Tap("OutButton");
            for (int i = 0; i < 60 * 60 && host.Scene.Name == scene && !Shown(host, "LoseGameCanvas"); i++) host.Step();
            // Leaving the scene counts as an end too; the ways out of the panel are then not
            // tried.
            outcome.RoundEnded = host.Scene.Name != scene || Shown(host, "LoseGameCanvas");
            if (host.Scene.Name == scene && Shown(host, "LoseGameCanvas"))
            {
                // Some button on the panel leads on: another round or the menu.
                bool left = false;
                var panel = host.Object("LoseGameCanvas");
                var names = panel.SelfAndDescendants().Where(o => o.ActiveInHierarchy && o.Get<Button>() != null).Select(o => o.Name)
                    // The advert button opens an advert over the panel; the ways on are tried first.
                    .OrderBy(n => n == "RewardedAdsButton").ToList();
                foreach (var name in names)
                {
                    // The names were gathered before any tap, and an earlier tap may have hidden
                    // this button since.
                    if (host.Scene.Find(name) is not { ActiveInHierarchy: true }) continue;
                    host.Tap(name);
                    host.Run(1f);
                    if (Environment.GetEnvironmentVariable("HARNESS_DEBUG") != null) Console.WriteLine($"tapped {name}: scene {host.Scene.Name} panel {Shown(host, "LoseGameCanvas")} errors {string.Join(" | ", host.Log.Errors)}");
                    // A new round can start in the same scene, so a panel that has gone is as good
                    // as a change of scene.
                    if (host.Scene.Name != scene || !Shown(host, "LoseGameCanvas")) { left = true; break; }
                }
                outcome.LeftRound = left;
            }
            Check(host, dir, file, kase, outcome, logs);
        }
        catch (Exception e)
        {
            // If the throw comes before the end was judged, RoundEnded is still true, and the case
            // counts as a crash and not as a trap too.
            outcome.Crashes.Add($"thrown out of the frame in the round: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Folders.Remove(dir);
        }
    }

    private static bool Shown(HeadlessHost host, string name) => host.Scene.Find(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// Picks out the type from a line such as "Source: NullReferenceException: text". The type must
    /// follow the first colon; a line of another shape is not taken for an exception.
    /// </summary>
    [GeneratedRegex(@"^[^:]+: (\w+Exception): ")]
    private static partial Regex Thrown();

    // A FormatException is how a controller says a field is not a number; the rest are the store's damage reports.
    private static readonly HashSet<string> DataFaults = ["FormatException", "InvalidDataException", "FileNotFoundException", "IOException", "UnauthorizedAccessException", "DirectoryNotFoundException"];

    private static void Check(HeadlessHost host, string dir, string? file, string? kase, Outcome outcome, List<string> logs)
    {
        foreach (var line in host.Log.Errors)
        {
            logs.Add(line);
            var m = Thrown().Match(line);
            // Only exception types outside DataFaults are crashes here, since damage may well be
            // reported. With good records the next test counts every error line, data faults
            // included.
            if (m.Success && !DataFaults.Contains(m.Groups[1].Value)) outcome.Crashes.Add(line);
            if (file == null) outcome.Crashes.Add("with good records: " + line);
        }
        // One cause means one exact line of text, so lines that differ in a single number are
        // counted apart.
        foreach (var g in host.Log.Errors.GroupBy(l => l))
            if (g.Count() > _mostInOne) { _mostInOne = g.Count(); _repeatedLine = g.Key; }
        foreach (var other in DataFiles.All)
        {
            // The damaged record may be repaired or reset, so it is not compared; further down it
            // only has to be still there.
            if (other == file) continue;
            // Whole gives null for a whole record and otherwise the reason. A whole record that
            // equals its default is lost as well, which can be told only while the good records
            // differ from the defaults.
            if (Records.Whole(dir, other) is { } why) outcome.Lost.Add($"{other} {why}");
            else if (Defaults.TryGetValue(other, out var d) && File.ReadAllText(dir + other) == d + "\n") outcome.Lost.Add($"{other} was reset to its default");
        }
        // What the player put there is theirs to look at: a damaged file is never deleted.
        if (file != null && !Path.Exists(dir + file) && new FileInfo(dir + file).LinkTarget == null)
            outcome.Lost.Add($"{file} ({kase}) was removed");
    }

    /// <summary>
    /// Only the records listed here can be caught being reset; for the rest Check looks at
    /// wholeness alone.
    /// </summary>
    private static readonly Dictionary<string, string> Defaults = new()
    {
        [DataFiles.App] = FileCheck.AppDefault, [DataFiles.Shop] = ShopCatalogue.DefaultRecord, [DataFiles.Reward] = FileCheck.RewardDefault,
        [DataFiles.Game] = FileCheck.GameDefault, [DataFiles.Player] = FileCheck.PlayerDefault,
    };

    /// <summary>
    /// Builds the path from the root down, such as "Canvas/Panel/OutButton". It is the key that
    /// matches a button across separate starts, where the objects themselves differ.
    /// </summary>
    private static string PathOf(GameObject o)
    {
        var sb = new StringBuilder(o.Name);
        for (var p = o.Parent; p != null; p = p.Parent) sb.Insert(0, p.Name + "/");
        return sb.ToString();
    }

    /// <summary>What the player sees and what the game keeps: shown objects, their places and texts, the records, the links opened.</summary>
    private static long Signature(HeadlessHost host, string dir)
    {
        // HashCode uses a seed chosen anew for each process, so a signature can be compared within
        // one run but not stored.
        var h = new HashCode();
        h.Add(host.Scene.Name);
        foreach (var o in host.Scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            h.Add(o.Name);
            var r = o.ScreenRect;
            // Rounded so that tiny drifts do not pass for an effect of the tap. Alpha goes in
            // hundredths: 0.994 gives 99 and 0.996 gives 100.
            h.Add(MathF.Round(r.X)); h.Add(MathF.Round(r.Y)); h.Add(MathF.Round(r.Width)); h.Add(MathF.Round(r.Height));
            h.Add(MathF.Round(o.Alpha * 100));
            foreach (var c in o.Components)
                switch (c)
                {
                    case Label l: h.Add(l.Text); h.Add(l.Color); break;
                    case Image i: h.Add(i.Picture); h.Add(i.Color); break;
                    case Slider s: h.Add(s.Value); break;
                }
        }
        // Only a record that Whole accepts is read, as reading a fifo or a link to /dev/zero to
        // the end would not return. A record that becomes whole after the tap changes the
        // signature too.
        foreach (var f in DataFiles.All)
            if (Records.Whole(dir, f) == null)
                h.Add(File.ReadAllText(dir + f));
        // Catches taps whose effect is not on the screen: a link opened, a volume or a quality
        // level changed.
        h.Add(host.Platform.Opened.Count);
        h.Add(host.Audio.MasterVolume); h.Add(host.Audio.MusicVolume); h.Add(host.Quality.Level);
        return h.ToHashCode();
    }

    /// <summary>Puts one damaged content in place of a record.</summary>
    public static void Damage(string dir, string file, string kase)
    {
        // The two are simply joined, so dir must end with a separator.
        var path = dir + file;
        var good = Folders.Good[file];
        var fields = good.Split(' ');
        // Replaces each field and keeps their number, so only the values are wrong: "1 2 3" with
        // "-17" gives "-17 -17 -17".
        string Each(string v) => string.Join(' ', fields.Select(_ => v));
        // The path must be free first: making a directory, a link, a fifo or a file with CreateNew
        // fails on an existing one.
        File.Delete(path);
        switch (kase)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "whitespace": File.WriteAllText(path, "   \t  \n"); break;
            // Starts 11, 48, 85 and wraps at 256. As 37 is odd, the 512 bytes hold each byte value
            // exactly twice.
            case "binary": File.WriteAllBytes(path, Enumerable.Range(0, 512).Select(i => (byte)(i * 37 + 11)).ToArray()); break;
            // Zeroes the bytes at 1, 4, 7 and so on: "12 34" becomes "1", NUL, space, "3", NUL.
            // The length stays, apart from the newline added.
            case "nul": File.WriteAllBytes(path, Encoding.UTF8.GetBytes(good).Select((b, i) => i % 3 == 1 ? (byte)0 : b).Append((byte)'\n').ToArray()); break;
            case "10mb":
            {
                // Well-formed one-digit fields, 5,242,880 of them, so the size and the count are
                // what is wrong, not the digits.
                var big = new byte[10 * 1024 * 1024];
                for (int i = 0; i < big.Length; i++) big[i] = i % 2 == 0 ? (byte)'9' : (byte)' ';
                File.WriteAllBytes(path, big);
                break;
            }
            // This is 2^32 + 1: cut to 32 bits it would pass as a plausible 1.
            case "above-32-bit": File.WriteAllText(path, Each("4294967297") + "\n"); break;
            case "negative": File.WriteAllText(path, Each("-17") + "\n"); break;
            case "nan": File.WriteAllText(path, Each("NaN") + "\n"); break;
            case "fraction": File.WriteAllText(path, Each("2.5") + "\n"); break;
            case "hex": File.WriteAllText(path, Each("0x1F") + "\n"); break;
            case "too-few": File.WriteAllText(path, fields[0] + "\n"); break;
            case "too-many": File.WriteAllText(path, good + " 1 2 3 4 5\n"); break;
            case "cr": File.WriteAllText(path, good.Replace(' ', '\r') + "\r"); break;
            // The fields stay good here and only the line end differs, as with the byte order mark
            // below.
            case "crlf": File.WriteAllText(path, good + "\r\n"); break;
            case "bom": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(good + "\n")]); break;
            // Little-endian UTF-16 with its mark, so each plain character is followed by a zero
            // byte.
            case "utf16": File.WriteAllBytes(path, [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(good + "\n")]); break;
            default: Kind(path, kase); break;
        }
    }

    /// <summary>
    /// Returns nonzero on failure, which Kind turns into an IOException. The mode Kind passes,
    /// 0x1b6, is octal 666: read and write for all, less the process's umask.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
}

using System.Text;
using TapTrio.Desktop;
using TapTrio.Engine.Headless;
using TapTrio.Game.Platform;

namespace TapTrio.Harness;

/// <summary>
/// The files the game reads beside the records: the window file, the build settings beside the game and the one the
/// environment names. Each in each damaged content and each kind of file: the read ends within a few seconds, throws
/// nothing, allocates a bounded amount, and gives either what a good file says (with nothing logged) or the defaults
/// (with one line logged).
/// </summary>
public static partial class Fuzz
{
    public const string WindowFile = "Window.txt", SettingsFile = "BuildSettings.json", NamedSettingsFile = "TAPTRIO_BUILD_SETTINGS";

    public static readonly string[] OtherFiles = [WindowFile, SettingsFile, NamedSettingsFile];

    public static readonly string[] OtherCases =
    [
        "empty", "whitespace", "binary", "nul", "10mb", "truncated", "too-few", "too-many", "cr", "crlf", "bom", "utf16",
        "directory", "fifo", "devnull-link", "devzero-link", "huge", "link",
    ];

    private const string GoodWindow = "12 34 540 1170 0";
    private const string GoodSettings = """{ "ConnectionCheckUrl": "http://127.0.0.1:9/", "Adverts": { "Keyword": "fuzz" } }""";

    /// <summary>The most a read of one of these files may allocate: a bound read of the largest (1 MiB) and its text.</summary>
    private const long MaxAllocated = 8L * 1024 * 1024;

    /// <summary>Every case of the other files; false when a promise is broken.</summary>
    private static bool RunOthers(IReadOnlyList<string> files, IReadOnlyList<string> cases, List<string> faults)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int count = 0, froze = 0, crashes = 0, wrong = 0, overLogged = 0, unsaid = 0;
        long most = 0;
        foreach (var file in files)
            foreach (var kase in cases)
            {
                count++;
                var label = $"{file} / {kase}";
                var dir = Folders.Fresh("fuzz-other");
                try
                {
                    var path = Path.Combine(dir, file == WindowFile ? WindowFile : SettingsFile);
                    DamageOther(path, file == WindowFile ? GoodWindow : GoodSettings, kase);
                    var log = new MemoryLog();
                    var read = Task.Run(() =>
                    {
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        var good = ReadOther(file, dir, path, log);
                        return (good, GC.GetAllocatedBytesForCurrentThread() - before);
                    });
                    if (!read.Wait(TimeSpan.FromSeconds(5)))
                    {
                        // The stuck thread is left behind: the harness reports and goes on.
                        froze++;
                        faults.Add($"{label}: the read did not end within 5 s");
                        continue;
                    }
                    var (outcome, allocated) = read.Result;
                    most = Math.Max(most, allocated);
                    if (allocated > MaxAllocated) { wrong++; faults.Add($"{label}: {allocated} bytes allocated"); }
                    if (outcome == null) { wrong++; faults.Add($"{label}: neither the good values nor the defaults"); }
                    else if (outcome == false && log.Errors.Count == 0) { unsaid++; faults.Add($"{label}: the defaults were used and nothing said"); }
                    if (log.Errors.Count > 1) { overLogged++; faults.Add($"{label}: {log.Errors.Count} error lines: {string.Join(" | ", log.Errors)}"); }
                }
                catch (AggregateException e)
                {
                    crashes++;
                    faults.Add($"{label}: thrown: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
                }
                finally
                {
                    Folders.Remove(dir);
                }
            }
        Table.Print("fuzz (the window file and the build settings)",
            ("cases", count), ("reads that froze", froze), ("crashes", crashes), ("neither good nor defaults, or over the memory bound", wrong),
            ("defaults used with nothing said", unsaid), ("logged more than once", overLogged),
            ("most allocated by one read", $"{most / 1024} KiB"), ("seconds", (int)sw.Elapsed.TotalSeconds));
        return froze + crashes + wrong + unsaid + overLogged == 0;
    }

    /// <summary>Reads one file as the game does: true for the good file's values, false for the defaults, null for anything else.</summary>
    private static bool? ReadOther(string file, string dir, string path, MemoryLog log)
    {
        if (file == WindowFile)
        {
            var place = WindowMemory.Load(dir, log);
            WindowMemory.Parse(GoodWindow, out var good);
            return place == null ? false : place == good ? true : null;
        }
        BuildSettings settings;
        if (file == NamedSettingsFile)
        {
            var before = Environment.GetEnvironmentVariable(BuildSettings.FileVariable);
            Environment.SetEnvironmentVariable(BuildSettings.FileVariable, path);
            try
            {
                // The game's own folder holds no settings here: only the named file can be read.
                settings = BuildSettings.Load(BuildSettings.PathIn(Path.Combine(dir, "game"), log), log);
            }
            finally
            {
                Environment.SetEnvironmentVariable(BuildSettings.FileVariable, before);
            }
        }
        else settings = BuildSettings.Load(BuildSettings.PathIn(dir, log), log);
        var defaults = new BuildSettings();
        if (settings.ConnectionCheckUrl == "http://127.0.0.1:9/" && settings.Adverts.Keyword == "fuzz") return true;
        if (settings.ConnectionCheckUrl == defaults.ConnectionCheckUrl && settings.Adverts.Keyword == defaults.Adverts.Keyword) return false;
        return null;
    }

    /// <summary>Puts one damaged content or kind of file in place of a good one.</summary>
    private static void DamageOther(string path, string good, string kase)
    {
        switch (kase)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "whitespace": File.WriteAllText(path, "   \t  \n"); break;
            case "binary": File.WriteAllBytes(path, Enumerable.Range(0, 512).Select(i => (byte)(i * 37 + 11)).ToArray()); break;
            case "nul": File.WriteAllBytes(path, Encoding.UTF8.GetBytes(good).Select((b, i) => i % 3 == 1 ? (byte)0 : b).ToArray()); break;
            case "10mb": File.WriteAllBytes(path, Enumerable.Repeat((byte)'9', 10 * 1024 * 1024).ToArray()); break;
            case "truncated": File.WriteAllText(path, good[..(good.Length / 2)]); break;
            case "too-few": File.WriteAllText(path, good.Split(' ')[0] + "\n"); break;
            case "too-many": File.WriteAllText(path, good.StartsWith('{') ? good[..^1] + """, "Extra": 1 }""" : good + " 1 2 3\n"); break;
            case "cr": File.WriteAllText(path, good.Replace(' ', '\r') + "\r"); break;
            case "crlf": File.WriteAllText(path, good + "\r\n"); break;
            case "bom": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(good + "\n")]); break;
            case "utf16": File.WriteAllBytes(path, [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(good + "\n")]); break;
            case "link":
                File.WriteAllText(path + ".kept", good + "\n");
                File.CreateSymbolicLink(path, path + ".kept");
                break;
            default: Kind(path, kase); break;
        }
    }

    /// <summary>The kinds of file that are not one to read, shared by the records and the other files.</summary>
    private static void Kind(string path, string kase)
    {
        switch (kase)
        {
            case "directory": Directory.CreateDirectory(path); break;
            case "fifo":
                if (Mkfifo(path, 0x1b6) != 0) throw new IOException($"mkfifo {path} failed");
                break;
            case "devnull-link": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "devzero-link": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge":
                // 2 GiB that take no room on the disk.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(2L << 30);
                break;
            default: throw new ArgumentException($"no damage called {kase}");
        }
    }
}

using System.Numerics;
using TapTrio.Engine;
using TapTrio.Engine.Headless;
using TapTrio.Game.Data;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Harness;

/// <summary>Plays like a restless child: taps a random shown button, trigger or slider, now and then a random point.</summary>
public sealed class Player(HeadlessHost host, Random rng)
{
    private readonly List<GameObject> _targets = new();
    private int _refresh;

    /// <summary>Every shown object of the scene a pointer can act on.</summary>
    public static void InputObjects(Scene scene, List<GameObject> into)
    {
        into.Clear();
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            var r = o.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            foreach (var c in o.Components)
                if (c is Button { Interactable: true } or PointerTrigger or Slider { Interactable: true } || c is Graphic { RaycastTarget: true })
                {
                    into.Add(o);
                    break;
                }
        }
    }

    /// <summary>One frame, with or without a tap.</summary>
    public void Step()
    {
        double roll = rng.NextDouble();
        if (roll < 0.25)
        {
            if (_refresh-- <= 0)
            {
                InputObjects(host.Scene, _targets);
                _refresh = 3;
            }
            if (_targets.Count > 0)
            {
                var o = _targets[rng.Next(_targets.Count)];
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                {
                    var r = o.ScreenRect;
                    var p = new Vector2(r.X + (float)rng.NextDouble() * r.Width, r.Y + (float)rng.NextDouble() * r.Height);
                    host.Queue(new PointerEvent(PointerKind.Down, p.X, p.Y));
                    host.Queue(new PointerEvent(PointerKind.Up, p.X, p.Y));
                }
            }
        }
        else if (roll < 0.27)
        {
            float x = (float)rng.NextDouble() * host.Screen.Width, y = (float)rng.NextDouble() * host.Screen.Height;
            host.Queue(new PointerEvent(PointerKind.Down, x, y));
            host.Queue(new PointerEvent(PointerKind.Up, x, y));
        }
        host.Step();
        if (host.Runtime.Scene != null && host.Runtime.Scene.Name != _lastScene)
        {
            _lastScene = host.Runtime.Scene.Name;
            _refresh = 0;
        }
    }

    private string _lastScene = "";
}

/// <summary>Data folders for the harnesses.</summary>
public static class Folders
{
    /// <summary>Well-off records, so purchases go through and losses are noticed: money, experience, best scores, a language.</summary>
    public static readonly IReadOnlyDictionary<string, string> Good = new Dictionary<string, string>
    {
        [DataFiles.App] = "pink lime white star",
        [DataFiles.Shop] = "1 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 1 0 0 0 0 0 0 0 0 0",
        [DataFiles.Reward] = "0 1 0 0 0 0 0 0 0 0",
        [DataFiles.Game] = "90000 4321 0 0 0",
        [DataFiles.Player] = "37 12 9",
        [DataFiles.Settings] = "en 1 80 60",
    };

    public static string Fresh(string label)
    {
        var root = Environment.GetEnvironmentVariable("HARNESS_TMP") ?? Path.GetTempPath();
        var dir = Path.Combine(root, $"taptrio-{label}-{Guid.NewGuid():N}") + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void WriteGood(string dir)
    {
        foreach (var (file, line) in Good) File.WriteAllText(dir + file, line + "\n");
    }

    public static void Remove(string dir)
    {
        try
        {
            foreach (var p in Directory.EnumerateFileSystemEntries(dir))
            {
                var info = new FileInfo(p);
                if (info.LinkTarget != null || !info.Attributes.HasFlag(FileAttributes.Directory)) File.Delete(p);
                else Directory.Delete(p, recursive: true);
            }
            Directory.Delete(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>What a whole record of each file looks like.</summary>
public static class Records
{
    public static readonly IReadOnlyDictionary<string, int> FieldCounts = new Dictionary<string, int>
    {
        [Appearance.File] = Appearance.Fields, [ShopFlags.File] = ShopCatalogue.RecordFields, [RewardFlags.File] = RewardFlags.Fields,
        [GameRecord.File] = GameRecord.Fields, [BestScores.File] = BestScores.Fields, [SettingsFields.File] = SettingsFields.Fields,
    };

    /// <summary>Why a file is not one whole record as the game writes it, or null when it is.</summary>
    public static string? Whole(string dir, string file)
    {
        var path = dir + file;
        if (!Path.Exists(path)) return "missing";
        // Read nothing that is not a plain file: a pipe would wait for a writer for ever.
        if (!IsRegular(path)) return "not a regular file";
        if (new FileInfo(path).Length > 1024 * 1024) return "far longer than a record";
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length == 0) return "empty";
        if (bytes[^1] != '\n') return "no line feed at the end (cut short)";
        var text = System.Text.Encoding.UTF8.GetString(bytes, 0, bytes.Length - 1);
        if (text.Contains('\n') || text.Contains('\r')) return "more than one line";
        var fields = text.Split(' ');
        if (fields.Length != FieldCounts[file]) return $"{fields.Length} fields, not {FieldCounts[file]}";
        foreach (var f in fields)
            if (f.Length == 0 || f.Any(c => c < 0x21 || c > 0x7e)) return $"field \"{f}\" is not a plain word";
        return null;
    }

    /// <summary>A regular file, not followed through a link (Linux statx; elsewhere: not a directory and not a link).</summary>
    public static bool IsRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) && new FileInfo(path).LinkTarget == null;
        var buffer = new byte[256];
        if (Statx(-100, path, 0x100, 1, buffer) != 0) return false;
        return (BitConverter.ToUInt16(buffer, 28) & 0xF000) == 0x8000;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>
    /// Leftover files beside the records: anything but the six records, the Windows lock file and the desktop game's
    /// own log and window place, and the level the menu last showed.
    /// </summary>
    public static List<string> Leftovers(string dir)
    {
        var known = new HashSet<string>(DataFiles.All) { DataFolderLock.FileName, "TapTrio.log", "TapTrio.previous.log", "Window.txt", "Mute.txt", ShownLevel.FileName };
        return Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).Where(n => !known.Contains(n!)).Select(n => n!).ToList();
    }
}

/// <summary>A table, printed plainly.</summary>
public static class Table
{
    public static void Print(string title, params (string Name, object Value)[] rows)
    {
        Console.WriteLine($"{title}");
        int w = rows.Max(r => r.Name.Length);
        foreach (var (n, v) in rows) Console.WriteLine($"  {n.PadRight(w)}  {v}");
    }
}

using System.Globalization;
using System.Text;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Desktop;

/// <summary>A window's place on the desktop: its client area's top-left corner and size, and whether it fills its monitor.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>A monitor's usable area in desktop pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Puts the window's client area at a place. A window placed before it is shown has its frame put there by some
/// window managers (SDL cannot know the frame's size yet), and the client area by others or by none; which one it
/// was is only seen afterwards. So once the window has stood still for a moment off the wanted place, by about a
/// frame's decoration, the same place is asked again (the window is shown now); if that misses by the same, it is
/// asked less what it missed by. Then it is left where it is, so a manager that places it elsewhere on purpose
/// keeps its way.
/// </summary>
internal sealed class WindowPlacer
{
    public const double StillSeconds = 0.25, SettledSeconds = 1.0, WatchSeconds = 4.0;
    // A frame's borders and title bar; a window further off was moved by the manager's rules or the player.
    public const int MaxDecoration = 96;

    private readonly (int X, int Y) _wanted;
    private (int X, int Y) _seen;
    private double _start = double.NaN, _seenSince;
    private int _asks;

    public WindowPlacer(int x, int y) => _wanted = (x, y);

    /// <summary>Watching is over: the window stands where it was put, or was left where it went.</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// Where the client area stands now, at this many seconds on some clock; the place to ask for when it has
    /// stood still off the wanted place by a frame's decoration, else null.
    /// </summary>
    public (int X, int Y)? Observe(int x, int y, double seconds)
    {
        if (Done) return null;
        if (double.IsNaN(_start)) (_start, _seen, _seenSince) = (seconds, (x, y), seconds);
        if ((x, y) != _seen) (_seen, _seenSince) = ((x, y), seconds);
        if (seconds - _start >= WatchSeconds) Done = true;
        if (Done || seconds - _seenSince < StillSeconds) return null;
        // Where it was asked: a manager may still be placing it, so it counts once it has stood there a while; a
        // window the player moves from there after that is the player's.
        if ((x, y) == _wanted)
        {
            if (_asks > 0 || seconds - _seenSince >= SettledSeconds) Done = true;
            return null;
        }
        int dx = x - _wanted.X, dy = y - _wanted.Y;
        if (_asks == 2 || Math.Abs(dx) > MaxDecoration || Math.Abs(dy) > MaxDecoration)
        {
            Done = true;
            return null;
        }
        _asks++;
        _seenSince = seconds;
        return _asks == 1 ? _wanted : (_wanted.X - dx, _wanted.Y - dy);
    }
}

/// <summary>
/// Where the window stood when the game last closed, kept in a small file of the desktop's beside the records
/// (not one of them), so the next start opens the window where the player left it.
/// </summary>
internal static class WindowMemory
{
    public const string FileName = "Window.txt";
    public const int MinWidth = 200, MinHeight = 200;
    /// <summary>A window's place is a few dozen bytes; anything longer is not one.</summary>
    public const int MaxFileBytes = 1024;

    public static string? Parse(string text, out WindowPlace place)
    {
        place = default;
        var fields = text.Trim().Split(' ');
        if (fields.Length != 5) return $"{fields.Length} fields, 5 expected";
        var n = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(fields[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return $"field {i + 1} is not a whole number";
        if (n[2] <= 0 || n[3] <= 0) return "the size is not positive";
        if (n[4] is not (0 or 1)) return "the fullscreen field is neither 0 nor 1";
        place = new WindowPlace(n[0], n[1], n[2], n[3], n[4] == 1);
        return null;
    }

    public static string Format(WindowPlace p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y} {p.Width} {p.Height} {(p.Fullscreen ? 1 : 0)}\n");

    /// <summary>
    /// The place moved and shrunk onto the monitor it overlaps most (the first when it overlaps none), so a window
    /// remembered on a monitor since unplugged, or larger than the one it is on now, opens whole and in reach.
    /// </summary>
    public static WindowPlace Clamp(WindowPlace p, IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return p;
        var best = monitors[0];
        long bestArea = 0;
        foreach (var m in monitors)
        {
            long w = Math.Max(0, Math.Min(p.X + p.Width, m.X + m.Width) - Math.Max(p.X, m.X));
            long h = Math.Max(0, Math.Min(p.Y + p.Height, m.Y + m.Height) - Math.Max(p.Y, m.Y));
            if (w * h > bestArea) (best, bestArea) = (m, w * h);
        }
        int width = Math.Clamp(p.Width, Math.Min(MinWidth, best.Width), best.Width);
        int height = Math.Clamp(p.Height, Math.Min(MinHeight, best.Height), best.Height);
        int x = Math.Clamp(p.X, best.X, best.X + best.Width - width);
        int y = Math.Clamp(p.Y, best.Y, best.Y + best.Height - height);
        return new WindowPlace(x, y, width, height, p.Fullscreen);
    }

    /// <summary>The remembered place, or null: none yet, or a damaged file (said in the log and left to be written over).</summary>
    public static WindowPlace? Load(string dataDir, ILog log)
    {
        var file = Path.Combine(dataDir, FileName);
        try
        {
            switch (BoundedFile.ReadAllText(file, MaxFileBytes, out var text))
            {
                case FileKind.Missing: return null;
                case FileKind.Regular: break;
                case var kind:
                    log.Error($"window: {file} {BoundedFile.Describe(kind, MaxFileBytes)}; the default window is used");
                    return null;
            }
            if (Parse(text, out var place) is { } damage)
            {
                log.Error($"window: {file} is damaged ({damage}); the default window is used");
                return null;
            }
            return place;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"window: cannot read {file} ({e.Message}); the default window is used");
            return null;
        }
    }

    public static void Save(string dataDir, WindowPlace place, ILog log)
    {
        var file = Path.Combine(dataDir, FileName);
        try
        {
            DataFiles.WriteBytes(file, Encoding.ASCII.GetBytes(Format(place)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a convenience lost, and met when the folder went away under the game: said, not raised as an error.
            log.Info($"window: cannot keep the window's place in {file} ({e.Message})");
        }
    }

    /// <summary>The monitors SDL sees now; none when it can't be asked (the place is then taken as it is).</summary>
    public static List<MonitorArea> Monitors(ILog log) => SdlMonitors.Read(usable: true, log, "");
}

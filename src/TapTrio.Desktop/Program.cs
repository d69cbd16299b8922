using System.Globalization;
using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Data;

namespace TapTrio.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record Options(string DataDir, (int, int)? Size, string? Scene, double? ExitAfter, string? Screenshot, string? DumpLayout = null, bool FrameStats = false);

internal sealed class UsageException(string message) : Exception(message);

internal static class Program
{
    private const string Usage = """
        Usage: TapTrio [options]

          --data-dir DIR          where the game keeps its data files (default: the user's data folder)
          --size WIDTHxHEIGHT     window size in pixels, e.g. 540x1170
          --scene NAME            after the start-up check, go straight to this scene
          --exit-after SECONDS    quit after this much real time
          --screenshot FILE       write the last frame as a PNG before quitting
          --dump-layout FILE      keep FILE up to date with the scene's name and where each shown object is
          --frame-stats           draw as fast as possible and log what a frame costs when quitting
          --help                  show this text
        """;

    public static int Main(string[] args)
    {
        var log = new ConsoleLog();
        Options options;
        try
        {
            if (args.Any(a => a is "--help" or "-h"))
            {
                Console.WriteLine(Usage);
                return 0;
            }
            options = Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"TapTrio: {e.Message}");
            Console.Error.WriteLine("Try 'TapTrio --help'.");
            return 2;
        }

        log.Info($"data directory: {options.DataDir}");
        // One copy of the game per data folder: two would overwrite each other's records.
        if (DataFolderLock.TryTake(options.DataDir, out var folderLock, out var lockMessage) == DataFolderLock.Outcome.InUse)
        {
            log.Error(lockMessage);
            return 1;
        }
        if (folderLock == null) log.Error(lockMessage);
        using var heldLock = folderLock;
        int code = 0;
        DesktopGame? game = null;
        try
        {
            game = new DesktopGame(options, log);
            game.Run();
            if (game.ScreenshotFailed) code = 1;
        }
        catch (Exception e)
        {
            log.Error($"the window could not run: {e.GetType().Name}: {e.Message}");
            code = 1;
        }
        finally
        {
            log.Info($"input: {game?.Downs ?? 0} downs, {game?.Ups ?? 0} ups");
            game?.Dispose();
        }
        return code;
    }

    private static Options Parse(string[] args)
    {
        string? dataDir = null, scene = null, screenshot = null, dumpLayout = null;
        (int, int)? size = null;
        double? exitAfter = null;
        bool frameStats = false;
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Length) throw new UsageException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--data-dir":
                    dataDir = Value();
                    if (dataDir.Length == 0) throw new UsageException("--data-dir: the directory name is empty");
                    break;
                case "--size":
                    size = ParseSize(Value());
                    break;
                case "--scene":
                    scene = Value();
                    break;
                case "--exit-after":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                        throw new UsageException($"--exit-after: '{v}' is not a number of seconds (e.g. 3 or 2.5)");
                    exitAfter = s;
                    break;
                }
                case "--screenshot":
                    screenshot = Value();
                    if (screenshot.Length == 0) throw new UsageException("--screenshot: the file name is empty");
                    break;
                case "--dump-layout":
                    dumpLayout = Value();
                    if (dumpLayout.Length == 0) throw new UsageException("--dump-layout: the file name is empty");
                    break;
                case "--frame-stats":
                    frameStats = true;
                    break;
                default:
                    throw new UsageException($"unknown option '{args[i]}'");
            }
        }

        if (scene != null && !KnownScenes().Contains(scene))
            throw new UsageException($"--scene: no scene named '{scene}' (known: {string.Join(", ", KnownScenes().Order(StringComparer.Ordinal))})");

        var dir = dataDir != null ? Path.GetFullPath(dataDir) : DefaultDataDir();
        if (!dir.EndsWith(Path.DirectorySeparatorChar)) dir += Path.DirectorySeparatorChar;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot use the data directory {dir}: {e.Message}");
        }
        return new Options(dir, size, scene, exitAfter, screenshot, dumpLayout, frameStats);
    }

    private static (int, int) ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new UsageException($"--size: '{v}' is not WIDTHxHEIGHT in pixels (64 to 16384 each, e.g. 540x1170)");
    }

    /// <summary>Scene names the game registers; asked of a runtime that never opens a window.</summary>
    private static HashSet<string> KnownScenes()
    {
        var probe = new HeadlessHost(Path.GetTempPath()).Runtime;
        TapTrioGame.Install(probe);
        return probe.SceneNames.ToHashSet(StringComparer.Ordinal);
    }

    private static string DefaultDataDir()
    {
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, "TapTrio") + Path.DirectorySeparatorChar;
    }
}

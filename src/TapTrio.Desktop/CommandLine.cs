using System.Globalization;
using System.Reflection;

namespace TapTrio.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record Options(string DataDir, (int, int)? Size, string? Scene, double? ExitAfter, string? Screenshot, string? DumpLayout = null, bool FrameStats = false, bool Reset = false);

/// <summary>A command line the game can't follow; exits with code 2.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>Something the machine lacks (a display, a home folder); names the cause and the cure, exits with code 1.</summary>
internal sealed class StartupException(string message) : Exception(message);

internal static class CommandLine
{
    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static string Usage(IEnumerable<string> scenes, string? defaultDataDir) => $"""
        Usage: TapTrio [options]

          --data-dir DIR          where the game keeps its data files
                                  (default: {defaultDataDir ?? "none, as there is no home folder; pass --data-dir"})
          --size WIDTHxHEIGHT     window size in pixels, e.g. 540x1170 (default: 85% of the monitor's height)
          --scene NAME            after the start-up check, go straight to this scene:
                                  {string.Join(", ", scenes.Order(StringComparer.Ordinal))}
          --exit-after SECONDS    quit after this much real time
          --screenshot FILE       write the last frame as a PNG before quitting
          --dump-layout FILE      keep FILE up to date with the scene's name and where each shown object is
          --frame-stats           log what a frame costs when quitting: every frame drawn and shown,
                                  at the quality level's frame rate (30, 60 or 120 a second), v-sync off
          --reset                 start over: name the data files that hold the progress and the settings,
                                  ask, and delete them (the game does not start)
          --help                  show this text
          --version               show the game's version
        """;

    /// <summary>
    /// Reads the options. <paramref name="defaultDataDir"/> is asked only when no --data-dir is given, and null
    /// from it means there is nowhere to keep the data. <paramref name="undecodable"/> says whether the raw command
    /// line held bytes that are not UTF-8 (asked only when a path holds U+FFFD); by default the process's own is read.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args, IReadOnlySet<string> scenes, Func<string?> defaultDataDir, Func<bool>? undecodable = null) =>
        Parse(args, () => scenes, defaultDataDir, undecodable);

    /// <summary>As above, with the scene names asked only when --scene needs them.</summary>
    public static Options Parse(IReadOnlyList<string> args, Func<IReadOnlySet<string>> sceneNames, Func<string?> defaultDataDir, Func<bool>? undecodable = null)
    {
        string? dataDir = null, scene = null, screenshot = null, dumpLayout = null;
        (int, int)? size = null;
        double? exitAfter = null;
        bool frameStats = false, reset = false;
        for (int i = 0; i < args.Count; i++)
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
                string v;
                if (inline != null) v = inline;
                else if (i + 1 >= args.Count) throw new UsageException($"{arg} needs a value");
                else v = args[++i];
                // A forgotten value must not swallow the next option ("--data-dir --size 540x1170").
                if (v.StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{arg} needs a value, not the option '{v}'");
                if (v.Length == 0) throw new UsageException($"{arg}: the value is empty");
                return v;
            }
            // .NET decodes argv with replacement characters, so two different byte names would open one other folder.
            string PathValue()
            {
                var v = Value();
                if (v.Contains('\uFFFD') && (undecodable ?? RawArguments.Undecodable)())
                    throw new UsageException($"{arg}: '{v}' holds bytes that are not UTF-8 text, so the path cannot be opened as named; rename it or pick another");
                return v;
            }
            switch (arg)
            {
                case "--data-dir":
                    dataDir = PathValue();
                    break;
                case "--size":
                    size = ParseSize(Value());
                    break;
                case "--scene":
                    scene = Value();
                    var scenes = sceneNames();
                    if (!scenes.Contains(scene))
                        throw new UsageException($"--scene: no scene named '{scene}' (known: {string.Join(", ", scenes.Order(StringComparer.Ordinal))})");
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
                {
                    screenshot = PathValue();
                    // A mistyped folder is refused before the run, as a shell would: never a folder made in its name.
                    var folder = Path.GetDirectoryName(Path.GetFullPath(screenshot));
                    if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
                        throw new UsageException($"--screenshot: the folder {folder} does not exist; make it first or name a file in a folder that does");
                    break;
                }
                case "--dump-layout":
                    dumpLayout = PathValue();
                    break;
                case "--frame-stats":
                    if (inline != null) throw new UsageException("--frame-stats takes no value");
                    frameStats = true;
                    break;
                case "--reset":
                    if (inline != null) throw new UsageException("--reset takes no value");
                    reset = true;
                    break;
                default:
                    throw new UsageException($"unknown option '{args[i]}'");
            }
        }

        string dir;
        if (dataDir != null) dir = Path.GetFullPath(dataDir);
        else
            dir = defaultDataDir() ?? throw new StartupException(
                "there is no home folder to keep the progress in (HOME is not set to an absolute path); "
                + "set HOME or XDG_DATA_HOME, or pass --data-dir DIR");
        if (!dir.EndsWith(Path.DirectorySeparatorChar)) dir += Path.DirectorySeparatorChar;
        return new Options(dir, size, scene, exitAfter, screenshot, dumpLayout, frameStats, reset);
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
}

/// <summary>The command line as the system passed it, before .NET decoded it.</summary>
internal static class RawArguments
{
    /// <summary>True when an argument is not valid UTF-8, or when that cannot be told (no /proc): then a U+FFFD is taken as a lost byte.</summary>
    public static bool Undecodable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            return Undecodable(File.ReadAllBytes("/proc/self/cmdline"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Whether any of the NUL-separated arguments is not valid UTF-8.</summary>
    internal static bool Undecodable(ReadOnlySpan<byte> cmdline)
    {
        foreach (var range in cmdline.Split((byte)0))
            if (!System.Text.Unicode.Utf8.IsValid(cmdline[range])) return true;
        return false;
    }
}

/// <summary>The per-user data folder and whether the game can write there.</summary>
internal static class DataFolder
{
    /// <summary>The platform's per-user data folder for the game, or null when there is no absolute home to put it in.</summary>
    public static string? Default() => Default(Environment.GetFolderPath, Environment.GetEnvironmentVariable);

    internal static string? Default(Func<Environment.SpecialFolder, string> folder, Func<string, string?> env)
    {
        string? baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Absolute(folder(Environment.SpecialFolder.ApplicationData));
        else if (OperatingSystem.IsMacOS())
            baseDir = Home(folder, env) is { } home ? Path.Combine(home, "Library", "Application Support") : null;
        else
            baseDir = Absolute(env("XDG_DATA_HOME"))
                ?? (Home(folder, env) is { } home ? Path.Combine(home, ".local", "share") : null);
        return baseDir == null ? null : Path.Combine(baseDir, "TapTrio") + Path.DirectorySeparatorChar;
    }

    /// <summary>
    /// The user's home, absolute, or null. On Unix that is HOME alone: .NET would fall back to the user database
    /// (so root without HOME got /root), and a home the environment never named is a guess.
    /// </summary>
    internal static string? Home(Func<Environment.SpecialFolder, string> folder, Func<string, string?> env) =>
        OperatingSystem.IsWindows() ? Absolute(folder(Environment.SpecialFolder.UserProfile)) : Absolute(env("HOME"));

    // A relative base would put the data wherever the game happens to be started.
    internal static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    /// <summary>Makes the folder if needed and proves it takes a file; the reason it doesn't, or null.</summary>
    public static string? WriteProblem(string dir) => WriteProblem(dir, () => Path.GetRandomFileName());

    /// <summary>
    /// The probe is made new under a name nobody can foresee and fails when anything is already there, so a link
    /// planted in the folder is never followed (nor its target emptied); it is removed when closed.
    /// </summary>
    internal static string? WriteProblem(string dir, Func<string> randomName)
    {
        try
        {
            Directory.CreateDirectory(dir);
            for (int attempt = 1; ; attempt++)
            {
                var probe = Path.Combine(dir, ".write-check-" + randomName());
                try
                {
                    using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
                    return null;
                }
                // Something is there already (however unlikely): another name.
                catch (IOException) when (attempt < 3 && (Path.Exists(probe) || new FileInfo(probe).LinkTarget != null)) { }
                // The probe's own name would only puzzle: the folder is what refuses.
                catch (UnauthorizedAccessException)
                {
                    return "it refuses new files: permission denied";
                }
            }
        }
        // .NET says "could not find a part of the path" when a folder on the way is a file.
        catch (DirectoryNotFoundException) when (FileInTheWay(dir) is { } file)
        {
            return $"{file} is a file, not a folder";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>The nearest folder on the path to <paramref name="dir"/> that is a file instead, or null.</summary>
    internal static string? FileInTheWay(string dir)
    {
        for (var at = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir)); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at)) return at;
            if (Directory.Exists(at)) return null;
        }
        return null;
    }
}

using System.Globalization;
using System.Runtime;
using TapTrio.Game.Data;

namespace TapTrio.Desktop;

/// <summary>
/// The runtime's start-up profile: each start records which methods its first half second compiles, and the next start
/// of the same build compiles them on another core ahead of need while the main thread opens the window. It lives in
/// the per-user cache folder, one file a start scene of the current build (the records of other builds are removed); without a cache folder the game starts as before.
/// </summary>
internal static class StartupProfile
{
    private const string Prefix = "startup-", Suffix = ".jitprofile";
    /// <summary>Up to the first frames: what runs later is compiled when needed, as usual, and a longer record costs memory at start.</summary>
    private static readonly TimeSpan Recording = TimeSpan.FromSeconds(0.5);
    private static FileStream? _lock;

    /// <summary>The per-user cache folder for the game, or null when there is no absolute home to put it in.</summary>
    internal static string? Folder(Func<Environment.SpecialFolder, string> folder, Func<string, string?> env)
    {
        string? baseDir;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            baseDir = DataFolder.Absolute(folder(Environment.SpecialFolder.LocalApplicationData));
        else
            baseDir = DataFolder.Absolute(env("XDG_CACHE_HOME"))
                ?? (DataFolder.Home(folder, env) is { } home ? Path.Combine(home, ".cache") : null);
        return baseDir == null ? null : Path.Combine(baseDir, "TapTrio");
    }

    /// <summary>
    /// Starts recording (and plays back the last record of a start into the same scene); false, and nothing done, when
    /// it cannot. A start straight into a scene (--scene) compiles other code than the intro and keeps its own record.
    /// </summary>
    public static bool Start(string? scene)
    {
        var dir = Folder(Environment.GetFolderPath, Environment.GetEnvironmentVariable);
        if (dir == null) return false;
        try
        {
            Directory.CreateDirectory(dir);
            // Two copies of the game (other data folders) would read and write the same record: the second goes without.
            _lock = new FileStream(Path.Combine(dir, "startup.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        var build = typeof(StartupProfile).Assembly.ManifestModule.ModuleVersionId.ToString("N", CultureInfo.InvariantCulture);
        var name = Prefix + build + (scene is { Length: > 0 } ? "-" + scene : "") + Suffix;
        if (!Usable(Path.Combine(dir, name))) return false;
        ProfileOptimization.SetProfileRoot(dir);
        ProfileOptimization.StartProfile(name);
        Task.Run(async () =>
        {
            await Task.Delay(Recording).ConfigureAwait(false);
            // Ends the recording and writes it, off the main thread; then the lock goes.
            ProfileOptimization.StartProfile(null);
            _lock?.Dispose();
            _lock = null;
            Forget(dir, build);
        });
        return true;
    }

    /// <summary>A record's size is a few dozen KiB: one far larger is not one.</summary>
    private const int MaxRecordBytes = 16 << 20;

    /// <summary>
    /// The runtime reads the record by its path and would wait on a pipe there for ever, or read a device without end:
    /// anything but a small regular file (or none) is removed first, and when it cannot be, the start goes without.
    /// </summary>
    internal static bool Usable(string record)
    {
        try
        {
            if (BoundedFile.KindOf(record, MaxRecordBytes) is FileKind.Missing or FileKind.Regular) return true;
            // A link goes, not what it points to.
            if (Directory.Exists(record) && new FileInfo(record).LinkTarget == null) Directory.Delete(record);
            else File.Delete(record);
            return BoundedFile.KindOf(record, MaxRecordBytes) == FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Removes the records of every other build: a new build never plays an old one's back, so they are only kept
    /// space (each start scene of this build keeps its own).
    /// </summary>
    internal static void Forget(string dir, string build)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, Prefix + "*" + Suffix))
                if (!OfBuild(Path.GetFileName(file), build)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
    }

    /// <summary>Whether a record's file name is one of this build's: "startup-BUILD.jitprofile" or "startup-BUILD-SCENE.jitprofile".</summary>
    internal static bool OfBuild(string fileName, string build)
    {
        var stem = Prefix + build;
        return fileName.StartsWith(stem, StringComparison.Ordinal)
            && (fileName.Length == stem.Length + Suffix.Length || fileName[stem.Length] == '-')
            && fileName.EndsWith(Suffix, StringComparison.Ordinal);
    }
}

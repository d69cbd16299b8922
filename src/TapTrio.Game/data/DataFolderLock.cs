namespace TapTrio.Game.Data;

/// <summary>
/// Keeps a second copy of the game off a data folder that one copy already uses: two copies would overwrite each
/// other's records. Held through an exclusive lock on a small file in the folder for as long as the game runs;
/// the system lets it go when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "TapTrio.lock";

    public enum Outcome
    {
        Held,
        /// <summary>Another copy of the game holds the folder.</summary>
        InUse,
        /// <summary>The lock file cannot be made (a read-only folder): the game runs without the lock.</summary>
        Unavailable,
    }

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of a data folder. When held, leftover temporary files of earlier runs are removed,
    /// since no other copy can be writing them.
    /// </summary>
    public static Outcome TryTake(string dataDirectory, out DataFolderLock? folderLock, out string message)
    {
        folderLock = null;
        message = "";
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive lock (flock on Unix, a share mode on Windows), dropped when the process ends.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            folderLock = new DataFolderLock(stream);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            message = $"TapTrio is already running with the data folder {dataDirectory}; close it first, or start this copy with another --data-dir.";
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"cannot lock the data folder {dataDirectory} ({e.Message}); a second copy of the game would not be stopped";
            return Outcome.Unavailable;
        }
        RemoveLeftovers(dataDirectory);
        return Outcome.Held;
    }

    private static bool IsSharingViolation(IOException e)
    {
        // Windows: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION. Unix: the flock is held, EWOULDBLOCK (11 on Linux, 35 on macOS).
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult is 11 or 35;
    }

    private static void RemoveLeftovers(string dataDirectory)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(dataDirectory, "*.tmp"))
                if (DataFiles.IsTemporary(Path.GetFileName(file)))
                    try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => _stream?.Dispose();
}

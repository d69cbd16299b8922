using System.Runtime.InteropServices;

namespace TapTrio.Game.Data;

/// <summary>
/// Keeps a second copy of the game off a data folder that one copy already uses: two copies would overwrite each
/// other's records. On Unix the folder itself is locked (flock), so the folder holds nothing but the six records;
/// on Windows, which cannot lock a folder, a small lock file in it is held open without sharing.
/// Either way the system lets go when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file on Windows.</summary>
    public const string FileName = "TapTrio.lock";

    public enum Outcome
    {
        Held,
        /// <summary>Another copy of the game holds the folder.</summary>
        InUse,
        /// <summary>The lock cannot be taken (a read-only folder, a file system without locks): the game runs without it, writing nothing.</summary>
        Unavailable,
    }

    private readonly FileStream? _stream;
    private int _fd;

    private DataFolderLock(FileStream? stream, int fd)
    {
        _stream = stream;
        _fd = fd;
    }

    /// <summary>
    /// Takes the lock of a data folder. When held, leftover temporary files of earlier runs are removed,
    /// since no other copy can be writing them: those of the six records and of the other files named,
    /// which the caller writes crash-safely beside them.
    /// </summary>
    public static Outcome TryTake(string dataDirectory, out DataFolderLock? folderLock, out string message, IReadOnlyList<string>? otherFiles = null)
    {
        var outcome = OperatingSystem.IsWindows() ? TakeFile(dataDirectory, out folderLock, out var why) : TakeFolder(dataDirectory, out folderLock, out why);
        message = outcome switch
        {
            Outcome.InUse => $"TapTrio is already running with the data folder {dataDirectory}; close it first, or start this copy with another --data-dir.",
            Outcome.Unavailable => $"cannot lock the data folder {dataDirectory} ({why}); as a second copy could write beside it, progress will not be saved this run",
            _ => "",
        };
        if (outcome == Outcome.Held) RemoveLeftovers(dataDirectory, otherFiles ?? []);
        return outcome;
    }

    private static Outcome TakeFile(string dataDirectory, out DataFolderLock? folderLock, out string why)
    {
        folderLock = null;
        why = "";
        try
        {
            var stream = new FileStream(Path.Combine(dataDirectory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            folderLock = new DataFolderLock(stream, -1);
            return Outcome.Held;
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is 32 or 33) // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
        {
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return Outcome.Unavailable;
        }
    }

    private static Outcome TakeFolder(string dataDirectory, out DataFolderLock? folderLock, out string why)
    {
        folderLock = null;
        why = "";
        try
        {
            // Not inherited by programs the game starts (a browser for a link), which would otherwise keep the lock.
            int closeOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
            int fd = Native.Open(dataDirectory, closeOnExec); // O_RDONLY | O_CLOEXEC
            if (fd < 0)
            {
                why = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                return Outcome.Unavailable;
            }
            if (Native.Flock(fd, LockExclusive | LockNonBlocking) == 0)
            {
                folderLock = new DataFolderLock(null, fd);
                return Outcome.Held;
            }
            int errno = Marshal.GetLastPInvokeError();
            why = Marshal.GetPInvokeErrorMessage(errno);
            Native.Close(fd);
            // EWOULDBLOCK: 11 on Linux, 35 on macOS.
            return errno is 11 or 35 ? Outcome.InUse : Outcome.Unavailable;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return Outcome.Unavailable;
        }
    }

    private const int LockExclusive = 2, LockNonBlocking = 4;

    private static class Native
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static extern int Flock(int fd, int operation);

        [DllImport("libc", EntryPoint = "close")]
        public static extern int Close(int fd);
    }

    private static void RemoveLeftovers(string dataDirectory, IReadOnlyList<string> otherFiles)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(dataDirectory, "*.tmp"))
                if (DataFiles.IsTemporary(Path.GetFileName(file), otherFiles))
                    try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        if (_fd >= 0)
        {
            Native.Close(_fd);
            _fd = -1;
        }
    }
}

using System.Runtime.InteropServices;
using System.Text;

namespace TapTrio.Game.Data;

/// <summary>
/// What the file system says about a file without opening it: enough to tell a changed file from an unchanged one
/// and a regular file from a pipe or a device.
/// </summary>
internal readonly record struct FileStamp(bool Regular, long Length, long WriteTicks, long ChangeTicks, ulong Inode);

/// <summary>
/// Reads stamps without allocating, so a record read every frame costs one system call while unchanged.
/// On Linux through statx (last write, inode change time, inode number, file type); elsewhere through a
/// reused <see cref="FileInfo"/> (last write time and length only).
/// </summary>
internal sealed class StampProbe
{
    private readonly string _path;
    private readonly byte[] _pathBytes;
    private readonly FileInfo _info;

    public StampProbe(string path)
    {
        _path = path;
        _pathBytes = Encoding.UTF8.GetBytes(path + "\0");
        _info = new FileInfo(path);
    }

    /// <summary>Stamps come from statx: nanosecond times, the inode and its change time.</summary>
    public static bool Precise => Statx.Available;

    /// <summary>False when there is nothing at the path.</summary>
    public bool TryGet(out FileStamp stamp)
    {
        if (Statx.Available)
        {
            if (Statx.TryGet(_pathBytes, out stamp, out bool missing, out bool failed)) return true;
            if (!failed) return !missing;
        }
        _info.Refresh();
        if (!_info.Exists)
        {
            // A directory is not a record either. (Here a pipe or a device shows a length of 0, so it reads as empty, never opened.)
            stamp = default;
            if (Directory.Exists(_path)) { stamp = new FileStamp(false, 0, 0, 0, 0); return true; }
            return false;
        }
        long write = _info.LastWriteTimeUtc.Ticks;
        stamp = new FileStamp(true, _info.Length, write, write, 0);
        return true;
    }

    public string Path => _path;

    /// <summary>
    /// Reads up to <paramref name="want"/> bytes from the start of the file. On Unix straight through the system calls,
    /// so a record compared afresh every frame allocates nothing; elsewhere through a .NET file handle.
    /// </summary>
    public int Read(byte[] buffer, int want)
    {
        if (!OperatingSystem.IsWindows() && Native.Available)
        {
            try
            {
                return Native.Read(_pathBytes, _path, buffer, want);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Native.Available = false;
            }
        }
        using var handle = File.OpenHandle(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        int read = 0;
        while (read < want)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(read, want - read), read);
            if (n == 0) break;
            read += n;
        }
        return read;
    }

    private static class Native
    {
        private const int EINTR = 4, ENOENT = 2, EACCES = 13;

        public static bool Available = true;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open(byte[] path, int flags);

        [DllImport("libc", EntryPoint = "pread", SetLastError = true)]
        private static extern nint Pread(int fd, ref byte buffer, nint count, long offset);

        [DllImport("libc", EntryPoint = "close")]
        private static extern int Close(int fd);

        public static int Read(byte[] pathBytes, string path, byte[] buffer, int want)
        {
            // O_RDONLY | O_CLOEXEC, so a program the game starts never inherits the file.
            int fd;
            // A signal landing during the open (the runtime pauses threads for a collection by one) is no failure:
            // open again, as the reads below read again.
            do fd = Open(pathBytes, OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000);
            while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
            if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
            try
            {
                int read = 0;
                while (read < want)
                {
                    nint n = Pread(fd, ref buffer[read], want - read, read);
                    if (n < 0)
                    {
                        int errno = Marshal.GetLastPInvokeError();
                        if (errno == EINTR) continue;
                        throw Failure(path, errno);
                    }
                    if (n == 0) break;
                    read += (int)n;
                }
                return read;
            }
            finally
            {
                Close(fd);
            }
        }

        private static Exception Failure(string path, int errno) => errno switch
        {
            ENOENT => new FileNotFoundException($"{System.IO.Path.GetFileName(path)} is missing", path),
            EACCES => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'"),
        };
    }

    private static class Statx
    {
        private const int AtFdCwd = -100;
        private const uint BasicStats = 0x7ff;
        private const int EPERM = 1, ENOENT = 2, ENOTDIR = 20, ENOSYS = 38;
        private const ushort TypeMask = 0xF000, RegularType = 0x8000;

        public static bool Available = OperatingSystem.IsLinux();

        [StructLayout(LayoutKind.Explicit, Size = 256)]
        private struct Buffer
        {
            [FieldOffset(28)] public ushort Mode;
            [FieldOffset(32)] public ulong Inode;
            [FieldOffset(40)] public ulong Size;
            [FieldOffset(96)] public long ChangeSeconds;
            [FieldOffset(104)] public uint ChangeNanos;
            [FieldOffset(112)] public long WriteSeconds;
            [FieldOffset(120)] public uint WriteNanos;
        }

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Call(int dirfd, byte[] path, int flags, uint mask, out Buffer buffer);

        /// <summary>
        /// True with a stamp; false with <paramref name="missing"/> when nothing is there; false with
        /// <paramref name="failed"/> when statx itself cannot be used here (then it is not tried again).
        /// </summary>
        public static bool TryGet(byte[] path, out FileStamp stamp, out bool missing, out bool failed)
        {
            stamp = default;
            missing = failed = false;
            int rc;
            try
            {
                rc = Call(AtFdCwd, path, 0, BasicStats, out var b);
                if (rc == 0)
                {
                    stamp = new FileStamp((b.Mode & TypeMask) == RegularType, (long)b.Size,
                        Ticks(b.WriteSeconds, b.WriteNanos), Ticks(b.ChangeSeconds, b.ChangeNanos), b.Inode);
                    return true;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Available = false;
                failed = true;
                return false;
            }
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR)
            {
                missing = true;
                return false;
            }
            // No statx (an old kernel, a sandbox that forbids it): the portable probe from now on.
            if (errno is ENOSYS or EPERM) Available = false;
            failed = true;
            return false;
        }

        private static long Ticks(long seconds, uint nanos) => DateTime.UnixEpoch.Ticks + seconds * TimeSpan.TicksPerSecond + nanos / 100;
    }
}

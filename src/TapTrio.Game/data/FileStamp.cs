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
    /// Reads up to <paramref name="want"/> bytes from the start of the file, as it is when opened: a file swapped for
    /// a pipe or a device since its stamp was taken reads as <see cref="FileKind.NotRegular"/>, at once.
    /// </summary>
    public int Read(byte[] buffer, int want, out FileKind kind) => BoundedFile.ReadStart(_path, _pathBytes, buffer.AsSpan(0, want), out kind);

    internal static class Statx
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

        private const int AtEmptyPath = 0x1000;
        private const uint TypeAndSize = 0x1 | 0x200;
        private static readonly byte[] NoPath = [0];

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int CallOpen(int fd, byte[] path, int flags, uint mask, out Buffer buffer);

        /// <summary>The type and size of an open file, from its descriptor; false where statx cannot be used.</summary>
        public static bool TryGetOpen(int fd, out bool regular, out long length)
        {
            regular = false;
            length = 0;
            if (!Available) return false;
            try
            {
                if (CallOpen(fd, NoPath, AtEmptyPath, TypeAndSize, out var b) == 0)
                {
                    regular = (b.Mode & TypeMask) == RegularType;
                    length = (long)b.Size;
                    return true;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Available = false;
                return false;
            }
            if (Marshal.GetLastPInvokeError() is ENOSYS or EPERM) Available = false;
            return false;
        }

        private static long Ticks(long seconds, uint nanos) => DateTime.UnixEpoch.Ticks + seconds * TimeSpan.TicksPerSecond + nanos / 100;
    }
}

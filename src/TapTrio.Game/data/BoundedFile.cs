using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace TapTrio.Game.Data;

/// <summary>What an open of a file to read found.</summary>
public enum FileKind
{
    /// <summary>A regular file: read.</summary>
    Regular,
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>A pipe, a device, a socket or a folder: never read.</summary>
    NotRegular,
    /// <summary>A regular file over the bound: never read.</summary>
    TooLarge,
}

/// <summary>
/// The one way the game reads a file. The open never waits (a pipe without a writer opens at once), what was opened is
/// then checked on its descriptor (a regular file, its size), not on the path a moment before, and no more than a
/// bound is read. So a file swapped for a pipe, a link to /dev/zero or a file of gigabytes can neither stall nor fill
/// the game: the caller gets its kind and uses its default.
/// Reads of a record straight through the system calls allocate nothing, so a record compared every frame stays free.
/// Failures of the file system itself (no permission, an I/O error) throw <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/>.
/// </summary>
public static class BoundedFile
{
    /// <summary>A bound for the game's own files beside it (pictures, sounds, fonts): far above any of them.</summary>
    public const int MaxAssetBytes = 64 << 20;

    /// <summary>The whole file when it is a regular file of at most <paramref name="maxBytes"/>; otherwise what it is, and no bytes.</summary>
    /// <param name="allocate">Makes the array for a length (a pinned one, say); a plain array when null.</param>
    public static FileKind ReadAll(string path, int maxBytes, out byte[] bytes, Func<int, byte[]>? allocate = null)
    {
        bytes = [];
        using var file = Opened.Open(path, Encoding.UTF8.GetBytes(path + "\0"), out var kind, out long length);
        if (kind != FileKind.Regular) return kind;
        if (length > maxBytes) return FileKind.TooLarge;
        var buffer = allocate?.Invoke((int)length) ?? new byte[length];
        int read = file.Read(buffer.AsSpan(0, (int)length), path);
        if (read == buffer.Length) bytes = buffer;
        else
        {
            // Shrunk while read: only what is there, in an array made the same way.
            bytes = allocate?.Invoke(read) ?? new byte[read];
            buffer.AsSpan(0, read).CopyTo(bytes);
        }
        return FileKind.Regular;
    }

    /// <summary>
    /// The whole file, for a reader whose failures are exceptions: a missing file throws <see cref="FileNotFoundException"/>,
    /// anything but a regular file of at most <paramref name="maxBytes"/> an <see cref="IOException"/> that says what it is.
    /// </summary>
    public static byte[] ReadAllOrThrow(string path, int maxBytes, Func<int, byte[]>? allocate = null) =>
        ReadAll(path, maxBytes, out var bytes, allocate) switch
        {
            FileKind.Regular => bytes,
            FileKind.Missing => throw new FileNotFoundException($"{path} is missing", path),
            var kind => throw new IOException($"{path} {Describe(kind, maxBytes)}"),
        };

    /// <summary>The whole file as a stream in memory, as <see cref="ReadAllOrThrow"/>.</summary>
    public static MemoryStream OpenRead(string path, int maxBytes) => new(ReadAllOrThrow(path, maxBytes), writable: false);

    /// <summary>
    /// The file read where it lies, as <see cref="ReadAllOrThrow"/> would take it, for a reader that goes through it
    /// once (a packed atlas): no copy of the whole file is made, and no more than its length when opened is read.
    /// </summary>
    public static Stream OpenStreamOrThrow(string path, int maxBytes)
    {
        var file = Opened.Open(path, Encoding.UTF8.GetBytes(path + "\0"), out var kind, out long length);
        if (kind == FileKind.Regular && length <= maxBytes) return new OpenedStream(file, length, path);
        file.Dispose();
        if (kind == FileKind.Regular) kind = FileKind.TooLarge;
        throw kind == FileKind.Missing ? new FileNotFoundException($"{path} is missing", path) : new IOException($"{path} {Describe(kind, maxBytes)}");
    }

    /// <summary>A read-only, seekable view of an opened regular file, up to the length it had when opened.</summary>
    private sealed class OpenedStream(Opened file, long length, string path) : Stream
    {
        private long _position;
        private bool _closed;
        public override bool CanRead => !_closed;
        public override bool CanSeek => !_closed;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position
        {
            get => _position;
            set => _position = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            long left = length - _position;
            if (left <= 0 || buffer.IsEmpty) return 0;
            int n = file.Read(buffer[..(int)Math.Min(buffer.Length, left)], path, _position);
            _position += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => length + offset,
        };

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (!_closed) file.Dispose();
            _closed = true;
            base.Dispose(disposing);
        }
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark dropped), as <see cref="ReadAll"/>.</summary>
    public static FileKind ReadAllText(string path, int maxBytes, out string text)
    {
        var kind = ReadAll(path, maxBytes, out var bytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        text = Encoding.UTF8.GetString(span);
        return kind;
    }

    /// <summary>What is at the path, as <see cref="ReadAll"/> would find it, without reading it.</summary>
    public static FileKind KindOf(string path, long maxBytes)
    {
        using var file = Opened.Open(path, Encoding.UTF8.GetBytes(path + "\0"), out var kind, out long length);
        return kind == FileKind.Regular && length > maxBytes ? FileKind.TooLarge : kind;
    }

    /// <summary>How a file of this kind is told in a log line, after its name.</summary>
    public static string Describe(FileKind kind, int maxBytes) => kind switch
    {
        FileKind.Missing => "is missing",
        FileKind.NotRegular => "is not a regular file (a pipe, a device or a folder)",
        FileKind.TooLarge => $"is larger than {Size(maxBytes)}",
        _ => "is a regular file",
    };

    private static string Size(int bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KiB"
        : $"{bytes} bytes";

    /// <summary>
    /// Up to <c>buffer.Length</c> bytes from the start of a regular file of any size, for a record, whose first line
    /// alone counts. <paramref name="pathBytes"/> is the path in UTF-8 with a closing NUL, made once by the caller.
    /// </summary>
    internal static int ReadStart(string path, byte[] pathBytes, Span<byte> buffer, out FileKind kind)
    {
        using var file = Opened.Open(path, pathBytes, out kind, out _);
        return kind == FileKind.Regular ? file.Read(buffer, path) : 0;
    }

    /// <summary>An open file: a descriptor straight from the system on Unix, a .NET handle elsewhere (or where the calls are missing).</summary>
    private readonly struct Opened : IDisposable
    {
        // The descriptor plus one, so the default value holds none (and never closes descriptor 0).
        private readonly int _fdPlusOne;
        private readonly SafeFileHandle? _handle;

        private Opened(int fd, SafeFileHandle? handle) => (_fdPlusOne, _handle) = (fd + 1, handle);

        public static Opened Open(string path, byte[] pathBytes, out FileKind kind, out long length)
        {
            if (!OperatingSystem.IsWindows() && Native.Available)
            {
                try
                {
                    int fd = Native.Open(pathBytes, path, out kind);
                    if (fd < 0)
                    {
                        length = 0;
                        return default;
                    }
                    var opened = new Opened(fd, null);
                    try
                    {
                        if (Native.Describe(fd, out bool regular, out length)) kind = regular ? FileKind.Regular : FileKind.NotRegular;
                        else
                        {
                            // No statx here (an old kernel, another Unix): the runtime tells a folder, and a pipe's read fails below.
                            opened = new Opened(fd, new SafeFileHandle(fd, ownsHandle: false));
                            kind = ManagedKind(opened._handle!, out length);
                        }
                    }
                    catch
                    {
                        opened.Dispose();
                        throw;
                    }
                    return opened;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    Native.Available = false;
                }
            }
            // Windows, which keeps no pipes or devices among files (or a Unix whose C library cannot be called).
            SafeFileHandle handle;
            try
            {
                handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                kind = FileKind.Missing;
                length = 0;
                return default;
            }
            catch (UnauthorizedAccessException) when (Directory.Exists(path))
            {
                kind = FileKind.NotRegular;
                length = 0;
                return default;
            }
            var managed = new Opened(-1, handle);
            try
            {
                kind = ManagedKind(handle, out length);
            }
            catch
            {
                managed.Dispose();
                throw;
            }
            return managed;
        }

        private static FileKind ManagedKind(SafeFileHandle handle, out long length)
        {
            length = 0;
            if ((File.GetAttributes(handle) & FileAttributes.Directory) != 0) return FileKind.NotRegular;
            try
            {
                length = RandomAccess.GetLength(handle);
            }
            catch (NotSupportedException)
            {
                return FileKind.NotRegular;
            }
            return FileKind.Regular;
        }

        public int Read(Span<byte> buffer, string path, long at = 0)
        {
            if (_handle == null) return _fdPlusOne > 0 ? Native.Read(_fdPlusOne - 1, buffer, path, at) : 0;
            int read = 0;
            try
            {
                while (read < buffer.Length)
                {
                    int n = RandomAccess.Read(_handle, buffer[read..], at + read);
                    if (n == 0) break;
                    read += n;
                }
            }
            catch (NotSupportedException)
            {
                // Not seekable, so not a regular file: nothing of it is taken.
                return 0;
            }
            return read;
        }

        public void Dispose()
        {
            // A handle made over a descriptor of ours does not own it: the descriptor is closed here.
            _handle?.Dispose();
            if (_fdPlusOne > 0) Native.Close(_fdPlusOne - 1);
        }
    }

    private static class Native
    {
        private const int EINTR = 4, ENOENT = 2, EACCES = 13, ENOTDIR = 20, ENXIO = 6, ESPIPE = 29;

        public static bool Available = true;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int OpenCall(byte[] path, int flags);

        [DllImport("libc", EntryPoint = "pread", SetLastError = true)]
        private static extern nint Pread(int fd, ref byte buffer, nint count, long offset);

        [DllImport("libc", EntryPoint = "close")]
        private static extern int CloseCall(int fd);

        // Read only, never waiting (a pipe with no writer opens at once), closed across exec so a program the game
        // starts never inherits it.
        private static readonly int Flags = OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000;

        /// <summary>The descriptor, or -1 with the kind when there is nothing to read there.</summary>
        public static int Open(byte[] pathBytes, string path, out FileKind kind)
        {
            kind = FileKind.Regular;
            int fd;
            // A signal landing during the open (the runtime pauses threads for a collection by one) is no failure.
            do fd = OpenCall(pathBytes, Flags);
            while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
            if (fd >= 0) return fd;
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) kind = FileKind.Missing;
            // A socket, or a device with nothing behind it.
            else if (errno == ENXIO) kind = FileKind.NotRegular;
            else throw Failure(path, errno);
            return -1;
        }

        /// <summary>The opened file's type and size from its descriptor; false where statx is missing.</summary>
        public static bool Describe(int fd, out bool regular, out long length) => StampProbe.Statx.TryGetOpen(fd, out regular, out length);

        public static int Read(int fd, Span<byte> buffer, string path, long at)
        {
            int read = 0;
            while (read < buffer.Length)
            {
                nint n = Pread(fd, ref buffer[read], buffer.Length - read, at + read);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == EINTR) continue;
                    if (errno == ESPIPE) return 0;
                    throw Failure(path, errno);
                }
                if (n == 0) break;
                read += (int)n;
            }
            return read;
        }

        public static void Close(int fd) => CloseCall(fd);

        private static Exception Failure(string path, int errno) => errno switch
        {
            EACCES => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'"),
        };
    }
}

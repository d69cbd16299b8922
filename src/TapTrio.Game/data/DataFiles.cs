using System.Runtime.InteropServices;
using System.Text;

namespace TapTrio.Game.Data;

/// <summary>
/// The six one-line data files: their names, the path rule, and the file-level work under every access:
/// reading a record safely and writing one crash-safely. Screens go through <see cref="DataStore"/>,
/// which keeps the last record of each file.
/// </summary>
public static class DataFiles
{
    public const string App = "AppData.txt";
    public const string Shop = "ShopData.txt";
    public const string Reward = "RewardData.txt";
    public const string Game = "GameData.txt";
    public const string Player = "PlayerData.txt";
    public const string Settings = "SettingsData.txt";

    public static readonly IReadOnlyList<string> All = [App, Shop, Reward, Game, Player, Settings];

    /// <summary>A change of several records on its way: every new record whole, written before the first of them (see <see cref="DataStore.TryCommit"/>).</summary>
    public const string Intent = "Change.txt";

    /// <summary>The field separator of every record.</summary>
    public const char Split = ' ';

    /// <summary>A record (the first line) longer than this is damaged: it is never cut short and written back.</summary>
    public const int MaxRecordBytes = 64 * 1024;

    internal static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The file name appended directly to the data directory's path string (which ends with a separator).</summary>
    public static string PathOf(string dataDirectory, string fileName) => dataDirectory + fileName;

    /// <summary>Splits a record on single spaces, keeping empty fields.</summary>
    public static string[] Fields(string line) => line.Split(Split);

    /// <summary>What makes a file's content unusable as a record, or null when it is fine; phrased after the file name.</summary>
    internal static string? DamageOf(in FileStamp stamp) =>
        !stamp.Regular ? "is not a regular file"
        : stamp.Length == 0 ? "is empty: it has no record"
        : null;

    /// <summary>
    /// Reads the record of a file whose stamp says it is worth opening. When its bytes equal <paramref name="known"/>
    /// nothing is decoded: <paramref name="same"/> is set and null returned, without allocating;
    /// otherwise <paramref name="raw"/> holds the record's bytes.
    /// A damaged content sets <paramref name="damage"/>, and <paramref name="noRecord"/> when the file holds nothing to keep. Failures of the file system itself throw.
    /// </summary>
    internal static string? ReadRecord(StampProbe file, in FileStamp stamp, ReadOnlySpan<byte> known, out bool same, out byte[]? raw, out string? damage, out bool noRecord)
    {
        same = false;
        raw = null;
        noRecord = stamp.Regular && stamp.Length == 0;
        damage = DamageOf(stamp);
        if (damage != null) return null;
        int want = (int)Math.Min(stamp.Length, MaxRecordBytes + Utf8Bom.Length + 1);
        // One buffer per thread, grown to the largest record read: the shared pool gives its arrays up when memory runs
        // short, and a steady frame's read must not allocate then either.
        var buffer = t_readBuffer is { } b && b.Length >= want ? b : t_readBuffer = new byte[Math.Max(want, 256)];
        // The stamp named a regular file a moment ago; what the open finds is what counts.
        int read = file.Read(buffer, want, out var kind);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"{Path.GetFileName(file.Path)} is missing", file.Path);
        if (kind != FileKind.Regular)
        {
            noRecord = false;
            damage = DamageOf(stamp with { Regular = false });
            return null;
        }
        var bytes = buffer.AsSpan(0, read);
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        int end = bytes.IndexOfAny((byte)'\n', (byte)'\r');
        noRecord = true;
        if (bytes.IsEmpty) damage = read == 0 ? "is empty: it has no record" : "holds only a byte-order mark: it has no record";
        else if (end == 0) damage = "has an empty first line: it has no record";
        else
        {
            noRecord = false;
            if ((end < 0 ? bytes.Length : end) > MaxRecordBytes) damage = $"has a record longer than {MaxRecordBytes / 1024} KiB";
        }
        if (damage != null) return null;
        var line = end < 0 ? bytes : bytes[..end];
        if (line.SequenceEqual(known) && !known.IsEmpty)
        {
            same = true;
            return null;
        }
        raw = line.ToArray();
        return Utf8NoBom.GetString(line);
    }

    [ThreadStatic] private static byte[]? t_readBuffer;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static long _temps;

    /// <summary>
    /// Writes a file crash-safely: the bytes go to a temporary file beside it (named for this process, so two
    /// copies of the game never share one), are flushed to disk, and the temporary file is renamed over the file;
    /// then the folder itself is flushed where the platform can, so the rename survives a power loss.
    /// A failed write removes its temporary file and leaves the file as it was.
    /// </summary>
    /// <param name="boundary">Told of each step done (written, flushed, renamed, folder flushed): the kill harnesses' seam.</param>
    public static void WriteBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? boundary = null)
    {
        var temp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _temps)}.tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                boundary?.Invoke("written");
                fs.Flush(flushToDisk: true);
                boundary?.Invoke("flushed");
            }
            File.Move(temp, path, overwrite: true);
            boundary?.Invoke("renamed");
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            // Said without the temporary file's own name, so the same failure reads the same each time (and is logged once).
            throw new IOException(x.Message.Replace(temp, path + ".tmp", StringComparison.Ordinal), x);
        }
        FolderSync.Flush(Path.GetDirectoryName(path));
        boundary?.Invoke("folder flushed");
    }

    /// <summary>Removes a file and flushes its folder, so the removal survives a power loss; a file already gone is fine.</summary>
    public static void RemoveFlushed(string path, Action<string>? boundary = null)
    {
        File.Delete(path);
        boundary?.Invoke("removed");
        FolderSync.Flush(Path.GetDirectoryName(path));
        boundary?.Invoke("folder flushed");
    }

    /// <summary>True for the temporary files <see cref="WriteBytes"/> makes (and older builds made) beside a data file or one of the others named.</summary>
    internal static bool IsTemporary(string fileName, IReadOnlyList<string> otherFiles)
    {
        foreach (var name in All)
            if (IsTemporaryOf(fileName, name)) return true;
        if (IsTemporaryOf(fileName, Intent)) return true;
        foreach (var name in otherFiles)
            if (IsTemporaryOf(fileName, name)) return true;
        return false;
    }

    private static bool IsTemporaryOf(string fileName, string name) =>
        fileName.StartsWith(name + ".", StringComparison.Ordinal) && fileName.EndsWith(".tmp", StringComparison.Ordinal);

    /// <summary>fsync of a folder, so a rename in it is on disk. Windows has no such call for folders; there it is skipped.</summary>
    private static class FolderSync
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close")]
        private static extern int Close(int fd);

        private static bool _available = !OperatingSystem.IsWindows();

        public static void Flush(string? folder)
        {
            if (!_available || string.IsNullOrEmpty(folder)) return;
            try
            {
                int fd = Open(folder, 0); // O_RDONLY: enough to fsync a folder
                if (fd < 0) return;
                try { Fsync(fd); }
                finally { Close(fd); }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _available = false;
            }
        }
    }
}

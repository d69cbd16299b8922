using System.Collections.ObjectModel;
using System.Runtime.CompilerServices;
using TapTrio.Engine;

namespace TapTrio.Game.Data;

/// <summary>A record as read: the line and its fields (read-only, shared with every other reader of the same record).</summary>
public readonly record struct Record(string Line, IReadOnlyList<string> Fields)
{
    /// <summary>What a failed Try read hands out: no line, no fields.</summary>
    public static readonly Record None = new("", Array.Empty<string>());

    public int Count => Fields.Count;
    public string this[int field] => Fields[field];
}

/// <summary>
/// The data folder's records, one store per runtime. It keeps the last record of each file, so screens that read
/// a record every frame pay one file-system stamp check while the file is unchanged, and get the same line and the
/// same fields each time. Every write through the store updates its copy; a change made outside the game is seen on
/// the next read, because the stamp (length, last write, and on Linux the inode and its change time) differs.
/// <para>
/// The limit of stamps: a file changed in place with the same length within the file system's timestamp step could
/// keep its stamp. So a record whose stamp is younger than <see cref="SettleTime"/> when it was read is read again
/// (and compared byte for byte) until its stamp has settled. A file system whose clock steps more coarsely than that
/// (FAT's 2 s, seen through statx) can still hide such a rewrite made within one step.
/// </para>
/// Two ways in: <see cref="Read"/>/<see cref="Write"/> throw on a missing or damaged file (for code whose failure the
/// frame loop logs), the Try calls never throw, log each distinct failure once and report it as false.
/// All calls come from the game's main thread.
/// </summary>
public sealed partial class DataStore
{
    /// <summary>
    /// How old a stamp must be before it is trusted alone. Where statx gives times to the nanosecond and the inode change
    /// time, a tenth of a second is above the kernel's clock step; elsewhere it is above the coarsest common step (2 s on FAT).
    /// </summary>
    public static TimeSpan SettleTime => StampProbe.Precise ? TimeSpan.FromSeconds(0.1) : TimeSpan.FromSeconds(2.5);

    private static readonly ConditionalWeakTable<Runtime, DataStore> Stores = new();

    private readonly Dictionary<string, Slot> _entries = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly Runtime? _frames;

    /// <param name="frames">The runtime whose frames bound the checks: a file's stamp is checked once a frame, and
    /// every read outside a frame checks it. Without one, every read checks.</param>
    public DataStore(string dataDirectory, ILog log, Runtime? frames = null)
    {
        Directory = dataDirectory;
        _log = log;
        _frames = frames;
    }

    /// <summary>The store of a runtime's data folder.</summary>
    public static DataStore For(Runtime runtime) => Stores.GetValue(runtime, static r => Opened(new DataStore(r.Services.Platform.PersistentDataPath, r.Log, r)));

    /// <summary>How often a file's stamp was looked at (for the bench and the tests).</summary>
    public long StampChecks { get; private set; }

    /// <summary>The data folder's path, ending with a separator.</summary>
    public string Directory { get; }

    /// <summary>The file's path in the data folder, made once: screens ask for it at every start.</summary>
    public string PathOf(string file) => Entry(file).Path;

    /// <summary>How often a record was read from disk rather than from the copy (for the bench and the tests).</summary>
    public long DiskReads { get; private set; }

    // ---- reads ----

    /// <summary>The record of a file. Throws when the file is missing, damaged or unreadable.</summary>
    public Record Read(string file)
    {
        var e = Load(file);
        if (e.Problem != null)
            throw e.Unwritten && e.Problem == Missing ? new UnwrittenRecordException($"{file} {Missing}: it could not be written", e.Path) : e.ProblemException!;
        return e.Record;
    }

    public string ReadLine(string file) => Read(file).Line;

    public IReadOnlyList<string> ReadFields(string file) => Read(file).Fields;

    /// <summary>The record of a file, or false (logged once) when it is missing, damaged or unreadable.</summary>
    /// <param name="saved">
    /// For what a screen shows the player: while writes of the file are on their way behind the frame, the record the
    /// disk is known to hold (false, unlogged, when it holds none), so nothing shows as made before it is saved.
    /// </param>
    public bool TryRead(string file, out Record record, bool saved = false)
    {
        var e = Load(file);
        if (e.Problem != null)
        {
            Report(e, e.Problem);
            record = Record.None;
            return false;
        }
        record = e.Record;
        if (!saved || e.Queued == 0) return true;
        record = e.HasSaved ? e.Saved : Record.None;
        return e.HasSaved;
    }

    /// <summary>One field as a 32-bit integer, or false (logged once) when the record or the field is not there or not a number.</summary>
    public bool TryReadInt(string file, int field, out int value)
    {
        value = 0;
        if (!TryRead(file, out var record)) return false;
        var e = _entries[file];
        if (field < 0 || field >= record.Count)
        {
            Report(e, $"has {record.Count} fields; field {field} is missing: {LogText.Quote(record.Line)}");
            return false;
        }
        if (!Numbers.TryParseInt(record[field], out value))
        {
            Report(e, $"field {field} is not a whole number: {LogText.Quote(record[field])}");
            return false;
        }
        return true;
    }

    /// <summary>One field as text, or false (logged once) when the record or the field is not there.</summary>
    /// <param name="saved">As the disk is known to hold it: see <see cref="TryRead"/>.</param>
    public bool TryReadField(string file, int field, out string value, bool saved = false)
    {
        value = "";
        if (!TryRead(file, out var record, saved)) return false;
        if (field < 0 || field >= record.Count)
        {
            Report(_entries[file], $"has {record.Count} fields; field {field} is missing: {LogText.Quote(record.Line)}");
            return false;
        }
        value = record[field];
        return true;
    }

    /// <summary>What the start-up check finds in a file.</summary>
    public enum Finding
    {
        /// <summary>A record to use.</summary>
        Record,
        Missing,
        /// <summary>Empty, a byte-order mark alone, or an empty first line: nothing to keep.</summary>
        NoRecord,
        /// <summary>Not a regular file, a record too long, or unreadable: left alone.</summary>
        Damaged,
    }

    /// <summary>Reads a file for the start-up check, without logging: what it holds, and why not when it holds no record.</summary>
    public Finding Inspect(string file, out Record record, out string problem)
    {
        var e = Load(file);
        record = e.HasRecord ? e.Record : Record.None;
        problem = e.Problem ?? "";
        if (e.Problem == null) return Finding.Record;
        if (e.ProblemException is FileNotFoundException) return Finding.Missing;
        return e.NoRecord ? Finding.NoRecord : Finding.Damaged;
    }

    // ---- writes ----

    /// <summary>True once any write through this store has failed; it stays set for the run, so a frame can read it without I/O.</summary>
    public bool WriteFailed { get; private set; }

    /// <summary>Why this store writes nothing this run, or null. See <see cref="KeepReadOnly"/>.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>
    /// From now on every write fails at once, touching no file, and counts as a failed write. For a copy of the game that
    /// holds no lock on its folder (it was read-only at start): should the folder become writable, a second copy may hold
    /// the lock by then, and two writers would overwrite each other's records. The caller says so, once; the failed
    /// writes are not logged.
    /// </summary>
    public void KeepReadOnly(string why)
    {
        ReadOnlyReason ??= why;
        WriteFailed = true;
    }

    /// <summary>
    /// For tests: a file it says yes to fails to write, as on a full disk, after the writes before it went through.
    /// Behind the frame it is asked on the writer thread, where the disk would refuse.
    /// </summary>
    internal Predicate<string>? RefuseWrite { get; set; }

    /// <summary>On the writer thread: a record's disk step, refused where the test says so.</summary>
    private void WriteRecord(string file, string path, byte[] bytes, Action<string>? boundary)
    {
        if (RefuseWrite?.Invoke(file) == true) throw new IOException("No space left on device");
        DataFiles.WriteBytes(path, bytes, boundary);
    }

    /// <summary>
    /// How a write of a record went, on the frame or taken in from the writer thread: after a failed one the file's
    /// absence is that failure's, already said, and nothing in this run is sure to be saved.
    /// </summary>
    private void Went(Slot e, bool written)
    {
        e.Unwritten = !written;
        if (!written) WriteFailed = true;
    }

    /// <summary>Rewrites a file with a whole record (and a line feed). Throws when it cannot be written; the file then stays as it was.</summary>
    public void Write(string file, string line)
    {
        if (WriteCore(file, line) is { } failure) throw failure;
    }

    /// <summary>The field write: replaces one field and writes back every field the record has. Throws as <see cref="Read"/> and <see cref="Write"/>.</summary>
    public void WriteField(string file, int order, string value)
    {
        var fields = Read(file).Fields;
        if (order < 0 || order >= fields.Count)
            throw new InvalidDataException($"{file} has {fields.Count} fields; field {order} is missing");
        Write(file, Replaced(fields, order, value));
    }

    /// <summary>Rewrites a file with a whole record, or false (logged once) when it cannot; the file then stays as it was.</summary>
    public bool TryWrite(string file, string line)
    {
        var failure = WriteCore(file, line);
        var e = Entry(file);
        if (failure != null)
        {
            // The read-only run was said once, for every file.
            if (ReadOnlyReason == null) Report(e, failure.Message, prefixed: false);
            return false;
        }
        return true;
    }

    /// <summary>The field write, or false (logged once) when the record cannot be read or written.</summary>
    public bool TryWriteField(string file, int order, string value)
    {
        if (!TryRead(file, out var record)) return false;
        if (order < 0 || order >= record.Count)
        {
            Report(_entries[file], $"has {record.Count} fields; field {order} is missing: {LogText.Quote(record.Line)}");
            return false;
        }
        return TryWrite(file, Replaced(record.Fields, order, value));
    }

    private static string Replaced(IReadOnlyList<string> fields, int order, string value)
    {
        var copy = new string[fields.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = i == order ? value : fields[i];
        return string.Join(DataFiles.Split, copy);
    }

    private Exception? WriteCore(string file, string line)
    {
        if (_jobs != null) TakeOutcomes();
        var e = Entry(file);
        if (ReadOnlyReason != null)
        {
            Went(e, false);
            return new IOException($"{file} was not written: {ReadOnlyReason}");
        }
        try
        {
            bool behind = _jobs != null && !_direct && line.AsSpan().IndexOfAny('\n', '\r') < 0;
            if (!behind && RefuseWrite?.Invoke(file) == true) throw new IOException("No space left on device");
            if (Pending(file) is { } pending) throw pending;
            var bytes = DataFiles.Utf8NoBom.GetBytes(line + "\n");
            if (behind)
            {
                QueueWrite(e, file, line, bytes);
                return null;
            }
            DataFiles.WriteBytes(e.Path, bytes, Boundary(file));
            // A line holding a line end would read back shorter: then the disk, not this copy, says what it holds.
            if (line.AsSpan().IndexOfAny('\n', '\r') < 0 && e.Probe.TryGet(out var stamp))
                e.Keep(stamp, bytes.AsSpan(0, bytes.Length - 1).ToArray(), line, DateTime.UtcNow.Ticks);
            else e.Forget();
            e.Frame = e.Known ? _frames?.CurrentFrame ?? -1 : -1;
            Went(e, true);
            _folderGone = false; // back, or made again: its files' failures are worth saying again
            return null;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The file may have changed under a half-finished write: read it afresh next time.
            e.Forget();
            Went(e, false);
            CheckFolder();
            return new IOException($"{file} could not be written: {x.Message}", x);
        }
    }

    // ---- the copy of each record ----

    private sealed class Slot(string file, string path)
    {
        public readonly string File = file;
        public readonly string Path = path;
        public readonly StampProbe Probe = new(path);

        /// <summary>The stamp the outcome below (a record, or a damage) was found with.</summary>
        public bool Known;
        public FileStamp Stamp;
        /// <summary>When the content was last read or written: the stamp is trusted alone once it is older than that by the settle time.</summary>
        public long CheckedTicks;
        public byte[] Bytes = [];
        public Record Record;

        /// <summary>Why there is no record now, or null when there is one.</summary>
        public string? Problem;
        public Exception? ProblemException;
        /// <summary>The problem is that the file holds nothing at all (empty, a byte-order mark alone, an empty first line).</summary>
        public bool NoRecord;
        /// <summary>Failures already logged since the record last changed, so each is logged once.</summary>
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);

        public bool HasRecord => Known && Problem == null;

        /// <summary>The record the disk is known to hold while writes of it are queued; none when it holds none.</summary>
        public Record Saved;
        public bool HasSaved;

        /// <summary>The last write of this file failed or was refused: its absence is that failure's, already said.</summary>
        public bool Unwritten;

        /// <summary>Writes of this file queued behind the frame and not yet taken in as done.</summary>
        public int Queued;

        /// <summary>The frame in which the stamp was last checked or the record written, or -1.</summary>
        public long Frame = -1;

        public bool Trusted(in FileStamp now) => Known && now == Stamp && CheckedTicks - Stamp.WriteTicks >= SettleTime.Ticks;

        public void Keep(in FileStamp stamp, byte[] bytes, string line, long checkedTicks)
        {
            Known = true;
            Stamp = stamp;
            CheckedTicks = checkedTicks;
            Bytes = bytes;
            Record = new Record(line, new ReadOnlyCollection<string>(DataFiles.Fields(line)));
            Problem = null;
            ProblemException = null;
            Reported.Clear();
            (Saved, HasSaved) = (Record, true);
        }

        public void Fail(in FileStamp stamp, bool known, long checkedTicks, string problem, Exception exception)
        {
            Known = known;
            Stamp = stamp;
            CheckedTicks = checkedTicks;
            Bytes = [];
            NoRecord = false;
            (Saved, HasSaved) = (Record.None, false);
            if (Problem != problem) ProblemException = exception;
            Problem = problem;
        }

        public void Forget() => (Known, Frame) = (false, -1);
    }

    private Slot Entry(string file)
    {
        if (!_entries.TryGetValue(file, out var e))
        {
            e = new Slot(file, DataFiles.PathOf(Directory, file));
            _entries.Add(file, e);
        }
        return e;
    }

    private Slot Load(string file)
    {
        ThrowIfDead();
        if (_jobs != null) TakeOutcomes();
        var e = Entry(file);
        // A write still on its way to the disk: the copy holds what the disk will.
        if (e.Queued > 0) return e;
        long frame = _frames?.CurrentFrame ?? -1;
        // Within one frame the file was already looked at: a change made outside the game shows on the next frame.
        if (frame >= 0 && e.Frame == frame && e.Known) return e;
        e.Frame = -1;
        StampChecks++;
        try
        {
            if (!e.Probe.TryGet(out var stamp))
            {
                if (e.Problem != Missing)
                {
                    e.Fail(default, false, 0, Missing, new FileNotFoundException($"{file} {Missing}", e.Path));
                    CheckFolder();
                }
                return e;
            }
            if (e.Trusted(stamp))
            {
                e.Frame = frame;
                return e;
            }
            long now = DateTime.UtcNow.Ticks;
            DiskReads++;
            var line = DataFiles.ReadRecord(e.Probe, stamp, e.HasRecord ? e.Bytes : default, out bool same, out var raw, out var damage, out bool noRecord);
            if (damage != null)
            {
                e.Fail(stamp, true, now, damage, e.Problem == damage ? e.ProblemException! : new InvalidDataException($"{file} {damage}"));
                e.NoRecord = noRecord;
                return e;
            }
            if (same)
            {
                e.Stamp = stamp;
                e.CheckedTicks = now;
                e.Frame = frame;
                return e;
            }
            e.Keep(stamp, raw!, line!, now);
            e.Frame = frame;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            var problem = "could not be read: " + x.Message;
            e.Fail(default, false, 0, problem, e.Problem == problem ? e.ProblemException! : new IOException($"{file} {problem}", x));
        }
        return e;
    }

    private const string Missing = "is missing";

    /// <summary>The data folder itself was last found gone: that one cause is logged, not each file it takes with it.</summary>
    private bool _folderGone;

    /// <summary>
    /// On a missing file or a failed write: is the whole folder gone (deleted, unmounted)? Then nothing can be saved,
    /// which the strip must show although no write was tried (a record that cannot be read is never written back).
    /// </summary>
    private void CheckFolder()
    {
        bool gone = !System.IO.Directory.Exists(Directory);
        // A read-only run said its cause at the start (a folder that could not be made among them), once for all.
        if (gone && !_folderGone && ReadOnlyReason == null)
        {
            WriteFailed = true;
            _log.Error($"data: the data folder {Directory} is gone (deleted or unmounted); progress cannot be saved");
        }
        _folderGone = gone;
    }

    private void Report(Slot e, string problem, bool prefixed = true)
    {
        if (_folderGone) return;
        // A record that could not be written is missing for that reason alone: one line, the write's.
        if (e.Unwritten && problem == Missing) return;
        var line = prefixed ? $"{e.File} {problem}" : problem;
        if (e.Reported.Add(line)) _log.Error("data: " + line);
    }
}

/// <summary>A record missing because its write failed or was refused: that failure was logged, this adds no line.</summary>
public sealed class UnwrittenRecordException(string message, string path) : FileNotFoundException(message, path), IAlreadySaid;

public static class DataStoreAccess
{
    /// <summary>The store of the runtime's data folder: <c>Runtime.Data().Read(DataFiles.Game)</c>.</summary>
    public static DataStore Data(this Runtime runtime) => DataStore.For(runtime);
}

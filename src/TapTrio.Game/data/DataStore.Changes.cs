using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using TapTrio.Engine;

namespace TapTrio.Game.Data;

/// <summary>
/// Changes of several records, all or nothing. Each record's write is crash-safe alone; a death between two of them
/// would leave a purchase paid and not given. So the new records are first written whole, with a check, to
/// <see cref="DataFiles.Intent"/> beside them; then each record is replaced; then the intent is removed. At start,
/// before anything reads a record, a whole intent is applied again and a torn one discarded.
/// </summary>
public sealed partial class DataStore
{
    private const string IntentHeader = "TapTrio change 1";

    /// <summary>Thrown at every call once the seam below has "killed" the store: nothing more reaches the disk.</summary>
    public sealed class DiedException(string boundary) : Exception($"the data store died at {boundary}");

    /// <summary>
    /// For tests and the kill harnesses: asked at every boundary between the steps of a write ("GameData.txt renamed",
    /// "Change.txt flushed" ...). A yes kills the store there: that call and every later one throws <see cref="DiedException"/>.
    /// </summary>
    public Func<string, bool>? DieAt { get; set; }

    /// <summary>Set when the process is to kill itself at its k-th write boundary (the window's kill harness).</summary>
    public const string KillAtWriteVariable = "TAPTRIO_KILL_AT_WRITE";

    // Set on the writer thread when it dies there; read by both.
    private volatile string? _died;
    // An intent that could neither be finished nor taken back in this run: no write goes through until it is finished.
    private string? _pendingIntent;

    private void ThrowIfDead()
    {
        if (_died != null) throw new DiedException(_died);
    }

    private Action<string>? Boundary(string file)
    {
        ThrowIfDead();
        if (DieAt is not { } dieAt) return null;
        return step =>
        {
            // A write queued before the store died goes no further once it has (the writer thread runs it later).
            ThrowIfDead();
            var at = file + " " + step;
            if (!dieAt(at)) return;
            _died = at;
            throw new DiedException(at);
        };
    }

    private static DataStore Opened(DataStore store)
    {
        if (Environment.GetEnvironmentVariable(KillAtWriteVariable) is { } k && int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out int at) && at > 0)
        {
            int seen = 0;
            store.DieAt = boundary =>
            {
                if (++seen < at) return false;
                Console.Error.WriteLine($"killed at write boundary {seen}: {boundary}");
                Console.Error.Flush();
                Process.GetCurrentProcess().Kill();
                return true;
            };
        }
        store.RollForward();
        return store;
    }

    /// <summary>The intent's path in the data folder.</summary>
    public string IntentPath => DataFiles.PathOf(Directory, DataFiles.Intent);

    /// <summary>
    /// Replaces several records as one change: after a death at any instant the next start finds all of them old or
    /// all of them new. Lines hold no line end. False (logged) when the change could not be made: then every record is
    /// as it was, unless even that could not be restored, in which case the intent stays and the next start finishes it.
    /// </summary>
    public bool TryCommit(params (string File, string Line)[] changes)
    {
        ThrowIfDead();
        if (_jobs != null) TakeOutcomes();
        if (changes.Length == 1) return TryWrite(changes[0].File, changes[0].Line);
        if (changes.Length == 0) return true;
        if (_pendingIntent != null)
        {
            // What this change was made from may be stale once the waiting one is finished: it is refused either way.
            bool finished = FinishPending();
            Problem($"a change of {Names(changes)} was not made: an unfinished change {(finished ? "was finished first; try again" : $"in {DataFiles.Intent} is still waiting")}");
            return false;
        }
        foreach (var (file, line) in changes)
            if (line.AsSpan().IndexOfAny('\n', '\r') >= 0) throw new ArgumentException($"{file}: a record is one line", nameof(changes));

        // What each record held, to put back if a later one cannot be written.
        var before = new string?[changes.Length];
        for (int i = 0; i < changes.Length; i++)
            before[i] = Load(changes[i].File) is { HasRecord: true } e ? e.Record.Line : null;

        var intent = IntentBytes(changes);
        if (_jobs != null && !_direct)
        {
            // Refused above when it could be told now; a failure on the disk is taken in at the next read or write.
            if (ReadOnlyReason != null) return TryWrite(changes[0].File, changes[0].Line);
            QueueCommit(changes, before, intent);
            return true;
        }
        try
        {
            DataFiles.WriteBytes(IntentPath, intent, Boundary(DataFiles.Intent));
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            WriteFailed = true;
            Problem($"a change of {Names(changes)} was not made: {DataFiles.Intent} could not be written: {x.Message}");
            return false;
        }
        for (int i = 0; i < changes.Length; i++)
        {
            if (WriteCore(changes[i].File, changes[i].Line) is not { } failure) continue;
            Problem($"a change of {Names(changes)} was not made: {failure.Message}" + TakeBack(changes, before, i));
            return false;
        }
        RemoveIntent();
        return true;
    }

    /// <summary>Puts back the records written before record <paramref name="failed"/>, then drops the intent; what is said of it.</summary>
    private string TakeBack((string File, string Line)[] changes, string?[] before, int failed)
    {
        for (int i = 0; i < failed; i++)
            if (before[i] is not { } old || WriteCore(changes[i].File, old) != null)
                return Stuck($"{changes[i].File} could not be put back");
        try
        {
            DataFiles.RemoveFlushed(IntentPath, Boundary(DataFiles.Intent));
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            // The records are as before, but an intent saying otherwise stays: it wins, now or at the next start.
            return Stuck($"{DataFiles.Intent} could not be removed ({x.Message})");
        }
        return "; the records are as they were";
    }

    private string Stuck(string why)
    {
        _pendingIntent = IntentPath;
        return $"; {why}, so the change stays in {DataFiles.Intent} and is finished before any other write, or at the next start";
    }

    private void RemoveIntent()
    {
        try
        {
            DataFiles.RemoveFlushed(IntentPath, Boundary(DataFiles.Intent));
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            // Every record holds what the intent holds, so applying it again later changes nothing; until then no write
            // may go through, or the intent would later undo it.
            _pendingIntent = IntentPath;
            WriteFailed = true;
            Problem($"{DataFiles.Intent} could not be removed after its change was made: {x.Message}");
        }
    }

    /// <summary>A write while an intent is stuck: the intent is finished first, and the write refused, since what it was made from may be stale.</summary>
    private Exception? Pending(string file)
    {
        if (_pendingIntent == null) return null;
        bool finished = FinishPending();
        return new IOException($"{file} was not written: an unfinished change " + (finished ? "was finished first; try again" : $"in {DataFiles.Intent} is still waiting"));
    }

    private bool FinishPending()
    {
        // The queue first, so the intent is finished over the disk as it is, and by this thread alone.
        Flush();
        var pending = _pendingIntent;
        _pendingIntent = null;
        _direct = true;
        try
        {
            if (pending != null && RollForward("before the next write") is false) _pendingIntent = pending;
        }
        finally
        {
            _direct = false;
        }
        return _pendingIntent == null;
    }

    /// <summary>
    /// The start-up step before any record is read: a whole intent is written again record by record and removed
    /// (logged, with what it wrote); a torn one is discarded (logged), leaving the records as they were.
    /// True when nothing is left to do, false when the intent had to stay (a write failed).
    /// </summary>
    public bool RollForward(string when = "at start")
    {
        var path = IntentPath;
        byte[] bytes;
        try
        {
            // Through the records' own probe and read: a pipe or a folder by that name is never opened, only discarded.
            var probe = new StampProbe(path);
            if (!probe.TryGet(out var stamp)) return true;
            // Seven records at most, each bounded: anything longer is not an intent this game wrote.
            if (!stamp.Regular || stamp.Length > 8 * (DataFiles.MaxRecordBytes + 64)) bytes = [];
            else
            {
                bytes = new byte[stamp.Length];
                // What the open finds is what counts: one swapped for a pipe since the stamp is discarded as torn.
                int read = probe.Read(bytes, bytes.Length, out var kind);
                if (kind == FileKind.Missing) return true;
                if (kind != FileKind.Regular) bytes = [];
                else if (read < bytes.Length) bytes = bytes[..read];
            }
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            _pendingIntent = path;
            WriteFailed = true;
            Problem($"{DataFiles.Intent} (an unfinished change) could not be read: {x.Message}; no record is written until it is");
            return false;
        }

        if (ParseIntent(bytes) is not { } changes)
        {
            Problem($"{DataFiles.Intent} is torn or not a change this game wrote; it is discarded and the records stay as they were");
            // It holds no change, so one that cannot be removed holds back no write either: a change of several records
            // then fails whole, as its intent cannot take that place.
            TryRemove(path, holdWrites: false);
            return true;
        }
        foreach (var (file, line) in changes)
            if (WriteCore(file, line) is { } failure)
            {
                _pendingIntent = path;
                Problem($"an unfinished change of {Names(changes)} could not be finished: {failure.Message}; it stays in {DataFiles.Intent}");
                return false;
            }
        bool removed = TryRemove(path);
        _log.Info($"data: an unfinished change was finished {when}: {string.Join(", ", changes.Select(c => $"{c.File} {LogText.Quote(c.Line)}"))}");
        return removed;
    }

    private bool TryRemove(string path, bool holdWrites = true)
    {
        try
        {
            if (System.IO.Directory.Exists(path)) System.IO.Directory.Delete(path, recursive: false);
            else DataFiles.RemoveFlushed(path, Boundary(DataFiles.Intent));
            return true;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            if (holdWrites) _pendingIntent = path;
            WriteFailed = true;
            Problem($"{DataFiles.Intent} could not be removed: {x.Message}");
            return false;
        }
    }

    /// <summary>
    /// Loads what a change of several records uses for the first time, the check sum's library, from any thread: its
    /// first load took some 12 ms of the frame that ended the first round.
    /// </summary>
    public static void PrepareChanges() => SHA256.HashData(ReadOnlySpan<byte>.Empty);

    /// <summary>The header, one line a record ("name line"), then the check: the first 16 bytes of SHA-256 of all before it, in hex.</summary>
    private static byte[] IntentBytes((string File, string Line)[] changes)
    {
        var text = new StringBuilder(IntentHeader).Append('\n');
        foreach (var (file, line) in changes) text.Append(file).Append(' ').Append(line).Append('\n');
        var body = DataFiles.Utf8NoBom.GetBytes(text.ToString());
        var sum = Convert.ToHexStringLower(SHA256.HashData(body), 0, 16);
        return [.. body, .. DataFiles.Utf8NoBom.GetBytes("sum " + sum + "\n")];
    }

    /// <summary>The records of a whole intent, or null when it is torn: a wrong header or check, a name not a record's, a record twice.</summary>
    private static (string File, string Line)[]? ParseIntent(byte[] bytes)
    {
        int sumAt = LastLineStart(bytes);
        if (sumAt < 0) return null;
        var body = bytes.AsSpan(0, sumAt);
        var sumLine = DataFiles.Utf8NoBom.GetString(bytes, sumAt, bytes.Length - sumAt);
        if (sumLine != "sum " + Convert.ToHexStringLower(SHA256.HashData(body), 0, 16) + "\n") return null;
        var lines = DataFiles.Utf8NoBom.GetString(body).Split('\n');
        // The body ends with a line feed, so the split ends with an empty piece.
        if (lines.Length < 4 || lines[0] != IntentHeader || lines[^1].Length != 0) return null;
        var changes = new (string, string)[lines.Length - 2];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length - 1; i++)
        {
            int space = lines[i].IndexOf(' ');
            if (space < 0) return null;
            var file = lines[i][..space];
            if (!DataFiles.All.Contains(file) || !seen.Add(file)) return null;
            changes[i - 1] = (file, lines[i][(space + 1)..]);
        }
        return changes;
    }

    /// <summary>Where the last line of a text ending with a line feed starts, or -1.</summary>
    private static int LastLineStart(byte[] bytes)
    {
        if (bytes.Length < 2 || bytes[^1] != '\n') return -1;
        int i = Array.LastIndexOf(bytes, (byte)'\n', bytes.Length - 2);
        return i < 0 ? -1 : i + 1;
    }

    private static string Names(IEnumerable<(string File, string Line)> changes) => string.Join(", ", changes.Select(c => c.File));

    private void Problem(string message) => _log.Error("data: " + message);

    /// <summary>Logs a problem of a record once, until the record changes.</summary>
    internal void ReportOnce(string file, string problem) => Report(Entry(file), problem);

    internal void Note(string message) => _log.Info("data: " + message);
}

using System.Collections.Concurrent;

namespace TapTrio.Game.Data;

/// <summary>
/// Writing behind the frame: once <see cref="WriteBehind"/> is on, a write or a change of several records is checked
/// and kept in the copy at once (every read sees it from then on), and its disk work (the intent, each record's
/// temporary file, flush and rename, the intent's removal) runs in the same order, with the same boundaries, on one
/// writer thread. A failure there is taken in on the main thread at its next read or write: logged as before, the
/// strip's flag set, the records read again from the disk, which holds the records of before or, when even the
/// take-back failed, an intent that is finished before any other write. <see cref="Flush"/> waits for the queue.
/// </summary>
public sealed partial class DataStore
{
    private BlockingCollection<Job>? _jobs;
    private readonly ConcurrentQueue<Outcome> _outcomes = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private int _inFlight;
    // Set while the store writes for itself on the main thread (finishing an intent, putting records back).
    private bool _direct;

    private sealed record Job(long Number, string Names, (string File, string Path, byte[] Bytes, Action<string>? Boundary, Record Record)[] Writes,
        byte[]? Intent, Action<string>? IntentBoundary, byte[]?[] Before)
    {
        /// <summary>A file of the game's own beside the records: no record, no number, no outcome.</summary>
        public Action? Beside { get; init; }
    }

    /// <param name="Reached">How many of the job's records were written (put back or not after a later one failed).</param>
    /// <param name="Failed">The record that could not be written, or -1.</param>
    private sealed record Outcome(Job Job, string? Problem, bool Stuck, FileStamp?[] Stamps, int Reached, int Failed = -1);

    // Jobs are numbered as queued and taken in in the same order; the few that failed are remembered by number.
    private long _lastQueued, _takenIn;
    private readonly HashSet<long> _failedJobs = new();

    /// <summary>Whether writes go behind the frame.</summary>
    public bool WritesBehind => _jobs != null;

    /// <summary>From now on the disk work of writes runs on a writer thread of its own (the window's frames never wait for it).</summary>
    public void WriteBehind()
    {
        if (_jobs != null) return;
        _jobs = new BlockingCollection<Job>();
        var jobs = _jobs;
        new Thread(() =>
        {
            foreach (var job in jobs.GetConsumingEnumerable()) Run(job);
        }) { IsBackground = true, Name = "record writer" }.Start();
    }

    /// <summary>The number of the last write or change queued behind the frame; 0 before the first.</summary>
    public long LastQueued => _lastQueued;

    /// <summary>
    /// Whether queued write <paramref name="job"/> is on the disk: null while it is on its way, false when it failed
    /// there (taken in as every failure: logged, the flag set, its records read again from the disk).
    /// </summary>
    public bool? ReachedDisk(long job)
    {
        if (_jobs != null) TakeOutcomes();
        if (job > _takenIn) return null;
        return !_failedJobs.Contains(job);
    }

    /// <summary>Waits until every queued write is on the disk, then takes in how each went. At the end of a run, and before a write that must see the disk as it is.</summary>
    public void Flush()
    {
        if (_jobs == null) return;
        _idle.Wait();
        TakeOutcomes();
    }

    /// <summary>
    /// The disk work of a file that is not a record (it does its own crash-safe write and says its own failure): on
    /// the writer thread, after the writes queued before it, when writes go behind (<see cref="Flush"/> waits for it
    /// too); now otherwise.
    /// </summary>
    public void WriteBeside(Action work)
    {
        if (_jobs == null) work();
        else Queue(new Job(0, "", [], null, null, []) { Beside = work });
    }

    private void Queue(Job job)
    {
        if (Interlocked.Increment(ref _inFlight) == 1) _idle.Reset();
        _jobs!.Add(job);
    }

    /// <summary>On the main thread: queues one record; the copy holds it from now on.</summary>
    private void QueueWrite(Slot e, string file, string line, byte[] bytes)
    {
        KeepQueued(e, line, bytes);
        Queue(new Job(++_lastQueued, file, [(file, e.Path, bytes, Boundary(file), e.Record)], null, null, [null]));
    }

    /// <summary>On the main thread: queues a change of several records, its intent first; the copy holds them from now on.</summary>
    private void QueueCommit((string File, string Line)[] changes, string?[] before, byte[] intent)
    {
        var writes = new (string, string, byte[], Action<string>?, Record)[changes.Length];
        var old = new byte[]?[changes.Length];
        for (int i = 0; i < changes.Length; i++)
        {
            var (file, line) = changes[i];
            var e = Entry(file);
            var bytes = DataFiles.Utf8NoBom.GetBytes(line + "\n");
            old[i] = before[i] is { } b ? DataFiles.Utf8NoBom.GetBytes(b + "\n") : null;
            KeepQueued(e, line, bytes);
            writes[i] = (file, e.Path, bytes, Boundary(file), e.Record);
        }
        Queue(new Job(++_lastQueued, Names(changes), writes, intent, Boundary(DataFiles.Intent), old));
    }

    private void KeepQueued(Slot e, string line, byte[] bytes)
    {
        // The disk still holds what it held: that is what the screens show until the write is taken in as done.
        var (saved, onDisk) = (e.Saved, e.HasSaved);
        e.Keep(default, bytes.AsSpan(0, bytes.Length - 1).ToArray(), line, DateTime.UtcNow.Ticks);
        (e.Saved, e.HasSaved) = (saved, onDisk);
        e.Queued++;
        e.Frame = -1;
    }

    /// <summary>On the writer thread: the disk work of one job, as the direct write does it.</summary>
    private void Run(Job job)
    {
        if (job.Beside is { } beside)
        {
            try
            {
                beside();
            }
            catch (Exception x)
            {
                // Its own disk failures it says itself; anything else is said here, and the records' writer goes on.
                _log.Error($"data: a file beside the records could not be written: {x.GetType().Name}: {x.Message}");
            }
            if (Interlocked.Decrement(ref _inFlight) == 0) _idle.Set();
            return;
        }
        Outcome outcome;
        try
        {
            outcome = Write(job);
        }
        catch (Exception x)
        {
            // The tests' seam killed the store mid-write, or something no write expects: the disk says what is there.
            outcome = new Outcome(job, $"{job.Names} could not be written: {x.Message}", false, new FileStamp?[job.Writes.Length], 0);
        }
        _outcomes.Enqueue(outcome);
        if (Interlocked.Decrement(ref _inFlight) == 0) _idle.Set();
    }

    private Outcome Write(Job job)
    {
        var stamps = new FileStamp?[job.Writes.Length];
        if (job.Intent != null)
        {
            try
            {
                DataFiles.WriteBytes(IntentPath, job.Intent, job.IntentBoundary);
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                return new Outcome(job, $"a change of {job.Names} was not made: {DataFiles.Intent} could not be written: {x.Message}", false, stamps, 0);
            }
        }
        for (int i = 0; i < job.Writes.Length; i++)
        {
            var (file, path, bytes, boundary, _) = job.Writes[i];
            try
            {
                WriteRecord(file, path, bytes, boundary);
                if (new StampProbe(path).TryGet(out var stamp)) stamps[i] = stamp;
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                if (job.Intent == null) return new Outcome(job, $"{file} could not be written: {x.Message}", false, stamps, i, i);
                var (said, stuck) = TakeBackBehind(job, i);
                return new Outcome(job, $"a change of {job.Names} was not made: {file} could not be written: {x.Message}{said}", stuck, stamps, i, i);
            }
        }
        if (job.Intent != null)
        {
            try
            {
                DataFiles.RemoveFlushed(IntentPath, job.IntentBoundary);
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                return new Outcome(job, $"{DataFiles.Intent} could not be removed after its change was made: {x.Message}", true, stamps, job.Writes.Length);
            }
        }
        return new Outcome(job, null, false, stamps, job.Writes.Length);
    }

    /// <summary>On the writer thread: puts back the records written before record <paramref name="failed"/>, then drops the intent.</summary>
    private (string Said, bool Stuck) TakeBackBehind(Job job, int failed)
    {
        const string stays = " so the change stays in " + DataFiles.Intent + " and is finished before any other write, or at the next start";
        for (int i = 0; i < failed; i++)
        {
            var (file, path, _, boundary, _) = job.Writes[i];
            try
            {
                if (job.Before[i] is not { } old) return ($"; {file} could not be put back,{stays}", true);
                WriteRecord(file, path, old, boundary);
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                return ($"; {file} could not be put back,{stays}", true);
            }
        }
        try
        {
            DataFiles.RemoveFlushed(IntentPath, job.IntentBoundary);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            return ($"; {DataFiles.Intent} could not be removed ({x.Message}),{stays}", true);
        }
        return ("; the records are as they were", false);
    }

    /// <summary>On the main thread: how the finished jobs went. Cheap when none has finished.</summary>
    private void TakeOutcomes()
    {
        while (_outcomes.TryDequeue(out var o))
        {
            var writes = o.Job.Writes;
            _takenIn = o.Job.Number;
            if (o.Problem != null) _failedJobs.Add(o.Job.Number);
            for (int i = 0; i < writes.Length; i++)
            {
                var e = Entry(writes[i].File);
                e.Queued--;
                // As on the frame: the records written are known written, the one refused is the failure's; the rest
                // were never tried.
                if (i < o.Reached) Went(e, true);
                else if (i == o.Failed) Went(e, false);
                if (o.Problem == null) (e.Saved, e.HasSaved) = (writes[i].Record, true);
                if (e.Queued > 0) continue;
                // The last queued write of this file is on the disk: its stamp is the copy's from now on. After a failure
                // the disk says what the file holds.
                if (o.Problem == null && o.Stamps[i] is { } stamp) e.Stamp = stamp;
                else e.Forget();
                e.Frame = -1;
            }
            if (o.Problem == null)
            {
                _folderGone = false; // back, or made again: its files' failures are worth saying again
                continue;
            }
            WriteFailed = true;
            if (o.Stuck) _pendingIntent = IntentPath;
            CheckFolder();
            if (ReadOnlyReason != null) continue;
            // Said as the direct write says it: a record's own failure once, a change's each time.
            if (o.Job.Intent == null) Report(Entry(writes[0].File), o.Problem, prefixed: false);
            else if (!_folderGone) Problem(o.Problem);
        }
    }
}

using System.Collections;

namespace TapTrio.Engine;

/// <summary>
/// Yield from a routine: resume after this many seconds of game time (follows the time scale). The wait is read
/// when it is yielded, so a routine that waits again and again may keep one and set its Seconds each time.
/// </summary>
public sealed record WaitSeconds(float Seconds)
{
    public float Seconds { get; set; } = Seconds;
}

/// <summary>Yield from a routine: resume after this many seconds of real time (ignores the time scale); reusable like WaitSeconds.</summary>
public sealed record WaitRealSeconds(float Seconds)
{
    public float Seconds { get; set; } = Seconds;
}

/// <summary>A running routine. Yield null to resume next frame, a wait record, or a Task to resume once it completes.</summary>
public sealed class Routine
{
    internal readonly Controller Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal float GameWaitLeft, RealWaitLeft;
    internal Task? WaitTask;
    public bool Finished { get; internal set; }

    internal Routine(Controller owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }
}

/// <summary>Resumes routines on the main thread between input and frame steps.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Routine> _routines = new();

    internal RoutineScheduler(Runtime rt) => _rt = rt;

    public int Count => _routines.Count;

    internal Routine Start(Controller owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        Advance(r); // a routine runs up to its first wait at once
        return r;
    }

    internal void StopAll(Controller owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Finished = true;
    }

    /// <summary>Ends every routine, as a scene load does; their finally blocks run now.</summary>
    internal void Clear()
    {
        foreach (var r in _routines) r.Finished = true;
        var ended = _routines.ToArray();
        _routines.Clear();
        foreach (var r in ended) Release(r);
    }

    // A routine that ends early still lets go of what it holds (a pending request, a paused clock): its
    // iterators are disposed, which runs their finally blocks. Never from inside the routine's own step.
    private void Release(Routine r)
    {
        while (r.Frames.Count > 0)
        {
            var frame = r.Frames.Pop();
            try
            {
                (frame as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                _rt.ReportError(r.Owner.ControllerName, e);
            }
        }
    }

    internal void Tick(float gameDelta, float realDelta)
    {
        // Routines started during this pass wait for the next one.
        int n = _routines.Count;
        for (int i = 0; i < n && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Finished) continue;
            if (r.WaitTask != null)
            {
                if (!r.WaitTask.IsCompleted) continue;
                r.WaitTask = null;
            }
            else if (r.GameWaitLeft > 0 || r.RealWaitLeft > 0)
            {
                r.GameWaitLeft -= gameDelta;
                r.RealWaitLeft -= realDelta;
                if (r.GameWaitLeft > 0 || r.RealWaitLeft > 0) continue;
            }
            Advance(r);
        }
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (!r.Finished) continue;
            _routines.RemoveAt(i);
            Release(r);
        }
    }

    private void Advance(Routine r)
    {
        r.GameWaitLeft = r.RealWaitLeft = 0;
        while (!r.Finished)
        {
            var top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _rt.ReportError(r.Owner.ControllerName, e);
                r.Finished = true;
                return;
            }
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0) r.Finished = true;
                continue;
            }
            switch (top.Current)
            {
                case null: return;
                case WaitSeconds w: r.GameWaitLeft = w.Seconds; if (w.Seconds > 0) return; break;
                case WaitRealSeconds w: r.RealWaitLeft = w.Seconds; if (w.Seconds > 0) return; break;
                case Task t: if (!t.IsCompleted) { r.WaitTask = t; return; } break;
                case IEnumerator nested: r.Frames.Push(nested); continue;
                default: return;
            }
            // a zero wait still yields one frame, like any other wait
            return;
        }
    }
}

namespace TapTrio.Engine;

/// <summary>
/// The components of one kind a frame visits (controllers with a frame step, animations), in the order they joined the
/// scene, less those resting: a frame touches only what has something to do. One rests while its object is hidden or
/// when it says it has nothing to do, and wakes when its object is shown, when it joins the scene again or when asked.
/// </summary>
internal sealed class StepList<T> where T : Component
{
    private readonly List<T> _awake = new();
    private int _joined, _count;

    public void Join(T c)
    {
        if (c.StepOrder != 0)
        {
            Wake(c);
            return;
        }
        c.StepOrder = ++_joined;
        c.Resting = false;
        // Room for all of them: waking one in play grows nothing.
        _awake.EnsureCapacity(++_count);
        _awake.Add(c);
    }

    public void Leave(T c)
    {
        if (c.StepOrder == 0) return;
        if (!c.Resting) _awake.Remove(c);
        (c.StepOrder, c.Resting) = (0, false);
        _count--;
    }

    public void Rest(T c)
    {
        if (c.StepOrder == 0 || c.Resting) return;
        c.Resting = true;
        _awake.Remove(c);
    }

    public void Wake(T c)
    {
        if (c.StepOrder == 0 || !c.Resting) return;
        c.Resting = false;
        int lo = 0, hi = _awake.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_awake[mid].StepOrder < c.StepOrder) lo = mid + 1;
            else hi = mid;
        }
        _awake.Insert(lo, c);
    }

    /// <summary>A pass over those awake: a step may rest or wake any of them, and the pass goes on after the last one visited.</summary>
    public Pass Begin() => new(_joined);

    /// <summary>
    /// The next one awake after the last visited, or none. One woken during the pass is visited in its turn; one that
    /// joined during it waits for the next frame, as it would have with a copy of the list made at the start.
    /// </summary>
    public T? Next(ref Pass p)
    {
        var list = _awake;
        int i = Math.Min(p.Index, list.Count);
        while (i > 0 && list[i - 1].StepOrder > p.Last) i--;
        while (i < list.Count && list[i].StepOrder <= p.Last) i++;
        p.Index = i;
        if (i == list.Count || list[i].StepOrder > p.Newest) return null;
        var c = list[i];
        p.Last = c.StepOrder;
        p.Index = i + 1;
        return c;
    }

    public struct Pass(int newest)
    {
        internal readonly int Newest = newest;
        internal int Index, Last;
    }
}

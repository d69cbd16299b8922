namespace TapTrio.Desktop;

/// <summary>
/// The order a frame's commands are handed to the sprite batch in: each joins the latest run of its texture it can
/// move back to without passing anything it overlaps, so shapes, pictures and glyphs that alternate across a screen
/// (a card, its icon, its label, the next card...) come out as a few runs instead of a draw call each. Overlapping
/// commands keep their order, so the picture is the same. The arrays grow to the largest frame and are reused.
/// </summary>
internal sealed class BatchOrder
{
    /// <summary>How many runs back a command looks for its texture: past that it starts a run of its own.</summary>
    public const int Reach = 48;

    private object?[] _key = new object?[64];
    private RectangleF[] _bounds = new RectangleF[64];
    private int[] _item = new int[64], _next = new int[64];
    private object?[] _runKey = new object?[16];
    private int[] _head = new int[16], _tail = new int[16];
    // What each run covers, all its commands together: most runs a command passes lie elsewhere on the screen.
    private RectangleF[] _runBounds = new RectangleF[16];
    private int[] _order = new int[64];
    private int _count, _runs;

    /// <summary>How many commands were added since <see cref="Clear"/>.</summary>
    public int Count => _count;

    /// <summary>How many runs of one texture the last <see cref="Sort"/> made: the batch's draw calls, near enough.</summary>
    public int Runs => _runs;

    /// <summary>The i-th command to draw, as the number it was added under.</summary>
    public int this[int i] => _order[i];

    public void Clear()
    {
        Array.Clear(_key, 0, _count);
        Array.Clear(_runKey, 0, _runs);
        _count = _runs = 0;
    }

    /// <summary>A command, in drawing order: what it samples (null: joins nothing) and where it can put pixels.</summary>
    public void Add(int item, object? key, in RectangleF bounds)
    {
        if (_count == _key.Length)
        {
            int n = 2 * _count;
            Array.Resize(ref _key, n);
            Array.Resize(ref _bounds, n);
            Array.Resize(ref _item, n);
            Array.Resize(ref _next, n);
            Array.Resize(ref _order, n);
        }
        _key[_count] = key;
        _bounds[_count] = bounds;
        _item[_count] = item;
        _count++;
    }

    /// <summary>Puts the commands added into runs; then this[0 .. Count) is the order to draw them in.</summary>
    public void Sort()
    {
        _runs = 0;
        for (int c = 0; c < _count; c++)
        {
            _next[c] = -1;
            int join = -1;
            var key = _key[c];
            for (int r = _runs - 1; r >= 0 && r >= _runs - Reach; r--)
            {
                if (key != null && ReferenceEquals(_runKey[r], key))
                {
                    join = r;
                    break;
                }
                if (Overlaps(r, in _bounds[c])) break;
            }
            if (join >= 0)
            {
                _next[_tail[join]] = c;
                _tail[join] = c;
                _runBounds[join] = Union(_runBounds[join], _bounds[c]);
                continue;
            }
            if (_runs == _runKey.Length)
            {
                Array.Resize(ref _runKey, 2 * _runs);
                Array.Resize(ref _head, 2 * _runs);
                Array.Resize(ref _tail, 2 * _runs);
                Array.Resize(ref _runBounds, 2 * _runs);
            }
            _runKey[_runs] = key;
            _head[_runs] = _tail[_runs] = c;
            _runBounds[_runs] = _bounds[c];
            _runs++;
        }
        int at = 0;
        for (int r = 0; r < _runs; r++)
            for (int c = _head[r]; c >= 0; c = _next[c]) _order[at++] = _item[c];
    }

    private bool Overlaps(int run, in RectangleF b)
    {
        if (!Meet(_runBounds[run], b)) return false;
        for (int c = _head[run]; c >= 0; c = _next[c])
            if (Meet(_bounds[c], b)) return true;
        return false;
    }

    private static bool Meet(in RectangleF a, in RectangleF b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;

    private static RectangleF Union(in RectangleF a, in RectangleF b)
    {
        float x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return new RectangleF(x0, y0, Math.Max(a.Right, b.Right) - x0, Math.Max(a.Bottom, b.Bottom) - y0);
    }
}

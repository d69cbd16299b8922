using System.Globalization;
using System.Text;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// Writes where the shown objects are, for scripts that drive the window (the smoke test clicks objects by name).
/// One line "scene NAME WIDTHxHEIGHT", then "NAME X Y WIDTH HEIGHT [TEXT]" per shown object, tab-separated, in window
/// pixels with y from the top, with a label's text last. Names are unique: a name met again in the tree gets "#2",
/// "#3" after it, in drawing order. A fill (a bar) gives the part drawn, not its whole track. What the window draws
/// over every screen (the notice, the muted sign) follows the scene's objects. The file is replaced whole, and only
/// when something changed, on a thread of its own (the latest text; writing took about 1 ms of each frame that changed
/// it); <see cref="Flush"/> waits for the last one.
/// </summary>
internal sealed class LayoutDump(string file, ILog log) : IThreadPoolWorkItem
{
    private readonly StringBuilder _text = new();
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);
    private string _written = "";
    private bool _failed;

    private static string OneLine(string s) =>
        s.AsSpan().IndexOfAny('\t', '\n', '\r') < 0 ? s : s.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');

    public void Write(Runtime runtime, IEnumerable<GameObject>? overlays = null)
    {
        if (_failed || runtime.Scene is not { } scene) return;
        var inv = CultureInfo.InvariantCulture;
        int h = runtime.Screen.Height;
        _text.Clear();
        _seen.Clear();
        _text.Append(inv, $"scene\t{scene.Name}\t{runtime.Screen.Width}x{h}\n");
        foreach (var o in scene.AllObjects())
            if (o.ActiveInHierarchy) Line(o, o.ScreenRect, h);
        if (overlays != null)
            foreach (var o in overlays) Overlay(o, o.FillsWindow ? runtime.Window : runtime.Stage, runtime.Unit, h);
        if (_text.Length == _written.Length && _text.Equals(_written.AsSpan())) return;
        _written = _text.ToString();
        lock (_gate)
        {
            if (TookProblem()) return;
            _toWrite = _written;
            if (_busy) return;
            _busy = true;
        }
        // The work item is this object, so handing a text over allocates nothing more.
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until the last text is in the file (at the end of a run, before scripts read it).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_busy) Monitor.Wait(_gate);
            TookProblem();
        }
    }

    private readonly object _gate = new();
    private string? _toWrite, _problem;
    // A pool thread is writing, or is about to: it writes until no newer text waits.
    private bool _busy;

    // Under the gate, on the main thread: a failure of the writer is logged once from here, and ends the dump.
    private bool TookProblem()
    {
        if (_problem == null) return _failed;
        if (!_failed) log.Error(_problem);
        _failed = true;
        return true;
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            string? text;
            lock (_gate)
            {
                (text, _toWrite) = (_toWrite, null);
                if (text == null || _problem != null)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }
            try
            {
                var temp = file + ".tmp";
                File.WriteAllText(temp, text);
                File.Move(temp, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                lock (_gate) _problem ??= $"layout dump: cannot write {file}: {e.Message}";
            }
        }
    }

    /// <summary>An object drawn outside the scene, and its children, laid out as the renderer lays them.</summary>
    private void Overlay(GameObject o, in Rect parent, float unit, int h)
    {
        if (!o.ActiveSelf) return;
        var r = o.Layout.Solve(parent, unit);
        Line(o, r, h);
        foreach (var child in o.Children) Overlay(child, r, unit, h);
    }

    private void Line(GameObject o, Rect r, int h)
    {
        var inv = CultureInfo.InvariantCulture;
        // A bar's fill is drawn from its left edge, as far as its amount.
        if (o.Get<Image>() is { Fill: ImageFill.Horizontal } fill) r = r with { Width = r.Width * Math.Clamp(fill.FillAmount, 0f, 1f) };
        var name = OneLine(o.Name);
        int seen = _seen.TryGetValue(name, out var n) ? n + 1 : 1;
        _seen[name] = seen;
        _text.Append(name);
        if (seen > 1) _text.Append('#').Append(seen);
        _text.Append(inv, $"\t{r.X:0}\t{h - r.Y - r.Height:0}\t{r.Width:0}\t{r.Height:0}");
        if (o.Get<Label>() is { } label) _text.Append('\t').Append(OneLine(label.Text));
        _text.Append('\n');
    }
}

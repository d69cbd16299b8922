using System.Globalization;
using System.Text;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// Writes where the shown objects are, for scripts that drive the window (the smoke test clicks objects by name).
/// One line "scene NAME WIDTHxHEIGHT", then "NAME X Y WIDTH HEIGHT [TEXT]" per shown object, tab-separated, in window
/// pixels with y from the top, with a label's text last. The file is replaced whole, and only when something changed.
/// </summary>
internal sealed class LayoutDump(string file, ILog log)
{
    private readonly StringBuilder _text = new();
    private string _written = "";
    private bool _failed;

    private static string OneLine(string s) =>
        s.AsSpan().IndexOfAny('\t', '\n', '\r') < 0 ? s : s.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');

    public void Write(Runtime runtime)
    {
        if (_failed || runtime.Scene is not { } scene) return;
        var inv = CultureInfo.InvariantCulture;
        int h = runtime.Screen.Height;
        _text.Clear();
        _text.Append(inv, $"scene\t{scene.Name}\t{runtime.Screen.Width}x{h}\n");
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            var r = o.ScreenRect;
            _text.Append(inv, $"{OneLine(o.Name)}\t{r.X:0}\t{h - r.Y - r.Height:0}\t{r.Width:0}\t{r.Height:0}");
            if (o.Get<Label>() is { } label) _text.Append('\t').Append(OneLine(label.Text));
            _text.Append('\n');
        }
        if (_text.Length == _written.Length && _text.Equals(_written.AsSpan())) return;
        _written = _text.ToString();
        try
        {
            var temp = file + ".tmp";
            File.WriteAllText(temp, _written);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _failed = true;
            log.Error($"layout dump: cannot write {file}: {e.Message}");
        }
    }
}

using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>A label laid out in its box: the lines, the pixel size they are drawn at.</summary>
internal sealed record TextLayout(SpriteFontBase Font, string[] Lines, float[] Widths, float LineHeight);

/// <summary>
/// Fonts with fallback for every script the game shows: Latin, Greek and Cyrillic, Arabic, Devanagari, then CJK.
/// Japanese, Korean and both Chinese forms share code points, so the label's language puts its own CJK face first.
/// </summary>
internal sealed class Text
{
    private static readonly string[] CjkFaces = ["JP", "KR", "SC", "TC"];
    private readonly string _fontDir;
    private readonly ILog _log;
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);
    private readonly FontSystem?[] _systems = new FontSystem?[8];
    private readonly Dictionary<(string, int, int, int, bool, int), TextLayout?> _layouts = new();

    public Text(string fontDir, ILog log)
    {
        _fontDir = fontDir;
        _log = log;
    }

    /// <summary>Which face leads the CJK fallbacks for a language code.</summary>
    public static int CjkOrder(string? language) => language switch
    {
        "ko" => 1,
        "chi" => 2,
        "zho" => 3,
        _ => 0,
    };

    private byte[]? File(string name)
    {
        if (_files.TryGetValue(name, out var known)) return known;
        var path = Path.Combine(_fontDir, name);
        byte[]? data = null;
        try
        {
            if (System.IO.File.Exists(path)) data = System.IO.File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            _log.Error($"font {name}: {e.Message}");
        }
        _files[name] = data;
        return data;
    }

    /// <summary>The first existing file among the names; logs once per slot when none exists.</summary>
    private byte[]? Face(params string[] names)
    {
        foreach (var n in names)
        {
            var d = File(n);
            if (d != null) return d;
        }
        var key = "missing:" + names[0];
        if (!_files.ContainsKey(key))
        {
            _files[key] = null;
            _log.Info($"font {Path.Combine("assets", "fonts", names[0])} is missing; its characters fall back to other faces");
        }
        return null;
    }

    private FontSystem? Faces(bool bold, int cjk)
    {
        int slot = (bold ? 4 : 0) + cjk;
        if (_systems[slot] is { } ready) return ready;
        var fonts = new List<byte[]>();
        void AddFace(params string[] names)
        {
            var d = Face(names);
            if (d != null) fonts.Add(d);
        }
        string w = bold ? "Bold" : "Regular";
        AddFace($"NotoSans-{w}.ttf", "NotoSans-Regular.ttf");
        AddFace($"NotoSansArabic-{w}.ttf", "NotoSansArabic-Regular.ttf");
        AddFace($"NotoSansDevanagari-{w}.ttf", "NotoSansDevanagari-Regular.ttf");
        var order = new List<string> { CjkFaces[cjk] };
        foreach (var f in CjkFaces) if (f != CjkFaces[cjk]) order.Add(f);
        foreach (var face in order)
            AddFace(bold ? [$"NotoSansCJK-{face}-Bold.ttf", $"NotoSansCJK-{face}.ttf"] : [$"NotoSansCJK-{face}.ttf"]);
        var symbols = File("NotoSansSymbols-Regular.ttf");
        if (symbols != null) fonts.Add(symbols);
        if (fonts.Count == 0)
        {
            if (!_files.ContainsKey("no fonts"))
            {
                _files["no fonts"] = null;
                _log.Error($"no font files in {Path.Combine("assets", "fonts")}; labels are not drawn");
            }
            return null;
        }

        // Glyphs are rasterised at the exact pixel size asked for, so text stays crisp at any window size.
        var system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
        });
        foreach (var f in fonts)
        {
            try
            {
                system.AddFont(f);
            }
            catch (Exception e)
            {
                _log.Error($"font: cannot load a face: {e.Message}");
            }
        }
        _systems[slot] = system;
        return system;
    }

    /// <summary>Lays out a label inside a box of the given pixel size, shrinking and wrapping so it never runs outside.</summary>
    public TextLayout? Layout(Label label, string language, float pixelSize, float boxWidth, float boxHeight)
    {
        if (string.IsNullOrEmpty(label.Text) || pixelSize < 1f || boxWidth < 1f || boxHeight < 1f) return null;
        int cjk = CjkOrder(language);
        int size = Math.Max(1, (int)MathF.Round(pixelSize));
        int minSize = Math.Max(1, (int)MathF.Floor(size * Math.Clamp(label.MinShrink, 0f, 1f)));
        var key = (label.Text, size * 8 + cjk, (int)boxWidth, (int)boxHeight, label.Wrap, (label.Bold ? 1 : 0) + (int)(label.MinShrink * 1000) * 2);
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count > 4000) _layouts.Clear();

        var system = Faces(label.Bold, cjk);
        TextLayout? result = null;
        if (system != null)
        {
            try
            {
                result = Fit(system, label.Text, label.Wrap, size, minSize, boxWidth, boxHeight);
            }
            catch (Exception e)
            {
                _log.Error($"text '{label.Text}': {e.GetType().Name}: {e.Message}");
            }
        }
        _layouts[key] = result;
        return result;
    }

    private static TextLayout Fit(FontSystem system, string text, bool wrap, int size, int minSize, float boxW, float boxH)
    {
        var given = text.Replace("\r\n", "\n").Split('\n');
        // First shrink on the given lines down to the smallest allowed size.
        int s = size;
        while (true)
        {
            var l = Measure(system, s, given);
            if (Fits(l, boxW, boxH) || s <= 1) return l;
            if (s <= minSize) break;
            s = Math.Max(minSize, Math.Min(s - 1, GuessSize(l, s, boxW, boxH)));
        }
        // Then wrap; when even the wrapped text is too tall or a word too wide, keep shrinking until it fits.
        for (s = minSize; ; s--)
        {
            var lines = wrap ? WrapLines(system.GetFont(s), given, boxW) : given;
            var l = Measure(system, s, lines);
            if (Fits(l, boxW, boxH) || s <= 1) return l;
            if (!wrap) s = Math.Max(2, Math.Min(s, GuessSize(l, s, boxW, boxH) + 1));
        }
    }

    private static int GuessSize(TextLayout l, int s, float boxW, float boxH)
    {
        float w = l.Widths.Max(), h = l.LineHeight * l.Lines.Length;
        float f = Math.Min(w > 0 ? boxW / w : 1f, h > 0 ? boxH / h : 1f);
        return Math.Max(1, (int)MathF.Floor(s * f));
    }

    private static bool Fits(TextLayout l, float boxW, float boxH) =>
        l.Widths.Max() <= boxW + 0.5f && l.LineHeight * l.Lines.Length <= boxH + 0.5f;

    private static TextLayout Measure(FontSystem system, int size, string[] lines)
    {
        var font = system.GetFont(size);
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++)
            widths[i] = lines[i].Length == 0 ? 0 : font.MeasureString(lines[i]).X;
        return new TextLayout(font, lines, widths, font.LineHeight);
    }

    private static bool BreaksAnywhere(char c) =>
        c is >= '\u3000' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>Greedy wrapping on spaces; CJK characters may break between any two of them; an over-long word breaks by characters.</summary>
    private static string[] WrapLines(SpriteFontBase font, string[] given, float width)
    {
        var output = new List<string>();
        foreach (var para in given)
        {
            var tokens = Tokens(para);
            var line = new StringBuilder();
            foreach (var token in tokens)
            {
                if (line.Length == 0 && token == " ") continue;
                var candidate = line + token;
                if (font.MeasureString(candidate.TrimEnd()).X <= width || line.Length == 0 && token.Length == 1)
                {
                    line.Append(token);
                    continue;
                }
                if (line.Length > 0)
                {
                    output.Add(line.ToString().TrimEnd());
                    line.Clear();
                }
                if (token == " ") continue;
                if (font.MeasureString(token).X <= width) line.Append(token);
                else
                    foreach (var ch in token)
                    {
                        if (line.Length > 0 && font.MeasureString(line.ToString() + ch).X > width)
                        {
                            output.Add(line.ToString());
                            line.Clear();
                        }
                        line.Append(ch);
                    }
            }
            output.Add(line.ToString().TrimEnd());
        }
        return output.ToArray();
    }

    private static List<string> Tokens(string para)
    {
        var tokens = new List<string>();
        var word = new StringBuilder();
        void Flush()
        {
            if (word.Length > 0) tokens.Add(word.ToString());
            word.Clear();
        }
        foreach (var c in para)
        {
            if (c == ' ') { Flush(); tokens.Add(" "); }
            else if (BreaksAnywhere(c)) { Flush(); tokens.Add(c.ToString()); }
            else word.Append(c);
        }
        Flush();
        return tokens;
    }

    /// <summary>Draws a layout in its box (render pixels, y down) under the transform p' = scale p + offset.</summary>
    public void Draw(SpriteBatch batch, TextLayout layout, TextAlign align, RectangleF box, float scale, Vector2 offset, Microsoft.Xna.Framework.Color color)
    {
        float total = layout.LineHeight * layout.Lines.Length;
        float y = box.Y + (box.Height - total) / 2f;
        bool plain = Math.Abs(scale - 1f) < 1e-4f;
        for (int i = 0; i < layout.Lines.Length; i++, y += layout.LineHeight)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - layout.Widths[i],
                _ => box.X + (box.Width - layout.Widths[i]) / 2f,
            };
            var pos = new Vector2(x, y) * scale + offset;
            // Whole pixels keep glyphs exactly on the texel grid they were rasterised for.
            if (plain) layout.Font.DrawText(batch, line, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), color);
            else layout.Font.DrawText(batch, line, pos, color, scale: new Vector2(scale));
        }
    }

    /// <summary>Drops rasterised glyphs and layouts; after a resize the old pixel sizes are no longer used.</summary>
    public void Reset()
    {
        _layouts.Clear();
        foreach (var s in _systems) s?.Reset();
    }

    public void Dispose()
    {
        foreach (var s in _systems) s?.Dispose();
        Array.Clear(_systems);
    }
}

/// <summary>A rectangle in float pixels, y down.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}

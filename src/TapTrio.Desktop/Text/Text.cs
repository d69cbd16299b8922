using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>One line of a layout: its width and its glyphs in the layout's arrays.</summary>
internal readonly record struct TextLine(float Width, int GlyphStart, int GlyphEnd, int Paragraph, int Start, int End);

/// <summary>
/// A label laid out in its box at one pixel size: lines of shaped glyphs in visual order, each at the
/// position HarfBuzz gave it (x from the line's left edge, y down from the baseline).
/// </summary>
internal sealed class TextLayout
{
    public required GlyphFont Font { get; init; }
    public required int Size { get; init; }
    public required float LineHeight { get; init; }
    /// <summary>From the top of a line down to its baseline.</summary>
    public required float Baseline { get; init; }
    public required TextLine[] Lines { get; init; }
    /// <summary>Each glyph's code in the glyph atlas (its face's slot and its index there).</summary>
    public required int[] Codes { get; init; }
    public required Vector2[] Positions { get; init; }
    /// <summary>The character of its paragraph each glyph comes from.</summary>
    public required int[] Clusters { get; init; }
    public float Width => Lines.Length == 0 ? 0 : Lines.Max(l => l.Width);
    public float Height => LineHeight * Lines.Length;
}

/// <summary>
/// Labels drawn in every script the game shows: Latin, Greek and Cyrillic, Arabic, Devanagari, then CJK, then symbols.
/// Text is shaped (HarfBuzz), ordered right to left where the bidirectional algorithm says so, sized by the em of
/// every face and set on the Latin face's baseline. Japanese, Korean and both Chinese forms share code points,
/// so the label's language puts its own CJK face first.
/// </summary>
internal sealed class Text : IDisposable
{
    private static readonly string[] CjkFaces = ["JP", "KR", "SC", "TC"];
    private readonly string _fontDir;
    private readonly ILog _log;
    private readonly Shaper _shaper;
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    private readonly FaceSet?[] _sets = new FaceSet?[2];
    private readonly bool[] _usable = new bool[2];
    private GlyphAtlas? _atlas;
    private IGlyphPageStore? _store;
    private readonly Dictionary<ShapeKey, ShapedParagraph[]> _shaped = new();
    private readonly Dictionary<LayoutKey, TextLayout?> _layouts = new();

    private readonly record struct ShapeKey(string Text, string Language, bool Bold);
    private readonly record struct LayoutKey(string Text, string Language, bool Bold, bool Wrap, int Size, int MinSize, int BoxW, int BoxH);

    public Text(string fontDir, ILog log, bool shaping = true)
    {
        _fontDir = fontDir;
        _log = log;
        _shaper = new Shaper(log, shaping);
    }

    /// <summary>The side of the glyph pages, which grows when a label's glyphs would crowd a page.</summary>
    internal int GlyphPageSide => _atlas?.PageSide ?? GlyphAtlas.FirstPageSide;

    /// <summary>The glyph atlas, once text has needed a face.</summary>
    internal GlyphAtlas? Atlas => _atlas;

    /// <summary>
    /// Where glyphs are rasterised to from now on; until then nothing is (there is no device to draw with). A store
    /// that is disposable goes with this text.
    /// </summary>
    public void UsePages(IGlyphPageStore store)
    {
        if (_store != null)
        {
            _atlas?.Reset();
            (_store as IDisposable)?.Dispose();
        }
        _store = store;
        if (_atlas != null) _atlas.Store = store;
    }

    /// <summary>How many paragraphs have been shaped so far; a steady frame adds none.</summary>
    public int ShapedParagraphs { get; private set; }

    /// <summary>Layouts made rather than found made (for warming ahead: whether a look made anything new).</summary>
    public int LayoutsMade { get; private set; }

    /// <summary>Which face leads the CJK fallbacks for a language code.</summary>
    public static int CjkOrder(string? language) => language switch
    {
        "ko" => 1,
        "chi" => 2,
        "zho" => 3,
        _ => 0,
    };

    private void LogOnce(string key, string message, bool error = false)
    {
        if (!_logged.Add(key)) return;
        if (error) _log.Error(message);
        else _log.Info(message);
    }

    private byte[]? File(string name)
    {
        var path = Path.Combine(_fontDir, name);
        try
        {
            return System.IO.File.Exists(path) ? FontFace.ReadFile(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogOnce("io:" + name, $"font {name}: {e.Message}", true);
            return null;
        }
    }

    /// <summary>The file names tried for a face slot of a weight, the first that loads wins.</summary>
    private static string[] FileNames(int k, bool bold)
    {
        string w = bold ? "Bold" : "Regular";
        return k switch
        {
            FaceSet.Latin => [$"NotoSans-{w}.ttf", "NotoSans-Regular.ttf"],
            FaceSet.Arabic => [$"NotoSansArabic-{w}.ttf", "NotoSansArabic-Regular.ttf"],
            FaceSet.Devanagari => [$"NotoSansDevanagari-{w}.ttf", "NotoSansDevanagari-Regular.ttf"],
            FaceSet.Symbols => ["NotoSansSymbols-Regular.ttf"],
            _ => bold ? [$"NotoSansCJK-{CjkFaces[k - FaceSet.FirstCjk]}-Bold.ttf", $"NotoSansCJK-{CjkFaces[k - FaceSet.FirstCjk]}.ttf"]
                : [$"NotoSansCJK-{CjkFaces[k - FaceSet.FirstCjk]}.ttf"],
        };
    }

    /// <summary>Reads one face when text first reaches it: a one-time read of a file of about 100 KB.</summary>
    private FontFace? LoadFace(int k, bool bold)
    {
        var names = FileNames(k, bold);
        foreach (var name in names)
        {
            if (File(name) is not { } data) continue;
            if (FontFace.Load(name, data, _shaper.Available, _log) is { } face) return face;
        }
        LogOnce("missing:" + names[0], $"font {Path.Combine("assets", "fonts", names[0])} is missing; its characters fall back to other faces");
        return null;
    }

    /// <summary>The faces of one weight, each read on first need; null when no font file exists at all.</summary>
    internal FaceSet? Faces(bool bold)
    {
        int slot = bold ? 1 : 0;
        if (_sets[slot] is { } ready) return _usable[slot] ? ready : null;
        _atlas ??= new GlyphAtlas { Store = _store, Log = m => _log.Error(m) };
        var set = new FaceSet(k => LoadFace(k, bold), _atlas, slot * FaceSet.Count);
        _sets[slot] = set;
        _usable[slot] = set.Lead != null;
        if (!_usable[slot])
        {
            LogOnce("no fonts", $"no font files in {Path.Combine("assets", "fonts")}; labels are not drawn", true);
            return null;
        }
        return set;
    }

    /// <summary>The label's paragraphs, shaped once per text, language and weight; no size enters shaping.</summary>
    internal ShapedParagraph[] Shape(string text, string language, bool bold, FaceSet faces)
    {
        var key = new ShapeKey(text, language, bold);
        if (_shaped.TryGetValue(key, out var known)) return known;
        if (_shaped.Count > 2000) _shaped.Clear();
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        var shaped = new ShapedParagraph[paragraphs.Length];
        int cjk = CjkOrder(language);
        for (int i = 0; i < paragraphs.Length; i++) shaped[i] = _shaper.Shape(paragraphs[i], faces, cjk, language);
        ShapedParagraphs += paragraphs.Length;
        _shaped[key] = shaped;
        return shaped;
    }

    /// <summary>Lays out a label inside a box of the given pixel size, shrinking and wrapping so it never runs outside.</summary>
    /// <remarks>A shared size (from <see cref="SharedSize"/>) is taken as it is: the label does not shrink below it.</remarks>
    public TextLayout? Layout(Label label, string language, float pixelSize, float boxWidth, float boxHeight, bool shared = false) =>
        Layout(label.Text, language, label.Bold, label.Wrap, shared ? 1f : label.MinShrink, pixelSize, boxWidth, boxHeight);

    /// <summary>The size every member of a group fits at in a box of this size: the smallest of their fitted sizes.</summary>
    public float SharedSize(TextSizeGroup group, string language, float pixelSize, float boxWidth, float boxHeight)
    {
        float size = pixelSize;
        var members = group.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (Layout(m, m.Language ?? language, pixelSize, boxWidth, boxHeight) is { } fitted) size = Math.Min(size, fitted.Size);
        }
        return size;
    }

    public TextLayout? Layout(string text, string language, bool bold, bool wrap, float minShrink, float pixelSize, float boxWidth, float boxHeight)
    {
        if (string.IsNullOrEmpty(text) || pixelSize < 1f || boxWidth < 1f || boxHeight < 1f) return null;
        int size = Math.Max(1, (int)MathF.Round(pixelSize));
        int minSize = Math.Max(1, (int)MathF.Floor(size * Math.Clamp(minShrink, 0f, 1f)));
        var key = new LayoutKey(text, language, bold, wrap, size, minSize, (int)boxWidth, (int)boxHeight);
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count > 4000) _layouts.Clear();

        TextLayout? result = null;
        if (Faces(bold) is { } faces)
        {
            // Every layout made before holds a font of the old pages.
            if (_atlas!.Fit(size)) _layouts.Clear();
            try
            {
                result = Fit(faces, Shape(text, language, bold, faces), wrap, size, minSize, boxWidth, boxHeight);
            }
            catch (Exception e)
            {
                LogOnce("layout:" + text, $"text '{text}': {e.GetType().Name}: {e.Message}", true);
            }
        }
        _layouts[key] = result;
        LayoutsMade++;
        return result;
    }

    /// <summary>Line height and baseline in ems, from the Latin face, shared by every script.</summary>
    private static (float Line, float Ascent) LineMetrics(FaceSet faces)
    {
        var lead = faces.Lead!;
        return (lead.Ascender - lead.Descender, lead.Ascender);
    }

    private TextLayout Fit(FaceSet faces, ShapedParagraph[] paras, bool wrap, int size, int minSize, float boxW, float boxH)
    {
        var (lineEm, _) = LineMetrics(faces);
        const float slack = 0.5f;
        var given = new List<(int P, int A, int B)>();
        float widest = 0f;
        for (int p = 0; p < paras.Length; p++)
        {
            int end = TrimEnd(paras[p].Text, 0, paras[p].Text.Length);
            given.Add((p, 0, end));
            widest = Math.Max(widest, paras[p].Width(0, end));
        }
        // As given, shrunk as far as needed but not below the smallest size when the text may wrap.
        float byWidth = widest > 0 ? (boxW + slack) / widest : float.MaxValue;
        float byHeight = (boxH + slack) / (lineEm * given.Count);
        int fitted = Math.Max(1, (int)MathF.Floor(Math.Min(byWidth, byHeight) + 1e-4f));
        if (fitted >= size) return Build(faces, paras, given, size);
        if (fitted >= minSize || !wrap) return Build(faces, paras, given, fitted);

        // Then wrap at break points, shrinking further only while a word is still too wide or the lines too tall.
        int floor = Math.Max(1, (size + 1) / 2);
        for (int s = minSize; s >= floor; s--)
            if (Wrap(paras, (boxW + slack) / s, false) is { } lines && lines.Count * lineEm * s <= boxH + slack)
                return Build(faces, paras, lines, s);
        // A word that fits nowhere is broken between its characters.
        for (int s = minSize; s > 1; s--)
            if (Wrap(paras, (boxW + slack) / s, true) is { } lines && lines.Count * lineEm * s <= boxH + slack)
                return Build(faces, paras, lines, s);
        return Build(faces, paras, Wrap(paras, boxW + slack, true)!, 1);
    }

    private static bool IsSpace(char c) => c is ' ' or '\u3000' or '\t';

    private static int TrimEnd(string s, int a, int b)
    {
        while (b > a && IsSpace(s[b - 1])) b--;
        return b;
    }

    // Kana and ideographs may break between any two; Korean puts spaces between its words and breaks there.
    private static bool BreaksAnywhere(char c) =>
        c is >= '\u3040' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF01' and <= '\uFF60';

    /// <summary>
    /// What never starts a line in Chinese and Japanese: closing punctuation, small kana, the prolonged sound mark and
    /// the iteration marks; and the openers that never end one.
    /// </summary>
    private static bool NoBreakBefore(char c) =>
        "、。，．！？」』）］｝〕〉》】〙〗〟’”：；・ー〜～ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ々ゝゞヽヾ゛゜‼⁇⁈⁉),.!?:;]}".Contains(c)
        || c is >= '\u31F0' and <= '\u31FF';
    private static bool NoBreakAfter(char c) => "「『（［｛〔〈《【〘〖〝‘“([{".Contains(c);

    private static bool IsHiragana(char c) => c is >= '\u3041' and <= '\u309F';

    /// <summary>
    /// Whether a line may end before index i: after spaces, after a hyphen between letters, or between kana and
    /// ideographs, never before their closing punctuation nor after an opener; and in Japanese never inside a word,
    /// so the kana that a word ends in (付|けて) and the particles after it stay on its line.
    /// </summary>
    internal static bool BreakBefore(string s, int i)
    {
        if (i <= 0 || i >= s.Length) return false;
        char prev = s[i - 1], c = s[i];
        if (IsSpace(c)) return false;
        if (IsSpace(prev)) return true;
        if (prev is '-' or '\u2010' && i >= 2 && char.IsLetter(s[i - 2]) && char.IsLetter(c)) return true;
        if (!BreaksAnywhere(prev) && !BreaksAnywhere(c)) return false;
        if (NoBreakBefore(c) || NoBreakAfter(prev)) return false;
        if (IsHiragana(c) && (BreaksAnywhere(prev) || char.IsLetterOrDigit(prev)) && !IsCjkPunctuation(prev)) return false;
        return true;
    }

    private static bool IsCjkPunctuation(char c) => c is >= '\u3000' and <= '\u303F' || c is >= '\uFF01' and <= '\uFF0F' || c is >= '\uFF1A' and <= '\uFF20';

    /// <summary>Whether a line cut between characters (a word too wide for any line) may still fall before index i.</summary>
    private static bool CutBefore(string s, int i) => i >= s.Length || !NoBreakBefore(s[i]) && !NoBreakAfter(s[i - 1]);

    /// <summary>
    /// Greedy lines no wider than width (ems). Without character breaks a word wider than the line gives null;
    /// with them it is cut at the last cluster that fits.
    /// </summary>
    internal static List<(int P, int A, int B)>? Wrap(ShapedParagraph[] paras, float width, bool characters)
    {
        var lines = new List<(int, int, int)>();
        for (int p = 0; p < paras.Length; p++)
        {
            var para = paras[p];
            var s = para.Text;
            int n = s.Length, start = 0;
            if (TrimEnd(s, 0, n) == 0) { lines.Add((p, 0, 0)); continue; }
            while (start < n)
            {
                int best = -1;
                for (int i = start + 1; i <= n; i++)
                {
                    if (i < n && !BreakBefore(s, i)) continue;
                    int end = TrimEnd(s, start, i);
                    if (para.Width(start, end) <= width) best = i;
                    else break;
                }
                int lineEnd;
                if (best > start) lineEnd = best;
                else if (!characters) return null;
                else
                {
                    lineEnd = start + 1;
                    // The last cluster that fits, and where it can, one the rules let start a line.
                    int kept = -1;
                    for (int i = start + 1; i <= n; i++)
                    {
                        if (!para.ClusterStart[i]) continue;
                        if (para.Width(start, i) > width) break;
                        lineEnd = i;
                        if (CutBefore(s, i)) kept = i;
                    }
                    if (kept > start) lineEnd = kept;
                    while (lineEnd < n && !para.ClusterStart[lineEnd]) lineEnd++;
                }
                lines.Add((p, start, TrimEnd(s, start, lineEnd)));
                start = lineEnd;
                while (start < n && IsSpace(s[start])) start++;
            }
        }
        return lines;
    }

    /// <summary>Places the glyphs of each line at the given size: runs reordered by level, glyphs where HarfBuzz put them.</summary>
    private static TextLayout Build(FaceSet faces, ShapedParagraph[] paras, List<(int P, int A, int B)> lines, int size)
    {
        var (lineEm, ascentEm) = LineMetrics(faces);
        var codes = new List<int>();
        var positions = new List<Vector2>();
        var clusters = new List<int>();
        var result = new TextLine[lines.Count];
        var pieces = new List<(int Run, byte Level)>();
        for (int l = 0; l < lines.Count; l++)
        {
            var (p, a, b) = lines[l];
            var para = paras[p];
            pieces.Clear();
            for (int r = 0; r < para.Runs.Length; r++)
                if (para.Runs[r].End > a && para.Runs[r].Start < b) pieces.Add((r, para.Runs[r].Level));
            var levels = new byte[pieces.Count];
            var order = new int[pieces.Count];
            for (int i = 0; i < pieces.Count; i++) levels[i] = pieces[i].Level;
            Bidi.Reorder(levels, order);

            int first = positions.Count;
            float pen = 0f;
            foreach (var k in order)
            {
                var run = para.Runs[pieces[k].Run];
                for (int g = run.GlyphStart; g < run.GlyphEnd; g++)
                {
                    var glyph = para.Glyphs[g];
                    if (glyph.Cluster < a || glyph.Cluster >= b) continue;
                    codes.Add(GlyphIndexSource.CodeBase(faces.FirstSlot + glyph.Face) + glyph.Glyph);
                    positions.Add(new Vector2((pen + glyph.Dx) * size, -glyph.Dy * size));
                    clusters.Add(glyph.Cluster);
                    pen += glyph.Advance;
                }
            }
            result[l] = new TextLine(pen * size, first, positions.Count, p, a, b);
        }
        return new TextLayout
        {
            Font = faces.Atlas.Font(size),
            Size = size,
            LineHeight = lineEm * size,
            Baseline = ascentEm * size,
            Lines = result,
            Codes = codes.ToArray(),
            Positions = positions.ToArray(),
            Clusters = clusters.ToArray(),
        };
    }

    /// <summary>Receives each glyph of a layout where it is drawn: a struct, so walking a layout allocates nothing.</summary>
    internal interface IGlyphSink
    {
        void Glyph(TextLayout layout, int index, Vector2 position);
    }

    /// <summary>
    /// Walks a layout in its box (render pixels, y down) under the transform p' = scale p + offset: lines stacked
    /// and centred in the box, each line aligned, every glyph at its shaped position.
    /// </summary>
    internal static void Walk<TSink>(TextLayout layout, TextAlign align, in RectangleF box, float scale, Vector2 offset, ref TSink sink)
        where TSink : struct, IGlyphSink
    {
        float y = box.Y + (box.Height - layout.Height) / 2f + layout.Baseline;
        bool plain = Math.Abs(scale - 1f) < 1e-4f;
        for (int i = 0; i < layout.Lines.Length; i++, y += layout.LineHeight)
        {
            var line = layout.Lines[i];
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - line.Width,
                _ => box.X + (box.Width - line.Width) / 2f,
            };
            float ly = y;
            if (plain)
            {
                // Whole pixels keep glyphs exactly on the texel grid they were rasterised for.
                x = MathF.Round(x);
                ly = MathF.Round(y);
            }
            for (int g = line.GlyphStart; g < line.GlyphEnd; g++)
            {
                var at = layout.Positions[g];
                var pos = new Vector2(x + at.X, ly + at.Y) * scale + offset;
                if (plain) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                sink.Glyph(layout, g, pos);
            }
        }
    }

    private struct BatchSink(SpriteBatch batch, GlyphTextures pages, Microsoft.Xna.Framework.Color color, float scale) : IGlyphSink
    {
        public readonly void Glyph(TextLayout layout, int index, Vector2 position)
        {
            var glyph = layout.Font.Get(layout.Codes[index]);
            if (glyph.Empty) return;
            // The glyph's box from the pen, scaled with it.
            var at = position + new Vector2(glyph.Offset.X, glyph.Offset.Y) * scale;
            batch.Draw(pages[glyph.Page], at, glyph.Source, color, 0f, Vector2.Zero, new Vector2(scale), SpriteEffects.None, 0f);
        }
    }

    /// <summary>The smallest rectangle holding every glyph's pen position.</summary>
    internal struct BoundsSink : IGlyphSink
    {
        public bool Any;
        public float X0, Y0, X1, Y1;
        public void Glyph(TextLayout layout, int index, Vector2 position)
        {
            if (!Any) (X0, Y0, X1, Y1, Any) = (position.X, position.Y, position.X, position.Y, true);
            X0 = Math.Min(X0, position.X);
            Y0 = Math.Min(Y0, position.Y);
            X1 = Math.Max(X1, position.X);
            Y1 = Math.Max(Y1, position.Y);
        }
    }

    private struct SumSink : IGlyphSink
    {
        public float Sum;
        public void Glyph(TextLayout layout, int index, Vector2 position) => Sum += position.X + position.Y;
    }

    /// <summary>Draws a layout in its box (render pixels, y down) under the transform p' = scale p + offset.</summary>
    public void Draw(SpriteBatch batch, TextLayout layout, TextAlign align, RectangleF box, float scale, Vector2 offset, Microsoft.Xna.Framework.Color color)
    {
        if (_store is not GlyphTextures pages) return;
        var sink = new BatchSink(batch, pages, color, Math.Abs(scale - 1f) < 1e-4f ? 1f : scale);
        Walk(layout, align, box, scale, offset, ref sink);
    }

    /// <summary>
    /// Where a layout's glyphs put pixels, placed as <see cref="Draw"/> places them (empty when none does), and the
    /// page of its first glyph: the one texture of nearly every label.
    /// </summary>
    public RectangleF Inked(TextLayout layout, TextAlign align, in RectangleF box, float scale, Vector2 offset, out Texture2D? page)
    {
        var sink = new InkSink(Math.Abs(scale - 1f) < 1e-4f ? 1f : scale);
        Walk(layout, align, box, scale, offset, ref sink);
        page = sink.Page >= 0 && _store is GlyphTextures pages ? pages[sink.Page] : null;
        return sink.Any ? new RectangleF(sink.X0, sink.Y0, sink.X1 - sink.X0, sink.Y1 - sink.Y0) : default;
    }

    private struct InkSink(float scale) : IGlyphSink
    {
        public bool Any;
        public int Page = -1;
        public float X0, Y0, X1, Y1;

        public void Glyph(TextLayout layout, int index, Vector2 position)
        {
            var glyph = layout.Font.Get(layout.Codes[index]);
            if (glyph.Empty) return;
            // The corners of the quad the batch draws: the glyph's box from the pen, scaled with it (turned over when the scale is).
            var a = position + new Vector2(glyph.Offset.X, glyph.Offset.Y) * scale;
            var b = a + new Vector2(glyph.Source.Width, glyph.Source.Height) * scale;
            float x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y), x1 = Math.Max(a.X, b.X), y1 = Math.Max(a.Y, b.Y);
            if (!Any) (X0, Y0, X1, Y1, Any, Page) = (x0, y0, x1, y1, true, glyph.Page);
            X0 = Math.Min(X0, x0);
            Y0 = Math.Min(Y0, y0);
            X1 = Math.Max(X1, x1);
            Y1 = Math.Max(Y1, y1);
        }
    }

    /// <summary>Puts a layout's glyphs in the pages now, so the frame that shows it only draws.</summary>
    public void Rasterise(TextLayout layout)
    {
        var codes = layout.Codes;
        for (int i = 0; i < codes.Length; i++) layout.Font.Get(codes[i]);
    }

    /// <summary>Works out where every glyph of a layout goes, as drawing does, without drawing: for measuring.</summary>
    public float Place(TextLayout layout, TextAlign align, RectangleF box)
    {
        var sink = new SumSink();
        Walk(layout, align, box, 1f, Vector2.Zero, ref sink);
        return sink.Sum;
    }

    /// <summary>Drops rasterised glyphs and layouts; after a resize the old pixel sizes are no longer used.</summary>
    public void Reset()
    {
        _layouts.Clear();
        _atlas?.Reset();
    }

    public void Dispose()
    {
        _atlas?.Reset();
        _atlas = null;
        (_store as IDisposable)?.Dispose();
        _store = null;
        foreach (var s in _sets) s?.Dispose();
        Array.Clear(_sets);
        _shaper.Dispose();
    }
}

/// <summary>A rectangle in float pixels, y down.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}

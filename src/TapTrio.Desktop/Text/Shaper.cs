using System.Globalization;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>One glyph of a shaped paragraph: its face slot, glyph index, source character and placement in ems.</summary>
internal readonly record struct ShapedGlyph(byte Face, ushort Glyph, int Cluster, float Advance, float Dx, float Dy);

/// <summary>A piece of a paragraph shaped with one face in one direction; its glyphs are in visual order.</summary>
internal readonly record struct ShapedRun(int Start, int End, int GlyphStart, int GlyphEnd, byte Level);

/// <summary>
/// A paragraph (no line breaks) itemised by bidirectional level and covering face and shaped run by run.
/// Advances are per character (the whole cluster's on its first character), so any line of it can be measured.
/// </summary>
internal sealed class ShapedParagraph
{
    public required string Text { get; init; }
    public required ShapedGlyph[] Glyphs { get; init; }
    public required ShapedRun[] Runs { get; init; }
    public required float[] Prefix { get; init; }
    public required bool[] ClusterStart { get; init; }
    public int Level { get; init; }

    /// <summary>Width in ems of the characters [a, b).</summary>
    public float Width(int a, int b) => Prefix[b] - Prefix[a];
}

/// <summary>
/// Shapes text with HarfBuzz: each run with the face that covers it, in the direction the bidirectional
/// algorithm resolved. When the native library is missing the text is drawn with nominal glyphs.
/// </summary>
internal sealed class Shaper : IDisposable
{
    private readonly ILog _log;
    private HarfBuzzSharp.Buffer? _buffer;
    private bool _unavailable;
    private readonly Dictionary<string, HarfBuzzSharp.Language> _languages = new(StringComparer.Ordinal);

    /// <param name="enabled">False draws nominal glyphs, as when the native library is missing.</param>
    public Shaper(ILog log, bool enabled = true)
    {
        _log = log;
        _unavailable = !enabled;
    }

    /// <summary>Whether the native shaper loads here; logged once when it does not.</summary>
    public bool Available
    {
        get
        {
            if (_buffer != null) return true;
            if (_unavailable) return false;
            try
            {
                _buffer = new HarfBuzzSharp.Buffer();
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
            {
                _unavailable = true;
                _log.Error($"text shaping unavailable ({e.GetType().Name}: {e.Message}); Arabic and Devanagari are drawn unjoined");
                return false;
            }
        }
    }

    /// <summary>The faces tried for a character in order: the alphabetic faces, the language's CJK face first, symbols.</summary>
    public static int[] FallbackOrder(int cjk)
    {
        var order = new List<int> { FaceSet.Latin, FaceSet.Arabic, FaceSet.Devanagari, FaceSet.FirstCjk + cjk };
        for (int k = 0; k < 4; k++) if (k != cjk) order.Add(FaceSet.FirstCjk + k);
        order.Add(FaceSet.Symbols);
        return order.ToArray();
    }

    /// <summary>HarfBuzz language of a game language code, for local glyph forms (Bulgarian Cyrillic, CJK).</summary>
    private HarfBuzzSharp.Language? LanguageOf(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        if (_languages.TryGetValue(code, out var known)) return known;
        string tag = code switch { "ls" => "el", "ar-XA" => "ar", "chi" => "zh-Hans", "zho" => "zh-Hant", _ => code };
        var lang = new HarfBuzzSharp.Language(tag);
        _languages[code] = lang;
        return lang;
    }

    public ShapedParagraph Shape(string text, FaceSet faces, int cjk, string? language)
    {
        int n = text.Length;
        var levels = new byte[n];
        // The interface language sets the direction: "1x مال" reads from the right though it starts with a digit.
        int paragraph = Bidi.LanguageLevel(language) ?? Bidi.ParagraphLevel(text);
        if (paragraph == 1 || Bidi.HasRtl(text)) Bidi.ResolveLevels(text, paragraph, levels);
        else Array.Fill(levels, (byte)0);
        var faceOf = ChooseFaces(text, faces, cjk);

        var glyphs = new List<ShapedGlyph>(n);
        var runs = new List<ShapedRun>();
        for (int start = 0; start < n;)
        {
            int end = start + 1;
            while (end < n && faceOf[end] == faceOf[start] && levels[end] == levels[start]) end++;
            int first = glyphs.Count;
            var face = faces.Face(faceOf[start]);
            if (face != null)
            {
                if (face.Shaping != null && Available) ShapeRun(text, start, end, levels[start], face, faceOf[start], language, glyphs);
                else NominalRun(text, start, end, levels[start], face, faceOf[start], glyphs);
            }
            runs.Add(new ShapedRun(start, end, first, glyphs.Count, levels[start]));
            start = end;
        }

        var advance = new float[n + 1];
        var clusterStart = new bool[n + 1];
        clusterStart[n] = true;
        foreach (var g in glyphs)
        {
            advance[g.Cluster] += g.Advance;
            clusterStart[g.Cluster] = true;
        }
        // A prefix sum, so every line width is one subtraction.
        var prefix = new float[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + advance[i];
        return new ShapedParagraph
        {
            Text = text, Glyphs = glyphs.ToArray(), Runs = runs.ToArray(), Prefix = prefix, ClusterStart = clusterStart, Level = paragraph,
        };
    }

    /// <summary>
    /// The face for each character: the first in the fallback order that has it. Spaces, digits, punctuation and
    /// marks stay in the face of the text around them when it has them, so a word and its marks shape together.
    /// </summary>
    private static byte[] ChooseFaces(string text, FaceSet faces, int cjk)
    {
        var order = FallbackOrder(cjk);
        var result = new byte[text.Length];
        int current = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            bool pair = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair) cp = char.ConvertToUtf32(text[i], text[i + 1]);
            var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
            bool mark = cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;
            bool common = mark || cat is UnicodeCategory.SpaceSeparator or UnicodeCategory.DecimalDigitNumber
                || cat >= UnicodeCategory.ConnectorPunctuation && cat <= UnicodeCategory.OtherPunctuation;
            int chosen = -1;
            if (current >= 0 && (mark || common && faces.Face(current)!.Covers(cp))) chosen = current;
            if (chosen < 0)
                foreach (var k in order)
                    if (faces.Face(k) is { } f && f.Covers(cp)) { chosen = k; break; }
            if (chosen < 0) chosen = current >= 0 ? current : faces.FirstPresent();
            if (chosen < 0) chosen = 0;
            result[i] = (byte)chosen;
            if (pair) result[++i] = (byte)chosen;
            current = chosen;
        }
        return result;
    }

    private void ShapeRun(string text, int start, int end, byte level, FontFace face, int slot, string? language, List<ShapedGlyph> glyphs)
    {
        var buffer = _buffer!;
        buffer.ClearContents();
        // The whole paragraph is context, so joining at a run's edge is right; clusters index the paragraph.
        buffer.AddUtf16(text, start, end - start);
        buffer.Direction = level % 2 == 1 ? HarfBuzzSharp.Direction.RightToLeft : HarfBuzzSharp.Direction.LeftToRight;
        if (LanguageOf(language) is { } lang) buffer.Language = lang;
        buffer.GuessSegmentProperties();
        face.Shaping!.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        float em = face.UnitsPerEm;
        for (int i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            glyphs.Add(new ShapedGlyph((byte)slot, (ushort)infos[i].Codepoint, (int)infos[i].Cluster,
                p.XAdvance / em, p.XOffset / em, p.YOffset / em));
        }
    }

    private static void NominalRun(string text, int start, int end, byte level, FontFace face, int slot, List<ShapedGlyph> glyphs)
    {
        int first = glyphs.Count;
        for (int i = start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[i + 1]);
            var (glyph, advance) = face.Nominal(cp);
            glyphs.Add(new ShapedGlyph((byte)slot, (ushort)glyph, i, advance, 0f, 0f));
            if (cp > 0xFFFF) i++;
        }
        if (level % 2 == 1) glyphs.Reverse(first, glyphs.Count - first);
    }

    public void Dispose()
    {
        _buffer?.Dispose();
        _buffer = null;
    }
}

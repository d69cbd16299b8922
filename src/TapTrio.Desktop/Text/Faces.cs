using System.Buffers.Binary;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Desktop;

/// <summary>
/// One font file: its HarfBuzz font for shaping, its metrics in ems, and the rasteriser its glyphs are drawn
/// from. Every face is sized by its em, so a size means the same for every script.
/// </summary>
internal sealed class FontFace : IDisposable
{
    public string Name { get; }
    public int UnitsPerEm { get; }
    /// <summary>hhea ascender and descender (negative) in ems.</summary>
    public float Ascender { get; }
    public float Descender { get; }
    public int GlyphCount { get; }
    /// <summary>The library's rasteriser for this file; it sizes by ascender-to-descender height.</summary>
    internal IFontSource Raster { get; }
    private readonly byte[] _data;
    private readonly bool _shaping;
    private HarfBuzzSharp.Blob? _blob;
    private HarfBuzzSharp.ReleaseDelegate? _release;
    private HarfBuzzSharp.Face? _face;
    private HarfBuzzSharp.Font? _font;

    /// <param name="data">The file, on the pinned heap: the rasteriser reads it as it is and HarfBuzz through a pointer.</param>
    private FontFace(string name, byte[] data, bool shaping)
    {
        Name = name;
        var s = data.AsSpan();
        int head = Table(s, "head"u8), hhea = Table(s, "hhea"u8), maxp = Table(s, "maxp"u8);
        if (head < 0 || hhea < 0 || maxp < 0) throw new InvalidDataException("no head, hhea or maxp table");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(s[(head + 18)..]);
        if (UnitsPerEm <= 0) throw new InvalidDataException("unitsPerEm is 0");
        Ascender = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 4)..]) / (float)UnitsPerEm;
        Descender = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 6)..]) / (float)UnitsPerEm;
        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(s[(maxp + 4)..]);
        Raster = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(data);
        _data = data;
        _shaping = shaping;
    }

    /// <summary>The HarfBuzz font, made when this face first shapes a run (many faces only answer coverage).</summary>
    public HarfBuzzSharp.Font? Shaping
    {
        get
        {
            if (_font != null || !_shaping) return _font;
            // HarfBuzz keeps reading the file while the face lives; the pinned array never moves, and the
            // release callback holds it until HarfBuzz lets go.
            var data = _data;
            _release = () => GC.KeepAlive(data);
            _blob = new HarfBuzzSharp.Blob(System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(data, 0), data.Length,
                HarfBuzzSharp.MemoryMode.ReadOnly, _release);
            _face = new HarfBuzzSharp.Face(_blob, 0);
            _font = new HarfBuzzSharp.Font(_face);
            return _font;
        }
    }

    /// <summary>Reads a font file into one pinned array, shared by the rasteriser and HarfBuzz.</summary>
    public static byte[] ReadFile(string path)
    {
        return BoundedFile.ReadAllOrThrow(path, BoundedFile.MaxAssetBytes, n => GC.AllocateUninitializedArray<byte>(n, pinned: true));
    }

    /// <summary>Loads a face; null (logged) when the file is unreadable.</summary>
    public static FontFace? Load(string name, byte[] data, bool shaping, ILog log)
    {
        try
        {
            return new FontFace(name, data, shaping);
        }
        catch (Exception e)
        {
            log.Error($"font {name}: cannot load it ({e.Message}); its characters fall back to other faces");
            return null;
        }
    }

    /// <summary>The rasteriser's size for an em of the given pixels: it scales by ascender-to-descender height.</summary>
    public float RasterSize(float em) => em * (Ascender - Descender);

    public bool Covers(int codepoint) => Raster.GetGlyphId(codepoint) is > 0;

    /// <summary>Nominal glyph and advance (ems), for when shaping is unavailable.</summary>
    public (int Glyph, float Advance) Nominal(int codepoint)
    {
        int glyph = Raster.GetGlyphId(codepoint) ?? 0;
        const float probe = 1000f;
        Raster.GetGlyphMetrics(glyph, RasterSize(probe), out int advance, out _, out _, out _, out _);
        return (glyph, advance / probe);
    }

    private static int Table(ReadOnlySpan<byte> s, ReadOnlySpan<byte> tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            if (s.Slice(rec, 4).SequenceEqual(tag)) return (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 8)..]);
        }
        return -1;
    }

    public void Dispose()
    {
        _font?.Dispose();
        _face?.Dispose();
        _blob?.Dispose();
        _font = null;
        _face = null;
        _blob = null;
    }
}

/// <summary>
/// Glyph source that rasterises by glyph index: face k's glyph g is the code (k + 1) * 0x10000 + g, so one atlas
/// serves every face of both weights.
/// The requested size is the em; the baseline is at the drawing position.
/// </summary>
internal sealed class GlyphIndexSource : IFontSource
{
    private readonly FontFace _face;
    private readonly int _base;

    public GlyphIndexSource(FontFace face, int slot)
    {
        _face = face;
        _base = CodeBase(slot);
    }

    public static int CodeBase(int slot) => (slot + 1) * 0x10000;

    public int? GetGlyphId(int codepoint)
    {
        int g = codepoint - _base;
        return g >= 0 && g < Math.Max(_face.GlyphCount, 1) && g < 0x10000 ? g : null;
    }

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        ascent = 0;
        descent = (int)MathF.Round(_face.Descender * fontSize);
        lineHeight = (int)MathF.Round((_face.Ascender - _face.Descender) * fontSize);
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
        _face.Raster.GetGlyphMetrics(glyphId, _face.RasterSize(fontSize), out advance, out x0, out y0, out x1, out y1);

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        _face.Raster.RasterizeGlyphBitmap(glyphId, _face.RasterSize(fontSize), buffer, startIndex, outWidth, outHeight, outStride);

    // HarfBuzz has already placed every glyph.
    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => 0;

    // The face belongs to its FaceSet, which disposes it.
    public void Dispose() { }
}

/// <summary>
/// The faces of one weight in a fixed order, each read the first time text reaches it in the fallback order (an
/// English screen never reads the Arabic, Devanagari or CJK files), and added then to the glyph atlas both weights
/// share.
/// </summary>
internal sealed class FaceSet : IDisposable
{
    public const int Latin = 0, Arabic = 1, Devanagari = 2, FirstCjk = 3, Symbols = 7, Count = 8;
    private readonly FontFace?[] _faces = new FontFace?[Count];
    private readonly bool[] _tried = new bool[Count];
    private readonly Func<int, FontFace?> _load;
    private readonly GlyphAtlas _atlas;

    /// <param name="firstSlot">This weight's first slot in the shared atlas: its codes stay apart from the other weight's.</param>
    public FaceSet(Func<int, FontFace?> load, GlyphAtlas atlas, int firstSlot)
    {
        _load = load;
        _atlas = atlas;
        FirstSlot = firstSlot;
    }

    public int FirstSlot { get; }
    public GlyphAtlas Atlas => _atlas;

    /// <summary>Face k, read on first need; null when its file is missing or unreadable (said once).</summary>
    public FontFace? Face(int k)
    {
        if (_tried[k]) return _faces[k];
        _tried[k] = true;
        var face = _load(k);
        if (face == null) return null;
        _faces[k] = face;
        _atlas.Add(new GlyphIndexSource(face, FirstSlot + k));
        return face;
    }

    /// <summary>Whether face k has been read (or found missing) yet.</summary>
    public bool Read(int k) => _tried[k];

    /// <summary>The first face there is, in slot order, or -1.</summary>
    public int FirstPresent()
    {
        for (int k = 0; k < Count; k++)
            if (Face(k) != null) return k;
        return -1;
    }

    /// <summary>The face that sets line height and baseline for every script.</summary>
    public FontFace? Lead => Face(Latin) ?? (FirstPresent() is >= 0 and var k ? Face(k) : null);

    public void Dispose()
    {
        foreach (var f in _faces) f?.Dispose();
        Array.Clear(_faces);
    }
}


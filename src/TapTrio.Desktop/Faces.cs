using System.Buffers.Binary;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// One font file: its HarfBuzz font for shaping, its metrics in ems, and the glyph source FontStashSharp
/// rasterises from. Every face is sized by its em, so a size means the same for every script.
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
    private readonly HarfBuzzSharp.Blob? _blob;
    private readonly HarfBuzzSharp.ReleaseDelegate? _release;
    private readonly HarfBuzzSharp.Face? _face;
    public HarfBuzzSharp.Font? Shaping { get; }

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
        if (shaping)
        {
            // HarfBuzz keeps reading the file while the face lives: give it native memory the GC never moves.
            var native = System.Runtime.InteropServices.Marshal.AllocHGlobal(data.Length);
            System.Runtime.InteropServices.Marshal.Copy(data, 0, native, data.Length);
            _release = () => System.Runtime.InteropServices.Marshal.FreeHGlobal(native);
            _blob = new HarfBuzzSharp.Blob(native, data.Length, HarfBuzzSharp.MemoryMode.ReadOnly, _release);
            _face = new HarfBuzzSharp.Face(_blob, 0);
            Shaping = new HarfBuzzSharp.Font(_face);
        }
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
        Shaping?.Dispose();
        _face?.Dispose();
        _blob?.Dispose();
    }
}

/// <summary>
/// Glyph source for FontStashSharp that rasterises by glyph index: face k's glyph g is the code point
/// (k + 1) * 0x10000 + g, so one font system holds every face and one atlas serves them all.
/// The requested size is the em; the baseline is at the drawing position.
/// </summary>
internal sealed class GlyphIndexSource : IFontSource
{
    private readonly FontFace _face;
    private readonly int _base;
    private readonly Func<bool> _antialias;

    public GlyphIndexSource(FontFace face, int slot, Func<bool> antialias)
    {
        _face = face;
        _base = CodeBase(slot);
        _antialias = antialias;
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

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        _face.Raster.RasterizeGlyphBitmap(glyphId, _face.RasterSize(fontSize), buffer, startIndex, outWidth, outHeight, outStride);
        if (_antialias()) return;
        for (int y = 0; y < outHeight; y++)
            for (int x = 0; x < outWidth; x++)
            {
                ref byte b = ref buffer[startIndex + y * outStride + x];
                b = b >= 128 ? (byte)255 : (byte)0;
            }
    }

    // HarfBuzz has already placed every glyph.
    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => 0;

    // The face belongs to its FaceSet, which disposes it.
    public void Dispose() { }
}

/// <summary>The faces of one weight in a fixed order, and the font system that rasterises all of them.</summary>
internal sealed class FaceSet : IDisposable
{
    public const int Latin = 0, Arabic = 1, Devanagari = 2, FirstCjk = 3, Symbols = 7, Count = 8;
    public readonly FontFace?[] Faces = new FontFace?[Count];
    public FontSystem? System { get; private set; }

    /// <summary>The face that sets line height and baseline for every script.</summary>
    public FontFace? Lead => Faces[Latin] ?? Faces.FirstOrDefault(f => f != null);

    public void Build(Func<bool> antialias)
    {
        var sources = new Dictionary<byte[], IFontSource>(ReferenceEqualityComparer.Instance);
        var system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
            // A quarter of the 2048² page a font system could start with: a screen's glyphs fit, and a page is added
            // only when one fills up.
            TextureWidth = 1024,
            TextureHeight = 1024,
            PremultiplyAlpha = true,
            FontLoader = new Loader(sources),
        });
        for (int k = 0; k < Count; k++)
        {
            if (Faces[k] is not { } face) continue;
            // Every slot keeps its place even when an earlier face is missing, so the code points stay fixed.
            var key = new byte[1];
            sources[key] = new GlyphIndexSource(face, k, antialias);
            system.AddFont(key);
        }
        System = system;
    }

    private sealed class Loader(Dictionary<byte[], IFontSource> sources) : IFontLoader
    {
        public IFontSource Load(byte[] data) => sources[data];
    }

    public void Dispose()
    {
        System?.Dispose();
        foreach (var f in Faces) f?.Dispose();
        Array.Clear(Faces);
    }
}

using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;

namespace TapTrio.Desktop;

/// <summary>Where glyph pages are kept: one-byte textures in the game, plain arrays where there is no device.</summary>
internal interface IGlyphPageStore
{
    /// <summary>Makes an empty square page of this side and gives its number (0, 1, 2, ... in the order made).</summary>
    int Add(int side);

    /// <summary>Writes coverage, one byte a pixel in rows of <paramref name="at"/>'s width, into a page.</summary>
    void Put(int page, Rectangle at, byte[] coverage);

    /// <summary>Lets every page go; the next one made is number 0 again.</summary>
    void Clear();
}

/// <summary>Where a glyph is in the pages, and where its box sits from the pen (pixels, y down). Empty glyphs draw nothing.</summary>
internal readonly record struct PageGlyph(int Page, Rectangle Source, Point Offset)
{
    public bool Empty => Source.Width <= 0 || Source.Height <= 0;
}

/// <summary>
/// The glyphs of one pixel size: each rasterised the first time it is asked for, from its face's own rasteriser,
/// and kept in the atlas's pages.
/// </summary>
internal sealed class GlyphFont
{
    private readonly GlyphAtlas _atlas;
    private readonly Dictionary<int, PageGlyph> _glyphs = new();
    private int _resets;

    public GlyphFont(GlyphAtlas atlas, int size)
    {
        _atlas = atlas;
        Size = size;
        _resets = atlas.Resets;
    }

    public int Size { get; }

    /// <summary>The glyph of a code (see <see cref="GlyphIndexSource"/>), rasterised now if it is new; empty with nowhere to put it.</summary>
    public PageGlyph Get(int code)
    {
        if (_resets != _atlas.Resets)
        {
            // The pages this font's glyphs were in are gone.
            _glyphs.Clear();
            _resets = _atlas.Resets;
        }
        if (_glyphs.TryGetValue(code, out var glyph)) return glyph;
        if (_atlas.Rasterise(code, Size) is not { } made) return default;
        _glyphs[code] = made;
        return made;
    }
}

/// <summary>
/// The pages both weights' glyphs are rasterised into, the text's only textures: one byte a pixel, sampled as the
/// picture atlas is. Each glyph is put in once, exactly as its face's rasteriser drew it, with a clear pixel round it
/// so filtering never reaches a neighbour. Pages start at 512² and another is added when one fills; a label so large
/// that its glyphs would crowd a page moves the text to new, larger pages, once.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int FirstPageSide = 512, LargestPageSide = 4096;
    /// <summary>The tallest glyph box of any face, in ems, with room to spare.</summary>
    private const float GlyphEms = 1.6f;
    private readonly List<IFontSource> _faces = new();
    private readonly Dictionary<int, GlyphFont> _fonts = new();
    private byte[] _cell = new byte[1024];
    // The page glyphs go into now (-1: none yet) and the shelf being filled in it.
    private int _page = -1, _x, _y, _row;
    private bool _tooLargeLogged;

    /// <summary>Where the pages are kept; until there is one, nothing is rasterised.</summary>
    public IGlyphPageStore? Store { get; set; }

    public int PageSide { get; private set; } = FirstPageSide;

    /// <summary>How many resets there have been: a font made before the last one forgets its glyphs.</summary>
    public int Resets { get; private set; }

    /// <summary>How many pages have been started since the last reset.</summary>
    public int Pages { get; private set; }

    /// <summary>Told once when a glyph will not fit a page at all (it is left out).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The faces' glyph sources, in the order added.</summary>
    internal IReadOnlyList<IFontSource> Faces => _faces;

    /// <summary>Adds a face's glyphs; each source answers only its own codes, so the order never matters.</summary>
    public void Add(IFontSource source) => _faces.Add(source);

    /// <summary>The glyphs of a pixel size on the current pages.</summary>
    public GlyphFont Font(int size)
    {
        if (!_fonts.TryGetValue(size, out var font)) _fonts[size] = font = new GlyphFont(this, size);
        return font;
    }

    /// <summary>
    /// Makes the pages large enough for glyphs of this em in pixels; true when it took new pages, whose fonts
    /// replace every font handed out before. The old pages stay until the next reset: this frame may still draw from them.
    /// </summary>
    public bool Fit(int em)
    {
        int side = PageSide;
        while (side < LargestPageSide && side < 2 * GlyphEms * em) side *= 2;
        if (side == PageSide) return false;
        PageSide = side;
        _fonts.Clear();
        _page = -1;
        return true;
    }

    /// <summary>Drops every rasterised glyph and every page.</summary>
    public void Reset()
    {
        Store?.Clear();
        _fonts.Clear();
        _page = -1;
        Pages = 0;
        Resets++;
    }

    /// <summary>Rasterises a glyph into the pages: null when there is no store yet, empty when it has no pixels.</summary>
    internal PageGlyph? Rasterise(int code, int size)
    {
        if (Store is not { } store) return null;
        IFontSource? source = null;
        int id = 0;
        foreach (var f in _faces)
            if (f.GetGlyphId(code) is { } g)
            {
                source = f;
                id = g;
                break;
            }
        if (source == null) return default(PageGlyph);
        source.GetGlyphMetrics(id, size, out _, out int x0, out int y0, out int x1, out int y1);
        int w = x1 - x0, h = y1 - y0;
        var offset = new Point(x0, y0);
        if (w <= 0 || h <= 0) return new PageGlyph(-1, Rectangle.Empty, offset);
        // The glyph with a clear pixel each side.
        int cw = w + 2, ch = h + 2;
        if (cw > PageSide || ch > PageSide)
        {
            if (!_tooLargeLogged) Log?.Invoke($"text: a glyph of {w}x{h} px is larger than a glyph page of {PageSide} and is left out");
            _tooLargeLogged = true;
            return new PageGlyph(-1, Rectangle.Empty, offset);
        }
        if (_page >= 0 && _x + cw > PageSide)
        {
            _y += _row;
            _x = _row = 0;
        }
        if (_page < 0 || _y + ch > PageSide)
        {
            _page = store.Add(PageSide);
            Pages++;
            _x = _y = _row = 0;
        }
        int n = cw * ch;
        if (_cell.Length < n) _cell = new byte[Math.Max(n, 2 * _cell.Length)];
        Array.Clear(_cell, 0, n);
        source.RasterizeGlyphBitmap(id, size, _cell, cw + 1, w, h, cw);
        var cell = new Rectangle(_x, _y, cw, ch);
        store.Put(_page, cell, _cell);
        _x += cw;
        _row = Math.Max(_row, ch);
        return new PageGlyph(_page, new Rectangle(cell.X + 1, cell.Y + 1, w, h), offset);
    }
}

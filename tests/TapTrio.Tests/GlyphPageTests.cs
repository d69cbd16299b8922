/*
 * Lays out real texts through Text, which writes its glyphs into byte-array pages held by the test
 * in place of textures. The tests then read a glyph's rectangle back out of its page and compare
 * it with a fresh rasterisation by the same font source, or compare its place with the one
 * FontStashSharp gives. Page growth and Reset are followed through the page indices and the count
 * of clears. The last two tests cover the reduced levels of a page, with the part of each that
 * must be uploaded, and the area a text reports as inked.
 */
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using TapTrio.Desktop;
using TapTrio.Engine;
using TapTrio.Engine.Headless;

namespace TapTrio.Tests;

/// <summary>
/// The glyph pages, headless: pages kept as arrays, each glyph in them exactly as its face rasterised it, placed
/// where the font library placed it, pages that fill and grow, and a reset that lets them go.
/// </summary>
public sealed class GlyphPageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each case, so pages, clears and log start empty
    /// and page indices start at 0.
    /// </summary>
    private readonly MemoryLog _log = new();
    private readonly Text _text;
    private readonly ArrayPages _pages = new();

    public GlyphPageTests()
    {
        _text = new Text(Path.Combine(FontCoverageTests.RepoRoot(), "assets", "fonts"), _log);
        // The pages are handed over before any layout is made, so the glyphs read back below are
        // all in this store.
        _text.UsePages(_pages);
    }

    public void Dispose() => _text.Dispose();

    /// <summary>Pages as byte arrays, every write kept.</summary>
    private sealed class ArrayPages : IGlyphPageStore
    {
        public readonly List<(int Side, byte[] Pixels)> Pages = new();
        public int Clears;

        /// <summary>
        /// The index returned is the page number a glyph later carries in PageGlyph.Page, so it
        /// must stay the page's position in the list; pages are therefore appended and not
        /// inserted.
        /// </summary>
        public int Add(int side)
        {
            // Not clear: what a glyph's cell does not write must never be drawn.
            var pixels = new byte[side * side];
            Array.Fill(pixels, (byte)0xA5);
            Pages.Add((side, pixels));
            return Pages.Count - 1;
        }

        public void Put(int page, Rectangle at, byte[] coverage)
        {
            // A rectangle over the right edge would not fail by itself: its row would run on into
            // the start of the next one, so the bounds are asserted first. Coverage is packed with
            // at.Width bytes to a row; in a page of side 512 a cell at (3, 2) starts at 2 * 512 +
            // 3 = 1027.
            var (side, pixels) = Pages[page];
            Assert.True(at.X >= 0 && at.Y >= 0 && at.Right <= side && at.Bottom <= side, $"{at} outside a page of {side}");
            for (int y = 0; y < at.Height; y++)
                Array.Copy(coverage, y * at.Width, pixels, (at.Y + y) * side + at.X, at.Width);
        }

        /// <summary>
        /// Page numbers start again at 0 after this. The count lets a test tell pages dropped by a
        /// reset from pages kept while the atlas grows.
        /// </summary>
        public void Clear()
        {
            Pages.Clear();
            Clears++;
        }
    }

    /// <summary>
    /// The box of 100000 by 100000 leaves these short texts far more room than they need. A null
    /// layout stops the test here instead of at a later dereference.
    /// </summary>
    private TextLayout Layout(string text, string language, int size, bool bold = true) =>
        _text.Layout(text, language, bold, false, 1f, size, 100000, 100000) ?? throw new InvalidOperationException("no layout");

    /// <summary>
    /// Evaluated lazily: the font is asked for the glyph at each enumeration, not when this is
    /// called. A test that enumerates the same layout again after a reset or a growth therefore
    /// sees where its glyphs are now; ToList freezes the answer.
    /// </summary>
    private static IEnumerable<(int Code, PageGlyph Glyph)> Glyphs(TextLayout layout) =>
        layout.Codes.Select(c => (c, layout.Font.Get(c)));

    /// <summary>The face's own rasterisation of a code at a size, and its box from the pen.</summary>
    private (byte[] Pixels, Rectangle Box) Raster(int code, int size)
    {
        // The first face that has the code wins, so the order of Faces decides which font a
        // character comes from.
        var source = _text.Atlas!.Faces.First(s => s.GetGlyphId(code) != null);
        int id = source.GetGlyphId(code)!.Value;
        source.GetGlyphMetrics(id, size, out _, out int x0, out int y0, out int x1, out int y1);
        // The box is given by its corners, so x from 2 to 12 and y from -30 to 0 needs 10 * 30 =
        // 300 bytes. A glyph without ink has an empty box and is not rasterised.
        var pixels = new byte[Math.Max(0, (x1 - x0) * (y1 - y0))];
        if (pixels.Length > 0) source.RasterizeGlyphBitmap(id, size, pixels, 0, x1 - x0, y1 - y0, x1 - x0);
        return (pixels, new Rectangle(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>
    /// Copies a glyph's rectangle out of its page, widened by grow pixels on all four sides: a 10
    /// by 20 glyph read with grow 1 gives 12 by 22 bytes. The widened rectangle must still lie
    /// inside the page, or rows would be taken from the wrong place.
    /// </summary>
    private byte[] Read(PageGlyph g, int grow = 0)
    {
        var (side, pixels) = _pages.Pages[g.Page];
        var r = g.Source;
        r.Inflate(grow, grow);
        var result = new byte[r.Width * r.Height];
        for (int y = 0; y < r.Height; y++) Array.Copy(pixels, (r.Y + y) * side + r.X, result, y * r.Width, r.Width);
        return result;
    }

    [Theory]
    [InlineData("Play 100", "en", 40, 1)]
    [InlineData("شاهد الإعلان", "ar-XA", 33, 1)]
    [InlineData("फिनिशिंग", "hi", 57, 1)]
    [InlineData("Play ゲーム", "ja", 24, 2)] // Latin and CJK glyphs in one label
    [InlineData("Spielen ✓", "de", 150, 2)] // Latin and symbols
    public void Each_glyph_is_in_its_page_exactly_as_its_face_rasterised_it_with_a_clear_pixel_round_it(string text, string language, int size, int faces)
    {
        var layout = Layout(text, language, size);
        // Glyphs without ink, such as the space, have no cell to compare. NotEmpty then keeps the
        // loop from passing on nothing.
        var drawn = Glyphs(layout).Where(g => !g.Glyph.Empty).ToList();
        Assert.NotEmpty(drawn);
        foreach (var (code, glyph) in drawn)
        {
            var (pixels, box) = Raster(code, size);
            // Sizes are compared before pixels, since two boxes of different shape can hold the
            // same number of bytes.
            Assert.Equal(new Point(box.Width, box.Height), new Point(glyph.Source.Width, glyph.Source.Height));
            Assert.Equal(new Point(box.X, box.Y), glyph.Offset);
            Assert.Equal(pixels, Read(glyph));
            // The ring round it is clear, so filtering a scaled glyph never picks up a neighbour.
            var ring = Read(glyph, 1);
            // The ring buffer is two pixels wider and higher than the glyph, so its outermost rows
            // and columns are the border. Pages start filled with 0xA5, so a zero here was really
            // written.
            int w = glyph.Source.Width + 2, h = glyph.Source.Height + 2;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if (x == 0 || y == 0 || x == w - 1 || y == h - 1) Assert.Equal(0, ring[y * w + x]);
        }
        // Codes are grouped by what lies above their low 16 bits: 0x10041 and 0x10042 both give 1
        // and count as one face, 0x20041 gives 2 and counts as another.
        Assert.Equal(faces, drawn.Select(g => g.Code / 0x10000).Distinct().Count());
    }

    /// <summary>Codes as the font library took them, through the same sources.</summary>
    private sealed class Loader(IFontSource source) : IFontLoader
    {
        public IFontSource Load(byte[] data) => source;
    }

    /// <summary>The game's glyph sources, one font after another, as the font library took them.</summary>
    private sealed class ListLoader(IReadOnlyList<IFontSource> sources) : IFontLoader
    {
        /// <summary>
        /// Each Load hands out the next source and ignores the bytes, so AddFont must be called
        /// once per source, in the order of the list, for the library to search the faces in the
        /// same order as the atlas.
        /// </summary>
        private int _next;
        public IFontSource Load(byte[] data) => sources[_next++];
    }

    [Theory]
    [InlineData("Play 100 ÄÖÜ", "de", 17)]
    [InlineData("شاهد الإعلان", "ar-XA", 40)]
    [InlineData("फिनिशिंग खेल", "hi", 33)]
    [InlineData("ゲーム Play", "ja", 71)]
    public void Glyphs_sit_from_the_pen_where_the_font_library_put_them(string text, string language, int size)
    {
        var layout = Layout(text, language, size, bold: false);
        var sources = _text.Atlas!.Faces;
        // At a resolution factor of 1 the library rasterises at the size asked for, so its bounds
        // can be compared with ours to the pixel.
        var system = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0, FontLoader = new ListLoader(sources) });
        // The single byte is a dummy; the loader does not look at it.
        for (int i = 0; i < sources.Count; i++) system.AddFont(new byte[1]);
        var font = system.GetFont(size);
        var pen = new Vector2(300, 200);
        foreach (var (code, glyph) in Glyphs(layout))
        {
            // Each code is drawn alone from the same pen, so advances and kerning play no part.
            // Bounds without area are dropped, as a glyph without ink should leave none.
            var theirs = font.GetGlyphs(char.ConvertFromUtf32(code), pen).Select(g => g.Bounds).Where(r => r.Width > 0 && r.Height > 0).ToList();
            if (glyph.Empty)
            {
                Assert.Empty(theirs);
                continue;
            }
            // With the pen at (300, 200), an offset of (2, -12) and a cell of 8 by 12 must match
            // library bounds of (302, 188, 8, 12).
            var ours = new Rectangle((int)pen.X + glyph.Offset.X, (int)pen.Y + glyph.Offset.Y, glyph.Source.Width, glyph.Source.Height);
            Assert.Equal(ours, Assert.Single(theirs));
        }
    }

    [Fact]
    public void A_page_that_fills_is_followed_by_another_and_a_label_too_large_for_the_pages_moves_to_larger_ones()
    {
        // Many large glyphs: more than one 512² page holds.
        const string many = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        // The 62 characters are all different; the overlap check below compares their cells in
        // pairs, and a repeated character would meet its own cell.
        var first = Layout(many, "en", 110);
        var glyphs = Glyphs(first).Where(g => !g.Glyph.Empty).Select(g => g.Glyph).ToList();
        Assert.True(_pages.Pages.Count >= 2, $"{_pages.Pages.Count} page(s)");
        Assert.All(_pages.Pages, p => Assert.Equal(GlyphAtlas.FirstPageSide, p.Side));
        Assert.Equal(_pages.Pages.Count, _text.Atlas!.Pages);
        // No two glyphs (nor their clear rings) share a pixel.
        foreach (var page in glyphs.GroupBy(g => g.Page))
        {
            // Both cells of a pair are widened by one pixel, so disjoint cells mean at least two
            // clear pixels between the glyphs. Cells that merely touch do not count as
            // intersecting.
            var cells = page.Select(g => { var r = g.Source; r.Inflate(1, 1); return r; }).ToList();
            for (int i = 0; i < cells.Count; i++)
                for (int j = i + 1; j < cells.Count; j++)
                    Assert.False(cells[i].Intersects(cells[j]), $"{cells[i]} and {cells[j]} overlap");
        }
        // Read back once all pages are filled, so a later glyph written over an earlier one would
        // show.
        foreach (var (code, glyph) in Glyphs(first).Where(g => !g.Glyph.Empty))
            Assert.Equal(Raster(code, 110).Pixels, Read(glyph));

        // Glyphs of 400 px: the pages grow, the old ones stay (this frame may still draw from them).
        int before = _pages.Pages.Count;
        // The store appends, so any page made from here on has an index of at least the count just
        // taken; that is how old and new pages are told apart.
        var large = Layout("Wg", "en", 400);
        // The bound is 2 * 1.4 * 400 = 1120 pixels, more than twice the side of the first pages.
        Assert.True(_text.GlyphPageSide >= 2 * 1.4f * 400);
        var big = Glyphs(large).Select(g => g.Glyph).Where(g => !g.Empty).ToList();
        Assert.All(big, g => Assert.True(g.Page >= before, "a large glyph went into an old small page"));
        Assert.All(big, g => Assert.Equal(_text.GlyphPageSide, _pages.Pages[g.Page].Side));
        Assert.Equal(0, _pages.Clears);
        foreach (var (code, glyph) in Glyphs(first).Where(g => !g.Glyph.Empty))
            Assert.Equal(Raster(code, 110).Pixels, Read(glyph));
    }

    [Fact]
    public void Reset_lets_every_page_go_and_a_layout_made_before_it_is_rasterised_again()
    {
        var layout = Layout("Spielen", "de", 60);
        // Puts the glyphs into a page before the reset, so there is something to let go.
        _text.Rasterise(layout);
        Assert.Single(_pages.Pages);
        _text.Reset();
        Assert.Equal(1, _pages.Clears);
        Assert.Empty(_pages.Pages);
        Assert.Equal(0, _text.Atlas!.Pages);
        // Drawn after the reset (a frame prepared before it), its glyphs come from the new pages, not the dropped ones.
        foreach (var (code, glyph) in Glyphs(layout).Where(g => !g.Glyph.Empty))
        {
            Assert.Equal(0, glyph.Page);
            Assert.Equal(Raster(code, 60).Pixels, Read(glyph));
        }
        Assert.Single(_pages.Pages);
    }

    [Theory]
    [InlineData(512, 10)]
    [InlineData(64, 7)]
    public void Page_levels_written_a_glyph_at_a_time_are_each_the_halved_level_above_and_only_the_changed_part_goes_up(int side, int count)
    {
        // Sides of 512 with 10 levels and 64 with 7 both halve down to a single texel.
        var levels = new CoverageLevels(side, count);
        // Stands for the texture: it receives nothing but the rectangles reported as changed, so a
        // rectangle reported too small leaves stale bytes that the final comparison finds.
        var uploaded = Enumerable.Range(0, count).Select(k => new byte[levels.SideOf(k) * levels.SideOf(k)]).ToArray();
        // A fixed seed repeats the same rectangles in every run.
        var random = new Random(7);
        for (int n = 0; n < 40; n++)
        {
            // Next excludes its upper bound, so for a side of 64 the sizes run from 1 to 15. The +
            // 1 in the position lets a rectangle touch the right and bottom edges, and later ones
            // may overlap earlier ones.
            int w = random.Next(1, side / 4), h = random.Next(1, side / 4);
            var at = new Rectangle(random.Next(0, side - w + 1), random.Next(0, side - h + 1), w, h);
            var coverage = new byte[w * h];
            random.NextBytes(coverage);
            levels.Put(at, coverage);
            // What the texture gets: each level's changed rectangle, copied out.
            for (int k = 0; k < count; k++)
            {
                var r = levels.Changed(k);
                var part = new byte[r.Width * r.Height];
                levels.Copy(k, r, part);
                int s = levels.SideOf(k);
                for (int y = 0; y < r.Height; y++) Array.Copy(part, y * r.Width, uploaded[k], (r.Y + y) * s + r.X, r.Width);
            }
        }
        for (int k = 1; k < count; k++)
        {
            int above = levels.SideOf(k - 1), s = levels.SideOf(k);
            var upper = levels.Level(k - 1);
            var expected = new byte[s * s];
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    int x0 = Math.Min(above - 1, 2 * x), x1 = Math.Min(above - 1, 2 * x + 1), y0 = Math.Min(above - 1, 2 * y), y1 = Math.Min(above - 1, 2 * y + 1);
                    // Adding 2 before dividing by 4 rounds to the nearest value, halves upward: 0,
                    // 0, 1, 1 gives 4 / 4 = 1, and 10, 11, 11, 12 gives 46 / 4 = 11.
                    expected[y * s + x] = (byte)((upper[y0 * above + x0] + upper[y0 * above + x1] + upper[y1 * above + x0] + upper[y1 * above + x1] + 2) / 4);
                }
            Assert.Equal(expected, levels.Level(k));
            Assert.Equal(expected, uploaded[k]);
        }
        Assert.Equal(levels.Level(0), uploaded[0]);
    }

    /// <summary>Where the batch puts each inked texel of every glyph: the texel's centre, placed as a draw places it.</summary>
    private struct InkedTexels(List<(PageGlyph Glyph, Vector2 Pen)> into) : Text.IGlyphSink
    {
        /// <summary>
        /// Records glyph and pen instead of drawing. The struct holds a reference to the caller's
        /// list, so the entries arrive there even if the struct is copied.
        /// </summary>
        public readonly void Glyph(TextLayout layout, int index, Vector2 position) => into.Add((layout.Font.Get(layout.Codes[index]), position));
    }

    [Theory]
    [InlineData("Play 100 ÄÖÜ", "de", 40, 1f)]
    [InlineData("شاهد الإعلان", "ar-XA", 33, 0.96f)]
    [InlineData("फिनिशिंग खेल", "hi", 57, 2f)]
    [InlineData("ゲーム Play", "ja", 24, 1f)]
    public void A_texts_inked_area_holds_every_texel_its_glyphs_draw(string text, string language, int size, float scale)
    {
        // What lets the batch draw a neighbour before a text: a texel left out would be drawn over in the wrong order.
        var layout = _text.Layout(text, language, true, false, 1f, size, 300, 100000) ?? throw new InvalidOperationException("no layout");
        // Box and offset have fractions, so an area rounded the wrong way would leave a texel
        // outside.
        var box = new RectangleF(17.5f, 40.25f, 300, 200);
        var offset = new Vector2(3.3f, -7.6f);
        var inked = _text.Inked(layout, TextAlign.Center, box, scale, offset, out _);
        var placed = new List<(PageGlyph Glyph, Vector2 Pen)>();
        var sink = new InkedTexels(placed);
        Text.Walk(layout, TextAlign.Center, box, scale, offset, ref sink);
        // A scale within 0.0001 of 1 counts as exactly 1; 0.96 stays as it is.
        float s = Math.Abs(scale - 1f) < 1e-4f ? 1f : scale;
        int texels = 0;
        foreach (var (glyph, pen) in placed.Where(g => !g.Glyph.Empty))
        {
            var pixels = Read(glyph);
            for (int y = 0; y < glyph.Source.Height; y++)
                for (int x = 0; x < glyph.Source.Width; x++)
                {
                    if (pixels[y * glyph.Source.Width + x] == 0) continue;
                    texels++;
                    // At scale 2 with a glyph offset of (1, -10), texel (3, 4) has its centre at
                    // (4.5, -5.5) * 2 = (9, -11) from the pen.
                    var at = pen + (new Vector2(glyph.Offset.X, glyph.Offset.Y) + new Vector2(x + 0.5f, y + 0.5f)) * s;
                    Assert.True(at.X > inked.X && at.X < inked.Right && at.Y > inked.Y && at.Y < inked.Bottom, $"a texel at {at} outside {inked}");
                }
        }
        // Without this, a text that placed no ink would pass.
        Assert.True(texels > 0);
    }
}

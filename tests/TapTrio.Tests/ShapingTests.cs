/*
 * Checks how labels become glyphs and lines, using the font files from the repository and no
 * window. Shape turns a word into glyphs with a face, a cluster and a bidirectional level; Layout
 * goes on to positions, lines and a size that fits a box. Some tests go below both and measure or
 * rasterise single glyphs through GlyphIndexSource. xUnit builds the class anew for each test
 * case, so each starts with a fresh Text, whose cached layouts, read faces and glyph pages come
 * from that case's own calls.
 */
using HarfBuzzSharp;
using TapTrio.Desktop;
using TapTrio.Engine;
using TapTrio.Engine.Headless;

namespace TapTrio.Tests;

/// <summary>Text shaped and laid out from the bundled fonts, headless: glyph order and forms, sizes by the em, line breaks.</summary>
public sealed class ShapingTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly Text _text;

    public ShapingTests() => _text = new Text(Path.Combine(FontCoverageTests.RepoRoot(), "assets", "fonts"), _log);

    public void Dispose() => _text.Dispose();

    /// <summary>
    /// Faces gives null when there are no fonts; throwing here stops a test with that reason
    /// instead of at a later null.
    /// </summary>
    private FaceSet Faces(bool bold = false) => _text.Faces(bold) ?? throw new InvalidOperationException("no fonts");

    /// <summary>
    /// Shape returns a list of paragraphs and the first is taken, so the helper suits words without
    /// a line break.
    /// </summary>
    private ShapedParagraph Shaped(string word, string language, bool bold = false) => _text.Shape(word, language, bold, Faces(bold))[0];

    /// <summary>
    /// The glyph the font's character map gives, before any shaping. A character the font lacks
    /// becomes -1, which equals no glyph id.
    /// </summary>
    private static int Nominal(FaceSet faces, int slot, char c) => faces.Face(slot)!.Raster.GetGlyphId(c) ?? -1;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Arabic_letters_take_their_joining_forms_and_run_right_to_left(bool bold)
    {
        const string word = "شاهد"; // sheen, alef, heh, dal: joins sheen-alef and heh-dal
        var faces = Faces(bold);
        var p = Shaped(word, "ar-XA", bold);
        // An odd bidirectional level means right to left, an even one left to right.
        Assert.Equal(1, p.Level);
        Assert.Equal(4, p.Glyphs.Length);
        Assert.All(p.Glyphs, g => Assert.Equal(FaceSet.Arabic, g.Face));
        // Visual order: the last letter comes first.
        Assert.Equal([3, 2, 1, 0], p.Glyphs.Select(g => g.Cluster));
        // Both arrays are in typing order, the shaped one by reversing the visual order, so index
        // i is the same letter in each. A letter that joins a neighbour must have left its nominal
        // glyph.
        var isolated = word.Select(c => Nominal(faces, FaceSet.Arabic, c)).ToArray();
        var shaped = p.Glyphs.Reverse().Select(g => (int)g.Glyph).ToArray();
        Assert.NotEqual(isolated[0], shaped[0]); // initial sheen
        Assert.NotEqual(isolated[1], shaped[1]); // final alef
        Assert.NotEqual(isolated[2], shaped[2]); // initial heh
        Assert.NotEqual(isolated[3], shaped[3]); // final dal
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Devanagari_vowel_sign_i_is_drawn_before_its_consonant(bool bold)
    {
        const string word = "फिनिशिंग";
        var faces = Faces(bold);
        var p = Shaped(word, "hi", bold);
        Assert.All(p.Glyphs, g => Assert.Equal(FaceSet.Devanagari, g.Face));
        Assert.Equal(8, p.Glyphs.Length);
        // A cluster is the index of the first character a glyph group comes from. The word is फ0
        // ि1 न2 ि3 श4 ि5 ं6 ग7, so the three consonants with their signs form clusters 0, 2 and 4,
        // and the last also takes in the anusvara at 6.
        Assert.Equal([0, 0, 2, 2, 4, 4, 4, 7], p.Glyphs.Select(g => g.Cluster));
        // Each ि (typed after its consonant) is the first glyph of its cluster.
        Assert.Equal(Nominal(faces, FaceSet.Devanagari, 'फ'), p.Glyphs[1].Glyph);
        Assert.Equal(Nominal(faces, FaceSet.Devanagari, 'न'), p.Glyphs[3].Glyph);
        Assert.Equal(Nominal(faces, FaceSet.Devanagari, 'श'), p.Glyphs[5].Glyph);
        // Here 0, 2 and 4 serve as glyph index and character index at once, because each of these
        // clusters has as many glyphs as characters. The consonant has moved to second place, so
        // the first glyph must be another one.
        foreach (int i in new[] { 0, 2, 4 })
            Assert.NotEqual(Nominal(faces, FaceSet.Devanagari, word[i]), p.Glyphs[i].Glyph);
        // The sign takes up width of its own, so the consonant is drawn beside it and not over it.
        Assert.True(p.Glyphs[0].Advance > 0);
    }

    /// <summary>
    /// Chinese characters are shared between languages in Unicode, so the language code has to
    /// choose among the CJK faces; the characters alone could not tell chi from zho.
    /// </summary>
    [Theory]
    [InlineData("Spielen", "de", FaceSet.Latin)]
    [InlineData("Играть", "bg", FaceSet.Latin)]
    [InlineData("ゲーム", "ja", FaceSet.FirstCjk)]
    [InlineData("게임", "ko", FaceSet.FirstCjk + 1)]
    [InlineData("游戏", "chi", FaceSet.FirstCjk + 2)]
    [InlineData("遊戲", "zho", FaceSet.FirstCjk + 3)]
    public void Left_to_right_words_keep_one_glyph_per_letter_in_the_languages_face(string word, string language, int face)
    {
        var p = Shaped(word, language);
        Assert.Equal(0, p.Level);
        // Each letter in the data is a single UTF-16 unit, so word.Length counts letters and the
        // clusters must run 0, 1, 2 and on without a gap or a merge.
        Assert.Equal(Enumerable.Range(0, word.Length), p.Glyphs.Select(g => g.Cluster));
        Assert.All(p.Glyphs, g => Assert.Equal(face, g.Face));
        // Glyph 0 is the font's box for a missing character.
        Assert.All(p.Glyphs, g => Assert.NotEqual(0, g.Glyph));
    }

    [Fact]
    public void A_mixed_label_is_drawn_in_bidirectional_order()
    {
        // "1x" and the score inside Arabic stay left to right; the Arabic words read from the right.
        const string label = "مال 1x: 25";
        // The box is far wider than the label, so the text stays on one line and sorting by X
        // alone gives the order seen on screen.
        var layout = _text.Layout(label, "ar-XA", false, false, 0.7f, 40, 2000, 200)!;
        var byX = Enumerable.Range(0, layout.Clusters.Length).OrderBy(i => layout.Positions[i].X).Select(i => label[layout.Clusters[i]]);
        // The string is what the eye meets from the left, so the letters of مال stand in it last
        // to first. The 25 follows the Latin x, not an Arabic letter, and so belongs to the
        // left-to-right run of 1x.
        Assert.Equal("1x: 25 لام", new string(byX.ToArray()));
    }

    [Theory]
    // The interface language sets the paragraph's direction, not the first letter: the multiplier reads first, from the right.
    [InlineData("1x مال", "ar-XA", "لام 1x")]
    [InlineData("1x مال: +0", "ar-XA", "0+ :لام 1x")]
    [InlineData("0/100", "ar-XA", "0/100")]
    // In a language read from the left the same text starts at the left.
    [InlineData("1x مال", "en", "1x لام")]
    public void A_paragraph_takes_the_interface_languages_direction(string label, string language, string expected)
    {
        // Each weight has its own face set, so both are laid out.
        foreach (bool bold in new[] { false, true })
        {
            var layout = _text.Layout(label, language, bold, false, 0.7f, 40, 2000, 200)!;
            var byX = Enumerable.Range(0, layout.Clusters.Length).OrderBy(i => layout.Positions[i].X).Select(i => label[layout.Clusters[i]]);
            // In the second case the zero follows Arabic letters and the plus sign does not attach
            // to it, so from the left they read 0+. In 0/100 the slash stands between two numbers
            // and joins them into one, which keeps its order even in an Arabic paragraph.
            Assert.Equal(expected, new string(byX.ToArray()));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_face_renders_its_em_at_the_same_pixel_size_on_one_baseline(bool bold)
    {
        const int size = 100;
        var faces = Faces(bold);
        // One plain character for each script, found in the nominal character map so that no
        // shaping is needed to measure it.
        var probes = new Dictionary<int, char> { [FaceSet.Latin] = 'H', [FaceSet.Arabic] = 'ا', [FaceSet.Devanagari] = 'क', [FaceSet.FirstCjk] = '一' };
        foreach (var (slot, c) in probes)
        {
            var face = faces.Face(slot)!;
            int glyph = face.Raster.GetGlyphId(c)!.Value;
            Assert.True(face.Shaping!.TryGetGlyphExtents((uint)glyph, out GlyphExtents ext));
            // HarfBuzz measures upwards from the top of the ink, so the height is negative and is
            // negated here. A height of -700 in an em of 1000 units would give 70 pixels at size
            // 100.
            float expected = -ext.Height / (float)face.UnitsPerEm * size;
            var source = new GlyphIndexSource(face, slot);
            // The pixel box counts downwards from the baseline at 0: y0 is the top and negative
            // for ink above the baseline, y1 is the bottom.
            source.GetGlyphMetrics(glyph, size, out _, out _, out int y0, out _, out int y1);
            Assert.InRange(y1 - y0, expected - 2f, expected + 2f);
            // The pixel box may round outwards by a pixel on each side.
            // The top of the ink sits at the font's own height above the drawing position, the baseline.
            Assert.InRange(-y0, ext.YBearing / (float)face.UnitsPerEm * size - 1.5f, ext.YBearing / (float)face.UnitsPerEm * size + 1.5f);
        }
        // The box has ample room, so no label shrinks and differences in size, baseline or line
        // height could come only from the faces.
        var latin = _text.Layout("Spielen", "de", bold, false, 0.7f, size, 4000, 400)!;
        foreach (var (word, language) in new[] { ("खेल", "hi"), ("يلعب", "ar-XA"), ("ゲーム", "ja") })
        {
            var other = _text.Layout(word, language, bold, false, 0.7f, size, 4000, 400)!;
            Assert.Equal(size, other.Size);
            Assert.Equal(latin.Baseline, other.Baseline);
            Assert.Equal(latin.LineHeight, other.LineHeight);
        }
    }

    [Fact]
    public void A_second_layout_of_the_same_label_is_the_cached_one()
    {
        var a = _text.Layout("देखें और जारी रखें", "hi", true, true, 0.7f, 60, 300, 200);
        var b = _text.Layout("देखें और जारी रखें", "hi", true, true, 0.7f, 60, 300, 200);
        // Two nulls would also count as the same object, so the first layout must be shown to
        // exist.
        Assert.NotNull(a);
        Assert.Same(a, b);
    }

    /// <summary>
    /// Start and End count within a paragraph, not within the whole text, so the text is split the
    /// same way first. End is exclusive and leaves out the space at which a line was broken.
    /// </summary>
    private static string[] Lines(TextLayout layout, string text) =>
        layout.Lines.Select(l => text.Replace("\r\n", "\n").Split('\n')[l.Paragraph][l.Start..l.End]).ToArray();

    [Theory]
    [InlineData("Figuren-Finishing-Spielmodus", 200, new[] { "Figuren-", "Finishing-", "Spielmodus" })]
    [InlineData("Figuren-Finishing-Spielmodus", 420, new[] { "Figuren-Finishing-", "Spielmodus" })]
    [InlineData("Zurück zum Menü", 200, new[] { "Zurück", "zum", "Menü" })]
    [InlineData("Zurück zum Menü", 330, new[] { "Zurück zum", "Menü" })]
    [InlineData("Try Again", 2000, new[] { "Try Again" })]
    [InlineData("피규어 마무리 게임 모드", 300, new[] { "피규어 마무리", "게임 모드" })]
    [InlineData("ゲームオーバー", 200, new[] { "ゲーム", "オーバー" })]
    public void Wrapping_breaks_at_spaces_after_hyphens_and_between_kana(string text, float width, string[] expected)
    {
        // The language is picked from the first character. Hangul syllables also lie above 0x3000,
        // so the test for Korean has to come first.
        var layout = _text.Layout(text, text[0] > 0xAC00 ? "ko" : text[0] > 0x3000 ? "ja" : "de", true, true, 0.7f, 60, width, 2000)!;
        Assert.Equal(expected, Lines(layout, text));
        // Half a pixel is allowed for rounding in the summed advances.
        Assert.True(layout.Width <= width + 0.5f);
    }

    /// <summary>
    /// Chinese and Japanese break between characters, but never before closing punctuation, small kana or the
    /// prolonged sound mark, never after opening punctuation, and in Japanese never inside a word: the kana a word
    /// ends in and the particles after it stay with it (星を|付けてください, not 付|けて).
    /// </summary>
    [Theory]
    [InlineData("ja", "星を付けてください", 340, new[] { "星を", "付けてください" })]
    [InlineData("ja", "コメントを書いて星を付けてください", 480, new[] { "コメントを書いて星を", "付けてください" })]
    [InlineData("ja", "見て勝てよ", 150, new[] { "見て", "勝てよ" })]
    [InlineData("ja", "ショップ", 130, new[] { "ショッ", "プ" })]
    [InlineData("ja", "ゲームオーバー", 120, new[] { "ゲー", "ム", "オー", "バー" })]
    [InlineData("ja", "「ゲーム」を選ぶ", 260, new[] { "「ゲーム」を", "選ぶ" })]
    [InlineData("chi", "无法保存进度。", 260, new[] { "无法保存进", "度。" })]
    [InlineData("chi", "进度（已保存）", 130, new[] { "进度", "（已保", "存）" })]
    [InlineData("zho", "無法儲存進度", 200, new[] { "無法儲存", "進度" })]
    public void Chinese_and_Japanese_break_between_characters_but_never_inside_a_word_or_against_their_punctuation(
        string language, string text, float width, string[] expected)
    {
        var layout = _text.Layout(text, language, true, true, 0.7f, 60, width, 2000)!;
        // In 进度（已保存） three full-width characters at 42 take 126 of the 130, so three would fit on
        // the first line. The third is an opening bracket, which may not end a line, so it goes
        // down and the line keeps two.
        Assert.Equal(expected, Lines(layout, text));
        Assert.True(layout.Width <= width + 0.5f);
        // 42 is 0.7 of the asked 60, the shrink floor: the lines must come from breaking the text,
        // not from making it smaller than that.
        Assert.True(layout.Size >= 42, $"shrunk to {layout.Size}");
    }

    [Fact]
    public void Text_shrinks_to_seventy_percent_before_it_wraps_and_a_word_is_not_cut_while_shrinking_helps()
    {
        // Wide enough for the line at the full 60, so its width is the measure for the two
        // narrower boxes.
        var full = _text.Layout("Zurück zum Menü", "de", true, true, 0.7f, 60, 4000, 400)!;
        // A box 80% as wide takes the line shrunk, not wrapped.
        var shrunk = _text.Layout("Zurück zum Menü", "de", true, true, 0.7f, 60, full.Width * 0.8f, 400)!;
        Assert.Single(shrunk.Lines);
        // The width grows with the size, so a box 0.8 as wide allows at most 0.8 × 60 = 48, which
        // is still above the floor of 42.
        Assert.InRange(shrunk.Size, 42, 48);
        // One long word in a narrow box: smaller, but whole.
        var word = _text.Layout("Bestenliste", "de", true, true, 0.7f, 60, full.Width * 0.4f, 400)!;
        Assert.Single(word.Lines);
        Assert.True(word.Width <= full.Width * 0.4f + 0.5f);
    }

    [Fact]
    public void Sibling_titles_share_the_size_that_fits_the_longest()
    {
        Label Title(string t) => new() { Text = t, FontSize = 84, Bold = true, Wrap = true };
        var names = new[] { Title("Clicker-Spielmodus"), Title("Figuren-Finishing-Spielmodus"), Title("Regenspielmodus") };
        var group = new TextSizeGroup(names);
        const float w = 560, h = 250;
        var alone = names.Select(n => _text.Layout(n, "de", 84, w, h)!.Size).ToArray();
        // A premise of the test: if all names fitted at one size on their own, the shared size
        // would prove nothing.
        Assert.True(alone.Distinct().Count() > 1, "the names fit at different sizes on their own");
        // The group's size is the smallest its members reach alone, so it is asked for first and
        // then passed to each layout as a size already agreed on.
        float shared = _text.SharedSize(group, "de", 84, w, h);
        Assert.Equal(alone.Min(), shared);
        var together = names.Select(n => _text.Layout(n, "de", shared, w, h, shared: true)!).ToArray();
        Assert.All(together, l => Assert.Equal(alone.Min(), l.Size));
        Assert.All(together, l => Assert.True(l.Width <= w + 0.5f && l.Height <= h + 0.5f));
    }

    [Fact]
    public void Glyphs_are_rasterised_with_smooth_edges()
    {
        var faces = Faces();
        var face = faces.Face(FaceSet.Latin)!;
        int glyph = face.Raster.GetGlyphId('S')!.Value;
        var source = new GlyphIndexSource(face, FaceSet.Latin);
        source.GetGlyphMetrics(glyph, 40, out _, out int x0, out int y0, out int x1, out int y1);
        int w = x1 - x0, h = y1 - y0;
        // The buffer is exactly the glyph's pixel box, one byte of coverage per pixel, so the row
        // stride passed below equals the width.
        var pixels = new byte[w * h];
        source.RasterizeGlyphBitmap(glyph, 40, pixels, 0, w, h, w);
        Assert.Contains(pixels, b => b == 255);
        // Full coverage shows there is solid ink; some value between 0 and 255 shows that the
        // edges are blended.
        Assert.False(pixels.All(b => b is 0 or 255));
    }

    [Fact]
    public void Without_the_shaper_text_still_reads_in_bidirectional_order_with_nominal_glyphs()
    {
        using var plain = new Text(Path.Combine(FontCoverageTests.RepoRoot(), "assets", "fonts"), _log, shaping: false);
        const string label = "مال 1x";
        var layout = plain.Layout(label, "ar-XA", false, false, 0.7f, 40, 2000, 200)!;
        var byX = Enumerable.Range(0, layout.Clusters.Length).OrderBy(i => layout.Positions[i].X).Select(i => label[layout.Clusters[i]]);
        // The Arabic word is typed first and so stands on the right. Ordering does not need the
        // shaper, which adds joined forms and reordered signs.
        Assert.Equal("1x لام", new string(byX.ToArray()));
        Assert.True(layout.Width > 0);
    }

    [Fact]
    public void A_face_is_read_when_text_first_needs_it_and_both_weights_share_one_glyph_atlas()
    {
        Assert.NotNull(_text.Layout("Spielen 100", "de", true, false, 0.7f, 60, 400, 100));
        Assert.NotNull(_text.Layout("Spielen", "de", false, false, 0.7f, 60, 400, 100));
        var regular = Faces();
        var bold = Faces(true);
        Assert.Same(regular.Atlas, bold.Atlas);
        // This has to run before the Arabic word below is shaped, since that reads a face. Asking
        // for the face sets and their atlas must not read one either.
        for (int k = FaceSet.Arabic; k < FaceSet.Count; k++) Assert.False(regular.Read(k) || bold.Read(k), $"face {k} read for German text");

        var p = Shaped("شاهد", "ar-XA", bold: true);
        // The word was shaped in bold, so the Arabic face of the regular weight stays unread.
        Assert.True(bold.Read(FaceSet.Arabic));
        Assert.False(regular.Read(FaceSet.Arabic));
        Assert.All(p.Glyphs, g => Assert.Equal(FaceSet.Arabic, g.Face));
        Assert.All(p.Glyphs, g => Assert.True(g.Glyph > 0));
    }

    [Fact]
    public void Glyph_pages_start_small_and_a_label_too_large_for_them_moves_the_text_to_larger_pages()
    {
        var small = _text.Layout("Spielen", "de", true, false, 0.7f, 60, 2000, 1000)!;
        // Text of 60 pixels fits the first page size; the label of 400 below forces the move.
        Assert.Equal(GlyphAtlas.FirstPageSide, _text.GlyphPageSide);
        var large = _text.Layout("Spielen", "de", true, false, 0.7f, 400, 4000, 2000)!;
        // The bound is 2 × 1.4 × 400 = 1120 pixels.
        Assert.True(_text.GlyphPageSide >= 2 * 1.4f * 400, $"pages of {_text.GlyphPageSide} for glyphs of 400 px");
        Assert.Same(Faces(true).Atlas.Font(large.Size), large.Font);
        // A layout made before the move is made again from the new pages, not drawn from the old ones.
        var again = _text.Layout("Spielen", "de", true, false, 0.7f, 60, 2000, 1000)!;
        // The arguments equal those of the first call, so a cache that outlived the move would
        // return the old object here.
        Assert.NotSame(small, again);
        Assert.Same(Faces(true).Atlas.Font(again.Size), again.Font);
    }

    [Fact]
    public void Without_font_files_labels_are_skipped_and_the_lack_is_logged_once()
    {
        var log = new MemoryLog();
        // A new GUID makes a folder name that does not exist, so the search for fonts finds
        // nothing.
        using var none = new Text(Path.Combine(Path.GetTempPath(), "taptrio-no-fonts-" + Guid.NewGuid().ToString("N")), log);
        Assert.Null(none.Layout("Spielen", "de", true, false, 0.7f, 60, 400, 100));
        // A different label, so the second null cannot be a remembered answer to the first, and
        // the log must still hold one error.
        Assert.Null(none.Layout("Geld", "de", true, false, 0.7f, 60, 400, 100));
        Assert.Single(log.Errors, e => e.Contains("no font files"));
    }
}

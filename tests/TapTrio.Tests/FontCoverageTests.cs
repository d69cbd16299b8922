/*
 * Collects the characters in the game's source strings and checks them against the code points
 * that the bundled font files map to glyphs. GameCharacters finds the source through RepoRoot,
 * pulls out string literals with a regex and returns code points, while Cmap.Read parses a font's
 * bytes directly. One test accepts a glyph from any bundled font; the other holds each CJK face to
 * the full CJK set.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;

namespace TapTrio.Tests;

/// <summary>Every character the game can show must have a glyph in one of the bundled fonts.</summary>
public partial class FontCoverageTests
{
    internal static string RepoRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file, so the
        // result doesn't depend on the working directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TapTrio.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A backslash consumes the character after it, so an escaped quote doesn't end the match. Line
    /// breaks are excluded, which keeps a stray quote from pairing with one on a later line.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex StringLiteral();

    /// <summary>The characters of every string literal in the game's code.</summary>
    internal static SortedSet<int> GameCharacters()
    {
        var chars = new SortedSet<int>();
        var game = Path.Combine(RepoRoot(), "src", "TapTrio.Game");
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is skipped, since its strings aren't texts of the game.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in StringLiteral().Matches(File.ReadAllText(file)))
            {
                var text = Regex.Unescape(m.Value[1..^1]);
                // A character beyond U+FFFF takes two chars, so the index moves by 2 to avoid
                // landing on its second half, where ConvertToUtf32 would throw.
                for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                {
                    int cp = char.ConvertToUtf32(text, i);
                    // Control characters such as a decoded line break need no glyph.
                    if (cp >= 0x20 && cp != 0x7F) chars.Add(cp);
                }
            }
        }
        return chars;
    }

    private const string Recut = "Re-cut the fonts with: bash assets/fonts/make-fonts.sh "
        + "(needs: apt-get install fonts-noto-core fonts-noto-cjk python3-fonttools)";

    [Fact]
    public void Every_character_of_the_games_texts_has_a_glyph()
    {
        var fonts = Directory.GetFiles(Path.Combine(RepoRoot(), "assets", "fonts"), "*.ttf");
        Assert.NotEmpty(fonts);
        var covered = new HashSet<int>();
        foreach (var f in fonts) covered.UnionWith(Cmap.Read(File.ReadAllBytes(f)));
        var chars = GameCharacters();
        Assert.Contains('T', chars.Select(c => (char)c)); // the scan finds the game's texts
        var missing = chars.Where(c => !covered.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();
        Assert.True(missing.Count == 0, "no bundled font covers: " + string.Join(", ", missing) + ". " + Recut);
    }

    [Fact]
    public void Each_cjk_face_covers_every_cjk_character_so_each_language_keeps_its_own_face()
    {
        var dir = Path.Combine(RepoRoot(), "assets", "fonts");
        // The ranges take in CJK radicals, kana and ideographs, then Hangul syllables, then
        // full-width and half-width forms. A Hangul syllable is thus demanded of the JP face too.
        var cjk = GameCharacters().Where(c => c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xFF00 and <= 0xFFEF).ToList();
        foreach (var face in new[] { "JP", "KR", "SC", "TC" })
        {
            var cmap = Cmap.Read(File.ReadAllBytes(Path.Combine(dir, $"NotoSansCJK-{face}.ttf")));
            var missing = cjk.Where(c => !cmap.Contains(c)).Select(char.ConvertFromUtf32).ToList();
            Assert.True(missing.Count == 0, $"{face} face lacks: {string.Join(" ", missing)}. {Recut}");
        }
    }

    /// <summary>Reads the Unicode code points that a TrueType/OpenType font maps to a real glyph.</summary>
    internal static class Cmap
    {
        public static HashSet<int> Read(byte[] font)
        {
            var s = font.AsSpan();
            int numTables = U16(s, 4);
            int cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                // The table directory follows a 12-byte header in 16-byte records, with the tag at
                // the start and the table's offset 8 bytes in.
                int rec = 12 + 16 * i;
                if (s.Slice(rec, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(s, rec + 8);
            }
            if (cmap < 0) throw new InvalidDataException("font has no cmap");
            var result = new HashSet<int>();
            int count = U16(s, cmap + 2);
            for (int i = 0; i < count; i++)
            {
                int platform = U16(s, cmap + 4 + 8 * i), encoding = U16(s, cmap + 6 + 8 * i);
                int sub = cmap + (int)U32(s, cmap + 8 + 8 * i);
                // Keeps Unicode subtables: platform 0, or platform 3 with encoding 1 (up to
                // U+FFFF) or 10 (the full range). Formats other than 4 and 12 add nothing, and
                // overlapping subtables merge in the set.
                if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
                switch (U16(s, sub))
                {
                    case 4: ReadFormat4(s, sub, result); break;
                    case 12: ReadFormat12(s, sub, result); break;
                }
            }
            return result;
        }

        private static void ReadFormat4(ReadOnlySpan<byte> s, int sub, HashSet<int> result)
        {
            int segs = U16(s, sub + 6) / 2;
            // Four parallel arrays of two-byte entries; the extra 2 skips a padding word after the
            // end codes.
            int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
            for (int i = 0; i < segs; i++)
            {
                int end = U16(s, ends + 2 * i), start = U16(s, starts + 2 * i);
                int delta = (short)U16(s, deltas + 2 * i), rangeOffset = U16(s, ranges + 2 * i);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // Glyph numbers wrap at 16 bits. With a delta of -29, code 65 gives glyph 36.
                    // Glyph 0 means missing, so such codes are left out.
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The offset counts from its own slot in the array. For segment 2 with
                        // offset 8 and the fourth code, this is ranges + 4 + 8 + 6.
                        int at = ranges + 2 * i + rangeOffset + 2 * (c - start);
                        glyph = U16(s, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) result.Add(c);
                }
            }
        }

        private static void ReadFormat12(ReadOnlySpan<byte> s, int sub, HashSet<int> result)
        {
            long groups = U32(s, sub + 12);
            for (long g = 0; g < groups; g++)
            {
                int at = sub + 16 + (int)(12 * g);
                long start = U32(s, at), end = U32(s, at + 4), glyph = U32(s, at + 8);
                // Glyphs run in step with the codes: if a group starts at U+1F600 with glyph 500,
                // U+1F602 has glyph 502.
                for (long c = start; c <= end; c++)
                    if (glyph + (c - start) != 0) result.Add((int)c);
            }
        }

        /// <summary>
        /// Font numbers are big-endian. A read past the end throws, so a truncated font fails the
        /// test instead of passing with fewer characters.
        /// </summary>
        private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
        private static long U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
    }
}

using System.Globalization;
using TapTrio.Engine;

namespace TapTrio.Tests;

/// <summary>The bidirectional algorithm on cases written like its own character test data.</summary>
public class BidiTests
{
    /// <summary>
    /// Each case: code points; resolved paragraph level; resolved levels; visual order (logical indices, left to right).
    /// </summary>
    [Theory]
    [InlineData("0061 0062 0063", 0, "0 0 0", "0 1 2")]
    [InlineData("0627 0628 062C", 1, "1 1 1", "2 1 0")]
    // European digits after Arabic letters become Arabic digits (W2) and stay left to right.
    [InlineData("0627 0628 0020 0031 0032", 1, "1 1 1 2 2", "3 4 2 1 0")]
    // "1x" inside Arabic: the digit and the Latin letter read together.
    [InlineData("0645 0627 0644 0020 0031 0078", 1, "1 1 1 1 2 2", "4 5 3 2 1 0")]
    // A separator between two numbers joins them (W4): a time stays "12:30".
    [InlineData("0627 0020 0031 0032 003A 0033 0030", 1, "1 1 2 2 2 2 2", "2 3 4 5 6 1 0")]
    // A terminator after Arabic digits is neutral and takes the paragraph's direction (W5 does not apply to AN).
    [InlineData("0627 0020 0035 0030 0025", 1, "1 1 2 2 1", "4 2 3 1 0")]
    // After Hebrew the digits stay European and the percent sign joins them (W5).
    [InlineData("05D0 05D1 0020 0035 0030 0025", 1, "1 1 1 2 2 2", "3 4 5 2 1 0")]
    // Neutrals between two directions take the paragraph's (N1, N2); leading "!" takes the first strong's.
    [InlineData("0061 0062 0020 05D0 05D1 0021", 0, "0 0 0 1 1 0", "0 1 2 4 3 5")]
    [InlineData("0021 0627 0628", 1, "1 1 1", "2 1 0")]
    // Latin inside Arabic keeps its own order; the spaces around it are Arabic's (N1).
    [InlineData("0627 0020 0061 0062 0020 0628", 1, "1 1 2 2 1 1", "5 4 2 3 1 0")]
    // Arabic inside a Latin paragraph, with a mark that follows its letter (W1).
    [InlineData("0061 0020 0628 064E 062A 0020 0062", 0, "0 0 1 1 1 0 0", "0 1 4 3 2 5 6")]
    // Trailing whitespace goes back to the paragraph level (L1).
    [InlineData("0061 0020 05D0 0020", 0, "0 0 1 0", "0 1 2 3")]
    public void Resolves_levels_and_order_like_the_reference_data(string codePoints, int paragraph, string levels, string order)
    {
        var text = string.Concat(codePoints.Split(' ').Select(h => (char)int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
        Assert.Equal(paragraph, Bidi.ParagraphLevel(text));
        var resolved = new byte[text.Length];
        Bidi.ResolveLevels(text, paragraph, resolved);
        Assert.Equal(levels, string.Join(" ", resolved));
        var visual = new int[text.Length];
        Bidi.Reorder(resolved, visual);
        Assert.Equal(order, string.Join(" ", visual));
    }

    [Theory]
    [InlineData('a', BidiType.L)]
    [InlineData('\u0915', BidiType.L)] // Devanagari letter
    [InlineData('\u093F', BidiType.L)] // Devanagari vowel sign i, a spacing mark
    [InlineData('\u0627', BidiType.AL)]
    [InlineData('\u05D0', BidiType.R)]
    [InlineData('\u0661', BidiType.AN)]
    [InlineData('\u06F1', BidiType.EN)]
    [InlineData('5', BidiType.EN)]
    [InlineData('+', BidiType.ES)]
    [InlineData('%', BidiType.ET)]
    [InlineData(':', BidiType.CS)]
    [InlineData('\u064E', BidiType.NSM)]
    [InlineData(' ', BidiType.WS)]
    [InlineData('!', BidiType.ON)]
    [InlineData('\u200D', BidiType.BN)]
    public void Classifies_characters(char c, BidiType type) => Assert.Equal(type, Bidi.TypeOf(c));
}

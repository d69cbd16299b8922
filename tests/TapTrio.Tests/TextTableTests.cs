/*
 * Checks a text table holding one made-up text per language code, both when the code is passed in
 * and when it is taken from the stored settings.
 */
using TapTrio.Game.Data;

namespace TapTrio.Tests;

public class TextTableTests
{
    private static readonly TextTable Table = new(1, Languages.Codes.Select(c => (c, new[] { "t-" + c })).ToArray());

    [Theory]
    [InlineData("en", true)]
    [InlineData("ls", true)]
    [InlineData("ar-XA", true)]
    [InlineData("zho", true)]
    [InlineData("EN", false)]
    [InlineData("el", false)]
    [InlineData("", false)]
    public void Codes_match_exactly_and_an_unknown_one_changes_nothing(string code, bool matches)
    {
        using var g = new GameFixture().Start();
        var shown = "placed";
        // The callback runs only on a match, so for "EN" the variable keeps "placed".
        Assert.Equal(matches, Table.Apply(code, t => shown = t[0]));
        Assert.Equal(matches ? "t-" + code : "placed", shown);
    }

    [Fact]
    public void The_stored_code_is_read_afresh_each_time()
    {
        using var g = new GameFixture().Start();
        var shown = "";
        Table.Apply(g.Host.Runtime, t => shown = t[0]);
        Assert.Equal("t-en", shown);
        // Only the file changes here; the same table must then give "t-ko".
        g.Write("SettingsData.txt", "ko 0 100 100\n");
        Table.Apply(g.Host.Runtime, t => shown = t[0]);
        Assert.Equal("t-ko", shown);
    }
}

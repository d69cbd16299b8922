/*
 * Checks the game's languages from three sides: the text tables in its assembly, the code a first
 * start stores for a system culture, and the way a stored code reaches the scene. The tables are
 * found by reflection, so a new static one is checked with no list to keep. The other tests start
 * a game on a fixture's data folder and compare its screen texts, scene language and files.
 */
using System.Reflection;
using TapTrio.Game;
using TapTrio.Game.Data;

namespace TapTrio.Tests;

public class LanguageTests
{
    /// <summary>Every text table of the game, wherever it is declared.</summary>
    public static TheoryData<string> Tables()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in AllTables()) data.Add(name);
        return data;
    }

    /// <summary>
    /// Only static fields are gathered, which is why GetValue can take null for the instance. The
    /// name joins the declaring type's short name and the field's, as in Waves.BannerWord; two
    /// tables sharing one name would make the theory's Single lookup throw.
    /// </summary>
    private static IEnumerable<(string Name, TextTable Table)> AllTables() =>
        typeof(TapTrioGame).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(f => f.FieldType == typeof(TextTable))
            .Select(f => (f.DeclaringType!.Name + "." + f.Name, (TextTable)f.GetValue(null)!));

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_text_table_has_a_full_row_for_each_of_the_sixteen_codes(string name)
    {
        var table = AllTables().Single(t => t.Name == name).Table;
        // Both sides are sorted, so the rows may stand in any order, but a missing, extra or
        // repeated code fails.
        Assert.Equal(Languages.Codes.Order(), table.Codes.Order());
        foreach (var code in Languages.Codes)
        {
            Assert.True(table.TryGet(code, out var texts));
            Assert.All(texts, t => Assert.False(string.IsNullOrEmpty(t), $"{name}: an empty text for '{code}'"));
        }
    }

    [Fact]
    public void The_game_has_text_tables_to_check()
    {
        // Pins known tables by name: one whose field took another type would drop out of the
        // reflection search, and its theory case would vanish without a failure.
        Assert.Contains(AllTables(), t => t.Name == "GameScreenLanguage.Table");
        Assert.Contains(AllTables(), t => t.Name == "Waves.BannerWord");
        Assert.Contains(AllTables(), t => t.Name == "SaveNotice.Table");
    }

    [Theory]
    [InlineData("en-US", "en")]
    [InlineData("tr-TR", "tr")]
    [InlineData("fr-FR", "fr")]
    [InlineData("de-DE", "de")]
    [InlineData("ru-RU", "ru")]
    [InlineData("ar-EG", "ar-XA")]
    [InlineData("bg-BG", "bg")]
    [InlineData("el-GR", "ls")]
    [InlineData("es-MX", "es")]
    [InlineData("hi-IN", "hi")]
    [InlineData("it-IT", "it")]
    [InlineData("ja-JP", "ja")]
    [InlineData("ko-KR", "ko")]
    [InlineData("pl-PL", "pl")]
    [InlineData("zh-Hans-CN", "chi")]
    [InlineData("zh-Hant-TW", "zho")]
    public void A_first_start_stores_the_code_of_each_of_the_sixteen_system_languages(string culture, string code)
    {
        // No files are given, so the code has to come from the culture. It is not just the
        // culture's first part: el-GR gives ls, and the script splits Chinese into chi and zho.
        using var g = new GameFixture(culture).Start();
        Assert.Equal(code + " 0 100 100\n", g.Read("SettingsData.txt"));
    }

    [Theory]
    [InlineData("\uFEFFko 0 100 100\r\n", "\uFEFF77 150 0 0 0\r\n")]
    [InlineData("ko 0 100 100\r\n", "77 150 0 0 0\r")]
    [InlineData("\uFEFFko 0 100 100", "77 150 0 0 0\r\nsecond line\r\n")]
    public void A_record_with_a_byte_order_mark_or_carriage_returns_reads_as_its_fields(string settings, string game)
    {
        using var g = new GameFixture(files: new Dictionary<string, string> { ["SettingsData.txt"] = settings, ["GameData.txt"] = game })
            .StartAtMenu();
        // A mark left on the first field would spoil ko or 77. The second field, 150, shows as
        // 150/250 at level 3.
        Assert.Equal(("77", "3", "150/250", "돈"), (g.Text("Money"), g.Text("Level"), g.Text("LevelProgress"), g.Text("MoneyText")));
        Assert.Equal("ko", g.Host.Scene.TextLanguage);
        // Read as they are, not rewritten.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(settings), g.Bytes("SettingsData.txt"));
        // Compared as bytes, since decoding to text could drop the mark unnoticed.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(game), g.Bytes("GameData.txt"));
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void The_scene_language_is_set_once_at_load_and_a_table_lookup_does_not_change_it()
    {
        using var g = new GameFixture(files: new Dictionary<string, string> { ["SettingsData.txt"] = "ja 0 100 100\n" }).StartAtMenu();
        Assert.Equal(("ja", "ja"), (g.Host.Scene.TextLanguage, g.Host.Runtime.TextLanguage));
        var shown = "";
        Assert.True(Waves().Apply("ko", t => shown = t[0]));
        Assert.Equal(("파도", "ja"), (shown, g.Host.Scene.TextLanguage));
        // The record changes on disk while the menu is open; only the tap that follows makes the
        // scene language de, so the file is read again then.
        g.Write("SettingsData.txt", "de 0 100 100\n");
        g.Host.Tap("SettingsButton");
        Assert.Equal("de", g.Host.Scene.TextLanguage);
    }

    private static TextTable Waves() => TapTrio.Game.Rounds.Waves.BannerWord;
}

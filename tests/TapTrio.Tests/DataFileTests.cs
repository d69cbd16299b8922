/*
 * Checks what a start of the game does to the record files in its data folder: missing ones are
 * created, earlier layouts upgraded, unknown shapes left as they are, and unreadable content
 * logged. Most tests seed a file through GameFixture, call Start, then compare the text on disk
 * with the error log, quality level and master volume of the headless host. Seeding has to come
 * before Start, because the start is what reads and rewrites the records. Several tests then run
 * 5.05 seconds more to show that a bad record does not keep the game from its Menu scene. The last
 * ones cover single field writes through the store and saturating addition.
 */
using System.Runtime.Versioning;
using TapTrio.Engine.Headless;
using System.Runtime.InteropServices;
using System.Text;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Tests;

public class DataFileTests
{
    /// <summary>
    /// The fixture gets no files, so whatever is in the folder afterwards came from the start
    /// itself. Greek shows that the settings record takes the system language, as its code "ls"
    /// differs from the "en" fallback.
    /// </summary>
    [Fact]
    public void First_start_in_greek_creates_the_six_default_records_byte_for_byte()
    {
        using var g = new GameFixture("el-GR").Start();
        var expected = new Dictionary<string, string>
        {
            ["AppData.txt"] = "white lime white circle\n",
            // Written out, not taken from the catalogue: this pins the record a first start makes.
            ["ShopData.txt"] = string.Join(' ', Enumerable.Repeat("0", 27)) + "\n",
            ["RewardData.txt"] = "0 0 0 0 0 0 0 0 0 0\n",
            ["GameData.txt"] = "0 0 0 0 0\n",
            ["PlayerData.txt"] = "0 0 0\n",
            ["SettingsData.txt"] = "ls 0 100 100\n",
        };
        // Compared as bytes, because reading as text could hide a byte order mark at the front of
        // the file.
        foreach (var (name, content) in expected)
            Assert.Equal(Encoding.UTF8.GetBytes(content), g.Bytes(name));
        // 27 one-digit fields, 26 spaces between them and one newline make 54 bytes.
        Assert.Equal(54, g.Bytes("ShopData.txt").Length);
        // The exact set of names, so a leftover temporary file fails too. Both sides are sorted
        // because GetFiles promises no order.
        Assert.Equal(expected.Keys.Order(), Directory.GetFiles(g.DataDir).Select(Path.GetFileName).Order()!);
        Assert.Equal(0, g.Host.Quality.Level);
        Assert.True(g.Host.Quality.LastApplyExpensive);
        Assert.Equal(FakeAudio.Untouched, g.Host.Audio.MasterVolume); // a new settings record leaves the volume alone
        Assert.Empty(g.Host.Log.Errors);
    }

    /// <summary>
    /// For Chinese the script decides before the region: "zh-HK" gives "zho", yet "zh-Hans-HK"
    /// gives "chi". A bare "zh" names neither and falls back to "en", as do languages without a
    /// code here. The POSIX spelling "el_GR.UTF-8" has to work like "el-GR".
    /// </summary>
    [Theory]
    [InlineData("el-GR", "ls")]
    [InlineData("en-GB", "en")]
    [InlineData("tr-TR", "tr")]
    [InlineData("ar-SA", "ar-XA")]
    [InlineData("ja-JP", "ja")]
    [InlineData("ko-KR", "ko")]
    [InlineData("hi-IN", "hi")]
    [InlineData("zh-TW", "zho")]
    [InlineData("zh-HK", "zho")]
    [InlineData("zh-MO", "zho")]
    [InlineData("zh-Hant", "zho")]
    [InlineData("zh-CN", "chi")]
    [InlineData("zh-SG", "chi")]
    [InlineData("zh-Hans", "chi")]
    [InlineData("zh", "en")]
    [InlineData("pt-BR", "en")]
    [InlineData("", "en")]
    [InlineData("el_GR.UTF-8", "ls")]
    [InlineData("fr-CA", "fr")]
    [InlineData("de-AT", "de")]
    [InlineData("ru-RU", "ru")]
    [InlineData("bg-BG", "bg")]
    [InlineData("es-MX", "es")]
    [InlineData("it-IT", "it")]
    [InlineData("pl-PL", "pl")]
    [InlineData("zh-Hant-TW", "zho")]
    [InlineData("zh-Hans-HK", "chi")]
    [InlineData("C", "en")]
    public void System_language_gives_the_code(string culture, string code)
    {
        Assert.Equal(code, Languages.FromSystemLanguage(culture));
    }

    public static TheoryData<string, string, string> Upgrades => new()
    {
        { "AppData.txt", "red blue white\n", "white lime white circle\n" },
        { "AppData.txt", "red blue white star\n", "red blue white star\n" },
        { "AppData.txt", "a b c d e f\r\nsecond line", "a b c d e f\r\nsecond line" },
        { "GameData.txt", "1200 3400 7\n", "0 0 0 0 0\n" },
        { "GameData.txt", "1200 3400 0 0 0\n", "1200 3400 0 0 0\n" },
        { "GameData.txt", "1 2 3 4\n", "1 2 3 4\n" },
        { "PlayerData.txt", "57\n", "57 0 0\n" },
        { "PlayerData.txt", "57\r\n", "57 0 0\n" },
        { "PlayerData.txt", "\uFEFF57 12\r", "57 12 0\n" },
        { "AppData.txt", "\uFEFFred blue white\r\n", "white lime white circle\n" },
        { "PlayerData.txt", "57 12\n", "57 12 0\n" },
        { "PlayerData.txt", "57 12 3\n", "57 12 3\n" },
        { "PlayerData.txt", "57 12 3 9", "57 12 3 9" },
        { "ShopData.txt", "1 1\n", "1 1\n" },
        { "RewardData.txt", "x\n", "x\n" },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Earlier_layouts_are_upgraded_and_other_shapes_left_alone(string file, string before, string after)
    {
        using var g = new GameFixture("de-DE", files: new Dictionary<string, string> { [file] = before }).Start();
        Assert.Equal(after, g.Read(file));
    }

    [Fact]
    public void Three_field_settings_gain_the_system_language_and_are_applied()
    {
        using var g = new GameFixture("zh-TW", files: new Dictionary<string, string> { ["SettingsData.txt"] = "2 80 60\n" }).Start();
        // The code for zh-TW goes in front and the three old fields move up by one, unchanged.
        Assert.Equal("zho 2 80 60\n", g.Read("SettingsData.txt"));
        Assert.Equal((2, true), (g.Host.Quality.Level, g.Host.Quality.LastApplyExpensive));
        Assert.Equal(0.8f, g.Host.Audio.MasterVolume, 5);
    }

    [Fact]
    public void Four_field_settings_stay_and_are_applied()
    {
        // The system language differs from the stored one on purpose: a record that already names
        // a language must not be overwritten with the system's.
        using var g = new GameFixture("fr-FR", files: new Dictionary<string, string> { ["SettingsData.txt"] = "de 3 25 100\n" }).Start();
        Assert.Equal("de 3 25 100\n", g.Read("SettingsData.txt"));
        Assert.Equal((3, true), (g.Host.Quality.Level, g.Host.Quality.LastApplyExpensive));
        Assert.Equal(0.25f, g.Host.Audio.MasterVolume, 5);
    }

    /// <summary>
    /// Two kinds of damage: a four-field record whose quality is no number, and a field count that
    /// matches no layout. Neither may be replaced by a default, since the player's values would go
    /// with it.
    /// </summary>
    [Theory]
    [InlineData("SettingsData.txt", "en high 100 100\n")]
    [InlineData("SettingsData.txt", "en 2\n")]
    public void A_damaged_record_is_logged_and_the_game_goes_on(string file, string content)
    {
        using var g = new GameFixture(files: new Dictionary<string, string> { [file] = content }).Start();
        Assert.Contains(g.Host.Log.Errors, e => e.Contains(file));
        Assert.Equal(content, g.Read(file)); // nothing is lost
        // The start must not stop at the damaged record; the other files are still created.
        foreach (var name in DataFiles.All) Assert.True(File.Exists(g.DataDir + name), name);
        g.Host.Run(5.05f);
        Assert.Equal("Menu", g.Host.Scene.Name);
    }

    public static TheoryData<string, string, string> EmptyRecords()
    {
        var data = new TheoryData<string, string, string>();
        // The settings default says "de" because the test using these rows starts with de-DE.
        var defaults = new Dictionary<string, string>
        {
            ["AppData.txt"] = "white lime white circle\n", ["ShopData.txt"] = ShopCatalogue.DefaultRecord + "\n",
            ["RewardData.txt"] = "0 0 0 0 0 0 0 0 0 0\n", ["GameData.txt"] = "0 0 0 0 0\n", ["PlayerData.txt"] = "0 0 0\n",
            ["SettingsData.txt"] = "de 0 100 100\n",
        };
        // Six files times four contents give 24 rows. In the last content the first line is empty,
        // so the "57 0 0" below it must not be taken for the record.
        foreach (var (file, fresh) in defaults)
            foreach (var empty in new[] { "", "\uFEFF", "\n", "\r\n57 0 0\n" })
                data.Add(file, empty, fresh);
        return data;
    }

    [Theory]
    [MemberData(nameof(EmptyRecords))]
    public void A_file_without_a_record_is_logged_once_and_gets_its_default(string file, string content, string fresh)
    {
        using var g = new GameFixture("de-DE", files: new Dictionary<string, string> { [file] = content }).Start();
        Assert.Equal(fresh, g.Read(file));
        Assert.Single(g.Host.Log.Errors, e => e.Contains(file));
        Assert.Equal(0, g.Host.Quality.Level);
        // Even when the settings file is the empty one, its new record leaves the volume alone, as
        // on a first start.
        Assert.Equal(FakeAudio.Untouched, g.Host.Audio.MasterVolume);
        g.Host.Run(5.05f);
        Assert.Equal("Menu", g.Host.Scene.Name);
        // Still one error after reaching the menu: the replaced record gives later reads nothing
        // to complain about.
        Assert.Single(g.Host.Log.Errors);
    }

    // Three fields beginning with a number are the layout before languages (quality, game and music volume); beginning
    // with anything else, the present layout short of its music volume. Either way what parses stays.
    [Theory]
    [InlineData("2 80 abc\n", "fr-FR", "fr 2 80 100\n", "\"abc\"")]
    [InlineData("2 loud 60\n", "fr-FR", "fr 2 100 60\n", "\"loud\"")]
    [InlineData("2 NaN 60\n", "ja-JP", "ja 2 100 60\n", "\"NaN\"")]
    [InlineData("2.5 80 60\n", "ja-JP", "ja 0 80 60\n", "\"2.5\"")]
    [InlineData("9 80 -5\n", "de-DE", "de 0 80 100\n", "\"9\"", "\"-5\"")]
    [InlineData("1 x \n", "de-DE", "de 1 100 100\n", "\"x\"", "\"\"")]
    [InlineData("en 2 80\n", "fr-FR", "en 2 80 100\n", "music volume")]
    [InlineData("EN 3 80\n", "fr-FR", "fr 3 80 100\n", "\"EN\"", "music volume")]
    [InlineData("ls high 40\n", "fr-FR", "ls 0 40 100\n", "\"high\"", "music volume")]
    public void Three_settings_fields_keep_what_parses_and_the_rest_get_their_defaults_told_once(string before, string system, string after, params string[] told)
    {
        using var g = new GameFixture(system, files: new Dictionary<string, string> { ["SettingsData.txt"] = before }).Start();
        Assert.Equal(after, g.Read("SettingsData.txt"));
        // One line has to name each dropped value. In "1 x " the trailing space makes an empty
        // third field, so both "x" and "" are told. "9" and "-5" are numbers but still rejected,
        // and "EN" is no code because case counts.
        var error = Assert.Single(g.Host.Log.Errors);
        Assert.Contains("SettingsData.txt", error);
        foreach (var t in told) Assert.Contains(t, error);
        // Applied from the record as written.
        var fields = after.TrimEnd('\n').Split(' ');
        // The expected values come from the record after repair, so defaults are applied as well:
        // "2 loud 60" becomes "fr 2 100 60" and the volume must be 1.
        Assert.Equal((int.Parse(fields[1]), true), (g.Host.Quality.Level, g.Host.Quality.LastApplyExpensive));
        Assert.Equal(float.Parse(fields[2], System.Globalization.CultureInfo.InvariantCulture) / 100f, g.Host.Audio.MasterVolume, 5);
        // Whole: the settings screen reads and writes it without a complaint.
        g.Host.Run(5.05f);
        g.Host.Runtime.LoadScene("Settings");
        g.Host.Step(3);
        Assert.Single(g.Host.Log.Errors);
    }

    /// <summary>
    /// These records already have four fields, so they are not repaired on disk; only the value
    /// that parses is applied. A level of -1 means that no quality was set.
    /// </summary>
    [Theory]
    [InlineData("de 3 NaN 100\n", 3, FakeAudio.Untouched)]
    [InlineData("de 3 loud 100\n", 3, FakeAudio.Untouched)]
    [InlineData("de high 40 100\n", -1, 0.4f)]
    public void A_settings_value_that_does_not_parse_leaves_the_other_to_apply(string record, int quality, float volume)
    {
        using var g = new GameFixture(files: new Dictionary<string, string> { ["SettingsData.txt"] = record }).Start();
        Assert.Equal((quality, volume), (g.Host.Quality.Level, g.Host.Audio.MasterVolume));
        Assert.Single(g.Host.Log.Errors, e => e.Contains("SettingsData.txt field"));
        Assert.Equal(record, g.Read("SettingsData.txt"));
    }

    [SystemFact(Needs.Unix, "the folder is made read-only through Unix permissions"), UnsupportedOSPlatform("windows")]
    public void A_settings_upgrade_that_cannot_be_written_still_applies_its_quality_and_volume()
    {
        // Each record is seeded in its present layout except the settings, so their upgrade is the
        // one write this start needs. A missing file would add a failed write, and a log line, of
        // its own.
        using var g = new GameFixture("zh-TW", files: DataFiles.All.ToDictionary(f => f, f => f == "SettingsData.txt" ? "2 80 60\n" : Default(f)));
        using (g.ReadOnlyFolder())
            g.Start();
        // The disk keeps the old three fields, while the values read from them take effect for
        // this run.
        Assert.Equal("2 80 60\n", g.Read("SettingsData.txt"));
        Assert.Equal(2, g.Host.Quality.Level);
        Assert.Equal(0.8f, g.Host.Audio.MasterVolume, 5);
        Assert.Single(g.Host.Log.Errors, e => e.Contains("SettingsData.txt could not be written"));
        Assert.Empty(Directory.GetFiles(g.DataDir, "*.tmp"));
    }

    private static string Default(string file) => file switch
    {
        "AppData.txt" => "white lime white circle\n",
        "ShopData.txt" => ShopCatalogue.DefaultRecord + "\n",
        "RewardData.txt" => "0 0 0 0 0 0 0 0 0 0\n",
        "GameData.txt" => "0 0 0 0 0\n",
        "PlayerData.txt" => "0 0 0\n",
        _ => "en 0 100 100\n",
    };

    /// <summary>
    /// Returns 0 on success and -1 on failure. The function exists only in a Unix libc, so a test
    /// calling it must be limited to Unix.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    internal static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [SystemTheory(Needs.Unix, "no pipes in the file system elsewhere")]
    [InlineData("AppData.txt")]
    [InlineData("SettingsData.txt")]
    [InlineData("ShopData.txt")]
    public async Task A_pipe_in_place_of_a_record_does_not_hold_up_the_start(string file)
    {
        using var g = new GameFixture();
        // C# has no octal literals, so the mode is parsed in base 8: 644 becomes 420. The pipe
        // must be there before the start, because opening one for reading normally blocks until a
        // writer opens it.
        Assert.Equal(0, MakeFifo(g.DataDir + file, Convert.ToUInt32("644", 8)));
        // Run on another thread, so a start that waits on the pipe fails the test instead of hanging it.
        await Task.Run(() => g.Start()).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Single(g.Host.Log.Errors, e => e.Contains(file) && e.Contains("not a regular file"));
        // GetAttributes throws for a missing path, so this also shows that the start did not
        // remove what stood there.
        Assert.Equal(FileAttributes.None, File.GetAttributes(g.DataDir + file) & FileAttributes.Directory);
        await Task.Run(() => g.Host.Run(5.05f)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("Menu", g.Host.Scene.Name);
    }

    [Theory]
    [InlineData("AppData.txt", "red blue ")]
    [InlineData("GameData.txt", "10 20 ")]
    [InlineData("PlayerData.txt", "7")]
    public void A_record_longer_than_64_KiB_is_damaged_and_never_cut_and_written_back(string file, string start)
    {
        // The run of x alone fills the limit, so the start text pushes the line past it. Each
        // start text would otherwise count as an earlier layout: "red blue xxx" has three fields,
        // "7xxx" has one. A reader that cut the line at the limit would upgrade the remainder and
        // destroy the record.
        var content = start + new string('x', DataFiles.MaxRecordBytes) + "\n";
        using var g = new GameFixture(files: new Dictionary<string, string> { [file] = content }).StartAtMenu();
        Assert.Equal(content, g.Read(file));
        Assert.Contains(g.Host.Log.Errors, e => e.Contains(file) && e.Contains("longer than 64 KiB"));
        Assert.All(g.Host.Log.Errors, e => Assert.True(e.Length < 1000, "a log line quotes a long record whole"));
    }

    [Fact]
    public void A_long_file_with_a_short_first_line_is_a_record()
    {
        // The limit holds for the first line, not for the file. "57" is read and padded as usual,
        // and the rewrite drops the long rest.
        var content = "57\n" + new string('x', 2 * DataFiles.MaxRecordBytes);
        using var g = new GameFixture(files: new Dictionary<string, string> { ["PlayerData.txt"] = content }).Start();
        Assert.Equal("57 0 0\n", g.Read("PlayerData.txt"));
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void Field_write_keeps_every_field_and_empty_ones()
    {
        using var g = new GameFixture().Start();
        var store = g.Host.Runtime.Data();
        store.WriteField(DataFiles.Shop, 5, "1");
        var fields = store.ReadFields(DataFiles.Shop);
        Assert.Equal(27, fields.Count);
        Assert.Equal("1", fields[5]);

        // The double space makes an empty second field, so there are five fields, numbered 0 to 4.
        // Writing field 0 must keep the empty one and "extra", while the second line is dropped.
        g.Write(DataFiles.App, "red  white circle extra\nignored");
        store.WriteField(DataFiles.App, 0, "blue");
        Assert.Equal("blue  white circle extra\n", g.Read(DataFiles.App));
        // Field 9 is beyond the last one. WriteField throws for it, TryWriteField returns false,
        // and together they leave a single log line.
        Assert.Throws<InvalidDataException>(() => store.WriteField(DataFiles.App, 9, "x"));
        Assert.False(store.TryWriteField(DataFiles.App, 9, "x"));
        Assert.Equal("blue  white circle extra\n", g.Read(DataFiles.App)); // a failed write leaves the record
        Assert.Single(g.Host.Log.Errors, e => e.Contains("field 9 is missing"));
        Assert.Equal(DataFiles.All.Order(), Directory.GetFiles(g.DataDir).Select(Path.GetFileName).Order()!);
    }

    [Fact]
    public void Saturating_add_stops_at_the_edges()
    {
        // Plain int addition would wrap here: int.MaxValue - 5 + 10 gives -2147483644.
        Assert.Equal(int.MaxValue, Numbers.SaturatingAdd(int.MaxValue - 5, 10));
        Assert.Equal(int.MinValue, Numbers.SaturatingAdd(int.MinValue + 5, -10));
        Assert.Equal(15, Numbers.SaturatingAdd(5, 10));
    }
}

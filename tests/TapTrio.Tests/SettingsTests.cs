/*
 * Drives the settings screen with taps and slider drags and checks that the stored record, the
 * sound and quality state and the words on the screen agree. The record is one line of four
 * fields, such as "en 2 80 60": language code, quality level, game volume and music volume. Most
 * tests open the screen through Settings with a given record, act on it with Tap or Drag, then
 * read the file back. Others change the file while the screen is open, to see how stale, odd or
 * damaged records are met.
 */
using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Settings;

namespace TapTrio.Tests;

public class SettingsTests
{
    /// <summary>
    /// In the same order as the first eight columns of SettingsTexts.Table. Labels and Expected are
    /// compared position by position, so moving a name here means moving its column too.
    /// </summary>
    private static readonly string[] LabelNames =
    [
        "GameSettingsText", "QualitySettingsText", "SoundSettingsText", "GameSoundSettingText", "MusicSoundSettingText",
        "LanguageSettingsText", "LanguageText", "ChooseLanguageText",
    ];

    /// <summary>Opens the settings screen from the menu's gear button, with this settings record.</summary>
    private static GameFixture Settings(string settings = "en 0 100 100\n")
    {
        // The record is in place before the game starts, so the start-up code reads it as well as
        // the screen. The caller owns the returned fixture and disposes it.
        var g = new GameFixture(files: new Dictionary<string, string> { ["SettingsData.txt"] = settings }).StartAtMenu();
        g.Host.Tap("SettingsButton");
        Assert.Equal("Settings", g.Host.Scene.Name);
        g.Host.Step();
        return g;
    }

    /// <summary>
    /// Both records end before the volume fields: one has a level, the other only a language.
    /// </summary>
    [Theory]
    [InlineData("en 1\n")]
    [InlineData("en\n")]
    public void A_settings_record_without_volumes_is_logged_as_damage_not_as_an_index_error_on_start_and_on_a_music_move(string record)
    {
        using var g = Settings(record);
        // Narrowed to the sound part's messages, so complaints by other readers of the same short
        // record cannot satisfy the check.
        var sound = g.Host.Log.Errors.Where(e => e.StartsWith("SoundSettings", StringComparison.Ordinal)).ToList();
        Assert.Contains(sound, e => e.Contains("InvalidDataException: SettingsData.txt has", StringComparison.Ordinal));
        // The music follows the record after a slider move: the same damage, said the same way.
        Drag(g, "MusicSoundSlider", 1f);
        Assert.DoesNotContain(g.Host.Log.Errors, e => e.Contains("OutOfRange", StringComparison.Ordinal));
        // The slider move must not fill in the missing fields: a record that cannot be read is not
        // written over.
        Assert.Equal(record, g.Read("SettingsData.txt"));
    }

    private static string[] Labels(GameFixture g) => LabelNames.Select(g.Text).ToArray();

    /// <summary>
    /// Fails at once on an unknown code, rather than returning an empty row that would confuse the
    /// later comparison.
    /// </summary>
    private static string[] Row(TextTable table, string code)
    {
        Assert.True(table.TryGet(code, out var row));
        return row.ToArray();
    }

    /// <summary>
    /// Takes the first eight columns, the ones shown as fixed labels; a longer row is allowed.
    /// </summary>
    private static string[] Expected(string code)
    {
        var r = Row(SettingsTexts.Table, code);
        return [r[0], r[1], r[2], r[3], r[4], r[5], r[6], r[7]];
    }

    /// <summary>Presses at a fraction of a slider's track, drags through the given fractions, and releases at the last.</summary>
    private static void Drag(GameFixture g, string slider, params float[] at)
    {
        // Measured on the track object, not the slider, whose own rectangle is wider because the
        // knob overhangs both ends.
        var r = g.Host.Object(slider + "Track").ScreenRect;
        float y = r.Y + r.Height / 2;
        // A fraction above 1 or below 0 is not clamped and lands beyond the track, which lets a
        // test drag past the end.
        float X(float t) => r.X + r.Width * t;
        // At least one fraction is needed. With just one, the press and the release share a point
        // and no move is sent.
        g.Host.Queue(new PointerEvent(PointerKind.Down, X(at[0]), y));
        foreach (var t in at.Skip(1)) g.Host.Queue(new PointerEvent(PointerKind.Move, X(t), y));
        g.Host.Queue(new PointerEvent(PointerKind.Up, X(at[^1]), y));
        // The whole gesture is handled in one frame, however many moves it has.
        g.Host.Step();
    }

    [Theory]
    [InlineData("en")] [InlineData("tr")] [InlineData("fr")] [InlineData("de")]
    [InlineData("ru")] [InlineData("ar-XA")] [InlineData("bg")] [InlineData("ls")]
    [InlineData("es")] [InlineData("hi")] [InlineData("it")] [InlineData("ja")]
    [InlineData("ko")] [InlineData("pl")] [InlineData("chi")] [InlineData("zho")]
    public void Each_language_button_stores_its_code_and_both_panels_speak_it_on_the_next_frame(string code)
    {
        using var g = Settings("en 2 80 60\n");
        g.Host.Tap("OpenLanguageButton");
        g.Host.Tap("LanguageButton" + code);
        // Only the first field changes; level and volumes are carried over from the old record.
        Assert.Equal(code + " 2 80 60\n", g.Read("SettingsData.txt"));
        // The labels follow the stored language a frame after the tap, so they are read after this
        // step.
        g.Host.Step();
        Assert.Equal(Expected(code), Labels(g));
        Assert.Equal(g.Text("LanguageText"), g.Text("LanguageText2"));
        // Shared Chinese, Japanese and Korean characters are drawn in the new language's own face.
        Assert.Equal(code, g.Host.Scene.TextLanguage);
        // Only the chosen language is ringed, and the panel stays open for another choice.
        var ringed = Languages.Codes.Where(c => g.Host.Object("LanguageMark" + c).ActiveInHierarchy);
        // A single match: the ring must leave the old language as well as reach the new one.
        Assert.Equal([code], ringed);
        Assert.True(g.Host.Object("LanguageCanvas").ActiveInHierarchy);
        Assert.False(g.Host.Object("SettingsCanvas").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("ar-XA")]
    [InlineData("zho")]
    public void The_language_panel_names_each_language_in_its_own_script_and_rings_the_stored_one(string code)
    {
        using var g = Settings($"{code} 0 100 100\n");
        g.Host.Tap("OpenLanguageButton");
        // Every label carries its own language along with its text, so the characters are drawn in
        // that language's face whatever language the screen is in.
        foreach (var (c, endonym) in SettingsTexts.Endonyms)
        {
            var label = g.Host.Object("LanguageButtonText" + c).Require<Label>();
            Assert.Equal((endonym, c), (label.Text, label.Language));
            Assert.Equal(c == code, g.Host.Object("LanguageMark" + c).ActiveInHierarchy);
        }
        // Spells out a few names by hand, since the loop above only compares the screen with the
        // table and would accept a wrong table. The code for Greek here is "ls".
        Assert.Equal(["English", "Ελληνικά", "हिन्दी", "日本語", "简体中文", "繁體中文"],
            new[] { "en", "ls", "hi", "ja", "chi", "zho" }.Select(c => SettingsTexts.Endonyms.Single(e => e.Code == c).Endonym));
    }

    [Theory]
    [InlineData("de 3 25 60\n", 0.25f, 0.6f)]
    [InlineData("en 0 100 0\n", 1f, 0f)]
    public void The_stored_volumes_apply_from_the_start_the_music_under_its_own(string record, float master, float music)
    {
        using var g = new GameFixture(files: new Dictionary<string, string> { ["SettingsData.txt"] = record }).StartAtMenu();
        // The volumes are stored as percentages, so 25 and 60 give 0.25 and 0.6. The music keeps
        // its own figure and is not multiplied by the master: 0.6, not 0.15.
        Assert.Equal((master, music), (g.Host.Audio.MasterVolume, g.Host.Audio.MusicVolume));
    }

    [Fact]
    public void Greek_chosen_here_shows_on_the_menu_when_it_is_next_loaded()
    {
        using var g = Settings("en 2 80 60\n");
        g.Host.Tap("OpenLanguageButton");
        g.Host.Tap("LanguageButtonls");
        // Closing the language panel brings the settings panel back, where the home button is then
        // tapped.
        g.Host.Tap("CloseLanguageButton");
        Assert.True(g.Host.Object("SettingsCanvas").ActiveInHierarchy);
        Assert.False(g.Host.Object("LanguageCanvas").ActiveInHierarchy);
        g.Host.Tap("HomeButton");
        g.Host.Step();
        Assert.Equal("Menu", g.Host.Scene.Name);
        // The menu was left while in English, so the Greek word shows that it takes the language
        // from the record when loaded.
        Assert.Equal("Παίζω", g.Text("PlayButtonText"));
        Assert.Equal("ls 2 80 60\n", g.Read("SettingsData.txt"));
    }

    [Fact]
    public void Choosing_the_current_language_rewrites_the_same_record_and_a_stored_fifth_field_is_dropped()
    {
        // The first choice rewrites the record without "extra"; the second finds nothing more to
        // change and must give the very same text.
        using var g = Settings("de 3 25 100 extra\n");
        g.Host.Tap("OpenLanguageButton");
        g.Host.Tap("LanguageButtonde");
        Assert.Equal("de 3 25 100\n", g.Read("SettingsData.txt"));
        g.Host.Tap("LanguageButtonde");
        Assert.Equal("de 3 25 100\n", g.Read("SettingsData.txt"));
    }

    /// <summary>
    /// Codes are matched exactly: "EN" fails by its capitals and "el" is not in the list, where
    /// Greek is "ls".
    /// </summary>
    [Theory]
    [InlineData("EN", 1)]
    [InlineData("el", 5)]
    public void A_code_outside_the_sixteen_keeps_the_placed_labels_and_empties_the_quality_caption(string code, int level)
    {
        using var g = Settings($"{code} {level} 100 100\n");
        g.Host.Step(3);
        // The labels placed in the scene are the English ones, so an unknown code leaves them as
        // they are.
        Assert.Equal(Expected("en"), Labels(g));
        Assert.Equal("", g.Text("QualityValueText"));
        // The level is read apart from the language, so the slider still moves to it although no
        // caption can be found.
        Assert.Equal(level, g.Host.Object("QualitySlider").Require<Slider>().Value);
        Assert.DoesNotContain(Languages.Codes, c => g.Host.Object("LanguageMark" + c).ActiveInHierarchy);
    }

    /// <summary>
    /// Covers both ends and the middle of the levels 0 to 5, in several languages, since the
    /// caption depends on level and language together.
    /// </summary>
    [Theory]
    [InlineData("en", "0", 0f, "Very Low")]
    [InlineData("en", "3", 3f, "High")]
    [InlineData("de", "3", 3f, "Hoch")]
    [InlineData("ko", "5", 5f, "극단론자")]
    [InlineData("chi", "5", 5f, "极端主义者")]
    [InlineData("hi", "1", 1f, "थोड़ा")]
    public void The_quality_slider_and_caption_follow_the_stored_level_in_the_stored_language(string code, string level, float slider, string caption)
    {
        using var g = Settings($"{code} {level} 100 100\n");
        Assert.Equal(slider, g.Host.Object("QualitySlider").Require<Slider>().Value);
        Assert.Equal(caption, g.Text("QualityValueText"));
        // Placing the slider from the record writes nothing back.
        Assert.Equal($"{code} {level} 100 100\n", g.Read("SettingsData.txt"));
    }

    /// <summary>
    /// Too high, not whole, and missing: three stored levels that match none of the six.
    /// </summary>
    [Theory]
    [InlineData("7")]
    [InlineData("2.5")]
    [InlineData("")]
    public void A_stored_level_outside_the_six_moves_neither_slider_nor_caption(string level)
    {
        // Opens on a good level first, so that 3 and "High" are there to be kept when the record
        // goes bad under the open screen.
        using var g = Settings("en 3 100 100\n");
        g.Write("SettingsData.txt", $"en {level} 100 100\n");
        g.Host.Step(2);
        Assert.Equal(3f, g.Host.Object("QualitySlider").Require<Slider>().Value);
        Assert.Equal("High", g.Text("QualityValueText"));
    }

    /// <summary>
    /// The track spans levels 0 to 5, so a press at 0.6 lands on 0.6 × 5 = 3, and the two ends give
    /// 0 and 5.
    /// </summary>
    [Theory]
    [InlineData("en", 0.6f, "en 3 80 60\n", 3, "High")]
    [InlineData("de", 0.6f, "de 3 80 60\n", 3, "Hoch")]
    [InlineData("en", 1.0f, "en 5 80 60\n", 5, "Ultra")]
    [InlineData("en", 0.0f, "en 0 80 60\n", 0, "Very Low")]
    public void Moving_the_quality_slider_stores_applies_and_names_the_level(string code, float at, string record, int level, string caption)
    {
        // Starts at level 1, which no row chooses, so every drag is a real change.
        using var g = Settings($"{code} 1 80 60\n");
        Drag(g, "QualitySlider", at);
        Assert.Equal(record, g.Read("SettingsData.txt"));
        Assert.Equal(level, g.Host.Quality.Level);
        // A level picked by hand is applied together with the costly settings, not only the cheap
        // ones.
        Assert.True(g.Host.Quality.LastApplyExpensive);
        Assert.Equal(caption, g.Text("QualityValueText"));
    }

    [Fact]
    public void The_screen_opens_with_the_stored_volumes_and_applies_the_game_volume()
    {
        using var g = Settings("de 3 25 100\n");
        Assert.Equal((25f, 100f), (g.Host.Object("GameSoundSlider").Require<Slider>().Value, g.Host.Object("MusicSoundSlider").Require<Slider>().Value));
        // The percent sign stands before the number, in the captions of both volumes.
        Assert.Equal(("%25", "%100"), (g.Text("GameSoundValueText"), g.Text("MusicSoundValueText")));
        Assert.Equal(0.25f, g.Host.Audio.MasterVolume);
        // Setting the sliders from the record must not count as a move by the player and write the
        // file.
        Assert.Equal("de 3 25 100\n", g.Read("SettingsData.txt"));
    }

    [Fact]
    public void Game_volume_35_is_stored_as_35_and_sets_the_master_volume_to_035()
    {
        using var g = Settings("en 2 80 60\n");
        // The volume slider runs from 0 to 100, so 0.35 of the track is 35, stored as a whole
        // number and applied as 35 / 100.
        Drag(g, "GameSoundSlider", 0.35f);
        Assert.Equal("en 2 35 60\n", g.Read("SettingsData.txt"));
        Assert.Equal(0.35f, g.Host.Audio.MasterVolume);
        Assert.Equal("%35", g.Text("GameSoundValueText"));
        // The music keeps its 0.6 when the game volume changes.
        Assert.Equal(0.6f, g.Host.Audio.MusicVolume, 3);
    }

    [Fact]
    public void Music_volume_0_is_stored_and_shown_and_quiets_the_music_alone()
    {
        using var g = Settings("en 2 80 60\n");
        Drag(g, "MusicSoundSlider", 0f);
        Assert.Equal("en 2 80 0\n", g.Read("SettingsData.txt"));
        Assert.Equal("%0", g.Text("MusicSoundValueText"));
        Assert.Equal(0f, g.Host.Audio.MusicVolume);
        // The reverse of the test before: silencing the music leaves the master volume at its
        // stored 80 percent.
        Assert.Equal(0.8f, g.Host.Audio.MasterVolume, 3);
    }

    /// <summary>
    /// Each slider is dragged to its far end, so the rows show its maximum, 5 or 100, in its own
    /// field and the others untouched.
    /// </summary>
    [Theory]
    [InlineData("QualitySlider", "en 5 80 60\n")]
    [InlineData("GameSoundSlider", "en 2 100 60\n")]
    [InlineData("MusicSoundSlider", "en 2 80 100\n")]
    public void A_five_field_record_becomes_four_fields_when_any_slider_moves(string slider, string record)
    {
        using var g = Settings("en 2 80 60 old\n");
        // Frames alone do not tidy the record; the fifth field goes only when a move writes it.
        g.Host.Step(3);
        Assert.Equal("en 2 80 60 old\n", g.Read("SettingsData.txt"));
        Drag(g, slider, 1f);
        Assert.Equal(record, g.Read("SettingsData.txt"));
    }

    /// <summary>
    /// Covers a record cut short before the music volume, under each slider, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("QualitySlider", "en 2 80\n")]
    [InlineData("GameSoundSlider", "en 2 80\n")]
    [InlineData("MusicSoundSlider", "en 2 80\n")]
    [InlineData("GameSoundSlider", "")]
    public void A_damaged_record_is_left_as_it_was_and_the_screen_goes_on(string slider, string damaged)
    {
        // The screen opens on a sound record and the damage comes afterwards, so the sliders are
        // working when they are dragged.
        using var g = Settings("en 2 80 60\n");
        g.Write("SettingsData.txt", damaged);
        // Noted before the drag, to show that neither volume follows a slider whose value could
        // not be stored.
        var (master, music) = (g.Host.Audio.MasterVolume, g.Host.Audio.MusicVolume);
        Drag(g, slider, 1f);
        g.Host.Step(30);
        Assert.Equal(damaged, g.Read("SettingsData.txt"));
        Assert.Equal(music, g.Host.Audio.MusicVolume);
        Assert.Equal(master, g.Host.Audio.MasterVolume);
        // 5 is what the quality slider's far end would have applied.
        Assert.NotEqual(5, g.Host.Quality.Level);
        Assert.NotEmpty(g.Host.Log.Errors);
        // Thirty frames have passed, so a complaint repeated on every frame would go well beyond
        // this limit.
        Assert.True(g.Host.Log.Errors.Count < 5, string.Join("\n", g.Host.Log.Errors));
        // The player must still be able to leave the screen after the failure.
        g.Host.Tap("HomeButton");
        g.Host.Step();
        Assert.Equal("Menu", g.Host.Scene.Name);
    }

    /// <summary>
    /// Counts the change events of a long drag: there should be one for each whole step reached,
    /// not one for each pointer move.
    /// </summary>
    [Fact]
    public void A_press_on_the_track_jumps_there_and_a_drag_raises_one_change_per_step_it_crosses()
    {
        using var g = Settings("en 2 80 60\n");
        var slider = g.Host.Object("GameSoundSlider").Require<Slider>();
        var seen = new List<float>();
        slider.ValueChanged.Add(() => seen.Add(slider.Value));
        // 400 small moves from 20% to 30%: ten steps crossed, many moves inside one step.
        var path = new[] { 0.2f }.Concat(Enumerable.Range(1, 400).Select(i => 0.2f + 0.1f * i / 400f)).ToArray();
        // The press jumps from 80 to 20, the first change, and the drag then crosses 21 to 30, ten
        // more: 11 values in order, without repeats.
        Drag(g, "GameSoundSlider", path);
        Assert.Equal(Enumerable.Range(20, 11).Select(v => (float)v), seen);
        Assert.Equal("en 2 30 60\n", g.Read("SettingsData.txt"));
        // Holding still over frames changes nothing.
        var r = g.Host.Object("GameSoundSliderTrack").ScreenRect;
        // Presses where the knob already stands, at 30, and holds for ten frames; the count must
        // stay at 11.
        g.Host.Queue(new PointerEvent(PointerKind.Down, r.X + r.Width * 0.3f, r.Y + r.Height / 2));
        g.Host.Step(10);
        g.Host.Queue(new PointerEvent(PointerKind.Up, r.X + r.Width * 0.3f, r.Y + r.Height / 2));
        g.Host.Step();
        Assert.Equal(11, seen.Count);
    }

    [Fact]
    public void The_fill_and_knob_show_the_value_and_a_drag_past_the_end_stops_at_the_end()
    {
        using var g = Settings("en 2 80 60\n");
        Assert.Equal(0.8f, g.Host.Object("GameSoundSliderFill").Require<Image>().FillAmount, 3);
        // The second fraction is 40 percent of the track's width beyond its right end, and the
        // value must stop at 100.
        Drag(g, "GameSoundSlider", 0.5f, 1.4f);
        Assert.Equal(100f, g.Host.Object("GameSoundSlider").Require<Slider>().Value);
        var track = g.Host.Object("GameSoundSliderTrack").ScreenRect;
        // At the maximum the centre of the knob, not its edge, sits on the end of the track, so
        // half of it overhangs.
        Assert.Equal(track.Right, g.Host.Object("GameSoundSliderHandle").ScreenRect.Center.X, 1);
        Assert.Equal(1f, g.Host.Object("GameSoundSliderFill").Require<Image>().FillAmount);
    }

    /// <summary>
    /// Checks both panels at two phone sizes, a wide window and a very tall one.
    /// </summary>
    [Theory]
    [InlineData(360, 780)]
    [InlineData(1080, 2340)]
    [InlineData(1400, 1000)]
    [InlineData(700, 2400)]
    public void Both_panels_keep_their_targets_large_apart_and_inside_the_reference_screen(int w, int h)
    {
        var g = new GameFixture(width: w, height: h, files: new Dictionary<string, string> { ["SettingsData.txt"] = "en 2 80 60\n" }).StartAtMenu();
        using var _ = g;
        g.Host.Tap("SettingsButton");
        g.Host.Step();
        float unit = g.Host.Runtime.Unit;
        // Worked out here from the 1080 by 2340 reference size, centred in the window, rather than
        // taken from the runtime's Stage, so the two calculations check one another.
        var screen = new Rect((w - 1080 * unit) / 2, (h - 2340 * unit) / 2, 1080 * unit, 2340 * unit);
        foreach (var panel in new[] { "SettingsCanvas", "LanguageCanvas" })
        {
            // The language panel opens from the settings panel, so the settings panel has to be
            // measured first.
            if (panel == "LanguageCanvas") g.Host.Tap("OpenLanguageButton");
            var targets = g.Host.Object(panel).SelfAndDescendants()
                .Where(o => o.ActiveInHierarchy && (o.Get<Button>() != null || o.Get<Slider>() != null))
                .Select(o => (o.Name, Rect: o.ScreenRect)).ToList();
            // Guards against an empty search, which would pass the checks below without testing
            // anything. The 17 is the sixteen language buttons and the close button.
            Assert.True(targets.Count >= (panel == "SettingsCanvas" ? 5 : 17), $"{panel}: {targets.Count} targets");
            foreach (var (name, r) in targets)
            {
                Assert.True(r.Height >= 140 * unit - 0.5f, $"{name} is {r.Height / unit:F0} units high");
                // The lowest 175 units of the reference screen must stay free of targets; the
                // other three sides may be touched.
                Assert.True(r.X >= screen.X - 0.5f && r.Right <= screen.Right + 0.5f && r.Y >= screen.Y + 175 * unit - 0.5f && r.Top <= screen.Top + 0.5f,
                    $"{name} at {r} leaves the reference screen or enters the bottom strip");
            }
            // Ordering by name takes each pair once and never compares a target with itself. The
            // comparisons are strict, so targets that share an edge do not count as overlapping.
            foreach (var (a, ra) in targets)
                foreach (var (b, rb) in targets)
                    if (string.CompareOrdinal(a, b) < 0)
                        Assert.False(ra.X < rb.Right && rb.X < ra.Right && ra.Y < rb.Top && rb.Y < ra.Top, $"{a} overlaps {b}");
        }
    }

    [Fact]
    public void A_press_on_the_knob_where_it_overhangs_an_end_of_the_track_takes()
    {
        using var g = Settings("en 2 80 60\n");
        var track = g.Host.Object("GameSoundSliderTrack").ScreenRect;
        var slider = g.Host.Object("GameSoundSlider").ScreenRect;
        // The slider's rectangle must reach more than 10 pixels past the track at both ends, or
        // the presses below would land on the track and prove nothing.
        Assert.True(slider.X < track.X - 10 && slider.Right > track.Right + 10);
        float y = track.Y + track.Height / 2;
        // Two pixels inside the slider's left edge and so off the track: the press must still
        // count, and gives the minimum, 0. The press at the right end gives 100 in the same way.
        g.Host.Queue(new PointerEvent(PointerKind.Down, slider.X + 2, y));
        g.Host.Queue(new PointerEvent(PointerKind.Up, slider.X + 2, y));
        g.Host.Step();
        Assert.Equal("en 2 0 60\n", g.Read("SettingsData.txt"));
        g.Host.Queue(new PointerEvent(PointerKind.Down, slider.Right - 2, y));
        g.Host.Queue(new PointerEvent(PointerKind.Up, slider.Right - 2, y));
        g.Host.Step();
        Assert.Equal("en 2 100 60\n", g.Read("SettingsData.txt"));
    }
}

/*
 * Runs the menu of the game in a headless fixture and checks what a player would see, from level
 * arithmetic to damaged records. Tests write their data files first, start the game, then drive it
 * by tapping named objects and stepping frames, and read the results back from the scene, the log
 * or the data folder. The three space-separated records carry money and experience, the best
 * scores, and the language. Records are read when the menu scene is built, so a test that changes
 * them or the catalogue afterwards has to load the menu again. The later tests follow the moving
 * background tap frame by frame, and the file that remembers the last celebrated level.
 */
using TapTrio.Engine;
using TapTrio.Game;
using TapTrio.Game.Data;
using TapTrio.Game.Look;
using TapTrio.Game.Rounds;
using TapTrio.Game.Shell;

namespace TapTrio.Tests;

public class MenuTests
{
    /// <summary>
    /// Each default record is valid and holds only zero figures, so a test passes just the record
    /// it is about. Game data starts with money and then experience: "1234 1234 0 0 0" shows money
    /// 1234 and level 8. The window size matters only to the tests of the background tap.
    /// </summary>
    private static GameFixture Menu(string game = "0 0 0 0 0\n", string player = "0 0 0\n", string settings = "en 0 100 100\n", int w = 1080, int h = 2340) =>
        new GameFixture(width: w, height: h, files: new Dictionary<string, string>
        {
            ["GameData.txt"] = game, ["PlayerData.txt"] = player, ["SettingsData.txt"] = settings,
        }).StartAtMenu();

    /// <summary>
    /// The rows sit on both sides of the thresholds. A level begins exactly at the previous level's
    /// threshold: 99 is still level 1 and 100 is already level 2, shown against the next threshold,
    /// 150. At 242650 there is no next threshold, so words replace the second figure. A negative
    /// experience stays at level 1 and is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "0/100")]
    [InlineData(-5, 1, "-5/100")]
    [InlineData(99, 1, "99/100")]
    [InlineData(100, 2, "100/150")]
    [InlineData(149, 2, "149/150")]
    [InlineData(150, 3, "150/250")]
    [InlineData(1234, 8, "1234/1500")]
    [InlineData(162100, 82, "162100/166250")]
    [InlineData(166249, 82, "166249/166250")]
    [InlineData(166250, 83, "166250/170250")]
    [InlineData(242649, 99, "242649/242650")]
    [InlineData(242650, 100, "242650/Max Level")]
    [InlineData(5000000, 100, "5000000/Max Level")]
    public void Experience_gives_level_and_progress(int experience, int level, string progress)
    {
        Assert.Equal(level, ExperienceLevels.LevelOf(experience));
        Assert.Equal(progress, ExperienceLevels.ProgressText(experience));
    }

    [Fact]
    public void The_table_has_the_listed_thresholds()
    {
        // Threshold(n) is the experience at which level n ends, so Threshold(1) = 100 opens level
        // 2 and Threshold(99) = 242650 opens level 100, the last.
        int[] n = [1, 2, 3, 4, 5, 10, 20, 50, 81, 82, 83, 98, 99];
        int[] t = [100, 150, 250, 400, 600, 2350, 9600, 61350, 162100, 166250, 170250, 237750, 242650];
        Assert.Equal(t, n.Select(ExperienceLevels.Threshold));
    }

    [Fact]
    public void Menu_shows_money_level_progress_and_best_scores_and_the_second_panel_copies_them()
    {
        using var g = Menu("1234 1234 0 0 0\n", "57 12 3\n");
        Assert.Equal(("1234", "8", "1234/1500"), (g.Text("Money"), g.Text("Level"), g.Text("LevelProgress")));
        Assert.Equal(("Best: 57", "Best: 12", "Best: 3"), (g.Text("PressGameModeBestText"), g.Text("FinishShapeModeBestText"), g.Text("RainGameModeBestText")));
        Assert.Equal(("Money", "Play", "Connection Not Available", "1x Money"), (g.Text("MoneyText"), g.Text("PlayButtonText"), g.Text("ConnectionNotAvailable"), g.Text("Money1x")));
        // The second panel's objects carry the same names with a 2 added, so each pair can be
        // compared without repeating the expected values.
        foreach (var name in new[] { "Money", "MoneyText", "Level", "LevelProgress" })
            Assert.Equal(g.Text(name), g.Text(name + "2"));
        // The bar is compared with Progress for the same experience, so it cannot drift from the
        // text beside it.
        Assert.Equal(ExperienceLevels.Progress(1234), g.Host.Object("LevelFill").Require<Image>().FillAmount);
    }

    /// <summary>
    /// Money is shown as the record's text and is not parsed and printed again, which is why the
    /// leading zeros of "0012" survive.
    /// </summary>
    [Fact]
    public void Money_is_shown_exactly_as_stored_and_max_level_in_every_language()
    {
        using var g = Menu("0012 242650 0 0 0\n", "57 12 3\n", "ja 0 100 100\n");
        Assert.Equal(("0012", "100", "242650/Max Level"), (g.Text("Money2"), g.Text("Level2"), g.Text("LevelProgress2")));
        Assert.Equal("最高の: 57", g.Text("PressGameModeBestText"));
    }

    [Theory]
    [InlineData("de", "Der Beste: 57", "Figuren-Finishing-Spielmodus", "Geld")]
    [InlineData("ru", "Лучшее: 57", "Рисунок Завершение игрового режима", "Деньги")]
    [InlineData("ar-XA", "الاحسن: 57", "وضع لعبة تشطيب الشكل", "مال")]
    public void Menu_texts_follow_the_stored_language(string code, string best, string finishName, string money)
    {
        using var g = Menu("5 0 0 0 0\n", "57 12 3\n", code + " 0 100 100\n");
        Assert.Equal((best, finishName, money, money), (g.Text("PressGameModeBestText"), g.Text("FinishShapeModeText"), g.Text("MoneyText"), g.Text("MoneyText2")));
    }

    /// <summary>
    /// Codes are matched exactly, capitals included: "EN" is as unknown as "el". The texts placed
    /// in the scene then stay, while figures that need no translation are still filled in.
    /// </summary>
    [Theory]
    [InlineData("EN")]
    [InlineData("el")]
    public void A_code_outside_the_sixteen_keeps_the_placed_texts_but_still_fills_the_figures(string code)
    {
        using var g = Menu("77 150 0 0 0\n", "9 9 9\n", code + " 0 100 100\n");
        // The record holds a best of 9, yet "Best: 0" stays, because the best score is part of a
        // translated text and is left alone along with the other texts.
        Assert.Equal(("Best: 0", "Press Game Mode", "Money"), (g.Text("PressGameModeBestText"), g.Text("PressGameModeText"), g.Text("MoneyText")));
        Assert.Equal(("77", "3", "150/250"), (g.Text("Money"), g.Text("Level"), g.Text("LevelProgress")));
        Assert.Equal(("77", "3", "150/250", "Money"), (g.Text("Money2"), g.Text("Level2"), g.Text("LevelProgress2"), g.Text("MoneyText2")));
    }

    [Fact]
    public void A_damaged_money_record_is_logged_and_the_menu_still_runs()
    {
        using var g = Menu("lots none\n", "57 12 3\n");
        // Fields are counted from zero, so field 1 is the experience, "none". The word "lots" in
        // field 0 raises no such complaint because money is shown as text; an unreadable
        // experience counts as level 1.
        Assert.Contains(g.Host.Log.Errors, e => e.StartsWith("MenuScript: GameData.txt field 1 is not a whole number"));
        Assert.Equal(("lots", "1", "Best: 57"), (g.Text("Money"), g.Text("Level"), g.Text("PressGameModeBestText")));
        g.Host.Tap("PlayButton");
        Assert.True(g.Host.Object("GameModeCanvas").ActiveSelf);
    }

    [Fact]
    public void The_carousel_wraps_both_ways_and_keeps_its_mode_between_panels()
    {
        // The cards are followed by their text objects, and the catalogue's length is never
        // written as a number, so a mode added to it is covered without a change here.
        using var g = Menu();
        var b = g.Host.Controller<MenuButtons>();
        Assert.False(g.Host.Object("GameModeCanvas").ActiveSelf);
        g.Host.Tap("PlayButton");
        Assert.False(g.Host.Object("MenuCanvas").ActiveSelf);
        // The three modes come first, in this order; the carousel runs through the whole catalogue.
        string[] names = [.. Modes.All.Select(m => m.MenuName + "Text")];
        Assert.Equal(["PressGameModeText", "FinishShapeModeText", "RainGameModeText"], names[..3]);
        // Single throws unless exactly one card text is active, so each call also proves that two
        // cards are never shown together and that the carousel is never empty.
        string Shown() => names.Single(n => g.Host.Object(n).ActiveSelf);
        var seen = new List<string> { Shown() };
        // One tap per mode goes once round. With the card shown at the start this gives one entry
        // more than there are modes, and the last must be the first card again.
        for (int i = 0; i < names.Length; i++) { g.Host.Tap("RightButton"); g.Host.Step(); seen.Add(Shown()); }
        Assert.Equal([.. names, names[0]], seen);
        g.Host.Tap("LeftButton");
        g.Host.Step();
        // Choice numbers start at one, so the last card's number equals the number of modes. One
        // step left from the first card leads there.
        Assert.Equal((names.Length, names[^1]), (b.ChoiceNumber, Shown()));
        g.Host.Tap("HomeButton");
        Assert.True(g.Host.Object("MenuCanvas").ActiveSelf);
        g.Host.Tap("PlayButton");
        // Going home and back only switches panels within the same scene, so the choice must
        // survive it.
        Assert.Equal(names.Length, b.ChoiceNumber);
    }

    /// <summary>
    /// Two modes sharing a best field would overwrite each other's score, and two sharing a menu
    /// name would give scene objects the same name. The loop then loads each mode's scene, which
    /// catches one that was never registered.
    /// </summary>
    [Fact]
    public void Every_mode_has_its_own_best_field_scene_and_card_and_its_scene_is_in_the_table()
    {
        using var g = Menu();
        Assert.All(Modes.All, m => Assert.InRange(m.BestField, 0, Game.Data.BestScores.Fields - 1));
        Assert.Distinct(Modes.All.Select(m => m.BestField));
        Assert.Distinct(Modes.All.Select(m => m.Scene));
        Assert.Distinct(Modes.All.Select(m => m.MenuName));
        foreach (var m in Modes.All)
        {
            g.Host.Runtime.LoadScene(m.Scene);
            g.Host.Step();
            Assert.Equal(m.Scene, g.Host.Scene.Name);
        }
    }

    [Fact]
    public void A_mode_added_to_the_catalogue_gets_its_card_its_best_and_its_scene()
    {
        // Its best is the field after the record's last, as a new mode's would be.
        int field = Game.Data.BestScores.Fields;
        // The record gets the values 1 up to the number of known fields and then 44. With fields
        // counted from zero, 44 lies at the index given to the extra mode, and no known field
        // holds it unless there are that many.
        using var g = Menu(player: string.Join(' ', Enumerable.Range(1, field)) + " 44\n");
        var extra = new RoundMode("extra", field, 10, 11, 3.5)
        {
            Scene = "ExtraGame", MenuName = "ExtraMode", MenuTextColumn = MenuTexts.Play,
            Picture = (s, p) => ModePictures.Shape(s, p, "ExtraShape", "circle", 0, 0, 100, Color.White),
        };
        // The fixture has already built its menu from the ordinary catalogue. Registering the
        // scene again replaces only the builder, so the menu must be loaded once more before the
        // extra card exists.
        g.Host.Runtime.RegisterScene(SceneNames.Menu, s => MenuScreen.Build(s, [.. Modes.All, extra]));
        g.Host.Runtime.RegisterScene(extra.Scene, _ => { });
        g.Host.Runtime.LoadScene(SceneNames.Menu);
        g.Host.Step();
        g.Host.Tap("PlayButton");
        string[] names = [.. Modes.All.Select(m => m.MenuName + "Text"), "ExtraModeText"];
        string Shown() => names.Single(n => g.Host.Object(n).ActiveSelf);
        // The extra mode was appended last, so one tap to the left from the first card reaches it,
        // whatever the catalogue's length.
        g.Host.Tap("LeftButton");
        g.Host.Step();
        Assert.Equal(("ExtraModeText", "Play", "Best: 44"), (Shown(), g.Text("ExtraModeText"), g.Text("ExtraModeBestText")));
        Assert.True(g.Host.Object("ExtraModeImage").ActiveSelf);
        var seen = new List<string>();
        for (int i = 0; i < names.Length; i++) { g.Host.Tap("RightButton"); g.Host.Step(); seen.Add(Shown()); }
        // The round starts on the extra card, so the first tap shows the first mode and the last
        // tap comes back to the extra one. That is the order of the names itself.
        Assert.Equal([.. names], seen);
        g.Host.Tap("GameModePlayButton");
        g.Host.Step();
        Assert.Equal("ExtraGame", g.Host.Scene.Name);
    }

    [Fact]
    public void An_unknown_choice_changes_nothing_and_plays_nothing()
    {
        using var g = Menu();
        var b = g.Host.Controller<MenuButtons>();
        g.Host.Step();
        // Valid numbers run from one to the catalogue's length, and 7 has to lie outside them for
        // this test to mean anything. The handlers are called directly, as no tap can bring about
        // such a number.
        b.ChoiceNumber = 7;
        b.RightButton();
        b.LeftButton();
        b.GameModePlayButton();
        g.Host.Step();
        Assert.Equal((7, "Menu"), (b.ChoiceNumber, g.Host.Scene.Name));
        Assert.True(g.Host.Object("PressGameModeText").ActiveSelf);
    }

    [Fact]
    public void The_connection_bonus_panel_opens_and_closes()
    {
        using var g = Menu();
        g.Host.Tap("ConnectionState");
        Assert.True(g.Host.Object("ConnectionBonusCanvas").ActiveSelf);
        g.Host.Tap("CloseConnectionBonusButton");
        Assert.False(g.Host.Object("ConnectionBonusCanvas").ActiveSelf);
    }

    // The margin is half the drawn target at every size; the reference-size rows are the layout's own figures.
    [Theory]
    [InlineData(1080, 2340, 200, 100, 980, 275, 1990)]
    [InlineData(720, 1560, 200, 66, 654, 183, 1327)]
    [InlineData(1440, 3120, 200, 134, 1306, 366, 2654)]
    [InlineData(360, 780, 200, 34, 326, 91, 664)]
    [InlineData(1080, 2340, 300, 150, 930, 325, 1940)]
    [InlineData(720, 1560, 300, 100, 620, 217, 1293)]
    [InlineData(1440, 3120, 300, 200, 1240, 433, 2587)]
    [InlineData(360, 780, 300, 50, 310, 108, 647)]
    public void Tap_placement_ranges(int w, int h, int size, int minX, int maxX, int minY, int maxY)
    {
        // In the first row half the target is 100, so x runs from 100 to 1080 - 100 = 980. Strips
        // of 175 below and 250 above are kept free as well, so y runs from 175 + 100 = 275 to 2340
        // - 250 - 100 = 1990. Other window sizes scale these figures.
        Assert.Equal(new TapRange(minX, maxX, minY, maxY), Placement.TapRange(w, h, size));
    }

    /// <summary>
    /// Sizes include windows wider and much narrower than the portrait layout, where free room
    /// between the cards is laid out differently. Both panels are tried because each leaves other
    /// gaps for the tap.
    /// </summary>
    [Theory]
    [InlineData(false, 360, 780)]
    [InlineData(false, 1080, 2340)]
    [InlineData(false, 1000, 700)]
    [InlineData(false, 400, 1400)]
    [InlineData(true, 360, 780)]
    [InlineData(true, 1000, 700)]
    [InlineData(true, 400, 1400)]
    public void The_live_background_pops_only_clear_of_every_shown_card_text_and_button_and_well_clear_of_buttons(bool modePanel, int w, int h)
    {
        using var g = Menu(w: w, h: h);
        if (modePanel) g.Host.Tap("PlayButton");
        GameObject tap = g.Host.Object("Tap");
        var panel = g.Host.Object(modePanel ? "GameModeCanvas" : "MenuCanvas");
        Assert.True(panel.ActiveInHierarchy);
        // The list is collected once, but whether an object is shown is asked again on every
        // frame. The panel object itself is excluded, since only what stands on it has to stay
        // uncovered.
        var ui = panel.SelfAndDescendants().Where(o => o != panel && (o.Get<Graphic>() != null || o.Get<Button>() != null)).ToList();
        var places = new HashSet<(int, int)>();
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            g.Host.Step();
            if (!tap.ActiveInHierarchy) continue;
            var r = tap.ScreenRect;
            // Places are cut to whole pixels and kept in a set, so a tap standing still over many
            // frames counts once.
            places.Add(((int)r.X, (int)r.Y));
            foreach (var o in ui)
            {
                if (!o.ActiveInHierarchy) continue;
                var k = o.ScreenRect;
                // Two rectangles overlap when each begins before the other ends on both axes. The
                // comparisons are strict, so touching edges pass.
                Assert.False(r.X < k.Right && k.X < r.Right && r.Y < k.Top && k.Y < r.Top, $"frame {frame}: the tap {r} under {o.Name} {k}");
                // Beside a button a disc reads as a second, disabled one: it keeps well clear of every button.
                if (o.Get<Button>() == null) continue;
                // The clearance is given in layout units and turned into pixels by the runtime's
                // unit. Half a pixel is taken off to allow for rounding.
                float room = MenuLiveBackground.ButtonClearance * g.Host.Runtime.Unit - 0.5f;
                // This is the overlap test again with the button grown by the clearance on all
                // four sides.
                Assert.False(r.X < k.Right + room && k.X - room < r.Right && r.Y < k.Top + room && k.Y - room < r.Top,
                    $"frame {frame}: the tap {r} close beside the button {o.Name} {k}");
            }
        }
        // Still there to be seen: it keeps popping, in many places.
        Assert.True(places.Count >= 8, $"{places.Count} places in 40 s");
    }

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(720, 1560)]
    [InlineData(540, 1170)]
    [InlineData(360, 780)]
    [InlineData(900, 1170)]
    [InlineData(1000, 700)]
    [InlineData(400, 1400)]
    public void The_live_background_pops_whole_taps_off_the_strips_with_the_pressed_image_hidden(int w, int h)
    {
        using var g = Menu(w: w, h: h);
        var live = g.Host.Controller<MenuLiveBackground>();
        GameObject tap = g.Host.Object("Tap"), click = g.Host.Object("TapClickImage");
        float unit = g.Host.Runtime.Unit;
        int cycles = 0;
        // A pop is counted only on the change from hidden to shown. Starting from false makes a
        // tap already visible after the first step count too.
        bool wasShown = false;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            g.Host.Step();
            if (tap.ActiveSelf && !wasShown)
            {
                cycles++;
                // Each pop starts unpressed: the pressed image was hidden with the tap at the end of the last one.
                Assert.False(click.ActiveSelf);
                // Inside the centred portrait screen, off its strips, whatever the window's shape.
                var r = tap.ScreenRect;
                var stage = g.Host.Runtime.Stage;
                // The tap's own width is taken off the right limit, so the whole tap has to fit
                // and not just its left edge. The height is handled the same way below, with the
                // strips of 175 and 250 units taken off.
                Assert.InRange(r.X, stage.X - 0.5f, stage.X + stage.Width - r.Width + 0.5f);
                Assert.InRange(r.Y, stage.Y + 175 * unit - 0.5f, stage.Y + stage.Height - 250 * unit - r.Height + 0.5f);
                var p = tap.Position;
                // The controller's two range fields hold the position it picked, in whole pixels
                // from the stage's corner. The stage offset is therefore subtracted, which matters
                // where the window is wider or taller than the portrait screen.
                Assert.Equal((live.RandomXRange, live.RandomYRange), ((int)MathF.Round(p.X - stage.X), (int)MathF.Round(p.Y - stage.Y)));
            }
            if (!tap.ActiveSelf) Assert.False(click.ActiveSelf);
            wasShown = tap.ActiveSelf;
        }
        // Over 40 seconds of frames this allows one pop every one to four seconds on average.
        Assert.InRange(cycles, 10, 40);
    }

    /// <summary>
    /// A level is celebrated the first time the menu shows it, and only then: the level last shown is kept beside the
    /// window file, the records stay byte for byte as they were, and a missing or damaged memory celebrates nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "0 100 0 0 0\n", false, "2")]     // first start of this build: nothing to compare with
    [InlineData("1", "0 100 0 0 0\n", true, "2")]       // a round took level 1 to 2
    [InlineData("1", "0 1234 0 0 0\n", true, "8")]      // several levels at once: one moment
    [InlineData("2", "0 100 0 0 0\n", false, "2")]      // shown before
    [InlineData("9", "0 100 0 0 0\n", false, "2")]      // a record put back by hand: no moment, the lower level is kept
    [InlineData("two", "0 100 0 0 0\n", false, "2")]    // damaged: said once, written anew
    [InlineData("", "0 100 0 0 0\n", false, "2")]
    public void A_new_level_gets_a_burst_on_the_level_chip_the_first_time_the_menu_shows_it(string? shown, string game, bool burst, string kept)
    {
        var files = new Dictionary<string, string> { ["GameData.txt"] = game, ["PlayerData.txt"] = "0 0 0\n", ["SettingsData.txt"] = "en 0 100 100\n" };
        // Null means that the file does not exist, which is no error. An empty string makes a file
        // with nothing in it, which counts as damaged.
        if (shown != null) files[ShownLevel.FileName] = shown;
        using var g = new GameFixture(files: files).StartAtMenu();
        // The three records are copied here and compared at the end, after two more scene loads,
        // so keeping the shown level must not touch them.
        var records = DataFiles.All.ToDictionary(f => f, g.Read);
        var moment = g.Host.Object("LevelBurst");
        Assert.Equal(burst, moment.ActiveInHierarchy);
        Assert.Equal(kept, g.Read(ShownLevel.FileName));
        // Only the damaged contents are reported, and exactly once. A missing file and a higher
        // stored level are both silent.
        Assert.Equal(shown is "two" or "" ? 1 : 0, g.Host.Log.Errors.Count(e => e.Contains(ShownLevel.FileName)));
        if (burst)
        {
            // A short moment on the chip, inside the screen, that ends by itself.
            g.Host.Run(LevelUpBurst.Seconds / 2);
            var chip = g.Host.Object("LevelChip").ScreenRect;
            var stage = g.Host.Runtime.Stage;
            foreach (var part in moment.SelfAndDescendants().Where(o => o.Get<Graphic>() != null))
            {
                var r = part.ScreenRect;
                // The burst may spread half the chip's height beyond its left and lower edges, but
                // its upper edge must stay on the stage.
                Assert.True(r.Top <= stage.Top && r.Y >= chip.Y - chip.Height / 2 && r.X >= chip.X - chip.Height / 2, $"{part.Name} {r} off the chip {chip}");
            }
            // Half the duration has already run, so this ends well past the burst. The badge must
            // then be back at its full size, with no trace of the animation.
            g.Host.Run(LevelUpBurst.Seconds);
            Assert.False(moment.ActiveInHierarchy);
            Assert.Equal(1f, g.Host.Object("LevelBadge").Scale);
        }
        // Shown now: the next menu does not celebrate it again.
        g.Host.Runtime.LoadScene("Settings");
        g.Host.Step();
        g.Host.Runtime.LoadScene("Menu");
        g.Host.Step();
        Assert.False(g.Host.Object("LevelBurst").ActiveInHierarchy);
        Assert.Equal(records, DataFiles.All.ToDictionary(f => f, g.Read));
    }

    /// <summary>As the window runs it, with the records' writes behind the frame: the level shown is kept by the
    /// writer thread, after what was queued before it, and never by the menu's first frame.</summary>
    [Fact]
    public void With_writes_behind_the_level_shown_is_kept_by_the_writer_not_the_menus_frame()
    {
        // The game is started without going on to the menu, because writing behind has to be
        // switched on before the menu first shows the level. Experience 100 is level 2 against a
        // stored 1, so a burst is due.
        using var g = new GameFixture(files: new Dictionary<string, string> { ["GameData.txt"] = "0 100 0 0 0\n", [ShownLevel.FileName] = "1" }).Start();
        var store = g.Host.Runtime.Data();
        store.WriteBehind();
        using var writerHeld = new ManualResetEventSlim();
        // This job blocks the writer, so whatever the menu queues after it has to wait. The 30
        // second limit keeps a failed check from holding the thread for ever.
        store.WriteBeside(() => writerHeld.Wait(TimeSpan.FromSeconds(30)));
        g.Host.Run(5.05f);
        Assert.Equal("Menu", g.Host.Scene.Name);
        Assert.True(g.Host.Object("LevelBurst").ActiveInHierarchy);
        // The burst is already running while the file still holds the old level, which shows that
        // the frame did not write it.
        Assert.Equal("1", g.Read(ShownLevel.FileName));
        writerHeld.Set();
        // The writer must be released before the flush, which waits for the queued jobs; only then
        // is the file certain to hold the new level.
        store.Flush();
        Assert.Equal("2", g.Read(ShownLevel.FileName));
    }

    [Fact]
    public void A_copy_that_writes_nothing_leaves_the_level_shown_file_alone_and_celebrates_once()
    {
        using var g = new GameFixture(files: new Dictionary<string, string> { ["GameData.txt"] = "0 300 0 0 0\n", [ShownLevel.FileName] = "1" }).Start();
        // Read-only mode has to be set before the menu appears. The file stays at 1 although
        // experience 300 is level 4, so only the run's own memory can stop a second burst.
        g.Host.Runtime.Data().KeepReadOnly("no lock");
        g.Host.Run(5.05f);
        Assert.True(g.Host.Object("LevelBurst").ActiveInHierarchy);
        g.Host.Runtime.LoadScene("Menu");
        g.Host.Step();
        Assert.False(g.Host.Object("LevelBurst").ActiveInHierarchy);
        Assert.Equal("1", g.Read(ShownLevel.FileName));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Where_the_level_shown_cannot_be_kept_the_run_remembers_it_and_celebrates_once()
    {
        using var g = new GameFixture(files: new Dictionary<string, string>
        {
            ["GameData.txt"] = "0 300 0 0 0\n", [ShownLevel.FileName] = "1",
        }).Start();
        // The folder refuses writes only inside this block, and it is released before the fixture
        // is disposed.
        using (g.ReadOnlyFolder())
        {
            g.Host.Run(5.05f);
            Assert.True(g.Host.Object("LevelBurst").ActiveInHierarchy);
            g.Host.Runtime.LoadScene("Settings");
            g.Host.Step();
            g.Host.Runtime.LoadScene("Menu");
            g.Host.Step();
            Assert.False(g.Host.Object("LevelBurst").ActiveInHierarchy);
            Assert.Equal("1", g.Read(ShownLevel.FileName));
            // The menu was shown twice, but the failure is mentioned once, and as information
            // rather than an error.
            Assert.Single(g.Host.Log.Infos, l => l.Contains("cannot keep the level shown"));
        }
    }

    [Fact]
    public void The_live_background_stops_while_game_time_stands_still()
    {
        using var g = Menu();
        g.Host.Runtime.TimeScale = 0;
        var tap = g.Host.Object("Tap");
        var before = tap.ActiveSelf;
        // Ten seconds would normally bring several pops, so an unchanged tap shows that the
        // background follows game time and not the count of frames.
        g.Host.Run(10);
        Assert.Equal(before, tap.ActiveSelf);
    }

    // Records damaged while the game runs (the start-up check has passed): each fills only its own figures.
    [Theory]
    [InlineData("GameData.txt", null, "0", "1", "Le Meilleur: 12", "Jouer")]
    [InlineData("GameData.txt", "77 lots 0 0 0\n", "77", "1", "Le Meilleur: 12", "Jouer")]
    [InlineData("PlayerData.txt", null, "77", "3", "Le Meilleur: 0", "Jouer")]
    [InlineData("SettingsData.txt", null, "77", "3", "Best: 12", "Play")]
    public void A_record_that_cannot_be_read_leaves_the_rest_of_the_menu_filled(string file, string? content, string money, string level, string best, string play)
    {
        using var g = new GameFixture(files: new Dictionary<string, string>
        {
            ["GameData.txt"] = "77 150 0 0 0\n", ["PlayerData.txt"] = "12 0 0\n", ["SettingsData.txt"] = "fr 0 100 100\n",
        }).StartAtMenu();
        // The record is damaged only after the start. Going to the settings and home again builds
        // a new menu, which has to read it afresh.
        if (content == null) File.Delete(g.DataDir + file);
        else g.Write(file, content);
        g.Host.Tap("SettingsButton");
        g.Host.Tap("HomeButton");
        g.Host.Step();
        Assert.Equal(("Menu", money, level, best), (g.Host.Scene.Name, g.Text("Money"), g.Text("Level"), g.Text("PressGameModeBestText")));
        Assert.Equal(play, g.Text("PlayButtonText"));
        Assert.Equal((money, level), (g.Text("Money2"), g.Text("Level2")));
        // Falling back to 0, level 1 or the placed English texts must not be silent.
        Assert.NotEmpty(g.Host.Log.Errors);
    }
}

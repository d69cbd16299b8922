/*
 * Plays the press round on a headless host and checks its waves, bar, banners, placement of the
 * target, settlement and game-over panel. Round builds a game from the four saved files and loads
 * the scene; tests then score through Tap, or set the score directly where a large one is needed.
 * A round ends by the out button or by LetTheBarFill, and its settlement is read back both from
 * the saved files and from the panel's texts. Boundaries turns the wave tables into cases on
 * either side of each threshold. Since the bar does not move before the first tap, a test that
 * waits for it must tap first.
 */
using TapTrio.Engine;
using TapTrio.Engine.Headless;
using TapTrio.Game.Look;
using TapTrio.Game.Rounds;
using TapTrio.Game.Rounds.Press;

namespace TapTrio.Tests;

public class PressRoundTests
{
    /// <summary>
    /// The tests below show what the leading numbers are: money and experience in GameData, the
    /// best score in PlayerData, the language code in SettingsData. The defaults give a player with
    /// no best score, so any score above zero is a new best.
    /// </summary>
    private static GameFixture Round(string game = "1000 200 0 0 0\n", string player = "0 0 0\n", string settings = "en 0 100 100\n",
        string app = "white lime white circle\n", int w = 1080, int h = 2340)
    {
        var g = new GameFixture(width: w, height: h, files: new Dictionary<string, string>
        {
            ["GameData.txt"] = game, ["PlayerData.txt"] = player, ["SettingsData.txt"] = settings, ["AppData.txt"] = app,
        }).Start();
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step();
        return g;
    }

    /// <summary>Scores by tapping the target where it stands, one frame apart.</summary>
    private static void Tap(GameFixture g, int times)
    {
        for (int i = 0; i < times; i++) g.Host.Tap("TapImage");
    }

    /// <summary>Waits for the bar to fill and the round to end.</summary>
    private static void LetTheBarFill(GameFixture g)
    {
        // Stops at the very frame that hides the playing panel, so a caller can look at the
        // game-over panel as it first appears. The limit of 300 frames turns a bar that never
        // fills into a failed assertion.
        for (int i = 0; i < 60 * 5 && g.Host.Object("GameCanvas").ActiveSelf; i++) g.Host.Step();
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
    }

    // Each wave's first count and the count before it, from the two tables as the rules state them.
    private static TheoryData<int, int, float> Boundaries(int[] starts, float[] speeds, int last)
    {
        // The first case is the highest count the table covers, which still belongs to the last
        // wave.
        var data = new TheoryData<int, int, float> { { last, starts.Length, speeds[^1] } };
        for (int w = 0; w < starts.Length; w++)
        {
            data.Add(starts[w], w + 1, speeds[w]);
            // With starts 0, 10, 25 the second pass adds 10 as wave 2 and 9 as wave 1. The first
            // wave has no count before it, so it gets no such case.
            if (w > 0) data.Add(starts[w] - 1, w, speeds[w - 1]);
        }
        return data;
    }

    /// <summary>
    /// Eleven waves give 22 cases: one for the last count, eleven starts and ten counts just below
    /// a start.
    /// </summary>
    public static TheoryData<int, int, float> ScoreWaves => Boundaries(
        [0, 10, 25, 40, 60, 85, 115, 150, 190, 235, 285], [1.0f, 1.25f, 1.5f, 1.75f, 2.0f, 2.25f, 2.5f, 2.75f, 3.0f, 3.25f, 3.5f], 999999998);

    /// <summary>
    /// From the second wave on, a wave starts at its number squared: wave 2 at 4, wave 9 at 81.
    /// </summary>
    public static TheoryData<int, int, float> ShapeWaves => Boundaries(
        [0, 4, 9, 16, 25, 36, 49, 64, 81], [0.25f, 0.3125f, 0.375f, 0.4375f, 0.5f, 0.625f, 0.75f, 0.875f, 1.0f], 99999998);

    [Theory]
    [MemberData(nameof(ScoreWaves))]
    public void The_round_takes_its_wave_from_the_score_at_every_boundary(int score, int wave, float speed)
    {
        using var g = Round();
        var round = g.Host.Controller<PressGameScript>();
        // Setting the score spares up to hundreds of millions of taps; the next frame must take
        // wave, speed and text from it.
        round.Score = score;
        g.Host.Step();
        var text = wave.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((wave, speed, text), (round.WaweValue, round.LeftTime, g.Text("WaveText")));
        // The table is also asked directly, so a failure shows whether the table or the round's
        // use of it is wrong.
        Assert.Equal(new Wave(text, wave, speed), Waves.ByScore.For(score));
    }

    [Theory]
    [MemberData(nameof(ShapeWaves))]
    public void The_finished_shapes_table_starts_each_wave_at_its_square(int shapes, int wave, float speed)
    {
        Assert.Equal(new Wave(wave.ToString(System.Globalization.CultureInfo.InvariantCulture), wave, speed), Waves.ByFinishedShapes.For(shapes));
        // One count past the last row belongs to no wave, which the table answers with null.
        Assert.Null(Waves.ByFinishedShapes.For(99999999));
    }

    [Fact]
    public void Above_the_last_row_the_wave_stays()
    {
        Assert.Null(Waves.ByScore.For(999999999));
        using var g = Round();
        var round = g.Host.Controller<PressGameScript>();
        // Twelve taps bring the round to wave 2, which starts at 10. The score set next has no
        // row, so wave, speed and text must stay as they are and not fall back to the first wave.
        Tap(g, 12);
        round.Score = 999999999;
        g.Host.Step();
        Assert.Equal((2, 1.25f, "2"), (round.WaweValue, round.LeftTime, g.Text("WaveText")));
    }

    [Fact]
    public void Banners_show_at_the_listed_scores_and_not_at_285()
    {
        using var g = Round();
        var round = g.Host.Controller<PressGameScript>();
        var banner = g.Host.Object("WaveTextAnimation").Require<Animator>();
        var shownAt = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            // The release handler is called directly, once a frame, which reaches 300 points
            // without regard to where the target stands.
            round.TapClickUp();
            // Looked at between the release and the next frame: a banner is due when the flag is
            // up while its animation still stands at the start.
            if (round.AnimationStart2 && banner.Time == 0 && !banner.IsPlaying) shownAt.Add(round.Score);
            g.Host.Step();
        }
        // The wave does go on to 11 at 285, as the next lines show, but that step must not start a
        // banner.
        Assert.Equal([10, 25, 40, 60, 85, 115, 150, 190, 235], shownAt);
        Assert.Equal((11, 3.5f), (round.WaweValue, round.LeftTime));
        Assert.Equal("Wave 11", g.Text("WaveAnimationText"));
    }

    // The driver's object, how many releases until the one that wakes it, the animation's speed and the banner's text then.
    [Theory]
    [InlineData("ProgressBar", 1, 1f, null)]
    [InlineData("ProgressBar", 10, 1.25f, null)]
    [InlineData("ScoreTextAnimation", 1, 1f, null)]
    [InlineData("ScoreTextAnimation", 25, 1f, null)]
    [InlineData("WaveTextAnimation", 10, 1f, "Wave 2")]
    [InlineData("WaveTextAnimation", 25, 1f, "Wave 3")]
    public void The_animation_drivers_rest_between_releases_and_a_release_plays_theirs_from_that_frame(string name, int releases, float speed, string? text)
    {
        using var g = Round();
        var o = g.Host.Object(name);
        var driver = o.Require<AnimationDriver>();
        var animation = o.Require<Animator>();
        // Releases far enough apart for the last banner and pop to play out, never so far that the bar fills.
        for (int i = 1; i < releases; i++)
        {
            // One release fewer than asked for is made here, so that the tap after the loop is the
            // one under test.
            g.Host.Tap("TapImage");
            // For ten releases the long waits come after the fifth and the ninth, the short ones
            // after the others. The wait before the last lets earlier animations finish, or the
            // driver would not be at rest.
            g.Host.Run(i % 5 == 0 || i + 1 == releases ? 1.5f : 0.05f);
        }
        g.Host.Step(2);
        // A driver on an inactive object does not run, so that counts as rest too.
        Assert.True(driver.IsResting || !o.ActiveInHierarchy);
        g.Host.Tap("TapImage");
        Assert.True(animation.IsPlaying);
        // The animation must be exactly one frame in, so it started in the frame of the release
        // and not one later. The tenth release enters wave 2, so the bar's animation has advanced
        // by 1.25 frames' time.
        Assert.Equal(HeadlessHost.DefaultFrame * speed, animation.Time, 4);
        if (text != null) Assert.Equal(text, g.Text("WaveAnimationText"));
        // Its work done, it rests again and the animation goes on without it; a banner writes its text while it plays.
        g.Host.Run(0.3f);
        // The cases with a text are the banner's: its driver stays awake while the banner plays,
        // the others rest already.
        Assert.Equal(text == null, driver.IsResting);
        Assert.True(animation.IsPlaying);
    }

    /// <summary>
    /// The cases set three taps against different stored bests. A score equal to the best, 3
    /// against 3 or 0 against 0, is no new best: it has to be higher.
    /// </summary>
    [Theory]
    [InlineData("0 0 0\n", 3, true)]
    [InlineData("2 0 0\n", 3, true)]
    [InlineData("3 0 0\n", 3, false)]
    [InlineData("9 0 0\n", 3, false)]
    [InlineData("0 0 0\n", 0, false)]
    public void The_game_over_panel_marks_a_new_best_with_its_moment_and_only_then(string player, int taps, bool newBest)
    {
        using var g = Round(player: player);
        Tap(g, taps);
        g.Host.Tap("OutButton");
        // The burst is caught part of the way through, which the ranges for the ring's scale and
        // alpha below depend on.
        g.Host.Run(0.3f);
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        var moment = g.Host.Object("NewBestMoment");
        Assert.Equal(newBest, moment.ActiveInHierarchy);
        var best = g.Host.Object("BestText").Require<Label>().Color;
        Assert.Equal(newBest ? Palette.Money : Palette.Secondary, best);
        if (!newBest) return;
        // The burst plays: the ring has grown and is fading, a star has flown off the score.
        var ring = g.Host.Object("NewBestRing");
        Assert.InRange(ring.Scale, 0.5f, 1.5f);
        Assert.InRange(ring.Alpha, 0.01f, 0.99f);
        Assert.NotEqual(0f, g.Host.Object("NewBestSpark1").Layout.Offset.X);
        // A continue and a round that does not beat the new best: no moment the second time.
        g.Host.Object("LoseGameCanvas").SetActive(false);
        // Swapping the two panels by hand stands for a continue. The score is still 3, which the
        // first settlement has already stored as the best, so the second end has nothing to beat.
        g.Host.Object("GameCanvas").SetActive(true);
        g.Host.Step();
        g.Host.Tap("OutButton");
        g.Host.Run(0.3f);
        Assert.False(moment.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(360, 780)]
    [InlineData(1000, 700)]
    [InlineData(400, 1400)]
    [InlineData(1920, 1080)]
    public void The_wave_banner_never_covers_where_the_target_may_stand_and_stays_on_the_portrait_screen(int w, int h)
    {
        using var g = Round(w: w, h: h);
        var round = g.Host.Controller<PressGameScript>();
        var stage = g.Host.Runtime.Stage;
        var target = g.Host.Object("TapImage");
        // Every place the target can take: its centre's range, widened by half its drawn size.
        var range = Placement.TapRange(round.ScreenWidth, round.ScreenHeight, round.TapClickImageRectValue);
        float half = Placement.PixelSize(round.ScreenWidth, round.ScreenHeight, round.TapClickImageRectValue) / 2f;
        // The range is relative to the stage, so the stage's corner is added. With centres from
        // 100 to 300 and a half size of 50, the area runs from 50 to 350: its width is the range
        // plus a half on either side.
        var area = new Rect(stage.X + range.MinX - half, stage.Y + range.MinY - half, range.MaxX - range.MinX + 2 * half, range.MaxY - range.MinY + 2 * half);
        var banner = g.Host.Object("WaveTextAnimation");
        int framesShown = 0;
        for (int i = 0; i < 60 * 3; i++)
        {
            // The tenth tap enters wave 2 and starts the banner. The two further taps move the
            // target while it shows, and plain frames then let it play out.
            if (i < 12) g.Host.Tap("TapImage");
            else g.Host.Step();
            var t = target.ScreenRect;
            Assert.True(t.X >= area.X - 0.5f && t.Right <= area.Right + 0.5f && t.Y >= area.Y - 0.5f && t.Top <= area.Top + 0.5f, $"frame {i}: the target {t} outside {area}");
            // The target is checked in all frames, but the banner just in those where it can be
            // seen.
            if (!banner.ActiveInHierarchy || banner.Alpha <= 0.002f) continue;
            framesShown++;
            var r = banner.ScreenRect;
            Assert.False(Overlap(r, area), $"frame {i}: banner {r} over the target's area {area}");
            // The upper limit is for the banner's left edge, hence the stage's right edge less the
            // banner's width; the vertical check works the same way.
            Assert.InRange(r.X, stage.X - 0.5f, stage.X + stage.Width - r.Width + 0.5f);
            Assert.InRange(r.Y, stage.Y - 0.5f, stage.Y + stage.Height - r.Height + 0.5f);
        }
        // Without this a banner that never showed would pass.
        Assert.True(framesShown > 60, $"the banner showed for {framesShown} frames");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    [Fact]
    public void The_bar_stands_still_before_the_first_tap_and_0_99_does_not_end_the_round()
    {
        using var g = Round();
        g.Host.Run(10f);
        var slider = g.Host.Object("ProgressBar").Require<Slider>();
        Assert.Equal(0f, slider.Value);
        // No tap has been made, so the bar stays at whatever value is put in. That lets the limit
        // be tested exactly: 0.99 survives three frames, and 0.991 ends the round in one.
        slider.SetValueWithoutNotify(0.99f);
        g.Host.Step(3);
        Assert.True(g.Host.Object("GameCanvas").ActiveSelf);
        slider.SetValueWithoutNotify(0.991f);
        g.Host.Step();
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
    }

    [Fact]
    public void A_tap_restarts_the_bar_from_empty()
    {
        using var g = Round();
        Tap(g, 1);
        g.Host.Run(RoundScreen.BarFillSeconds / 2);
        var slider = g.Host.Object("ProgressBar").Require<Slider>();
        Assert.InRange(slider.Value, 0.45f, 0.55f);
        g.Host.Tap("TapImage");
        // The small allowance covers the time that passes in the tap's own frame.
        Assert.InRange(slider.Value, 0f, 0.02f);
    }

    [Fact]
    public void A_lost_round_of_45_at_wave_4_offline_settles_and_shows_the_figures()
    {
        using var g = Round("1000 200 0 0 0\n", "12 3 4\n");
        Tap(g, 45);
        // 45 lies between the starts of wave 4 at 40 and wave 5 at 60.
        Assert.Equal(4, g.Host.Controller<PressGameScript>().WaweValue);
        LetTheBarFill(g);
        // Money goes up by 5 and experience by 16, the same figures that the panel shows below. In
        // PlayerData the best rises from 12 to 45, and the other two numbers are left alone.
        Assert.Equal("1005 216 0 0 0\n", g.Read("GameData.txt"));
        Assert.Equal("45 3 4\n", g.Read("PlayerData.txt"));
        g.Host.Step();
        Assert.Equal(("Game Over!", "Score: 45", "Best: 45"), (g.Text("GameOverText"), g.Text("GameOverScoreText"), g.Text("BestText")));
        Assert.Equal(("Experience: +16", "1x Money: +5"), (g.Text("XpText"), g.Text("MoneyText")));
    }

    /// <summary>
    /// The money fits a tenth of the score. For 25 that is 2.5, rounded to 3 and doubled online to
    /// 6, where doubling first would give 5. For 5 it is 0.5, which must become 1 and not 0.
    /// Experience is not doubled: 45 points online give 16, as they do offline.
    /// </summary>
    public static TheoryData<int, bool, string, string> Settlements => new()
    {
        { 45, true, "1010 216 0 0 0\n", "2x Money: +10" },
        { 5, false, "1001 201 0 0 0\n", "1x Money: +1" },
        { 137, false, "1014 269 0 0 0\n", "1x Money: +14" },
        { 25, true, "1006 208 0 0 0\n", "2x Money: +6" },
        { 0, false, "1000 200 0 0 0\n", "1x Money: +0" },
    };

    [Theory]
    [MemberData(nameof(Settlements))]
    public void Settlement_rounds_halves_away_from_zero_before_doubling(int score, bool online, string game, string moneyText)
    {
        using var g = Round("1000 200 0 0 0\n");
        var round = g.Host.Controller<PressGameScript>();
        round.ConnectionCheck = online;
        // The scene's connection check keeps the flag: the page it asks for answers as the case says.
        g.Host.Http.Answer = _ => new TapTrio.Engine.HttpResult(online, online ? 200 : 0, online ? "" : "offline");
        Tap(g, score);
        g.Host.Tap("OutButton");
        Assert.Equal(game, g.Read("GameData.txt"));
        g.Host.Step();
        Assert.Equal(moneyText, g.Text("MoneyText"));
    }

    [Fact]
    public void Sums_near_the_limit_saturate_instead_of_wrapping()
    {
        using var g = Round("2147483640 2147483647 7 8 9\n");
        // A hundred points are worth 10 money, and 2147483640 + 10 is past the largest int,
        // 2147483647, so the sum must stop there. Experience is at the limit from the start. The
        // last three numbers must come through unchanged.
        Tap(g, 100);
        g.Host.Tap("OutButton");
        Assert.Equal("2147483647 2147483647 7 8 9\n", g.Read("GameData.txt"));
    }

    [Theory]
    [InlineData("tr", "Oyun Bitti!", "Skor: 12", "En İyi: 12", "Deneyim: +4", "1x Para: +1")]
    [InlineData("ar-XA", "!انتهت اللعبة", "نتيجة :12", "أفضل :12", "خبرة: +4", "1x مال: +1")]
    [InlineData("ko", "게임 끝!", "점수: 12", "최상의: 12", "경험: +4", "1x 돈: +1")]
    public void Game_over_texts_follow_the_language(string code, string title, string score, string best, string xp, string money)
    {
        // The language code is the first word of the settings file. Twelve points against a stored
        // best of 0 make score and best the same number in all cases.
        using var g = Round(settings: code + " 0 100 100\n");
        Tap(g, 12);
        g.Host.Tap("OutButton");
        g.Host.Step();
        Assert.Equal((title, score, best, xp, money), (g.Text("GameOverText"), g.Text("GameOverScoreText"), g.Text("BestText"), g.Text("XpText"), g.Text("MoneyText")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_over_panel_is_filled_in_while_hidden_and_has_its_texts_in_the_frame_it_appears(bool outButton)
    {
        using var g = Round(settings: "de 0 100 100\n");
        Tap(g, 12);
        // Hidden, the panel is filled in as the round goes, so its texts are laid out before it shows.
        Assert.False(g.Host.Object("LoseGameCanvas").ActiveSelf);
        // Title and score are there before the end. Best, experience and money are checked after
        // it, once the round has been settled.
        Assert.Equal(("Spiel Vorbei!", "Punktzahl: 12"), (g.Text("GameOverText"), g.Text("GameOverScoreText")));
        if (outButton) g.Host.Tap("OutButton");
        else LetTheBarFill(g); // stops at the frame that shows the panel
        // No frame is run between the panel's appearance and this reading, so texts that came a
        // frame late would fail.
        Assert.Equal(("Spiel Vorbei!", "Punktzahl: 12", "Am Besten: 12", "Erfahrung: +4", "1x Geld: +1"),
            (g.Text("GameOverText"), g.Text("GameOverScoreText"), g.Text("BestText"), g.Text("XpText"), g.Text("MoneyText")));
    }

    [Fact]
    public void A_round_reads_records_only_for_what_it_shows()
    {
        using var g = Round();
        foreach (var name in TapTrio.Game.Data.DataFiles.All) File.SetLastWriteTimeUtc(g.DataDir + name, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var store = TapTrio.Game.Data.DataStoreAccess.Data(g.Host.Runtime);
        // Counts the store's stamp checks over a number of frames, as the difference of a running
        // total. The first frame of a call is always a tap, followed by one every twenty frames.
        long Checks(int frames)
        {
            long before = store.StampChecks;
            for (int i = 0; i < frames; i++)
                if (i % 20 == 0) g.Host.Tap("TapImage"); // keeps the bar from filling
                else g.Host.Step();
            return store.StampChecks - before;
        }
        // Before the first banner nothing on the playing panel comes from a record; the game-over panel is hidden.
        Assert.Equal(0, Checks(60));
        // The 60 frames above held three taps, so these six make nine. The tap that opens the next
        // count is the tenth, which starts the banner of wave 2.
        Tap(g, 6);
        // The banner reads its word from the stored language once, in its first frame; played out, it is not seen.
        Assert.Equal(1, Checks(1));
        Assert.Equal(0, Checks(30));
        // This lets the banner play out. The three longer counts after the tenth tap add 2, 5 and
        // 2 taps, 19 in all, which stays below the next banner at 25.
        Checks(90);
        Assert.Equal(0, Checks(30));
        g.Host.Tap("OutButton");
        Assert.InRange(Checks(10), 10, 20); // the panel follows the best and the language
    }

    [Fact]
    public void An_unknown_language_leaves_the_game_over_texts_and_the_banner_word_empty()
    {
        // The language code is matched by case: the known code is en, so EN finds no texts.
        using var g = Round(settings: "EN 0 100 100\n");
        Tap(g, 10);
        g.Host.Step();
        // The word is empty, so what remains is the space and the wave number.
        Assert.Equal(" 2", g.Text("WaveAnimationText"));
        g.Host.Tap("OutButton");
        g.Host.Step();
        // Ten points were scored, yet the text says 0: without a language the panel's texts are
        // not written and stay as they stood.
        Assert.Equal(("Game Over!", "Score: 0"), (g.Text("GameOverText"), g.Text("GameOverScoreText")));
    }

    [Fact]
    public void The_second_settlement_hides_the_continue_button()
    {
        using var g = Round();
        var end = g.Host.Controller<PressGameOutButtonScript>();
        g.Host.Tap("OutButton");
        Assert.True(g.Host.Object("RewardedAdsButton").ActiveSelf);
        // a continue shows the playing panel again
        g.Host.Object("LoseGameCanvas").SetActive(false);
        // The out button belongs to the playing panel, so that panel must be back before it can be
        // tapped for the second settlement.
        g.Host.Object("GameCanvas").SetActive(true);
        g.Host.Tap("OutButton");
        Assert.False(g.Host.Object("RewardedAdsButton").ActiveSelf);
        Assert.Equal(3, end.Lose);
    }

    [Fact]
    public void The_out_button_shows_its_red_background_while_held()
    {
        using var g = Round();
        var red = g.Host.Object("RedBackground");
        Assert.False(red.ActiveSelf);
        g.Host.PointerDown("OutButton");
        g.Host.Step();
        Assert.True(red.ActiveSelf);
        // A raw event puts the release at a point away from the button, whereas PointerUp with its
        // name would land on it and end the round.
        g.Host.Queue(new PointerEvent(PointerKind.Up, 1, 1));
        g.Host.Step();
        Assert.False(red.ActiveSelf);
        Assert.True(g.Host.Object("GameCanvas").ActiveSelf); // released elsewhere: no settlement
    }

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(720, 1560)]
    [InlineData(1440, 3120)]
    [InlineData(360, 780)]
    [InlineData(900, 1170)]
    public void The_whole_target_lands_on_the_screen_and_off_the_strips(int w, int h)
    {
        using var g = Round(w: w, h: h);
        var target = g.Host.Object("TapImage");
        float unit = g.Host.Runtime.Unit;
        // Sixty taps sample the places the target is given and carry the round from wave 1 into
        // wave 5.
        for (int i = 0; i < 60; i++)
        {
            g.Host.Tap("TapImage");
            var r = target.ScreenRect;
            Assert.InRange(r.X, -0.5f, w - r.Width + 0.5f);
            // The strips are 175 units at the bottom and 250 at the top, turned into pixels by the
            // unit. At one pixel a unit and a height of 2340, the target must lie between 175 and
            // 2090.
            Assert.InRange(r.Y, 175 * unit - 0.5f, h - 250 * unit - r.Height + 0.5f);
        }
    }

    [Fact]
    public void A_press_shows_the_pressed_image_and_plays_its_sound_and_the_release_hides_it()
    {
        using var g = Round();
        var pressed = g.Host.Object("TapClickImage");
        Assert.False(pressed.ActiveSelf);
        g.Host.PointerDown("TapImage");
        g.Host.Step();
        Assert.True(pressed.ActiveSelf);
        // The sound comes with the press, before any release. The list must still hold one entry
        // at the end, so the release adds none.
        Assert.Equal(["click"], g.Host.Audio.Played);
        g.Host.PointerUp("TapImage");
        g.Host.Step();
        Assert.False(pressed.ActiveSelf);
        Assert.Single(g.Host.Audio.Played);
    }

}

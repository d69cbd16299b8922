/*
 * Plays rounds of the RainGame scene on a simulated host and checks how targets fall, speed up,
 * score, settle and overlap. A test usually builds its fixture with Round, steps a frame, then
 * reaches the controller through R and the targets through Target. PlayTo taps the round forward
 * to a wanted score, and Lost reads from the two canvases whether it has ended. Positions are
 * pixels above the bottom edge, so a fall lowers Y, and the expected drops are the speed times the
 * stepped durations.
 */
using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Look;
using TapTrio.Game.Rounds.Rain;

namespace TapTrio.Tests;

public class RainRoundTests
{
    /// <summary>
    /// Loads the scene but steps no frame after it, so callers step once before they read the
    /// round's figures. In the game file the first number is the money and the second the
    /// experience, as the settlement cases show. The caller disposes the fixture.
    /// </summary>
    private static GameFixture Round(string game = "1000 200 0 0 0\n", string player = "0 0 0\n", string settings = "en 0 100 100\n",
        string app = "white lime white circle\n", int w = 1080, int h = 2340)
    {
        var g = new GameFixture(width: w, height: h, files: new Dictionary<string, string>
        {
            ["GameData.txt"] = game, ["PlayerData.txt"] = player, ["SettingsData.txt"] = settings, ["AppData.txt"] = app,
        }).Start();
        g.Host.Runtime.LoadScene("RainGame");
        return g;
    }

    private static RainGameScript R(GameFixture g) => g.Host.Controller<RainGameScript>();
    /// <summary>
    /// Objects are numbered from 1 but Falls counts from 0, hence the n - 1 wherever both are used.
    /// </summary>
    private static GameObject Target(GameFixture g, int n) => g.Host.Object("TapImage" + n);
    private static bool Lost(GameFixture g) => g.Host.Object("LoseGameCanvas").ActiveSelf && !g.Host.Object("GameCanvas").ActiveSelf;

    private static bool TryTap(GameFixture g, int n) => g.TapUncovered(Target(g, n));

    /// <summary>Plays like a player who always saves the lowest falling target, one tap a frame, up to a score.</summary>
    internal static void PlayTo(GameFixture g, int score)
    {
        var round = R(g);
        // A score already reached taps nothing and steps no frame.
        while (round.Score < score)
        {
            // A target just sent up may sit under one waiting on the top row: the next lowest gets the tap then.
            var byHeight = Enumerable.Range(1, RainGameScript.Targets).Where(n => round.Falls(n - 1)).OrderBy(n => Target(g, n).Position.Y)
                .Concat(Enumerable.Range(1, RainGameScript.Targets));
            // Any stops at the first tap that lands, so a pass makes one tap at most. Waiting
            // targets come into it only when no falling one can be reached.
            Assert.True(byHeight.Any(n => TryTap(g, n)), "no target can be tapped");
            Assert.False(Lost(g), $"lost at score {round.Score}");
        }
    }

    /// <summary>A window whose scene puts the top row, and so target 1, this many pixels above the portrait screen's bottom.</summary>
    private static (int W, int H) WindowForTopRow(int tapImageY, int h)
    {
        // The width sets the scale when the window is taller than the reference shape.
        int w = (int)Math.Round(tapImageY * ReferenceScreen.Width / RainGameScreen.TopRowY);
        // Stops a new table row whose window is too wide for its height, where the wanted top row
        // would not come out.
        Assert.True(w / ReferenceScreen.Width < h / ReferenceScreen.Height);
        return (w, h);
    }

    /// <summary>
    /// Each row holds the top row's height, the window height and the six speeds. The figures fit a
    /// first speed of a third of the height, cut to a whole number (2000 / 3 gives 666), and an
    /// eighth of it more per step, with halves rounded to even: 666 * 1.25 = 832.5 gives 832, and
    /// 500 * 1.375 = 687.5 gives 688.
    /// </summary>
    public static TheoryData<int, int, int[]> SpeedTables => new()
    {
        { 2000, 2700, [666, 749, 832, 916, 999, 1082] },
        { 1500, 2100, [500, 562, 625, 688, 750, 812] },
    };

    [Theory]
    [MemberData(nameof(SpeedTables))]
    public void Targets_join_then_all_speed_up_by_the_table_and_285_changes_nothing(int tapImageY, int h, int[] speeds)
    {
        var (w, _) = WindowForTopRow(tapImageY, h);
        using var g = Round(w: w, h: h);
        g.Host.Step();
        var round = R(g);
        Assert.Equal((tapImageY, speeds[0]), (round.TapImageY, round.Speed));
        var banner = g.Host.Object("WaveTextAnimation").Require<Animator>();
        var banners = new List<int>();
        var at = new Dictionary<int, (int Speed, int Falling)>();
        while (round.Score < 300)
        {
            PlayTo(g, round.Score + 1);
            // The flag stays set while a banner runs, so an animator time of at most one frame
            // picks out the score that started it. The 1.01 leaves room for float rounding.
            if (round.AnimationStart2 && banner.Time <= 1.01f / 60f) banners.Add(round.Score);
            at[round.Score] = (round.Speed, Enumerable.Range(0, RainGameScript.Targets).Count(round.Falls));
        }
        Assert.Equal([10, 25, 40, 60, 85, 115, 150, 190, 235], banners);
        // One target falls at first, and the banners at 10, 25, 40 and 60 add one each to make
        // five. The other five banners, from 85 on, raise the speed instead. Checking the score
        // just before a threshold as well shows that the change comes neither early nor late.
        Assert.Equal((speeds[0], 1), at[9]);
        Assert.Equal((speeds[0], 2), at[10]);
        Assert.Equal((speeds[0], 4), at[59]);
        Assert.Equal((speeds[0], 5), at[60]);
        Assert.Equal((speeds[0], 5), at[84]);
        Assert.Equal([speeds[1], speeds[2], speeds[3], speeds[4], speeds[5]], new[] { 85, 115, 150, 190, 235 }.Select(s => at[s].Speed));
        Assert.Equal(speeds[5], at[284].Speed);
        Assert.Equal(speeds[5], at[285].Speed);
        // Wave 1 plus the nine scores with a banner makes 10, and 285 makes it 11 though it shows
        // no banner and leaves the speed alone.
        Assert.Equal((11, "11", speeds[5]), (round.WaweValue, g.Text("WaveText"), round.Speed));

        // Every falling target drops by the speed times the frame's duration.
        var y = Target(g, 4).Position.Y;
        g.Host.Step(1, 0.01f);
        Assert.Equal(speeds[5] * 0.01f, y - Target(g, 4).Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(24)]
    [InlineData(144)]
    public void With_no_tap_target_1_is_lost_after_TapImageY_over_Speed_seconds_at_any_frame_rate(int fps)
    {
        using var g = Round("1000 200 0 0 0\n", "12 3 4\n");
        // This frame already moves the target, so elapsed below starts at one frame and not at
        // zero.
        g.Host.Step(1, 1f / fps);
        var round = R(g);
        float expected = (float)round.TapImageY / round.Speed;
        Assert.InRange(expected, 2.9f, 3.1f);
        float elapsed = 1f / fps;
        while (!Lost(g) && elapsed < 10)
        {
            g.Host.Step(1, 1f / fps);
            elapsed += 1f / fps;
        }
        // The loss is noticed on a frame boundary, so it may come up to one frame after the exact
        // time: at 24 frames a second a fall of 3 s may end at about 3.04 s.
        Assert.InRange(elapsed, expected, expected + 1.01f / fps);
        Assert.Equal(0, round.Score);
        Assert.Equal(("1000 200 0 0 0\n", "12 3 4\n"), (g.Read("GameData.txt"), g.Read("PlayerData.txt")));
        // The game-over texts are read only after one more frame.
        g.Host.Step();
        Assert.Equal(("Score: 0", "Best: 4", "Experience: +0", "1x Money: +0"),
            (g.Text("GameOverScoreText"), g.Text("BestText"), g.Text("XpText"), g.Text("MoneyText")));

        // Back on the top row and still while the game-over panel is shown.
        Assert.False(round.Game);
        // Five seconds is longer than a whole fall of about three, so a target still moving would
        // show.
        g.Host.Run(5f);
        for (int n = 1; n <= RainGameScript.Targets; n++) Assert.Equal(round.TapImageY, Target(g, n).Position.Y, 0.01f);
    }

    /// <summary>
    /// A long frame counts as a quarter of a second at most. That is about a twelfth of a fall, so
    /// a target near the top row survives a stall that would otherwise carry it past the edge twice
    /// over.
    /// </summary>
    [Fact]
    public void A_stall_longer_than_a_whole_fall_goes_on_where_it_stopped_instead_of_losing_the_round()
    {
        using var g = Round();
        g.Host.Step(1, 1f / 60);
        var round = R(g);
        int falling = Enumerable.Range(1, RainGameScript.Targets).First(n => round.Falls(n - 1));
        float y = Target(g, falling).Position.Y;
        g.Host.Step(1, 2 * (float)round.TapImageY / round.Speed); // the window was dragged, the machine slept...
        g.Host.Step(1, 1f / 60);
        Assert.False(Lost(g));
        // A quarter second's fall and a frame's, not the stall's.
        Assert.Equal(round.Speed * (0.25f + 1f / 60), y - Target(g, falling).Position.Y, 0.5f);
    }

    [Fact]
    public void A_tap_on_a_waiting_target_scores_and_parks_it_on_the_top_row_until_its_turn()
    {
        using var g = Round();
        g.Host.Step();
        var round = R(g);
        var target = Target(g, 3);
        // MaxX is exclusive, which is why the check on the parked target ends at MaxX - 1.
        var range = Placement.TapRange(1080, 2340, (int)RainGameScreen.TargetSize);
        // Press and release are stepped apart so that the pressed look can be seen between them;
        // the score is checked after the release.
        g.Host.PointerDown("TapImage3");
        g.Host.Step();
        Assert.True(g.Host.Object("TapClickImage3").ActiveInHierarchy);
        Assert.Contains("click", g.Host.Audio.Played);
        g.Host.PointerUp("TapImage3");
        g.Host.Step();
        Assert.Equal(1, round.Score);
        Assert.False(g.Host.Object("TapClickImage3").ActiveInHierarchy);
        Assert.True(g.Host.Object("ScoreTextAnimation").ActiveInHierarchy);
        var parked = target.Position;
        Assert.Equal(round.TapImageY, parked.Y, 0.01f);
        Assert.InRange(parked.X, range.MinX - 0.01f, range.MaxX - 1 + 0.01f);
        // Target 3 joins at 25, so at 24 it must still be exactly where the tap left it.
        PlayTo(g, 24);
        Assert.Equal(parked, target.Position);
        PlayTo(g, 25);
        g.Host.Step();
        Assert.True(target.Position.Y < round.TapImageY);
    }

    /// <summary>
    /// The cases give the target, its height, the pixels it drops in one frame and whether that
    /// loses. From 3 a drop of 5 ends at -2 and loses, while from 6 it ends at 1 and does not. The
    /// last case drops 500 pixels, as much as the quarter-second cap allows at speed 2000, and ends
    /// at -100.
    /// </summary>
    [Theory]
    [InlineData(1, 3f, 5f, true)]
    [InlineData(5, 3f, 5f, true)]
    [InlineData(5, 6f, 5f, false)]
    [InlineData(1, 400f, 0.25f * 2000, true)]
    public void A_frame_that_carries_a_target_below_the_edge_ends_the_round_in_that_frame(int n, float from, float pixels, bool lost)
    {
        using var g = Round();
        g.Host.Step();
        var round = R(g);
        // Target 5 falls only from score 60 on.
        PlayTo(g, 60);
        round.Speed = 2000;
        var body = Target(g, n).Require<Body2D>();
        body.Position = new Vector2(body.Position.X, from);
        // Dividing by the speed turns the drop into a duration: 5 / 2000 is 0.0025 s.
        g.Host.Step(1, pixels / round.Speed);
        Assert.Equal(lost, Lost(g));
        // The files are written in the losing frame itself. A score of 60 adds 6 money and 24
        // experience.
        Assert.Equal(lost ? "1006 224 0 0 0\n" : "1000 200 0 0 0\n", g.Read("GameData.txt"));
    }

    [Fact]
    public void A_target_held_down_while_it_falls_past_the_edge_drops_its_pressed_look()
    {
        using var g = Round("1000 200 0 0 0\n", "0 0 0\n");
        g.Host.Step();
        PlayTo(g, 5);
        var at = g.UncoveredPoint(Target(g, 1)) ?? throw new InvalidOperationException("target 1 is covered everywhere");
        // No release is queued, so the pointer stays down through the whole fall.
        g.Host.Queue(new PointerEvent(PointerKind.Down, at.X, at.Y));
        g.Host.Step();
        Assert.True(g.Host.Object("TapClickImage1").ActiveSelf);
        // Four seconds of frames outlast a fall of about three; the limit keeps a round that never
        // ends from hanging the test.
        for (int i = 0; i < 60 * 4 && !Lost(g); i++) g.Host.Step();
        Assert.True(Lost(g));
        Assert.False(g.Host.Object("TapClickImage1").ActiveSelf);
    }

    [Fact]
    public void A_round_lost_by_a_fall_and_continued_falls_again_from_the_top_row_at_the_speed_it_had()
    {
        // Round is not used here because the adverts and their platform have to be in place before
        // the game starts.
        var g = new GameFixture(adverts: true, files: new Dictionary<string, string>
        {
            ["GameData.txt"] = "1000 200 0 0 0\n", ["PlayerData.txt"] = "0 0 0\n", ["SettingsData.txt"] = "en 0 100 100\n", ["AppData.txt"] = "white lime white circle\n",
        });
        using var _ = g;
        var ads = new ScriptedAds();
        TapTrio.Game.Platform.AdPlatform.Use(g.Host.Runtime, ads);
        g.Host.Http.Answer = _ => new HttpResult(true, 200, "");
        g.Start();
        g.Host.Runtime.LoadScene("RainGame");
        g.Host.Step(3);
        var round = R(g);
        // A score of 90 is past the first speed-up at 85, so a continue that fell back to the
        // starting speed would be caught. All five targets are falling by then.
        PlayTo(g, 90);
        int speed = round.Speed;
        var ad = ads.Deliver();
        for (int i = 0; i < 60 * 4 && !Lost(g); i++) g.Host.Step();
        Assert.True(Lost(g));
        g.Host.Tap("RewardedAdsButton");
        ad.Earn();
        ad.Closed();
        g.Host.Step();
        Assert.True(g.Host.Object("GameCanvas").ActiveSelf);
        Assert.Equal((90, speed, true), (round.Score, round.Speed, round.Game));
        // From the top row: one frame of fall since the continue.
        var before = Enumerable.Range(1, RainGameScript.Targets).Select(n => Target(g, n).Position.Y).ToArray();
        Assert.All(before, y => Assert.Equal(round.TapImageY - speed / 60f, y, 0.05f));
        g.Host.Step(1, 0.1f);
        for (int n = 1; n <= RainGameScript.Targets; n++)
            Assert.Equal(speed * 0.1f, before[n - 1] - Target(g, n).Position.Y, 0.05f);
    }

    /// <summary>
    /// Target 4 does not join until 40, so this shows that the edge check covers waiting targets
    /// too.
    /// </summary>
    [Fact]
    public void A_waiting_target_placed_below_the_edge_ends_the_round_in_the_first_frame()
    {
        using var g = Round();
        g.Host.Step();
        var body = Target(g, 4).Require<Body2D>();
        body.Position = new Vector2(body.Position.X, -0.5f);
        g.Host.Step();
        Assert.True(Lost(g));
    }

    /// <summary>
    /// Money is a tenth of the score, rounded before it is doubled: 25 gives 3 and then 6, not 5. A
    /// score of 5 gives 0.5, which becomes 1. Being online leaves the experience as it is.
    /// </summary>
    public static TheoryData<int, bool, string, string, string> Settlements => new()
    {
        // 25 in wave 3: 8.33 gives 8; 2.5 goes away from zero to 3, doubled online.
        { 25, false, "1003 208 0 0 0\n", "Experience: +8", "1x Money: +3" },
        { 25, true, "1006 208 0 0 0\n", "Experience: +8", "2x Money: +6" },
        { 5, false, "1001 201 0 0 0\n", "Experience: +1", "1x Money: +1" },
        { 0, true, "1000 200 0 0 0\n", "Experience: +0", "2x Money: +0" },
    };

    [Theory]
    [MemberData(nameof(Settlements))]
    public void Settlement_credits_the_rain_figures_and_shows_them(int score, bool online, string game, string xp, string money)
    {
        using var g = Round();
        g.Host.Step();
        R(g).ConnectionCheck = online;
        // The scene's connection check keeps the flag: the page it asks for answers as the case says.
        g.Host.Http.Answer = _ => new TapTrio.Engine.HttpResult(online, online ? 200 : 0, online ? "" : "offline");
        // The round takes its multiplier from the flag on its next frame, so even a round of no taps settles at it.
        g.Host.Step();
        PlayTo(g, score);
        // Leaving by the button settles the round as a loss does, and the file is already written
        // before the next frame fills in the texts.
        g.Host.Tap("OutButton");
        Assert.True(Lost(g));
        Assert.Equal(game, g.Read("GameData.txt"));
        g.Host.Step();
        Assert.Equal((xp, money, "Score: " + score), (g.Text("XpText"), g.Text("MoneyText"), g.Text("GameOverScoreText")));
    }

    [Theory]
    [InlineData(360, 780)]
    [InlineData(1080, 2340)]
    [InlineData(1080, 1920)]
    [InlineData(1440, 2340)]
    [InlineData(1080, 2700)]
    public void The_banner_runs_above_the_top_row_where_no_target_ever_is(int w, int h)
    {
        using var g = Round(w: w, h: h);
        g.Host.Step();
        var round = R(g);
        // Ten is the first score with a banner, and the half second after it catches the banner on
        // its way.
        PlayTo(g, 10);
        g.Host.Run(0.5f);
        var banner = g.Host.Object("WaveTextAnimation");
        Assert.True(banner.ActiveInHierarchy);
        // Targets are only ever put on the top row and fall from there.
        float highest = round.TapImageY + Target(g, 1).ScreenRect.Height / 2;
        Assert.True(banner.ScreenRect.Y >= highest, $"banner from {banner.ScreenRect.Y} px, targets up to {highest} px");
        Assert.True(banner.ScreenRect.Top <= h);
        // Whatever else the playing panel draws, the targets draw over it.
        var canvas = g.Host.Object("GameCanvas").Children.ToList();
        // Later children draw over earlier ones, so the targets must be the last children, in
        // order. With five targets, target 1 is fifth from the end and target 5 is last.
        for (int n = 1; n <= RainGameScript.Targets; n++)
            Assert.Equal(canvas.Count - RainGameScript.Targets + n - 1, canvas.IndexOf(Target(g, n)));
    }

}

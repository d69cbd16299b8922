/*
 * Runs rounds without a window, with adverts switched on, and checks the banner strip and the
 * full-screen rewarded advert through taps, object lookups, the saved record and the log. Round
 * prepares the Press round for most tests: the settings and a scripted HTTP answer go in first,
 * then the fixture starts and the scene loads. Simulated time moves only through Step and Run
 * there, so countdowns and repeated checks are exact. The second class puts real HTTP against
 * local servers in place of the scripted answers, so it has to wait in real time.
 */
using TapTrio.Engine;
using TapTrio.Game.Platform;
using TapTrio.Game.Rounds.Press;
using TapTrio.LocalWeb;

namespace TapTrio.Tests;

/// <summary>The game's own adverts as the player meets them: the banner strip and the full-screen rewarded advert.</summary>
public class HouseAdTests
{
    /// <summary>
    /// The scripted Http answers in the fixture itself, so nothing has to listen here. The value
    /// matters only because Round compares each requested address with it.
    /// </summary>
    private const string AdServer = "http://127.0.0.1:9/adverts";

    /// <summary>
    /// Starts a round with a chosen record, language and advert server state, and returns it
    /// running. The caller owns the fixture and disposes it.
    /// </summary>
    private static GameFixture Round(string game = "1000 200 0 0 0\n", bool adServerUp = true, string language = "en")
    {
        var g = new GameFixture(adverts: true, files: new Dictionary<string, string> { ["GameData.txt"] = game, ["SettingsData.txt"] = language + " 0 100 100\n" });
        // The settings and the scripted answer are both in place before Start and the scene load,
        // so the adverts' first requests already go to AdServer and get the chosen answer.
        BuildSettings.Use(g.Host.Runtime, new BuildSettings { Adverts = new AdvertSettings { ServerUrl = AdServer } });
        // With adServerUp false just the advert address fails. Other addresses still succeed, so a
        // test sees an advert failure and not a lost connection.
        g.Host.Http.Answer = url => url == AdServer && !adServerUp ? new HttpResult(false, 500, "HTTP 500 Internal Server Error") : new HttpResult(true, 200, "");
        g.Start();
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step(3);
        return g;
    }

    [Fact]
    public void The_banner_runs_along_the_bottom_edge_at_its_adaptive_height_and_opens_the_games_store_page()
    {
        using var g = Round();
        var strip = g.Host.Object("BannerView");
        Assert.True(strip.ActiveInHierarchy);
        var r = strip.ScreenRect;
        // Y grows upwards, so a strip that starts at 0 lies on the bottom edge; 1080 is the full
        // width of the stage.
        Assert.Equal((0f, 0f, 1080f, 169f), (r.X, r.Y, r.Width, r.Height));
        Assert.Equal(new AdSize(1080, 169), new HouseAds(g.Host.Runtime).AnchoredAdaptiveBannerSize(AdSize.FullWidth));
        // The height does not grow in proportion to the width: 320 wide gives 131, while 1080 wide
        // gives 169 and not the 442 that scaling by 1080/320 would.
        Assert.Equal(new AdSize(320, 131), new HouseAds(g.Host.Runtime).AnchoredAdaptiveBannerSize(320));
        var name = g.Text("BannerName");
        // The strip may show any creative of the list, so the test finds out which one by the name
        // on screen. Assert.Single also fails if two creatives share that name, since the expected
        // link would then be ambiguous.
        var creative = Assert.Single(HouseCreative.All, c => c.Name == name);
        g.Host.Tap("BannerView");
        // Default LinkSettings give the expected link because Round replaces nothing but the
        // Adverts part of the build settings.
        Assert.Equal([creative.Link(new LinkSettings())], g.Host.Platform.Opened);
        Assert.Contains("Banner view was clicked.", g.Host.Log.Infos);

        // A failed check takes it away.
        g.Host.Http.Answer = _ => new HttpResult(false, 0, "offline");
        // Long enough in simulated time for a further connection check to run and meet the offline
        // answer.
        g.Host.Run(5.1f);
        Assert.Null(g.Host.Scene.Find("BannerView"));
    }

    [Fact]
    public void The_banner_strip_is_one_tap_target_with_its_words_on_the_type_scale()
    {
        using var g = Round(language: "de");
        var strip = g.Host.Object("BannerView");
        Assert.True(strip.ScreenRect.Height >= 140);
        Assert.NotNull(strip.Get<Button>());
        float[] scale = [120, 84, 60, 46];
        // The walk includes the strip itself, which is why the button check skips it. A second
        // Button further down would catch taps before they reach the strip.
        foreach (var o in strip.SelfAndDescendants())
        {
            if (o != strip) Assert.Null(o.Get<Button>());
            if (o.Get<Label>() is { } label) Assert.Contains(label.FontSize, scale);
        }
        // The install pill is only a label: a tap on it is the strip's.
        var install = g.Host.Object("BannerInstall");
        var hit = g.Host.Runtime.HitTest(install.ScreenRect.Center);
        Assert.Same(strip, hit);
    }

    [Fact]
    public void A_falling_target_over_the_banner_takes_the_tap_and_the_banner_the_rest_of_its_strip()
    {
        // Round loads the Press scene, so this test builds its own fixture for the scene with the
        // falling targets.
        var g = new GameFixture(adverts: true);
        using var _ = g;
        g.Host.Http.Answer = _ => new HttpResult(true, 200, "");
        g.Start();
        g.Host.Runtime.LoadScene("RainGame");
        g.Host.Step(3);
        Assert.True(g.Host.Object("BannerView").ActiveInHierarchy);
        var target = g.Host.Object("TapImage1");
        // The strip is 169 high at full width, so a target centred at (540, 80) lies in the middle
        // of it. The later probe at x 900 is 360 to the right: clear of the target and still on
        // the strip.
        target.Position = new System.Numerics.Vector2(540, 80);
        var hit = g.Host.Runtime.HitTest(new System.Numerics.Vector2(540, 80));
        // The hit may be the target or a direct child of it, since HitTest returns the object
        // under the point and not the one that handles the tap.
        Assert.True(hit == target || hit?.Parent == target, $"{hit} took the tap");
        var beside = g.Host.Runtime.HitTest(new System.Numerics.Vector2(900, 80));
        Assert.True(beside?.Name is "BannerView" || beside?.Parent?.Name == "BannerView", $"{beside} took the tap");
    }

    [Fact]
    public void The_advert_covers_the_round_stops_its_clock_pays_after_the_countdown_and_goes_on_close()
    {
        using var g = Round();
        var round = g.Host.Controller<PressGameScript>();
        for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
        g.Host.Tap("OutButton");
        // Losing after 25 taps has already added 6 to the first number and 8 to the second. The
        // reward later puts both back to 1000 and 200.
        Assert.Equal("1006 208 0 0 0\n", g.Read("GameData.txt"));
        g.Host.Tap("RewardedAdsButton");
        Assert.NotNull(g.Host.Scene.Find("RewardedAdOverlay"));
        Assert.Equal(0f, g.Host.Runtime.TimeScale);
        // The two prefixes pick out the "full screen" and "recorded" messages and leave out the
        // rest of the advert's log. Comparing whole lists also fixes their order: opened first,
        // then the impression.
        Assert.Equal(["Rewarded ad full screen content opened.", "Rewarded ad recorded an impression."],
            g.Host.Log.Infos.Where(l => l.StartsWith("Rewarded ad f", StringComparison.Ordinal) || l.StartsWith("Rewarded ad r", StringComparison.Ordinal)));

        // The panel below takes no input.
        g.Host.Tap("TryAgainButton");
        Assert.Equal("PressGameScene", g.Host.Scene.Name);
        // The countdown is five seconds and runs although TimeScale is 0, so it cannot depend on
        // the round's clock. After 4 s one second is left and nothing is paid; 1.05 s more passes
        // the end.
        g.Host.Run(4f);
        Assert.Equal("Reward in 1 s", g.Text("AdCountdownText"));
        Assert.Equal("1006 208 0 0 0\n", g.Read("GameData.txt"));
        g.Host.Run(1.05f);
        Assert.Equal("Reward earned", g.Text("AdCountdownText"));
        Assert.Equal("1000 200 0 0 0\n", g.Read("GameData.txt"));
        // The reward brings the game canvas back while the advert still covers it, so the round
        // has to stay frozen until the close.
        Assert.True(g.Host.Object("GameCanvas").ActiveSelf);

        // Still open: the round's clock stands still and its target takes no tap.
        g.Host.Run(3f);
        g.Host.Tap("TapImage");
        // Three more seconds and a tap have changed neither number: the score is the 25 from
        // before the loss and the bar is still at 0.
        Assert.Equal((25, 0f), (round.Score, round.ProgressBarSlider.Value));

        g.Host.Tap("AdCloseButton");
        Assert.Null(g.Host.Scene.Find("RewardedAdOverlay"));
        Assert.Equal(1f, g.Host.Runtime.TimeScale);
        Assert.Contains("Rewarded ad full screen content closed.", g.Host.Log.Infos);
        g.Host.Tap("TapImage");
        g.Host.Run(0.5f);
        // 25 + 1: the round goes on with its old score and does not start over.
        Assert.Equal(26, round.Score);
        Assert.True(round.ProgressBarSlider.Value > 0);
        // An exact count, so a load that is left out or repeated anywhere between the start and
        // the close fails the test.
        Assert.Equal(3, g.Host.Log.Infos.Count(l => l == "Loading the rewarded ad."));
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void Closing_early_pays_nothing_a_click_opens_the_store_and_a_scene_that_ends_starts_the_clock_again()
    {
        using var g = Round();
        g.Host.Tap("OutButton");
        g.Host.Tap("RewardedAdsButton");
        var name = g.Text("AdName");
        g.Host.Tap("AdCreative");
        Assert.Equal([Assert.Single(HouseCreative.All, c => c.Name == name).Link(new LinkSettings())], g.Host.Platform.Opened);
        Assert.Contains("Rewarded ad was clicked.", g.Host.Log.Infos);
        // Two of the five seconds pass before the close. The five seconds run afterwards would be
        // enough for a countdown left running to pay and bring the round back.
        g.Host.Run(2f);
        g.Host.Tap("AdCloseButton");
        g.Host.Run(5f);
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        Assert.Equal("1000 200 0 0 0\n", g.Read("GameData.txt"));

        g.Host.Tap("RewardedAdsButton"); // the next advert, loaded after the close
        Assert.Equal(0f, g.Host.Runtime.TimeScale);
        // The scene changes while the advert is still open and TimeScale is 0. The clock has to be
        // set going again here too, or the menu would start frozen.
        g.Host.Runtime.LoadScene("Menu");
        Assert.Equal(1f, g.Host.Runtime.TimeScale);
    }

    [Fact]
    public void An_advert_server_error_is_logged_and_the_button_does_nothing()
    {
        using var g = Round(adServerUp: false);
        g.Host.Tap("OutButton");
        g.Host.Tap("RewardedAdsButton");
        Assert.Null(g.Host.Scene.Find("RewardedAdOverlay"));
        // The logged text joins the ad unit, the address asked and the error text of the
        // HttpResult that Round scripted, so a change to any of the three shows here.
        Assert.Contains($"Rewarded ad failed to load an ad with error : house ad unit taptrio-rewarded: no advert from {AdServer}: HTTP 500 Internal Server Error", g.Host.Log.Errors);
        Assert.Contains(g.Host.Log.Errors, l => l.StartsWith("Banner view failed to load an ad with error : house ad unit taptrio-banner", StringComparison.Ordinal));
        // After a failed load the strip object still exists but is switched off, so the test
        // checks its active flag and not its absence.
        Assert.False(g.Host.Object("BannerView").ActiveSelf);
    }

    /// <summary>
    /// The unknown code "xx" falls back to English. The text is read straight after the tap with no
    /// time run, so the countdown still shows its full five seconds.
    /// </summary>
    [Theory]
    [InlineData("de", "Belohnung in 5 s")]
    [InlineData("ar-XA", "المكافأة بعد 5 ث")]
    [InlineData("xx", "Reward in 5 s")]
    public void The_advert_speaks_the_stored_language(string code, string countdown)
    {
        using var g = Round(language: code);
        g.Host.Tap("OutButton");
        g.Host.Tap("RewardedAdsButton");
        Assert.Equal(countdown, g.Text("AdCountdownText"));
    }
}

/// <summary>The house adverts with no connection at all: a port on this machine that refuses, for the check and the adverts.</summary>
public class NoConnectionAdTests
{
    [Fact]
    public void An_advert_server_that_stalls_after_its_headers_fails_both_loads_at_the_checks_limit()
    {
        // Two servers, so the connection check gets a whole answer while the adverts' address
        // stalls. With one address for both, the check would fail as well and hide which limit
        // ended the loads.
        using var check = new LocalServer();
        using var adverts = new LocalServer(LocalServer.Answer.Trickle);
        using var g = new GameFixture(adverts: true, http: new SystemHttp());
        BuildSettings.Use(g.Host.Runtime, new BuildSettings { ConnectionCheckUrl = check.Url, Adverts = new AdvertSettings { ServerUrl = adverts.Url } });
        g.Start();
        g.Host.Runtime.LoadScene("PressGameScene");
        var asked = DateTime.UtcNow;
        // Two errors are awaited, one from the rewarded advert and one from the banner.
        Assert.True(RealTime.Until(g.Host, () => g.Host.Log.Errors.Count(l => l.Contains("failed to load an ad")) >= 2, 20),
            "loads still pending after 20 s: " + string.Join(" | ", g.Host.Log.Errors));
        var took = DateTime.UtcNow - asked;
        // Each load gives up after 10 s. Both ending within 15 s shows that they wait side by
        // side; one after the other they would need about 20 s.
        Assert.True(took < TimeSpan.FromSeconds(15), $"failed after {took.TotalSeconds:0.0} s");
        string why = $"no advert from {adverts.Url}: no whole answer within 10 s";
        Assert.Contains(g.Host.Log.Errors, l => l.StartsWith("Rewarded ad failed to load an ad with error : house ad unit taptrio-rewarded: " + why, StringComparison.Ordinal));
        Assert.Contains(g.Host.Log.Errors, l => l.StartsWith("Banner view failed to load an ad with error : house ad unit taptrio-banner: " + why, StringComparison.Ordinal));
        Assert.True(g.Host.Controller<PressGameScript>().ConnectionCheck); // the check page itself answers
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("PressGameScene")]
    public void The_banners_failed_load_is_logged_once_though_the_failed_check_takes_the_banner(string scene)
    {
        using var server = new LocalServer();
        // Starting the server and then stopping it yields an address on this machine that was
        // valid a moment ago and now refuses connections.
        server.Stop();
        using var g = new GameFixture(adverts: true, http: new SystemHttp());
        // No advert ServerUrl is set, and the expected message below names the check's address:
        // the adverts then use ConnectionCheckUrl.
        BuildSettings.Use(g.Host.Runtime, new BuildSettings { ConnectionCheckUrl = server.Url });
        g.Start();
        g.Host.Runtime.LoadScene(scene);
        var check = g.Host.Scene.Controllers.OfType<TapTrio.Game.Connectivity.ConnectionCheckLoop>().Single();
        Assert.True(RealTime.Until(g.Host, () => g.Host.Log.Errors.Any(l => l.StartsWith("Banner view", StringComparison.Ordinal)), 5),
            "no banner failure logged: " + string.Join(" | ", g.Host.Log.Errors));
        // The condition is never true, so this simply lets 1.5 s of real time pass and its result
        // is ignored. Assert.Single then proves that no second banner error was added.
        RealTime.Until(g.Host, () => false, 1.5); // more failed checks log nothing more
        var failed = Assert.Single(g.Host.Log.Errors, l => l.StartsWith("Banner view", StringComparison.Ordinal));
        // Only the start is compared; the reason that follows the address is left open.
        Assert.StartsWith($"Banner view failed to load an ad with error : house ad unit taptrio-banner: no advert from {server.Url}: ", failed);
        Assert.Null(g.Host.Scene.Find("BannerView"));
        Assert.False(check.AdExists);
    }
}

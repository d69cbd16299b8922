/*
 * Checks what the game does with rewarded adverts and banners: the credit of a lost round taken
 * back when the player watches an advert to continue, the coins paid on the rewards screen, and
 * the banner that comes and goes with the connection. Each test starts a real scene over record
 * files, a scripted advertising service and a scripted network answer, then taps buttons and fires
 * advert events. Results are read mostly from GameData.txt, whose first two numbers are money and
 * experience, and from which canvas is active. The usual path is to lose the round, show the
 * advert, send its reward and compare the record before and after.
 */
using System.Runtime.Versioning;
using TapTrio.Engine;
using TapTrio.Game.Connectivity;
using TapTrio.Game.Platform;
using TapTrio.Game.Rounds.FinishShape;
using TapTrio.Game.Rounds;
using TapTrio.Game.Rounds.Press;
using TapTrio.Game.Rounds.Rain;

namespace TapTrio.Tests;

public class AdvertTests
{
    /// <summary>
    /// The network's answer to whatever the game requests, since the handlers ignore the request
    /// itself: a success with status 200, or a failure that never got a status.
    /// </summary>
    private static readonly HttpResult Up = new(true, 200, ""), Down = new(false, 0, "Connection refused");

    private static (GameFixture G, ScriptedAds Ads) Scene(string scene, string game, bool online = true, string player = "0 0 0\n")
    {
        var g = new GameFixture(adverts: true, files: new Dictionary<string, string> { ["GameData.txt"] = game, ["PlayerData.txt"] = player });
        var ads = new ScriptedAds();
        // The service and the network answer are put in place before Start, so the game meets the
        // scripted ones from its first request. The caller owns the returned fixture and must
        // dispose of it.
        AdPlatform.Use(g.Host.Runtime, ads);
        g.Host.Http.Answer = _ => online ? Up : Down;
        g.Start();
        g.Host.Runtime.LoadScene(scene);
        g.Host.Step(3);
        return (g, ads);
    }

    /// <summary>Loses the round by the out button, then watches the loaded advert to its reward.</summary>
    private static ScriptedAd LoseAndWatch(GameFixture g, ScriptedAds ads)
    {
        // The advert has to be loaded before the tap on the button, or there would be nothing to
        // show. This answers the latest load, so the scene must already have asked for one.
        var ad = ads.Deliver();
        g.Host.Tap("OutButton");
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        g.Host.Tap("RewardedAdsButton");
        Assert.Equal(1, ad.Shows);
        // The advert is on show here but neither earned nor closed. The test sends those events
        // itself, in the order it wants to examine.
        return ad;
    }

    /// <summary>
    /// Offline with no advert, "Watch And Continue" does what it always did (no advert, no take-back, the round stays
    /// over) and says why under the button, in the interface language, until the connection is back.
    /// </summary>
    [Theory]
    [InlineData("PressGameScene", "en", "No connection")]
    [InlineData("FinishShapeGame", "de", "Keine Verbindung")]
    [InlineData("RainGame", "ja", "接続がありません")]
    [InlineData("PressGameScene", "ar-XA", "لا يوجد اتصال")]
    public void Watch_and_continue_offline_changes_nothing_and_says_no_connection_under_the_button(string scene, string language, string note)
    {
        var g = new GameFixture(adverts: true, files: new Dictionary<string, string>
        {
            ["GameData.txt"] = "100 50 0 0 0\n", ["SettingsData.txt"] = $"{language} 0 100 100\n",
        });
        using var _ = g;
        var ads = new ScriptedAds();
        AdPlatform.Use(g.Host.Runtime, ads);
        g.Host.Http.Answer = _ => Down;
        g.Start();
        g.Host.Runtime.LoadScene(scene);
        g.Host.Step(3);
        g.Host.Tap("OutButton");
        // The record is read after the loss has been settled, so the later comparison shows only
        // what the tap on the advert button changed.
        var settled = g.Read("GameData.txt");
        var line = g.Host.Object("NoConnectionText");
        Assert.False(line.ActiveInHierarchy);
        g.Host.Tap("RewardedAdsButton");
        g.Host.Step();
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal(note, g.Text("NoConnectionText"));
        // Under the button, clear of the buttons below it.
        var (button, below, text) = (g.Host.Object("RewardedAdsButton").ScreenRect, g.Host.Object("TryAgainButton").ScreenRect, line.ScreenRect);
        // Screen Y grows upwards: Y is a rectangle's lower edge and Top its upper one. The note
        // must therefore end at or below the button's lower edge and start at or above the top of
        // the next button.
        Assert.True(text.Top <= button.Y && text.Y >= below.Top, $"{text} between {button} and {below}");
        Assert.Equal(settled, g.Read("GameData.txt"));
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        Assert.False(g.Host.Object("GameCanvas").ActiveSelf);
        // Back online: the line goes, and the button shows the advert that comes.
        g.Host.Http.Answer = _ => Up;
        // Long enough for the game to check the connection again and find it back.
        g.Host.Run(6f);
        Assert.False(line.ActiveInHierarchy);
        var ad = ads.Deliver();
        g.Host.Tap("RewardedAdsButton");
        Assert.Equal(1, ad.Shows);
        Assert.False(line.ActiveInHierarchy);
    }

    /// <summary>
    /// In each case the loss adds 6 money and 8 experience, and the reward must restore the
    /// starting record exactly: 144 32 becomes 150 40 and then 144 32 again. The second case has
    /// other numbers in the last three fields, to show that neither write disturbs them.
    /// </summary>
    [Theory]
    [InlineData("144 32 0 0 0\n", "150 40 0 0 0\n")] // the take-back turns 150 40 into 144 32
    [InlineData("1000 200 7 8 9\n", "1006 208 7 8 9\n")]
    public void A_press_round_lost_at_25_online_and_continued_gives_back_the_6_and_8_it_was_credited(string before, string settled)
    {
        var (g, ads) = Scene("PressGameScene", before);
        using var _ = g;
        var round = g.Host.Controller<PressGameScript>();
        for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
        Assert.Equal((25, 3, 2), (round.Score, round.WaweValue, round.MoneyX));
        var ad = LoseAndWatch(g, ads);
        Assert.Equal(settled, g.Read("GameData.txt"));
        ad.Earn();
        Assert.Equal(before, g.Read("GameData.txt"));
        Assert.True(g.Host.Object("GameCanvas").ActiveSelf);
        Assert.False(g.Host.Object("LoseGameCanvas").ActiveSelf);
        g.Host.Tap("TapImage");
        Assert.Equal(26, round.Score);
        Assert.Equal(3.0, g.Host.Controller<WatchAndContinueAds>().WaveDivide);
    }

    [Fact]
    public void A_finish_shape_round_at_450_in_wave_9_takes_back_46_and_129_and_goes_on_with_a_fresh_shape()
    {
        var (g, ads) = Scene("FinishShapeGame", "1000 500 0 0 0\n");
        using var _ = g;
        var round = g.Host.Controller<FinishShapeGameScript>();
        // The round's state is set directly instead of being played, and the step after it lets
        // the round work out its wave from the score. The loss then credits 46 and 129, so 1000
        // 500 becomes 1046 629 until the reward takes both back.
        round.FinishShape = 81;
        round.Score = 450;
        g.Host.Step();
        Assert.Equal(9, round.WaweValue);
        var ad = LoseAndWatch(g, ads);
        Assert.Equal("1046 629 0 0 0\n", g.Read("GameData.txt"));
        Assert.Null(g.Host.Scene.FindWithTag("Shape"));
        ad.Earn();
        Assert.Equal("1000 500 0 0 0\n", g.Read("GameData.txt"));
        // The new shape is looked for only after two steps, which give the round time to make it
        // once it goes on.
        g.Host.Step(2);
        Assert.NotNull(g.Host.Scene.FindWithTag("Shape"));
        Assert.True(g.Host.Object("GameCanvas").ActiveSelf);
        // The bar starts again from empty and runs.
        var bar = g.Host.Object("ProgressBar").Require<Slider>();
        float start = bar.Value;
        Assert.InRange(start, 0f, 0.05f);
        g.Host.Run(0.5f);
        Assert.True(bar.Value > start, $"the bar stands at {bar.Value}");
    }

    [Fact]
    public void A_rain_round_continued_falls_again()
    {
        var (g, ads) = Scene("RainGame", "100 100 0 0 0\n");
        using var _ = g;
        var round = g.Host.Controller<RainGameScript>();
        // Setting the score to 25 stands for playing up to it. The loss then credits 6 and 8, as a
        // press round lost at 25 does.
        round.Score = 25;
        g.Host.Step();
        var ad = LoseAndWatch(g, ads);
        Assert.Equal("106 108 0 0 0\n", g.Read("GameData.txt"));
        ad.Earn();
        Assert.Equal("100 100 0 0 0\n", g.Read("GameData.txt"));
        g.Host.Step(2);
        Assert.True(g.Host.Object("GameCanvas").ActiveSelf);
        // Target 1 falls again from where the continue put it.
        var target = g.Host.Object("TapImage1");
        float from = target.Position.Y;
        g.Host.Run(0.5f);
        // Y falls as the target drops, and the margin of one pixel keeps rounding from passing as
        // movement.
        Assert.True(target.Position.Y < from - 1, $"target 1 stands at {target.Position.Y} px, from {from} px");
    }

    /// <summary>
    /// The service may report the close before or after the reward, so both orders must end alike.
    /// With the close first, the advert is already destroyed when the reward arrives, and the
    /// reward must still count.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reward_and_close_in_either_order_continue_once_and_the_next_loss_settles_the_whole_round(bool rewardFirst)
    {
        var (g, ads) = Scene("PressGameScene", "1000 200 0 0 0\n");
        using var _ = g;
        var round = g.Host.Controller<PressGameScript>();
        for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
        var ad = LoseAndWatch(g, ads);
        if (rewardFirst) { ad.Earn(); ad.Closed(); }
        else { ad.Closed(); ad.Earn(); }
        // Exactly one take-back: 1006 208 less 6 and 8. A second one would leave 994 192, and none
        // would leave 1006 208.
        Assert.Equal("1000 200 0 0 0\n", g.Read("GameData.txt"));
        Assert.True(ad.Destroyed);
        Assert.Equal(2, ads.Loads.Count); // the next advert
        Assert.Contains("Rewarded ad full screen content closed.", g.Host.Log.Infos);

        // These 20 taps add to the 25 from before the continue, since the score is kept, which
        // makes 45.
        for (int i = 0; i < 20; i++) g.Host.Tap("TapImage");
        var next = ads.Deliver();
        Assert.Equal((45, true), (round.Score, g.Host.Object("GameCanvas").ActiveSelf));
        g.Host.Tap("OutButton");
        // 45 at wave 4 online: +10 and +16 for the whole round, once.
        Assert.Equal("1010 216 0 0 0\n", g.Read("GameData.txt"));
        Assert.False(g.Host.Object("RewardedAdsButton").ActiveSelf);
        g.Host.Tap("RewardedAdsButton");
        Assert.Equal(0, next.Shows);
        g.Host.Controller<WatchAndContinueAds>().GiveReward(); // even a stray reward cannot continue a second time
        Assert.Equal("1010 216 0 0 0\n", g.Read("GameData.txt"));
        Assert.Equal(45, round.Score);
    }

    /// <summary>
    /// Only the reward event may undo a loss, so the credited 1006 208 must stand through a close
    /// and a failed show. Each of the two uses up its advert and asks for another, which takes the
    /// load count from 1 to 2 and then to 3.
    /// </summary>
    [Fact]
    public void Closing_before_the_reward_or_a_failed_show_pays_nothing_and_loads_the_next_advert()
    {
        var (g, ads) = Scene("PressGameScene", "1000 200 0 0 0\n");
        using var _ = g;
        for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
        var ad = LoseAndWatch(g, ads);
        ad.Closed();
        Assert.Equal("1006 208 0 0 0\n", g.Read("GameData.txt"));
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        Assert.Equal(2, ads.Loads.Count);

        // While the next one loads the button does nothing.
        g.Host.Tap("RewardedAdsButton");
        Assert.Equal(1, ad.Shows);

        var second = ads.Deliver();
        // The failure is raised without showing the advert first, so the game must have attached
        // its handlers when the load was answered.
        second.Failed("display gone");
        Assert.Contains("Rewarded ad failed to open full screen content with error : display gone", g.Host.Log.Errors);
        Assert.Equal(3, ads.Loads.Count);
        Assert.Equal("1006 208 0 0 0\n", g.Read("GameData.txt"));
    }

    /// <summary>
    /// Money stops at the largest 32-bit integer, 2147483647, so only 2 of the 6 can be added to
    /// 2147483645. The take-back has to use the amount really credited: taking 6 would leave
    /// 2147483641, and the player would lose 4. Experience has room, so its full 8 goes on and
    /// comes off.
    /// </summary>
    [Fact]
    public void Money_credited_only_in_part_at_the_top_of_the_range_is_taken_back_as_credited()
    {
        var (g, ads) = Scene("PressGameScene", "2147483645 200 0 0 0\n");
        using var _ = g;
        for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
        var ad = LoseAndWatch(g, ads);
        Assert.Equal("2147483647 208 0 0 0\n", g.Read("GameData.txt")); // 2 of the 6 fitted
        ad.Earn();
        Assert.Equal("2147483645 200 0 0 0\n", g.Read("GameData.txt"));
    }

    [Fact]
    public void A_hand_edited_record_poorer_than_the_round_stops_at_zero()
    {
        var (g, ads) = Scene("PressGameScene", "1000 200 0 0 0\n");
        using var _ = g;
        for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
        var ad = LoseAndWatch(g, ads);
        // Written between the loss and the reward, so the take-back meets 4 and 3 where it expects
        // at least 6 and 8. Both numbers stop at 0 instead of going negative, and the round still
        // goes on.
        g.Write("GameData.txt", "4 3 0 0 0\n");
        ad.Earn();
        Assert.Equal("0 0 0 0 0\n", g.Read("GameData.txt"));
        Assert.Contains(g.Host.Log.Infos, l => l.Contains("money 4 is less than the 6 taken back; it stops at 0"));
        Assert.True(g.Host.Object("GameCanvas").ActiveSelf);
    }

    [SystemFact(Needs.Unix, "the folder is made read-only through Unix permissions"), UnsupportedOSPlatform("windows")]
    public void A_take_back_that_cannot_be_written_leaves_the_round_over()
    {
        var (g, ads) = Scene("PressGameScene", "1000 200 0 0 0\n");
        using var _ = g;
        for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
        var ad = LoseAndWatch(g, ads);
        // The folder is read-only just while the reward arrives, so the loss before it was saved
        // normally and the take-back alone fails. The round must then stay over: going on with the
        // 6 and 8 still in the record would let the same points be credited again at the next
        // loss.
        using (g.ReadOnlyFolder()) ad.Earn();
        Assert.Equal("1006 208 0 0 0\n", g.Read("GameData.txt"));
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        Assert.False(g.Host.Object("GameCanvas").ActiveSelf);
    }

    [Fact]
    public void The_advert_log_lines_are_the_services_own()
    {
        var (g, ads) = Scene("PressGameScene", "0 0 0 0 0\n");
        using var _ = g;
        ads.CompleteInits(); // the rewarded advert's and the banner's start
        Assert.Equal("taptrio-rewarded", ads.Loads[^1].Unit);
        Assert.Equal(["game"], ads.Loads[^1].Request.Keywords);
        ads.Fail("no fill");
        var ad = ads.Deliver();
        ad.Paid(120, "USD");
        ad.Impression();
        ad.Click();
        ad.Opened();
        var banner = ads.Live.Last();
        Assert.Equal(("taptrio-banner", AdPosition.Bottom), (banner.AdUnitId, banner.Position));
        banner.FireAll();
        // The lines are filtered by their beginnings, so other messages in the log do not matter,
        // but the order of the remaining ones does. The two failures are missing here because they
        // go to the error log, which is compared separately.
        Assert.Equal(
        [
            "Loading the rewarded ad.", "Loading the rewarded ad.",
            "Rewarded ad loaded with response : scripted response",
            "Rewarded ad paid 120 USD.", "Rewarded ad recorded an impression.", "Rewarded ad was clicked.", "Rewarded ad full screen content opened.",
            "Banner view loaded an ad with response : banner response", "Banner view paid 7 EUR.", "Banner view recorded an impression.",
            "Banner view was clicked.", "Banner view full screen content opened.", "Banner view full screen content closed.",
        ], g.Host.Log.Infos.Where(l => l.StartsWith("Rewarded ad", StringComparison.Ordinal) || l.StartsWith("Banner view", StringComparison.Ordinal)
            || l.StartsWith("Loading the rewarded ad", StringComparison.Ordinal)));
        Assert.Equal(["Rewarded ad failed to load an ad with error : no fill", "Banner view failed to load an ad with error : no fill"], g.Host.Log.Errors);
    }

    [Fact]
    public void Banner_loads_keep_one_view_and_a_new_view_replaces_the_old()
    {
        var (g, ads) = Scene("PressGameScene", "0 0 0 0 0\n", online: false);
        using var _ = g;
        var banner = g.Host.Controller<Banner>();
        banner.LoadAd(); // none yet: one is created first
        banner.LoadAd();
        var view = Assert.Single(ads.Live);
        // Both requests went to the same view, so the second LoadAd reused the one that the first
        // had created.
        Assert.Equal(2, view.Requests.Count);
        banner.CreateBannerView();
        Assert.True(view.Destroyed);
        Assert.Single(ads.Live);
        // The service coming up after a failed check still makes and loads a banner; the next failed check takes it away.
        ads.CompleteInits();
        // The inner check finds one view left alive and the outer one finds a single request on
        // it, so the two requests of the destroyed view were not carried over.
        Assert.Single(Assert.Single(ads.Live).Requests);
        g.Host.Run(5.1f);
        Assert.Empty(ads.Live);
    }

    [Fact]
    public void Watch_and_win_pays_50_for_every_advert_watched_and_nothing_before_one_has_loaded()
    {
        var (g, ads) = Scene("Reward", "150 40 0 0 0\n");
        using var _ = g;
        g.Host.Tap("WatchAndWinButton");
        Assert.Empty(ads.Loads); // nothing asked before the service is up, nothing shown
        ads.CompleteInits();
        // Closing an advert makes the game ask for the next one, which the following pass
        // delivers. Each reward adds 50 to the money already saved: 150, 200, 250.
        foreach (var expected in new[] { "200 40 0 0 0\n", "250 40 0 0 0\n" })
        {
            var ad = ads.Deliver();
            g.Host.Tap("WatchAndWinButton");
            ad.Earn();
            ad.Closed();
            Assert.Equal(expected, g.Read("GameData.txt"));
        }
        g.Host.Tap("WatchAndWinButton"); // the third advert is still loading
        Assert.Equal("250 40 0 0 0\n", g.Read("GameData.txt"));
    }

    /// <summary>
    /// The reward adds 50 to the money and writes the record back as five numbers. In the second
    /// case 10 becomes 60, the next four numbers stay as they were, and the extra sixth one is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("0 0 0 0 0\n", "50 0 0 0 0\n")]
    [InlineData("10 5 1 2 3 4\n", "60 5 1 2 3\n")]
    public void Watch_and_win_rewrites_the_whole_record(string before, string after)
    {
        var (g, ads) = Scene("Reward", before);
        using var _ = g;
        ads.CompleteInits();
        var ad = ads.Deliver();
        g.Host.Tap("WatchAndWinButton");
        ad.Earn();
        Assert.Equal(after, g.Read("GameData.txt"));
    }
}

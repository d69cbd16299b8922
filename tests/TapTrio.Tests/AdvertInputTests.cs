using TapTrio.Game.Platform;

namespace TapTrio.Tests;

/// <summary>While the full-screen advert is open it owns the player's input: taps and the back key alike.</summary>
public class AdvertInputTests
{
    private const string AdServer = "http://127.0.0.1:9/adverts";

    /// <summary>The scene with the game's own adverts served, the rewarded one loaded.</summary>
    private static GameFixture At(string scene)
    {
        var g = new GameFixture(adverts: true, files: new Dictionary<string, string>
        {
            ["GameData.txt"] = "1000 200 0 0 0\n", ["SettingsData.txt"] = "en 0 100 100\n", ["RewardData.txt"] = "0 0 0 0 0 0 0 0 0 0\n",
        });
        BuildSettings.Use(g.Host.Runtime, new BuildSettings { Adverts = new AdvertSettings { ServerUrl = AdServer } });
        g.Host.Http.Answer = _ => new TapTrio.Engine.HttpResult(true, 200, "");
        g.Start();
        g.Host.Runtime.LoadScene(scene);
        g.Host.Step(3);
        return g;
    }

    /// <summary>Opens the advert: on the rewards screen its button, in a round after a loss of 25 points.</summary>
    private static void OpenAdvert(GameFixture g)
    {
        if (g.Host.Scene.Name == "Reward") g.Host.Tap("WatchAndWinButton");
        else
        {
            for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
            g.Host.Tap("OutButton");
            Assert.Equal("1006 208 0 0 0\n", g.Read("GameData.txt"));
            g.Host.Tap("RewardedAdsButton");
        }
        Assert.NotNull(g.Host.Scene.Find("RewardedAdOverlay"));
    }

    public static TheoryData<string, string, float, string, string> Cases => new()
    {
        // scene, what a tap under the open advert tries to reach, seconds before the back key, money and experience
        // after, the panel then shown
        { "PressGameScene", "ReturnMenuButton", 2f, "1006 208 0 0 0\n", "LoseGameCanvas" },
        { "PressGameScene", "TryAgainButton", 5.5f, "1000 200 0 0 0\n", "GameCanvas" },
        { "Reward", "Discord", 2f, "1000 200 0 0 0\n", "Discord" },
        { "Reward", "PlayStoreStarComment", 5.5f, "1050 200 0 0 0\n", "PlayStoreStarComment" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_back_key_closes_the_advert_as_its_close_button_does_and_nothing_below_moves(
        string scene, string below, float seconds, string game, string shown)
    {
        using var g = At(scene);
        OpenAdvert(g);
        g.Host.Tap(below);
        g.Host.Run(seconds);
        g.Host.Back();
        g.Host.Step();

        Assert.Null(g.Host.Scene.Find("RewardedAdOverlay"));
        Assert.Contains("Rewarded ad full screen content closed.", g.Host.Log.Infos);
        Assert.Equal(1f, g.Host.Runtime.TimeScale);
        Assert.Equal(scene, g.Host.Scene.Name);
        Assert.True(g.Host.Object(shown).ActiveInHierarchy);
        // A tap that lands on the advert's card is the advert's own (its store page); none reached the screen below.
        Assert.All(g.Host.Platform.Opened, url => Assert.Contains(HouseCreative.All, c => c.Link(new LinkSettings()) == url));
        g.Host.Run(1f);
        Assert.Equal(game, g.Read("GameData.txt"));
        Assert.Equal("0 0 0 0 0 0 0 0 0 0\n", g.Read("RewardData.txt"));
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void A_layer_that_takes_every_press_keeps_the_back_key_from_the_screen_below_it()
    {
        var host = new TapTrio.Engine.Headless.HeadlessHost(Path.GetTempPath());
        int backs = 0;
        TapTrio.Engine.GameObject? shade = null;
        host.Runtime.RegisterScene("A", s =>
        {
            var home = s.Create("HomeButton", layout: TapTrio.Engine.RectLayout.At(0, 1, 100, -100, 140, 140));
            home.Add(new TapTrio.Engine.Button { Back = true }).Click.Add(() => backs++);
            shade = s.Create("Shade", layout: TapTrio.Engine.RectLayout.Fill());
            shade.FillsWindow = true;
            shade.Add(new TapTrio.Engine.Image { RaycastTarget = true });
        });
        host.Runtime.LoadScene("A");
        host.Back();
        host.Step();
        Assert.Equal(0, backs);
        shade!.SetActive(false);
        host.Back();
        host.Step();
        Assert.Equal(1, backs);
    }
}

using TapTrio.Game.Data;
using TapTrio.Game.Platform;

namespace TapTrio.Tests;

/// <summary>
/// Two clicks a few milliseconds apart arrive in one frame (a bouncing button, a stalled frame): what is meant to
/// happen once happens once, and the second click reaches nothing the first brought up.
/// </summary>
public class DoubleClickTests
{
    private static GameFixture At(string scene, string game = "1200 0 0 0 0\n")
    {
        var g = new GameFixture(files: new Dictionary<string, string>
        {
            ["GameData.txt"] = game, ["SettingsData.txt"] = "en 0 100 100\n", ["RewardData.txt"] = "0 0 0 0 0 0 0 0 0 0\n",
        }).StartAtMenu();
        if (scene != "Menu") g.Host.Runtime.LoadScene(scene);
        g.Host.Step();
        return g;
    }

    /// <summary>Two presses and releases on an object's centre, handed to one frame.</summary>
    private static void DoubleClick(GameFixture g, string name)
    {
        for (int i = 0; i < 2; i++)
        {
            g.Host.PointerDown(name);
            g.Host.PointerUp(name);
        }
        g.Host.Step();
    }

    /// <summary>Counts the writes of a data file; each still goes through.</summary>
    private static Func<int> CountWrites(GameFixture g, string file)
    {
        int writes = 0;
        g.Host.Runtime.Data().RefuseWrite = f =>
        {
            if (f == file) writes++;
            return false;
        };
        return () => writes;
    }

    public static TheoryData<string, string?, string, string, string, int, int, string> Cases => new()
    {
        // scene, a button tapped first, the button clicked twice in one frame, the data file then read, what it holds,
        // how often it was written, pages opened, an object then shown
        // Claims: one page, one payment.
        { "Reward", null, "Discord", DataFiles.Game, "1250 0 0 0 0\n", 1, 1, "DiscordImage" },
        { "Reward", null, "PlayStoreStarComment", DataFiles.Reward, "1 0 0 0 0 0 0 0 0 0\n", 1, 1, "PlayStoreStarCommentImage" },
        // Buys: the price is taken once.
        { "Shop", null, "BuyRedButton", DataFiles.Game, "700 0 0 0 0\n", 1, 0, "CheckedButtonRed" },
        { "Shop", null, "BuyClickedPinkButton", DataFiles.Game, "950 0 0 0 0\n", 1, 0, "CheckedClickedButtonPink" },
        // The language choice: stored once, the panel stays.
        { "Settings", "OpenLanguageButton", "LanguageButtonls", DataFiles.Settings, "ls 0 100 100\n", 1, 0, "LanguageCanvas" },
        // Scene changes: the second click does not reach the home or settings button under a panel the first closed.
        { "Settings", "OpenLanguageButton", "CloseLanguageButton", DataFiles.Settings, "en 0 100 100\n", 0, 0, "SettingsCanvas" },
        { "Menu", "PlayButton", "HomeButton", DataFiles.Settings, "en 0 100 100\n", 0, 0, "MenuCanvas" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Two_clicks_in_one_frame_do_what_one_does(
        string scene, string? first, string button, string file, string holds, int writes, int opened, string shown)
    {
        using var g = At(scene);
        if (first != null) g.Host.Tap(first);
        g.Host.Step();
        var written = CountWrites(g, file);
        DoubleClick(g, button);
        g.Host.Step();

        Assert.Equal(scene, g.Host.Scene.Name);
        Assert.Equal(holds, g.Read(file));
        Assert.Equal(writes, written());
        Assert.Equal(opened, g.Host.Platform.Opened.Count);
        Assert.True(g.Host.Object(shown).ActiveInHierarchy, shown + " is not shown");
        Assert.Empty(g.Host.Log.Errors);
    }

    [Theory]
    [InlineData("PressGameScene", "RewardedAdsButton", "1000 200 0 0 0\n")]
    [InlineData("Reward", "WatchAndWinButton", "1050 200 0 0 0\n")]
    public void A_rewarded_advert_pressed_twice_in_one_frame_shows_once_and_pays_once(string scene, string button, string game)
    {
        var g = new GameFixture(adverts: true, files: new Dictionary<string, string> { ["GameData.txt"] = "1000 200 0 0 0\n" });
        using var _ = g;
        var ads = new ScriptedAds();
        AdPlatform.Use(g.Host.Runtime, ads);
        g.Start();
        g.Host.Runtime.LoadScene(scene);
        g.Host.Step(3);
        ads.CompleteInits();
        var ad = ads.Deliver();
        if (scene == "PressGameScene")
        {
            // A loss of 25 offline: 3 money and 8 experience credited, then taken back by the continue.
            for (int i = 0; i < 25; i++) g.Host.Tap("TapImage");
            g.Host.Tap("OutButton");
            Assert.Equal("1003 208 0 0 0\n", g.Read("GameData.txt"));
        }

        // The service opens its advert a moment later, so both presses find it showable.
        DoubleClick(g, button);
        Assert.Equal(1, ad.Shows);
        ad.Earn();
        ad.Earn();
        g.Host.Step();
        Assert.Equal(game, g.Read("GameData.txt"));
        Assert.Empty(g.Host.Log.Errors);
    }
}

using TapTrio.Engine;
using TapTrio.Game.Rounds;

namespace TapTrio.Tests;

/// <summary>
/// At any window shape the whole interface stands in the reference portrait screen centred in the window; only the
/// background reaches past it.
/// </summary>
public class ScreenShapeTests
{
    public static TheoryData<string, int, int> Views()
    {
        var data = new TheoryData<string, int, int>();
        string[] views = ["Intro", "Menu", "ModePanel", "BonusPanel", "PressGameScene", "PressGameOver", "PressGameOverNewBest", "FinishShapeGame", "RainGame", "RainGameOver", "Shop", "Market", "Settings", "Reward", "Info"];
        (int W, int H)[] windows = [(1000, 700), (400, 1400), (1920, 1080), (360, 780)];
        foreach (var v in views)
            foreach (var (w, h) in windows) data.Add(v, w, h);
        return data;
    }

    /// <summary>Opens a view of the game: a scene, or a panel reached from one.</summary>
    private static GameFixture Open(string view, int w, int h)
    {
        var g = new GameFixture(width: w, height: h);
        if (view == "Intro")
        {
            g.Start();
            g.Host.Step();
            return g;
        }
        g.StartAtMenu();
        var host = g.Host;
        switch (view)
        {
            case "Menu": break;
            case "ModePanel": host.Tap("PlayButton"); break;
            case "BonusPanel": host.Tap("ConnectionState"); break;
            case "PressGameOver" or "RainGameOver":
                host.Runtime.LoadScene(view == "PressGameOver" ? "PressGameScene" : "RainGame");
                host.Step();
                host.Tap("OutButton");
                break;
            case "PressGameOverNewBest":
                host.Runtime.LoadScene("PressGameScene");
                host.Step();
                host.Tap("TapImage");
                host.Tap("OutButton");
                // In the middle of the burst.
                host.Run(RoundScreen.BurstSeconds / 2);
                Assert.True(host.Object("NewBestMoment").ActiveInHierarchy);
                return g;
            default:
                host.Runtime.LoadScene(view);
                host.Step();
                break;
        }
        host.Run(0.5f);
        return g;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_shown_element_stays_inside_the_centred_portrait_screen(string view, int w, int h)
    {
        using var g = Open(view, w, h);
        var stage = g.Host.Runtime.Stage;
        var outside = new List<string>();
        foreach (var o in g.Host.Scene.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.FillsWindow || !Drawn(o)) continue;
            var r = o.ScreenRect;
            if (r.X < stage.X - 0.5f || r.Right > stage.Right + 0.5f || r.Y < stage.Y - 0.5f || r.Top > stage.Top + 0.5f)
                outside.Add($"{o.Name} {r}");
        }
        Assert.True(outside.Count == 0, $"{view} at {w}x{h}, screen {stage}: " + string.Join("; ", outside));
        // The background alone fills the window.
        Assert.Equal(new Rect(0, 0, w, h), g.Host.Object("Background").ScreenRect);
    }

    private static bool Drawn(GameObject o)
    {
        foreach (var c in o.Components)
            if (c is Graphic || c is Button || c is PointerTrigger) return true;
        return false;
    }
}

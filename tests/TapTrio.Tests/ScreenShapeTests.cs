/*
 * Measures where the interface lands at wide, tall and phone-shaped windows. Open brings the game
 * to a named view, and the tests then walk the scene's objects and compare their screen rectangles
 * with the portrait stage, the window or the notice band. Offenders are gathered in a list before
 * the assertion, so one failure names all of them. Rectangles are in window pixels with Y growing
 * upwards, and dividing by the runtime's Unit turns them into the reference screen's units.
 */
using TapTrio.Engine;
using TapTrio.Game.Platform;
using TapTrio.Game.Rounds;

namespace TapTrio.Tests;

/// <summary>
/// At any window shape the whole interface stands in the reference portrait screen centred in the window; only the
/// background reaches past it.
/// </summary>
public class ScreenShapeTests
{
    /// <summary>
    /// Pairs every view with every window: 15 views by 4 sizes give 60 rows. AllViews relies on one
    /// of the sizes, and no other, being 360 wide.
    /// </summary>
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
    internal static GameFixture Open(string view, int w, int h)
    {
        var g = new GameFixture(width: w, height: h);
        // Handled before StartAtMenu, which would already have left the intro. One step runs a
        // frame before anything is measured.
        if (view == "Intro")
        {
            g.Start();
            g.Host.Step();
            return g;
        }
        g.StartAtMenu();
        var host = g.Host;
        // This view needs a real result: one tap scores, then leaving the round beats the stored
        // best. It returns early, because running on could end the burst.
        if (view == "PressGameOverNewBest")
        {
            host.Runtime.LoadScene("PressGameScene");
            host.Step();
            host.Tap("TapImage");
            host.Tap("OutButton");
            // In the middle of the burst.
            host.Run(RoundScreen.BurstSeconds / 2);
            // Makes sure the moment is really on the screen; otherwise the tests would measure an
            // ordinary game-over panel and pass.
            Assert.True(host.Object("NewBestMoment").ActiveInHierarchy);
            return g;
        }
        OpenView.From(host, view);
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
            // Leaves out what is hidden, what is meant to fill the window, and bare containers,
            // whose rectangles show nothing to the player.
            if (!o.ActiveInHierarchy || o.FillsWindow || !Drawn(o)) continue;
            var r = o.ScreenRect;
            // Half a pixel of slack on each side absorbs rounding from the scaling.
            if (r.X < stage.X - 0.5f || r.Right > stage.Right + 0.5f || r.Y < stage.Y - 0.5f || r.Top > stage.Top + 0.5f)
                outside.Add($"{o.Name} {r}");
        }
        Assert.True(outside.Count == 0, $"{view} at {w}x{h}, screen {stage}: " + string.Join("; ", outside));
        // The background, and a modal panel's shade, fill the window exactly.
        Assert.Equal(new Rect(0, 0, w, h), g.Host.Object("Background").ScreenRect);
        foreach (var o in g.Host.Scene.AllObjects())
            if (o.ActiveInHierarchy && o.FillsWindow) Assert.Equal(new Rect(0, 0, w, h), o.ScreenRect);
    }

    /// <summary>
    /// The notice that progress cannot be saved takes a band of its own at the top: the screen moves down under it,
    /// so nothing on it (the title bar, the money and level chips, the home button) is covered, and all of it stays in the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void The_notice_takes_a_band_of_its_own_over_every_screen(string view, int w, int h)
    {
        using var g = Open(view, w, h);
        var rt = g.Host.Runtime;
        // Taken before the notice is shown, to compare the stage with afterwards.
        var before = rt.Stage;
        rt.NoticeShown = true;
        // The band and the moved stage are read only after a frame has run with the notice on.
        g.Host.Step();
        var band = rt.NoticeRect;
        var window = rt.Window;
        Assert.True(band.Height >= Runtime.NoticeHeight * rt.Unit - 0.01f && band.Height > 0, $"band {band}");
        Assert.True(band.X >= -0.5f && band.Right <= window.Right + 0.5f && band.Y >= -0.5f && band.Top <= window.Top + 0.5f, $"band {band} outside {window}");
        // Neither the top edge nor the height may grow; equality is allowed, as a tall window can
        // have room for the band above the stage.
        Assert.True(rt.Stage.Top <= before.Top && rt.Stage.Height <= before.Height, "the screen did not move down under the band");
        var faults = new List<string>();
        foreach (var o in g.Host.Scene.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.FillsWindow || !Drawn(o)) continue;
            var r = o.ScreenRect;
            if (r.X < window.X - 0.5f || r.Right > window.Right + 0.5f || r.Y < window.Y - 0.5f || r.Top > window.Top + 0.5f)
                faults.Add($"{o.Name} {r} outside the window");
            // The two rectangles must overlap by more than half a pixel both ways to count, so an
            // element that only touches the band passes. Elements without area are skipped.
            if (r.Width > 0 && r.Height > 0 && r.X < band.Right - 0.5f && band.X < r.Right - 0.5f && r.Y < band.Top - 0.5f && band.Y < r.Top - 0.5f)
                faults.Add($"{o.Name} {r} under the notice {band}");
        }
        Assert.True(faults.Count == 0, $"{view} at {w}x{h}: " + string.Join("; ", faults));
    }

    /// <summary>
    /// Opens both kinds of advert in a round and measures them against the same portrait stage as
    /// the rest of the interface.
    /// </summary>
    [Theory]
    [InlineData(1000, 700)]
    [InlineData(400, 1400)]
    [InlineData(1920, 1080)]
    public void The_advert_banner_and_the_full_screen_advert_keep_their_content_on_the_portrait_screen(int w, int h)
    {
        const string adServer = "http://127.0.0.1:9/adverts";
        using var g = new GameFixture(width: w, height: h, adverts: true);
        // The advert settings and the canned answer are put in place before Start, so the game
        // meets them from its first frame.
        BuildSettings.Use(g.Host.Runtime, new BuildSettings { Adverts = new AdvertSettings { ServerUrl = adServer } });
        g.Host.Http.Answer = _ => new HttpResult(true, 200, "");
        g.Start();
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step(3);
        var stage = g.Host.Runtime.Stage;
        // The banner along the portrait screen's bottom edge, its full width.
        var banner = g.Host.Object("BannerView").ScreenRect;
        Assert.Equal((stage.X, stage.Y, stage.Width), (banner.X, banner.Y, banner.Width), Near);
        // A round has to be played and left before RewardedAdsButton can be tapped to open the
        // overlay.
        g.Host.Tap("TapImage");
        g.Host.Tap("OutButton");
        g.Host.Tap("RewardedAdsButton");
        g.Host.Step();
        var overlay = g.Host.Object("RewardedAdOverlay");
        // Its shade over the whole window; all it shows on the portrait screen.
        Assert.Equal(new Rect(0, 0, w, h), overlay.ScreenRect);
        // The overlay itself is excluded because its shade fills the window on purpose; only what
        // it holds must stay on the stage.
        var outside = overlay.SelfAndDescendants().Where(o => o != overlay && o.ActiveInHierarchy && Drawn(o)).Select(o => (o.Name, R: o.ScreenRect))
            .Where(x => x.R.X < stage.X - 0.5f || x.R.Right > stage.Right + 0.5f || x.R.Y < stage.Y - 0.5f || x.R.Top > stage.Top + 0.5f).ToList();
        Assert.Empty(outside);
    }

    /// <summary>
    /// Equal when X, Y and width each differ by less than half a pixel. The hash is constant
    /// because nearly equal values must hash alike, and no finer hash could promise that.
    /// </summary>
    private static readonly EqualityComparer<(float, float, float)> Near = EqualityComparer<(float, float, float)>.Create(
        (a, b) => Math.Abs(a.Item1 - b.Item1) < 0.5f && Math.Abs(a.Item2 - b.Item2) < 0.5f && Math.Abs(a.Item3 - b.Item3) < 0.5f, _ => 0);

    /// <summary>
    /// Keeps the rows of the 360-wide window alone, which leaves each view name once.
    /// </summary>
    public static TheoryData<string> AllViews()
    {
        var data = new TheoryData<string>();
        foreach (var row in Views())
            if ((int)row[1] == 360) data.Add((string)row[0]);
        return data;
    }

    /// <summary>
    /// Runs at 1080 by 2340, the reference size, and reports tap heights in reference units, so the
    /// 140 limit does not depend on the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllViews))]
    public void Every_tap_target_is_at_least_140_high_and_every_text_on_the_type_scale(string view)
    {
        using var g = Open(view, 1080, 2340);
        float unit = g.Host.Runtime.Unit;
        var faults = new List<string>();
        foreach (var o in g.Host.Scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            // A slider counts only while it can be moved; one that merely displays a value needs
            // no finger-sized height.
            bool tappable = o.Get<Button>() != null || o.Get<PointerTrigger>() != null || o.Get<Slider>() is { Interactable: true };
            if (tappable && o.ScreenRect.Height / unit < 140 - 0.01f) faults.Add($"{o.Name} is {o.ScreenRect.Height / unit:F0} high");
            // A lone symbol drawn as a glyph is an icon, not text.
            if (o.Get<Label>() is { } label && label.Text.Trim().Length > 1 && Array.IndexOf(TypeScale, label.FontSize) < 0)
                faults.Add($"{o.Name} \"{label.Text}\" at {label.FontSize}");
        }
        Assert.True(faults.Count == 0, view + ": " + string.Join("; ", faults));
    }

    /// <summary>
    /// The permitted font sizes, compared exactly: a label at 59.5 would be reported.
    /// </summary>
    private static readonly float[] TypeScale = [120, 84, 60, 46];

    /// <summary>
    /// True for an object that draws something or takes presses, so an invisible tap area is
    /// measured too.
    /// </summary>
    private static bool Drawn(GameObject o)
    {
        foreach (var c in o.Components)
            if (c is Graphic || c is Button || c is PointerTrigger) return true;
        return false;
    }
}

/*
 * Checks the layout file by writing it from a headless game and reading it back as names with
 * rectangles. Online opens a scene with adverts switched on, Dump turns what is shown at that
 * moment into a list, and the tests look for unique names and for rectangles that match what is
 * drawn. A dump is a snapshot, so it has to be taken again after a tap or a step that changes the
 * screen.
 */
using System.Globalization;
using TapTrio.Desktop;
using TapTrio.Engine;
using TapTrio.Game.Platform;

namespace TapTrio.Tests;

/// <summary>The layout file scripts drive the window by: one line a shown object, each under a name of its own.</summary>
public class LayoutDumpTests
{
    /// <summary>The file the dump writes now: each object's name with its x, y, width and height.</summary>
    private static List<(string Name, float[] Rect)> Dump(GameFixture g, IEnumerable<GameObject>? overlays = null)
    {
        var file = Path.Combine(g.DataDir, "layout.txt");
        var dump = new LayoutDump(file, g.Host.Log);
        dump.Write(g.Host.Runtime, overlays);
        // The file is read back at once, so what was written has to be on disk first.
        dump.Flush();
        // The first line is not an object and is skipped. The rest are tab separated: field 0 is
        // the name, fields 1 to 4 the rectangle, parsed with the invariant culture so that a
        // system with decimal commas reads the same numbers.
        return File.ReadLines(file).Skip(1).Select(l => l.Split('\t'))
            .Select(f => (f[0], f[1..5].Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray())).ToList();
    }

    private static GameFixture Online(string scene)
    {
        var g = new GameFixture(adverts: true, files: new Dictionary<string, string> { ["SettingsData.txt"] = "en 0 100 100\n" });
        BuildSettings.Use(g.Host.Runtime, new BuildSettings { Adverts = new AdvertSettings { ServerUrl = "http://127.0.0.1:9/adverts" } });
        // Answers each request in memory with a success and an empty body. It is set before Start,
        // so requests made while starting get it too.
        g.Host.Http.Answer = _ => new HttpResult(true, 200, "");
        g.Start();
        g.Host.Runtime.LoadScene(scene);
        g.Host.Step(3);
        return g;
    }

    [Theory]
    [InlineData("Intro")]
    [InlineData("Menu")]
    [InlineData("Shop")]
    [InlineData("Settings")]
    [InlineData("Reward")]
    [InlineData("Info")]
    [InlineData("Market")]
    [InlineData("PressGameScene")]
    [InlineData("FinishShapeGame")]
    [InlineData("RainGame")]
    public void Every_shown_object_of_every_screen_has_a_name_of_its_own(string scene)
    {
        using var g = Online(scene);
        var names = Dump(g).Select(o => o.Name).ToList();
        // An empty dump would pass the check for repeats, so it is ruled out first.
        Assert.NotEmpty(names);
        // Keeps the names that occur more than once, so a failure lists the culprits and not just
        // a count.
        Assert.Empty(names.GroupBy(n => n).Where(n => n.Count() > 1).Select(n => n.Key));
    }

    [Fact]
    public void The_rewards_screen_names_a_tiles_icon_apart_from_its_amount_and_the_open_advert_shows_its_buttons()
    {
        using var g = Online("Reward");
        var names = Dump(g).Select(o => o.Name).ToList();
        Assert.Single(names, "PlayStoreStarCommentText");
        Assert.Single(names, "PlayStoreIcon");
        Assert.Contains("PlayStoreAmountText", names);

        g.Host.Tap("WatchAndWinButton");
        Assert.NotNull(g.Host.Scene.Find("RewardedAdOverlay"));
        names = Dump(g).Select(o => o.Name).ToList();
        Assert.Contains("AdCloseButton", names);
        Assert.Contains("AdInstall", names);
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void A_names_repeat_is_numbered_and_a_fill_gives_the_width_it_draws()
    {
        using var g = Online("PressGameScene");
        g.Host.Tap("TapImage");
        g.Host.Run(1f);
        var dump = Dump(g);
        var track = dump.Single(o => o.Name == "ProgressBar").Rect;
        var fill = dump.Single(o => o.Name == "ProgressBarFill").Rect;
        float amount = g.Host.Object("ProgressBarFill").Require<Image>().FillAmount;
        // At 0 or 1 the width check below would prove little: a full bar is as wide as its track
        // whether or not the amount is applied.
        Assert.InRange(amount, 0.05f, 0.95f);
        Assert.Equal((track[0], track[1], track[3]), (fill[0], fill[1], fill[3]));
        // The width is the track's times the amount, within one pixel: a track of 400 at 0.25 has
        // to give 99 to 101.
        Assert.Equal(MathF.Round(track[2] * amount), fill[2], 1f);

        // Two of a name (as the window's own overlays could be) stay two lines, told apart.
        var twice = new[] { new GameObject("Sign") { Layout = RectLayout.At(0, 0, 50, 50, 40, 40) }, new GameObject("Sign") { Layout = RectLayout.At(1, 1, -50, -50, 40, 40) } };
        var names = Dump(g, twice).Select(o => o.Name).ToList();
        Assert.Equal(["Sign", "Sign#2"], names.Where(n => n.StartsWith("Sign", StringComparison.Ordinal)));
        var corner = Dump(g, twice).Single(o => o.Name == "Sign").Rect;
        // The layout counts up from the bottom, the file down from the top. The sign's centre is
        // 50 units up and half its height is 20, so its top edge lies 70 units above the bottom:
        // 1100 on a screen 1170 high at one pixel a unit.
        Assert.Equal(g.Host.Runtime.Screen.Height - (50 + 20) * g.Host.Runtime.Unit, corner[1], 1f);
    }
}

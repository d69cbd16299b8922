using TapTrio.Engine;
using TapTrio.Engine.Headless;
using TapTrio.Game.Platform;

namespace TapTrio.Tests;

/// <summary>
/// Arabic screens read from the right: every row starts at the right edge, a label's icon stands on its right, the way
/// back sits on the right. English reads from the left, the same checks the other way round.
/// </summary>
public class MirroredLayoutTests
{
    public static TheoryData<string, string> Views()
    {
        var data = new TheoryData<string, string>();
        string[] views = ["Menu", "ModePanel", "BonusPanel", "Shop", "Settings", "LanguagePanel", "Reward", "Info",
            "PressGameScene", "FinishShapeGame", "RainGame", "PressGameOver", "Advert"];
        foreach (var language in new[] { "ar-XA", "en" })
            foreach (var v in views) data.Add(v, language);
        return data;
    }

    /// <summary>Opens a view of the game in a language: a scene, or a panel reached from one.</summary>
    private static GameFixture Open(string view, string language)
    {
        var files = new Dictionary<string, string> { ["SettingsData.txt"] = language + " 2 100 100\n" };
        if (view == "Advert") return OpenAdvert(files, language);
        var g = new GameFixture(files: files).StartAtMenu();
        var host = g.Host;
        OpenView.From(host, view);
        host.Run(0.5f);
        Assert.Equal(language, host.Scene.TextLanguage);
        return g;
    }

    /// <summary>The game's own full-screen advert over a round's game-over panel, with the advert banner below.</summary>
    private static GameFixture OpenAdvert(Dictionary<string, string> files, string language)
    {
        var g = new GameFixture(files: files, adverts: true);
        BuildSettings.Use(g.Host.Runtime, new BuildSettings { Adverts = new AdvertSettings { ServerUrl = "http://127.0.0.1:9/adverts" } });
        g.Host.Http.Answer = _ => new HttpResult(true, 200, "");
        g.Start();
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step(3);
        g.Host.Tap("TapImage");
        g.Host.Tap("OutButton");
        g.Host.Tap("RewardedAdsButton");
        g.Host.Run(0.5f);
        Assert.True(g.Host.Object("RewardedAdOverlay").ActiveInHierarchy);
        Assert.Equal(language, g.Host.Scene.TextLanguage);
        return g;
    }

    private static bool Shown(GameObject o) => o.ActiveInHierarchy && o.Alpha > 0.01f;

    /// <summary>Two rectangles side by side on one line: they overlap by half the lower one's height at least.</summary>
    private static bool SameRow(in Rect a, in Rect b) =>
        Math.Min(a.Top, b.Top) - Math.Max(a.Y, b.Y) >= 0.5f * Math.Min(a.Height, b.Height);

    /// <summary>A picture beside a label that tells what it is (a coin, a star, a video camera); arrows point the way instead.</summary>
    private static bool IsIcon(GameObject o) => o.Get<Image>() is { Picture: not null, Directional: false };

    [Theory]
    [MemberData(nameof(Views))]
    public void Rows_start_and_icons_stand_on_the_side_the_language_reads_from(string view, string language)
    {
        using var g = Open(view, language);
        bool fromRight = language == "ar-XA";
        var start = fromRight ? TextAlign.Right : TextAlign.Left;
        var end = fromRight ? TextAlign.Left : TextAlign.Right;
        // How far x lies towards the side the row starts at.
        float Lead(float x) => fromRight ? x : -x;

        var faults = new List<string>();
        int aligned = 0, icons = 0;
        foreach (var o in g.Host.Scene.AllObjects())
        {
            if (!Shown(o) || o.Get<Label>() is not { } label || label.Text.Trim().Length == 0 || o.Parent is not { } parent) continue;
            var r = o.ScreenRect;
            var row = parent.Children.Where(c => c != o && Shown(c) && SameRow(c.ScreenRect, r)).ToList();

            // A label aligned to a side starts the row at its start edge, unless another label leads the row: then it
            // closes the row at its end edge (a value after its name).
            if (label.AlignShown != TextAlign.Center)
            {
                bool closes = row.Any(c => c.Get<Label>() is { } other && other.Text.Trim().Length > 0 && Lead(c.ScreenRect.Center.X) > Lead(r.Center.X));
                var want = closes ? end : start;
                aligned++;
                if (label.AlignShown != want) faults.Add($"{o.Name} \"{label.Text}\" is aligned {label.AlignShown}, not {want}");
            }

            // A label's own icon stands before it, on the side the row starts at.
            var own = row.Where(IsIcon).ToList();
            if (own.Count == 1)
            {
                icons++;
                if (Lead(own[0].ScreenRect.Center.X) <= Lead(r.Center.X)) faults.Add($"{own[0].Name} stands after {o.Name} \"{label.Text}\"");
            }
        }

        // The way back, wherever it is not centred, is on the start side; the carousel's previous card too.
        var stage = g.Host.Runtime.Stage;
        foreach (var o in g.Host.Scene.AllObjects())
        {
            if (!Shown(o) || o.Get<Button>() is not { Back: true }) continue;
            float x = o.ScreenRect.Center.X - stage.Center.X;
            if (Math.Abs(x) > 0.1f * stage.Width && Lead(x) < 0) faults.Add($"the way back {o.Name} is on the end side");
        }
        if (view == "ModePanel" && Lead(g.Host.Object("LeftButton").ScreenRect.Center.X) < Lead(g.Host.Object("RightButton").ScreenRect.Center.X))
            faults.Add("the previous card's arrow is on the end side");

        Assert.True(faults.Count == 0, $"{view} in {language}: " + string.Join("; ", faults));
        // The views with rows have them checked (the rounds, the bonus, the language and the info panels centre theirs).
        if (view is not ("PressGameScene" or "FinishShapeGame" or "RainGame" or "LanguagePanel" or "BonusPanel" or "Info"))
            Assert.True(aligned > 0 && (icons > 0 || view == "Settings"), $"{view}: {aligned} aligned labels and {icons} labels with an icon checked");
    }

    [Theory]
    [InlineData("FinishShapeGame", "Piece0")]
    [InlineData("RainGame", "TapImage2")]
    public void Targets_shapes_and_the_timer_bar_keep_their_direction_in_Arabic(string scene, string target)
    {
        (Rect Target, Rect Out, bool BarMirrored) Look(string language)
        {
            using var g = Open(scene, language);
            return (g.Host.Object(target).ScreenRect, g.Host.Object("OutButton").ScreenRect, g.Host.Object("ProgressBarFill").Mirrored);
        }
        var (english, arabic) = (Look("en"), Look("ar-XA"));
        Assert.Equal(english.Target, arabic.Target);
        // The timer bar fills from the left in both, while the out button changes sides.
        Assert.False(arabic.BarMirrored);
        Assert.NotEqual(english.Out, arabic.Out);
    }

    [Theory]
    [InlineData("en", 10)]
    [InlineData("ar-XA", 90)]
    public void A_press_on_a_slider_sets_the_value_its_mirrored_fill_shows(string language, int expected)
    {
        using var g = Open("Settings", language);
        var slider = g.Host.Object("GameSoundSlider");
        var r = slider.ScreenRect;
        float inset = slider.Require<Slider>().Inset * g.Host.Runtime.Unit;
        // A tenth of the way along the track from its left end.
        var x = r.X + inset + 0.1f * (r.Width - 2 * inset);
        g.Host.Queue(new PointerEvent(PointerKind.Down, x, r.Center.Y));
        g.Host.Queue(new PointerEvent(PointerKind.Up, x, r.Center.Y));
        g.Host.Step(2);
        Assert.Equal(expected, slider.Require<Slider>().Value);
    }

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(1920, 1080)]
    public void A_mirrored_layout_reflects_every_level_in_its_parent_and_puts_a_position_where_it_was_asked(int w, int h)
    {
        GameObject row = null!, icon = null!, kept = null!, moved = null!;
        var host = new HeadlessHost(Path.GetTempPath(), w, h);
        host.Runtime.RegisterScene("A", s =>
        {
            s.Mirrored = true;
            row = s.Create("Row", layout: RectLayout.At(0, 1, 300, -200, 500, 100));
            icon = s.Create("Icon", row, RectLayout.At(0, 0.5f, 40, 0, 60, 60));
            kept = s.Create("Kept", row, RectLayout.At(0, 0.5f, 40, 0, 60, 60));
            kept.KeepsDirection = true;
            moved = s.Create("Moved", row, new RectLayout { AnchorMin = new(0.2f, 0.5f), AnchorMax = new(0.2f, 0.5f), Pivot = new(0.25f, 0.5f), Size = new(80, 80) });
        });
        host.Runtime.LoadScene("A");
        var stage = host.Runtime.Stage;
        float u = host.Runtime.Unit;
        // The row stands as far from the screen's right edge as it was authored from the left; the icon likewise in the row.
        Assert.Equal(stage.Right - 550 * u, row.ScreenRect.X, 2f);
        Assert.Equal(row.ScreenRect.Right - 70 * u, icon.ScreenRect.X, 2f);
        Assert.Equal(row.ScreenRect.X + 10 * u, kept.ScreenRect.X, 2f);
        Assert.True(icon.Mirrored);
        Assert.False(kept.Mirrored);
        // A position given in pixels is where the pivot lands, mirrored or not.
        var at = new System.Numerics.Vector2(stage.X + 123 * u, stage.Y + 456 * u);
        moved.Position = at;
        Assert.Equal(at.X, moved.Position.X, 2f);
        Assert.Equal(at.Y, moved.Position.Y, 2f);
        var r = moved.ScreenRect;
        Assert.Equal(at.X, r.X + r.Width * 0.75f, 2f);
    }
}

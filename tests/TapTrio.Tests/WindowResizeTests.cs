using System.Globalization;
using TapTrio.Engine;
using TapTrio.Engine.Headless;
using TapTrio.Game.Look;
using TapTrio.Game.Rounds.FinishShape;
using TapTrio.Game.Rounds.Press;
using TapTrio.Game.Rounds.Rain;
using TapTrio.Game.Shell;

namespace TapTrio.Tests;

/// <summary>
/// The window changes size while a screen runs (a drag, maximise, fullscreen and back): whatever the screen places
/// afterwards is placed for the window as it is now, so every target stays where it can be tapped.
/// </summary>
public class WindowResizeTests
{
    /// <summary>The window's first size, then the sizes it takes in turn, over and over: "540x1170 1080x2340" grows and shrinks back.</summary>
    public static readonly string[] Sequences =
    [
        "540x1170 1080x2340",
        "1080x2340 360x780",
        "360x780 1920x1080 400x1400 1080x2340",
        "541x1171 1200x2400 1000x700",
    ];

    public static TheoryData<string, string> RoundsAndSequences()
    {
        var data = new TheoryData<string, string>();
        foreach (var scene in new[] { "PressGameScene", "RainGame", "FinishShapeGame" })
            foreach (var s in Sequences) data.Add(scene, s);
        return data;
    }

    public static TheoryData<string> AllSequences() => new(Sequences);

    private static (int W, int H)[] Sizes(string sequence) =>
        sequence.Split(' ').Select(s => s.Split('x')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray();

    private static GameFixture Game((int W, int H) size) => new(width: size.W, height: size.H, files: new Dictionary<string, string>
    {
        ["GameData.txt"] = "1000 200 0 0 0\n", ["PlayerData.txt"] = "0 0 0\n", ["SettingsData.txt"] = "en 0 100 100\n", ["AppData.txt"] = "white lime white circle\n",
    });

    private static void Resize(GameFixture g, (int W, int H) size) => (g.Host.Screen.Width, g.Host.Screen.Height) = size;

    /// <summary>
    /// The playing area: the centred portrait screen without its top strip (the top bar) and, for targets that stand
    /// still, its bottom strip; a falling target may pass through the bottom strip but not below the bottom edge.
    /// </summary>
    private static string? Outside(GameFixture g, GameObject target, bool falls)
    {
        var stage = g.Host.Runtime.Stage;
        float unit = g.Host.Runtime.Unit;
        var r = target.ScreenRect;
        const float slack = 0.5f;
        bool inside = r.X >= stage.X - slack && r.Right <= stage.Right + slack && r.Top <= stage.Top - ReferenceScreen.TopStrip * unit + slack
            && (falls ? r.Center.Y >= stage.Y : r.Y >= stage.Y + ReferenceScreen.BottomStrip * unit - slack);
        return inside ? null : $"{target.Name} {r} outside the playing area of {stage} at {g.Host.Screen.Width}x{g.Host.Screen.Height}";
    }

    private static bool Lost(GameFixture g) => g.Host.Object("LoseGameCanvas").ActiveSelf;

    [Theory]
    [MemberData(nameof(RoundsAndSequences))]
    public void Thirty_catches_across_window_resizes_keep_every_target_inside_the_playing_area(string scene, string sequence)
    {
        var sizes = Sizes(sequence);
        using var g = Game(sizes[0]).Start();
        g.Host.Runtime.LoadScene(scene);
        g.Host.Step();
        int next = 1;
        var faults = new List<string>();
        void Look()
        {
            foreach (var t in Targets(g, scene))
                if (t.ActiveInHierarchy && Outside(g, t, scene == "RainGame") is { } fault) faults.Add($"catch {Caught(g, scene)}: {fault}");
        }
        for (int frame = 0; Caught(g, scene) < 30 && frame < 60 * 120 && faults.Count == 0; frame++)
        {
            // A new size every five catches, the sequence over again when it ends.
            if (Caught(g, scene) >= 5 * next) Resize(g, sizes[next++ % sizes.Length]);
            Look();
            int before = Caught(g, scene);
            var tapped = Catch(g, scene);
            Assert.False(Lost(g), $"{scene} lost after {before} catches at {g.Host.Screen.Width}x{g.Host.Screen.Height}");
            Look();
            // A caught rain target goes back up to the top row of the window as it is now, and falls in that frame.
            if (scene == "RainGame" && tapped != null && Caught(g, scene) > before)
            {
                float above = tapped.Position.Y - g.Host.Runtime.Stage.Y, topRow = RainGameScreen.TopRowY * g.Host.Runtime.Unit;
                float fall = topRow / RainGameScript.FallSeconds * HeadlessHost.DefaultFrame;
                if (above > topRow + 1 || above < topRow - fall - 1) faults.Add($"catch {before + 1}: {tapped.Name} back at {above} px, the top row is at {topRow}");
            }
        }
        Assert.Empty(faults);
        Assert.Equal(30, Caught(g, scene));
    }

    private static List<GameObject> Targets(GameFixture g, string scene) => scene switch
    {
        "PressGameScene" => [g.Host.Object("TapImage")],
        "RainGame" => Enumerable.Range(1, RainGameScript.Targets).Select(n => g.Host.Object("TapImage" + n)).ToList(),
        _ => g.Host.Scene.FindWithTag(FinishShapeGameScript.ShapeTag) is { } shape
            ? shape.SelfAndDescendants().Where(c => c.Name.StartsWith("PieceImage", StringComparison.Ordinal)).ToList()
            : [],
    };

    private static int Caught(GameFixture g, string scene) => scene switch
    {
        "PressGameScene" => g.Host.Controller<PressGameScript>().Score,
        "RainGame" => g.Host.Controller<RainGameScript>().Score,
        // Pieces tapped: the score without the shapes' bonuses.
        _ => g.Host.Controller<FinishShapeGameScript>() is var r ? r.Score - FinishShapeGameScript.ShapeBonus * r.FinishShape : 0,
    };

    /// <summary>
    /// One frame of play: a tap on the press target, on the next piece of the shape, or on the lowest rain target once
    /// it is a third of the way down (at once when eager); says what it tapped.
    /// </summary>
    private static GameObject? Catch(GameFixture g, string scene, bool eager = false)
    {
        switch (scene)
        {
            case "PressGameScene":
                g.Host.Tap("TapImage");
                return g.Host.Object("TapImage");
            case "FinishShapeGame":
                var piece = Targets(g, scene).FirstOrDefault(p => p.ActiveInHierarchy);
                if (piece == null || !g.TapUncovered(piece)) g.Host.Step();
                return piece;
        }
        var round = g.Host.Controller<RainGameScript>();
        var stage = g.Host.Runtime.Stage;
        // The lowest first; one that another covers waits for the next frame.
        var falling = Enumerable.Range(1, RainGameScript.Targets).Where(n => round.Falls(n - 1))
            .Select(n => g.Host.Object("TapImage" + n)).Where(t => eager || t.Position.Y - stage.Y < stage.Height * 2 / 3).OrderBy(t => t.Position.Y);
        foreach (var t in falling)
            if (g.TapUncovered(t)) return t;
        g.Host.Step();
        return null;
    }

    public static TheoryData<string, float> FallSequences() => new()
    {
        { "1080x2340", 0 },
        { "360x780", 0 },
        { "1000x700", 0 },
        { "540x1170 1080x2340", 1f },
        { "1080x2340 540x1170", 1f },
        { "540x1170 1080x2340 360x780 1200x2400", 0.7f },
    };

    [Theory]
    [MemberData(nameof(FallSequences))]
    public void A_rain_target_left_alone_takes_three_seconds_to_fall_whatever_the_window_does(string sequence, float every)
    {
        var sizes = Sizes(sequence);
        using var g = Game(sizes[0]).Start();
        g.Host.Runtime.LoadScene("RainGame");
        g.Host.Step();
        var target = g.Host.Object("TapImage1");
        float elapsed = 0;
        int next = 1;
        while (!Lost(g) && elapsed < 10)
        {
            if (every > 0 && next < sizes.Length && elapsed >= every * next) Resize(g, sizes[next++]);
            Assert.Null(Outside(g, target, falls: true));
            g.Host.Step();
            elapsed += HeadlessHost.DefaultFrame;
        }
        Assert.Equal(sizes.Length, next);
        // From the top row to the bottom edge: the top row's height over a third of it, whatever the size.
        Assert.InRange(elapsed, 2.95f, 3.1f);
    }

    [Theory]
    [InlineData(90, "540x1170 1080x2340")]
    [InlineData(240, "1080x2340 360x780 1920x1080")]
    public void A_rain_round_sped_up_by_its_waves_keeps_its_pace_across_resizes(int score, string sequence)
    {
        var sizes = Sizes(sequence);
        using var g = Game(sizes[0]).Start();
        g.Host.Runtime.LoadScene("RainGame");
        g.Host.Step();
        var round = g.Host.Controller<RainGameScript>();
        while (round.Score < score) Catch(g, "RainGame", eager: true);
        Assert.False(Lost(g));
        // The pace as a player sees it: how much of its way down from the top row target 1 goes in a tenth of a second.
        float Pace()
        {
            var t = g.Host.Object("TapImage1");
            float before = t.Layout.Offset.Y;
            g.Host.Run(0.1f);
            return (before - t.Layout.Offset.Y) / RainGameScreen.TopRowY;
        }
        float first = Pace();
        Assert.True(first > 0.1f / RainGameScript.FallSeconds * 1.1f, "the waves have not sped the round up");
        foreach (var size in sizes.Skip(1))
        {
            Resize(g, size);
            Assert.Equal(first, Pace(), first * 0.01f);
        }
    }

    [Theory]
    [MemberData(nameof(AllSequences))]
    public void The_menu_background_pops_inside_the_window_as_it_is_after_each_resize(string sequence)
    {
        var sizes = Sizes(sequence);
        using var g = Game(sizes[0]).StartAtMenu();
        var live = g.Host.Controller<MenuLiveBackground>();
        var tap = g.Host.Object("Tap");
        int pops = 0, next = 1;
        bool wasShown = tap.ActiveSelf;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            // A new size every four seconds.
            if (frame % (60 * 4) == 60 * 4 - 1) Resize(g, sizes[next++ % sizes.Length]);
            g.Host.Step();
            if (tap.ActiveSelf && !wasShown)
            {
                pops++;
                Assert.Null(Outside(g, tap, falls: false));
                var stage = g.Host.Runtime.Stage;
                var p = tap.Position;
                Assert.Equal((live.RandomXRange, live.RandomYRange), ((int)MathF.Round(p.X - stage.X), (int)MathF.Round(p.Y - stage.Y)));
            }
            wasShown = tap.ActiveSelf;
        }
        Assert.True(pops >= 10, $"{pops} pops in 40 s");
    }
}

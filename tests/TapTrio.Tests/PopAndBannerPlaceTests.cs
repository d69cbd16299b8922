/*
 * Plays each round mode by itself at several window sizes and collects every frame in which a
 * passing decoration is drawn over a target or the score. The test loop lets Play make a move,
 * steps one frame and then has Check compare rectangles, until the second wave banner has had its
 * run. Check gets what is really visible from Opacity and Drawn, which fold in the fades and
 * scales of all ancestors. Faults are gathered and reported together, and counts of shown frames
 * keep the test from passing when nothing was displayed.
 */
using TapTrio.Engine;
using TapTrio.Game.Rounds;
using TapTrio.Game.Rounds.FinishShape;
using TapTrio.Game.Rounds.Rain;

namespace TapTrio.Tests;

/// <summary>
/// The score pop, the shape bonus and the wave banner pass where no target and no score can be: played through two
/// banners in every mode at phone, tall, small and landscape windows, no frame shows one of them over a target or the score.
/// </summary>
public class PopAndBannerPlaceTests
{
    /// <summary>
    /// Three scenes times five windows make fifteen cases.
    /// </summary>
    public static TheoryData<string, int, int> Rounds()
    {
        var data = new TheoryData<string, int, int>();
        (int W, int H)[] windows = [(360, 640), (360, 780), (540, 1170), (1080, 2340), (1280, 720)];
        foreach (var scene in new[] { "PressGameScene", "FinishShapeGame", "RainGame" })
            foreach (var (w, h) in windows) data.Add(scene, w, h);
        return data;
    }

    private static readonly string[] Decorations = ["WaveTextAnimation", "ScoreTextAnimation", "ScoreTextAnimation10"];

    [Theory]
    [MemberData(nameof(Rounds))]
    public void No_pop_or_banner_shows_over_a_target_or_the_score(string scene, int w, int h)
    {
        using var g = new GameFixture(width: w, height: h, files: new Dictionary<string, string>
        {
            ["GameData.txt"] = "0 0 0 0 0\n", ["PlayerData.txt"] = "0 0 0\n", ["SettingsData.txt"] = "en 0 100 100\n",
            ["AppData.txt"] = "white lime white circle\n",
        }).Start();
        g.Host.Runtime.LoadScene(scene);
        g.Host.Step();
        var shownFrames = new Dictionary<string, int>();
        var faults = new List<string>();
        var banner = g.Host.Object("WaveTextAnimation");
        var run = banner.Require<Animator>();
        int banners = 0, after = 0;
        // With the largest float as the previous time, the first playing frame of a banner always
        // counts as a start.
        float last = float.MaxValue;
        // Two banners, and the second one's whole run.
        for (int frame = 0; frame < 60 * 90 && after < 100; frame++)
        {
            // The order matters: the move is made, the frame carries it out, and Check then sees
            // the picture that frame left.
            Play(g, scene, frame);
            g.Host.Step();
            Assert.True(g.Host.Object("GameCanvas").ActiveSelf, $"the round was lost at frame {frame}");
            bool on = banner.ActiveInHierarchy && run.IsPlaying;
            // A banner's time grows while it plays, so a smaller time than in the last frame means
            // a new run, even if the old one had not ended.
            if (on && run.Time < last) banners++;
            last = on ? run.Time : float.MaxValue;
            // Counting starts with the second banner, and the loop ends 100 frames later or,
            // failing that, at frame 5400.
            if (banners >= 2) after++;
            Check(g, frame, shownFrames, faults);
        }
        // One fault can last for many frames, so the message is cut to eight entries.
        Assert.True(faults.Count == 0, $"{scene} at {w}x{h}: " + string.Join("; ", faults.Distinct().Take(8)));
        // Each of them was seen, and long enough to matter.
        Assert.True(banners >= 2, $"{banners} banners");
        // These minimums guard against an empty success: a decoration that never appeared could
        // not have covered anything.
        Assert.True(shownFrames.GetValueOrDefault("WaveTextAnimation") >= 100, "the banner hardly showed");
        Assert.True(shownFrames.GetValueOrDefault("ScoreTextAnimation") >= 10, "the score pop hardly showed");
        if (scene == "FinishShapeGame") Assert.True(shownFrames.GetValueOrDefault("ScoreTextAnimation10") >= 40, "the shape bonus hardly showed");
    }

    /// <summary>A player's next tap: the press target every few frames, a piece of the shape, the lowest falling target.</summary>
    private static void Play(GameFixture g, string scene, int frame)
    {
        switch (scene)
        {
            case "PressGameScene":
                if (frame % 5 == 0) g.TapUncovered(g.Host.Object("TapImage"));
                break;
            case "FinishShapeGame":
                // There may be no shape, or no active piece in it, at a given moment; piece is
                // then null and the frame passes without a tap.
                var shape = g.Host.Scene.FindWithTag(FinishShapeGameScript.ShapeTag);
                var piece = shape?.SelfAndDescendants().FirstOrDefault(o => o.ActiveInHierarchy && o.Name.StartsWith("PieceImage", StringComparison.Ordinal));
                if (piece != null && frame % 2 == 0) g.TapUncovered(piece);
                break;
            default:
                // Falls counts targets from 0 and the object names from 1, so target n is asked
                // about as n - 1.
                var round = g.Host.Controller<RainGameScript>();
                var lowest = Enumerable.Range(1, RainGameScript.Targets).Where(n => round.Falls(n - 1))
                    .Select(n => g.Host.Object("TapImage" + n)).OrderBy(t => t.Position.Y).ToList();
                // TapUncovered tells whether the tap was made. A covered target is passed over for
                // the next higher one, and one tap a frame is the most.
                foreach (var t in lowest)
                    if (g.TapUncovered(t)) break;
                break;
        }
    }

    private static void Check(GameFixture g, int frame, Dictionary<string, int> shownFrames, List<string> faults)
    {
        var all = g.Host.Scene.AllObjects().Where(o => o.ActiveInHierarchy).ToList();
        // Whatever takes a press counts as a target, apart from the out button. The score has to
        // be added by name below.
        var targets = all.Where(o => o.Get<PointerTrigger>() != null && o.Name != "OutButton").Select(o => (o.Name, R: Drawn(o))).ToList();
        var score = g.Host.Object("ScoreText");
        targets.Add(("ScoreText", Drawn(score)));
        foreach (var name in Decorations)
        {
            // A decoration may be missing from the scene, inactive or faded to under one percent;
            // in those cases it neither counts as shown nor can cover anything.
            if (g.Host.Scene.Find(name) is not { } deco || !deco.ActiveInHierarchy || Opacity(deco) < 0.01f) continue;
            shownFrames[name] = shownFrames.GetValueOrDefault(name) + 1;
            foreach (var part in deco.SelfAndDescendants())
            {
                // Objects without a Graphic are skipped, so an empty container's large rectangle
                // raises no fault; its visible children are tested one by one.
                if (!part.ActiveInHierarchy || part.Get<Graphic>() == null || Opacity(part) < 0.01f) continue;
                var r = Drawn(part);
                foreach (var (target, t) in targets)
                    if (Overlap(r, t)) faults.Add($"frame {frame}: {part.Name} {r} over {target} {t}");
            }
        }
    }

    private static float Opacity(GameObject o)
    {
        float a = 1;
        // Fades multiply up the tree: a part at 0.5 inside a parent at 0.5 shows at 0.25.
        for (var p = o; p != null; p = p.Parent) a *= p.Alpha * p.ShowFade;
        return a;
    }

    /// <summary>The rectangle as drawn: scaled about its pivot, and about each ancestor's in turn.</summary>
    private static Rect Drawn(GameObject o)
    {
        var r = o.ScreenRect;
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.Scale == 1f) continue;
            var pr = p.ScreenRect;
            // The fixed point comes from the ancestor's own unscaled rectangle. An element from
            // 100 to 150 with a centred pivot has it at 125; at scale 2 its left edge moves to 125
            // - 25 * 2 = 75 and its width becomes 100. Going from the element outwards applies the
            // inner scales first.
            float cx = pr.X + pr.Width * p.Layout.Pivot.X, cy = pr.Y + pr.Height * p.Layout.Pivot.Y;
            r = new Rect(cx + (r.X - cx) * p.Scale, cy + (r.Y - cy) * p.Scale, r.Width * p.Scale, r.Height * p.Scale);
        }
        return r;
    }

    /// <summary>
    /// Overlaps of up to half a pixel are let through as rounding: a right edge at 100 and a left
    /// edge at 99.6 do not count.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;
}

/*
 * Plays the finish-the-shape round in a headless host and checks its scoring, waves, banners,
 * settlement and layout. Most tests open with Round, which writes the four data files, loads the
 * scene and steps one frame so that a shape is on screen. Finish then taps that shape away and
 * steps once more for its successor, while LetTheBarFill runs the round to its loss. The
 * controller's Create flag links these steps: 1 while a shape is out, 0 once it is finished and
 * the next frame step may make another. A shape's name therefore has to be set before that step.
 */
using TapTrio.Engine;
using TapTrio.Game.Rounds.FinishShape;

namespace TapTrio.Tests;

public class FinishShapeRoundTests
{
    /// <summary>
    /// The second number of player is this round's best score, and the first two of game are the
    /// money and experience that a settlement raises. In app, the first word colours the piece
    /// image, the second its click overlay, and the fourth picks the picture. Leaving first null
    /// keeps the shape the scene drew by itself, so tests that count points name one: piece counts
    /// differ between shapes.
    /// </summary>
    private static GameFixture Round(string game = "1000 200 0 0 0\n", string player = "0 0 0\n", string settings = "en 0 100 100\n",
        string app = "white lime white circle\n", int w = 1080, int h = 2340, string? first = null)
    {
        var g = new GameFixture(width: w, height: h, files: new Dictionary<string, string>
        {
            ["GameData.txt"] = game, ["PlayerData.txt"] = player, ["SettingsData.txt"] = settings, ["AppData.txt"] = app,
        }).Start();
        g.Host.Runtime.LoadScene("FinishShapeGame");
        // The scene has started and drawn its first shape; the first frame step makes it.
        if (first != null) g.Host.Controller<FinishShapeGameScript>().Shape = first;
        g.Host.Step();
        return g;
    }

    private static FinishShapeGameScript R(GameFixture g) => g.Host.Controller<FinishShapeGameScript>();

    /// <summary>The pieces of the shape on screen, in the order of their names.</summary>
    private static List<GameObject> Pieces(GameFixture g)
    {
        // A finished shape is destroyed before its successor is made, so calling this between the
        // two throws instead of returning an empty list that a count or loop would quietly accept.
        var shape = g.Host.Scene.FindWithTag(FinishShapeGameScript.ShapeTag) ?? throw new InvalidOperationException("no shape on screen");
        return shape.Children.Where(c => c.Name.StartsWith("Piece", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Taps every piece of the shown shape, one frame each, names the shape that comes next and lets it appear;
    /// tells whether the wave banner started as the shape was finished.
    /// </summary>
    private static bool Finish(GameFixture g, string? next = null)
    {
        var pieces = Pieces(g);
        // Create drops to 0 on the tap that completes the shape, which also ends the loop. The
        // assertion after it catches a shape that still waits for a piece after the last tap.
        for (int i = 0; i < pieces.Count && R(g).Create == 1; i++) g.Host.Tap("PieceImage" + i);
        Assert.Equal(0, R(g).Create);
        // Sampled before the extra step below, because another frame would carry the animator's
        // time past the one-frame limit and the banner would no longer look freshly started.
        bool banner = BannerJustStarted(g);
        if (next != null) R(g).Shape = next;
        g.Host.Step();
        return banner;
    }

    private static void LetTheBarFill(GameFixture g)
    {
        // The 720 steps are a ceiling, twelve seconds at 60 frames a second, so a bar that doesn't
        // move fails the assertion instead of hanging the test. The game canvas going inactive
        // ends the wait earlier.
        for (int i = 0; i < 60 * 12 && g.Host.Object("GameCanvas").ActiveSelf; i++) g.Host.Step();
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
    }

    /// <summary>True when the wave banner was restarted in the frame just run.</summary>
    private static bool BannerJustStarted(GameFixture g)
    {
        var a = g.Host.Object("WaveTextAnimation").Require<Animator>();
        // AnimationStart3 alone can't date the start, so the animator's clock must also read one
        // frame at most; the extra hundredth absorbs float rounding.
        return R(g).AnimationStart3 && a.Time <= 1.01f / 60f;
    }

    /// <summary>
    /// Every shape is built ahead, each once: the one drawn first as the round starts, the others a few a frame after,
    /// and from then on a shape drawn in play is only given out.
    /// </summary>
    [Fact]
    public void Shapes_are_built_ahead_a_few_a_frame_each_once()
    {
        // Round isn't used here because it would load the scene at once, leaving no moment to swap
        // the templates for counting ones.
        using var g = new GameFixture(files: new Dictionary<string, string> { ["SettingsData.txt"] = "en 0 100 100\n" }).Start();
        var rt = g.Host.Runtime;
        // Built ahead, so its templates can be counted before its controllers start.
        TapTrio.Game.Screens.PrepareAhead(rt, "FinishShapeGame");
        var round = rt.Ahead!.Controller<FinishShapeGameScript>()!;
        var builds = new Dictionary<string, int>();
        // The engine's own way to build a template, kept from the game.
        var build = typeof(Template).GetMethod("Build", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        foreach (var field in typeof(FinishShapeGameScript).GetFields().Where(f => f.FieldType == typeof(Template)))
        {
            var t = (Template)field.GetValue(round)!;
            // Each template field is replaced by a wrapper of the same name that adds one to its
            // count and then calls the old template's Build through reflection. It must be in
            // place before LoadScene, or the build of the first shape would go uncounted.
            field.SetValue(round, new Template(t.Name, s => { builds[t.Name] = builds.GetValueOrDefault(t.Name) + 1; return (GameObject)build.Invoke(t, [s])!; }, reusable: true));
        }
        rt.LoadScene("FinishShapeGame");
        // Loading builds just the drawn shape. The step after it adds ShapesAheadAFrame more, and
        // a second of frames is enough for the rest of ShapeList.
        Assert.Equal([round.Shape], builds.Keys);
        g.Host.Step();
        Assert.Equal(1 + FinishShapeGameScript.ShapesAheadAFrame, builds.Values.Sum());
        g.Host.Run(1f);
        Assert.Equal(round.ShapeList.Order(), builds.Keys.Order());
        // No next name is given, so the round draws for itself. Whatever it draws, six more shapes
        // must leave each build count at 1.
        for (int i = 0; i < 6; i++) Finish(g);
        Assert.All(builds, b => Assert.Equal(1, b.Value));
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void A_first_rhombus_scores_14_and_only_then_starts_the_bar()
    {
        using var g = Round(first: "Rhombusshape");
        var slider = g.Host.Object("ProgressBar").Require<Slider>();
        Assert.Equal(4, Pieces(g).Count);
        g.Host.Tap("PieceImage0");
        g.Host.Tap("PieceImage1");
        // Thirty seconds with two pieces still untapped would move a running bar visibly. A value
        // of 0 shows that it waits for the first finished shape.
        g.Host.Run(30f);
        Assert.Equal((0f, 2), (slider.Value, R(g).Score));
        g.Host.Tap("PieceImage2");
        g.Host.Tap("PieceImage3");
        // Four taps give 4 points and finishing the shape gives 10 more, which makes 14.
        Assert.Equal((14, 1), (R(g).Score, R(g).FinishShape));
        Assert.InRange(slider.Value, 0f, 0.01f);
        g.Host.Run(1f);
        Assert.InRange(slider.Value, 0.1f, 0.15f);
        Assert.Equal("14", g.Text("ScoreText"));
    }

    [Fact]
    public void A_tapped_piece_vanishes_over_its_trace_and_takes_no_second_tap()
    {
        using var g = Round(first: "Tshape");
        g.Host.PointerDown("PieceImage0");
        // Press and release are split into separate frames here, so that the overlay shown while
        // the piece is held can be seen before the release hides the image.
        g.Host.Step();
        Assert.True(g.Host.Object("PieceClick0").ActiveInHierarchy);
        Assert.Contains("click", g.Host.Audio.Played);
        g.Host.PointerUp("PieceImage0");
        g.Host.Step();
        Assert.False(g.Host.Object("PieceImage0").ActiveInHierarchy);
        Assert.True(g.Host.Object("PieceTrace0").ActiveInHierarchy);
        Assert.True(g.Host.Object("PieceBurst0").ActiveInHierarchy);
        // A tap on the empty place, and a second pointer that held the same piece, score nothing.
        g.Host.Tap("PieceTrace0");
        Assert.Equal((1, 1), (R(g).Score, R(g).Click));
    }

    [Fact]
    public void Banners_show_at_square_numbers_up_to_64_and_the_81st_shape_starts_wave_9_without_one()
    {
        using var g = Round(first: "Rhombusshape");
        var shownAt = new List<int>();
        var waves = new Dictionary<int, (int, float, string)>();
        // The same four-piece shape is named throughout, so the totals are fixed. The loop runs to
        // 82, one past 81, to show that the count and score carry on after the last wave checked.
        for (int n = 1; n <= 82; n++)
        {
            if (Finish(g, "Rhombusshape")) shownAt.Add(n);
            // Keyed by the round's own count of finished shapes, and read after the next shape has
            // appeared. Entry 3 thus holds the state just before the wave change at 4.
            waves[R(g).FinishShape] = (R(g).WaweValue, R(g).LeftTime, g.Text("WaveText"));
        }
        // These are the squares of 2 to 8. The square 81 is missing although entry 81 below shows
        // wave 9 and a LeftTime of 1.
        Assert.Equal([4, 9, 16, 25, 36, 49, 64], shownAt);
        Assert.Equal((1, 0.25f, "1"), waves[3]);
        Assert.Equal((2, 0.3125f, "2"), waves[4]);
        Assert.Equal((8, 0.875f, "8"), waves[80]);
        Assert.Equal((9, 1.0f, "9"), waves[81]);
        // 82 shapes at 4 + 10 points each make 1148.
        Assert.Equal(82 * 14, R(g).Score);
        g.Host.Step();
        Assert.Equal("Wave 9", g.Text("WaveAnimationText"));
    }

    [Fact]
    public void The_same_shape_drawn_twice_comes_as_a_fresh_instance()
    {
        using var g = Round(first: "Lshape", app: "red aqua white star\n");
        var first = g.Host.Scene.FindWithTag("Shape")!;
        var pieces = Pieces(g);
        // Played as far as a shape goes: every piece tapped (image gone, its pop shown), the last one still held down.
        for (int i = 0; i < pieces.Count - 1; i++) g.Host.Tap("PieceImage" + i);
        int last = pieces.Count - 1;
        g.Host.PointerDown("PieceImage" + last);
        g.Host.Step();
        Assert.True(g.Host.Object("PieceClick" + last).ActiveSelf);
        g.Host.PointerUp("PieceImage" + last);
        g.Host.Step();
        // Set after the finish and before the next step, which makes the shape. Naming the same
        // one again is what forces the instance just played to be given out anew.
        R(g).Shape = "Lshape";
        // Gone at the end of the frame that finished it.
        Assert.True(first.IsDestroyed);
        Assert.DoesNotContain(first, g.Host.Scene.TopLevel);
        Assert.Null(g.Host.Scene.FindWithTag("Shape"));

        g.Host.Step();
        var second = g.Host.Scene.FindWithTag("Shape")!;
        Assert.False(second.IsDestroyed);
        Assert.Equal(pieces.Count, Pieces(g).Count);
        // As new: every piece shown in the stored look, no overlay, no pop, growing in from the start.
        foreach (var p in Pieces(g))
        {
            // The piece's number links it to its parts: "Piece3" gives "3", hence "PieceImage3",
            // "PieceClick3" and "PieceBurst3".
            string n = p.Name["Piece".Length..];
            var image = p.Find("PieceImage" + n)!;
            Assert.True(image.ActiveInHierarchy);
            Assert.Equal((Game.Look.Palette.Red, "StarImage"), (image.Require<Image>().Color, image.Require<Image>().Picture));
            Assert.Equal(Game.Look.Palette.Aqua, p.Find("PieceClick" + n)!.Require<Image>().Color);
            Assert.False(p.Find("PieceClick" + n)!.ActiveSelf);
            Assert.False(p.Find("PieceBurst" + n)!.ActiveSelf);
            Assert.True(p.Require<Animator>().Time <= 1.01f / 60f);
        }
        Assert.Equal((0, 1), (R(g).Click, R(g).FinishShape));
        Finish(g, "Lshape");
        // Two five-piece shapes at 5 + 10 points each make 30. A reused piece that still counted
        // as tapped would break this total.
        Assert.Equal((30, 2), (R(g).Score, R(g).FinishShape));
    }

    [Fact]
    public void A_continue_at_3_shapes_makes_4_without_a_banner_and_the_next_shape_shows_none()
    {
        using var g = Round(first: "Rhombusshape");
        for (int i = 0; i < 3; i++) Finish(g, "Rhombusshape");
        LetTheBarFill(g);
        Assert.True(R(g).FullPress);
        Assert.Null(g.Host.Scene.FindWithTag("Shape"));

        // What the watch-and-continue does once its advert has paid out.
        g.Host.Object("LoseGameCanvas").SetActive(false);
        g.Host.Object("GameCanvas").SetActive(true);
        // CreateNew and the flags after it stand in for the continue, and the frame step that
        // follows brings the shape.
        R(g).CreateNew();
        R(g).FullPress = false;
        R(g).AnimationStart = true;
        R(g).Shape = "Rhombusshape";
        g.Host.Step();
        // The count goes from 3 to 4 and takes the wave to 2, yet the score stays at 3 × 14 = 42:
        // a continue earns no points. As 4 is a square, this is where a banner would otherwise
        // show.
        Assert.Equal((4, 42, 2, 0.3125f), (R(g).FinishShape, R(g).Score, R(g).WaweValue, R(g).LeftTime));
        Assert.False(g.Host.Object("WaveTextAnimation").ActiveSelf);
        Assert.Equal(4, Pieces(g).Count);
        Finish(g, "Rhombusshape");
        Assert.Equal((5, 56), (R(g).FinishShape, R(g).Score));
        Assert.False(g.Host.Object("WaveTextAnimation").ActiveSelf);
    }

    /// <summary>
    /// Both cases settle the same 150 points. Being online doubles the money from 8 to 16, while
    /// the experience rises by 30 either way.
    /// </summary>
    public static TheoryData<bool, string, string> TenFiveFigureShapes => new()
    {
        { false, "1008 230 0 0 0\n", "1x Money: +8" },
        { true, "1016 230 0 0 0\n", "2x Money: +16" },
    };

    [Theory]
    [MemberData(nameof(TenFiveFigureShapes))]
    public void Ten_five_piece_shapes_settle_150_at_wave_3_into_the_finish_shape_best(bool online, string game, string money)
    {
        using var g = Round("1000 200 0 0 0\n", "120 35 48\n", first: "Tshape");
        R(g).ConnectionCheck = online;
        // The scene's connection check keeps the flag: the page it asks for answers as the case says.
        g.Host.Http.Answer = _ => new TapTrio.Engine.HttpResult(online, online ? 200 : 0, online ? "" : "offline");
        // Round starts with Tshape and each name is the shape that follows, so the tenth call
        // finishes the second Lshape and the closing Xshape is shown but not played. Ten shapes at
        // 5 + 10 points make 150, and passing 4 and 9 finished shapes leads to wave 3.
        string[] fives = ["Lshape", "Xshape", "Vshape", "Plusshape", "RightLineshape", "MiddleLineshape", "LeftLineshape", "Tshape", "Lshape", "Xshape"];
        foreach (var next in fives) Finish(g, next);
        Assert.Equal((150, 3), (R(g).Score, R(g).WaweValue));
        LetTheBarFill(g);
        // Just the middle number changes, from 35 to 150; its neighbours belong to other records
        // and must survive the write.
        Assert.Equal("120 150 48\n", g.Read("PlayerData.txt"));
        Assert.Equal(game, g.Read("GameData.txt"));
        g.Host.Step();
        Assert.Equal(("Score: 150", "Best: 150", "Experience: +30", money),
            (g.Text("GameOverScoreText"), g.Text("BestText"), g.Text("XpText"), g.Text("MoneyText")));
    }

    [Fact]
    public void The_out_button_takes_the_shape_with_it_even_in_the_frame_it_appeared()
    {
        using var g = Round();
        Assert.NotNull(g.Host.Scene.FindWithTag("Shape"));
        g.Host.Tap("OutButton");
        g.Host.Step();
        Assert.Null(g.Host.Scene.FindWithTag("Shape"));
        Assert.DoesNotContain(g.Host.Scene.TopLevel, o => o.Tag == "Shape");
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
    }

    [Fact]
    public void A_shape_finished_in_the_frame_the_bar_fills_adds_no_bonus_after_the_settlement()
    {
        using var g = Round(first: "Rhombusshape");
        Finish(g, "Tshape");
        for (int i = 0; i < 4; i++) g.Host.Tap("PieceImage" + i);
        // The bar stands at its end as the last piece is released.
        g.Host.Object("ProgressBar").Require<Slider>().SetValueWithoutNotify(0.995f);
        g.Host.Tap("PieceImage4");
        g.Host.Step();
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        // The first shape gave 14 and the five taps here give 5, so 19 means that the last tap
        // counted but the bonus of 10 did not. The finished count stays at 1 for the same reason.
        Assert.Equal((19, 1), (R(g).Score, R(g).FinishShape));
        // The saved files must agree with the score on screen. A bonus added after the settlement
        // would leave the two apart.
        Assert.Equal(("0 19 0\n", "1001 203 0 0 0\n"), (g.Read("PlayerData.txt"), g.Read("GameData.txt")));
        Assert.Equal("Score: 19", g.Text("GameOverScoreText"));
    }

    [Fact]
    public void A_damaged_appearance_record_leaves_the_template_look_and_the_round_plays_on()
    {
        using var g = Round(app: "white\n", first: "Rhombusshape");
        Finish(g, "Tshape");
        Finish(g);
        // 14 for the rhombus and 15 for the five-piece shape: the scoring doesn't depend on the
        // look being readable.
        Assert.Equal(29, R(g).Score);
        g.Host.Tap("OutButton");
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        // The bad record must be logged at least once. The upper limit of 3, for a test that
        // brings three shapes on screen, rules out an error repeated in each frame.
        Assert.InRange(g.Host.Log.Errors.Count, 1, 3);
    }

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(360, 780)]
    [InlineData(1440, 2340)]
    [InlineData(540, 1400)]
    public void Every_shape_has_its_piece_count_and_its_pieces_stand_apart_inside_the_play_area(int w, int h)
    {
        using var g = Round(w: w, h: h);
        float unit = g.Host.Runtime.Unit;
        var (left, bottom, right, top) = FinishShapeGameScreen.PlayArea;
        // The reference screen is centred in the window.
        float x0 = (w - 1080 * unit) / 2, y0 = (h - 2340 * unit) / 2;
        var area = new Rect(x0 + left * unit, y0 + bottom * unit, (right - left) * unit, (top - bottom) * unit);
        var banner = g.Host.Object("WaveTextAnimation").ScreenRect;
        // Faults are gathered and asserted once at the end, so a single run names every misplaced
        // piece in all shapes.
        var faults = new List<string>();
        foreach (var shape in ShapeTemplates.All)
        {
            // Removing the shape by hand and clearing Create makes the next step bring the named
            // one without playing a round. The old shape has to go first, or the tag lookup could
            // still find it.
            g.Host.Scene.Destroy(g.Host.Scene.FindWithTag("Shape")!);
            R(g).Shape = shape.Name;
            R(g).Create = 0;
            g.Host.Step();
            var rects = Pieces(g).Select(p => p.ScreenRect).ToList();
            if (rects.Count != shape.Pieces) faults.Add($"{shape.Name}: {rects.Count} pieces, not {shape.Pieces}");
            for (int i = 0; i < rects.Count; i++)
            {
                var a = rects[i];
                // Widths are compared in reference units, so the minimum of 140 means the same at
                // each window size. The position checks below work in window pixels, with half a
                // pixel of slack.
                if (a.Width / unit < 140 - 0.01f) faults.Add($"{shape.Name}: piece {i} is {a.Width / unit:F0} units wide");
                if (a.X < area.X - 0.5f || a.Y < area.Y - 0.5f || a.X + a.Width > area.X + area.Width + 0.5f || a.Y + a.Height > area.Y + area.Height + 0.5f)
                    faults.Add($"{shape.Name}: piece {i} leaves the play area");
                if (Overlap(a, banner)) faults.Add($"{shape.Name}: piece {i} is under the banner's path");
                for (int j = i + 1; j < rects.Count; j++)
                    if (Overlap(a, rects[j])) faults.Add($"{shape.Name}: pieces {i} and {j} overlap");
            }
            // Centred: the pieces' bounds sit in the middle of the play area.
            float minX = rects.Min(r => r.X), maxX = rects.Max(r => r.X + r.Width);
            float minY = rects.Min(r => r.Y), maxY = rects.Max(r => r.Y + r.Height);
            if (Math.Abs((minX + maxX) / 2 - area.Center.X) > 1 || Math.Abs((minY + maxY) / 2 - area.Center.Y) > 1)
                faults.Add($"{shape.Name}: not centred");
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// Edges that merely touch don't count, and 0.01 of slack covers rounding. If a spans 0 to 100,
    /// a neighbour starting at 99.995 is apart, while one starting at 99.9 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.01f && b.X < a.X + a.Width - 0.01f && a.Y < b.Y + b.Height - 0.01f && b.Y < a.Y + a.Height - 0.01f;
}

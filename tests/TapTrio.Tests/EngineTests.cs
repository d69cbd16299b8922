/*
 * Exercises the engine without a window: objects, input, routines, animation, layout, fades and
 * templates, seen through a headless host. A test hands a scene builder to Host, which loads it as
 * scene "A", then drives time and input by hand with Step, Run, Tap, PointerDown and Queue. Queued
 * input takes effect in a later Step, so the number of Step calls is part of what is asserted.
 * Counter and Waiter are the probes: controllers placed in the scene whose public fields record
 * which engine calls reached them. Builders pass objects out through captured locals, which are
 * filled by the time Host returns.
 */
using System.Collections;
using System.Numerics;
using TapTrio.Engine;
using TapTrio.Engine.Headless;

namespace TapTrio.Tests;

public class EngineTests
{
    /// <summary>
    /// Tallies the engine's calls. The same instance may be started more than once, and its tallies
    /// are not cleared in between, so an assertion sees the sum over its whole life.
    /// </summary>
    private sealed class Counter : Controller
    {
        public int Starts, Steps, Clicks, Downs, Ups;
        public bool Throw;
        public override void Start() => Starts++;
        public override void FrameStep(float deltaTime)
        {
            // Thrown before the count goes up, so a failing controller's Steps stays at 0.
            if (Throw) throw new FormatException("bad record");
            Steps++;
        }
        public void OnClick() => Clicks++;
        public void OnDown() => Downs++;
        public void OnUp() => Ups++;
    }

    /// <summary>
    /// Passes through three kinds of wait in turn and leaves a mark after each, so Marks tells how
    /// far the routine has come.
    /// </summary>
    private sealed class Waiter : Controller
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Completed by the test itself through SetResult, which makes the moment the third wait
        /// ends exact.
        /// </summary>
        public TaskCompletionSource<int> Request = new();
        public override void Start() => StartRoutine(Run());
        private IEnumerator Run()
        {
            yield return new WaitSeconds(1f);
            Marks.Add("game");
            yield return new WaitRealSeconds(1f);
            Marks.Add("real");
            yield return Request.Task;
            Marks.Add("task");
        }
    }

    /// <summary>
    /// Registers both scenes before loading "A". The builder runs inside LoadScene, which is why
    /// tests can use the objects it made without stepping first. "B" exists to be switched to.
    /// </summary>
    private static HeadlessHost Host(Action<Scene> build, int w = 1080, int h = 2340)
    {
        var host = new HeadlessHost(Path.GetTempPath(), w, h);
        host.Runtime.RegisterScene("A", build);
        host.Runtime.RegisterScene("B", s => s.Create("InB"));
        host.Runtime.LoadScene("A");
        return host;
    }

    [Fact]
    public void A_failing_controller_is_logged_by_name_and_the_others_still_step()
    {
        Counter bad = new() { Throw = true }, good = new();
        var host = Host(s => { s.Create("Bad").Add(bad); s.Create("Good").Add(good); });
        host.Step(3);
        // The failing controller was added first, so a full count here shows that its exception
        // did not cut the frame short for those after it.
        Assert.Equal(3, good.Steps);
        var error = Assert.Single(host.Log.Errors); // repeats of the same error are counted, not logged each frame
        Assert.StartsWith("Counter: FormatException: bad record", error);
        host.Step(600);
        // 603 failing frames leave two entries: the first at once, and one more somewhere in the
        // 600 that follow.
        Assert.Equal(2, host.Log.Errors.Count);
    }

    /// <summary>
    /// The button itself stays active and its parent panel is what gets hidden, so this also covers
    /// hiding by way of an ancestor.
    /// </summary>
    [Fact]
    public void Hidden_objects_get_no_frame_step_and_no_input_and_start_when_first_shown()
    {
        var c = new Counter();
        GameObject? panel = null;
        var host = Host(s =>
        {
            panel = s.Create("Panel", layout: RectLayout.Fill());
            var b = s.Create("Btn", panel, RectLayout.At(0.5f, 0.5f, 0, 0, 400, 200));
            b.Add(c);
            b.Add(new Button()).Click.Add(c.OnClick);
            panel.SetActive(false);
        });
        host.Step(2);
        host.Tap("Btn");
        // Even Start has not run, though two frames and a tap have gone by.
        Assert.Equal((0, 0, 0), (c.Starts, c.Steps, c.Clicks));
        panel!.SetActive(true);
        host.Tap("Btn");
        // Steps is 1 because the tap itself advances a frame; no separate Step is called after
        // showing the panel.
        Assert.Equal((1, 1, 1), (c.Starts, c.Steps, c.Clicks));
    }

    /// <summary>
    /// "Above" is created later and lies within "Below", so its centre hits both. Its trigger and
    /// its button each receive the input, while nothing passes through to the element underneath.
    /// </summary>
    [Fact]
    public void A_press_and_release_in_one_frame_both_arrive_and_the_top_most_element_takes_them()
    {
        Counter below = new(), above = new();
        var host = Host(s =>
        {
            var b1 = s.Create("Below", layout: RectLayout.At(0.5f, 0.5f, 0, 0, 400, 400));
            b1.Add(new PointerTrigger()).PointerDown.Add(below.OnDown);
            var b2 = s.Create("Above", layout: RectLayout.At(0.5f, 0.5f, 0, 0, 200, 200));
            var t = b2.Add(new PointerTrigger());
            t.PointerDown.Add(above.OnDown);
            t.PointerUp.Add(above.OnUp);
            b2.Add(new Button()).Click.Add(above.OnClick);
        });
        // Twenty pairs are queued before a single frame, so merging events, or keeping just the
        // last state of a frame, would lose counts.
        for (int i = 0; i < 20; i++) { host.PointerDown("Above"); host.PointerUp("Above"); }
        host.Step();
        Assert.Equal((20, 20, 20), (above.Downs, above.Ups, above.Clicks));
        Assert.Equal(0, below.Downs);
    }

    [Fact]
    public void A_release_outside_the_pressed_button_is_no_click_but_still_a_pointer_up()
    {
        var c = new Counter();
        var host = Host(s =>
        {
            var b = s.Create("Btn", layout: RectLayout.At(0.5f, 0.5f, 0, 0, 200, 200));
            b.Add(new Button()).Click.Add(c.OnClick);
            b.Add(new PointerTrigger()).PointerUp.Add(c.OnUp);
        });
        host.PointerDown("Btn");
        // At 1080 by 2340 the button covers 440 to 640 across and 1070 to 1270 up, so a release at
        // (5, 5) is well outside. The pointer up still goes to the object that took the press.
        host.Queue(new PointerEvent(PointerKind.Up, 5, 5));
        host.Step();
        Assert.Equal((0, 1), (c.Clicks, c.Ups));
    }

    [Fact]
    public void Routines_wait_game_time_real_time_and_tasks_and_end_with_the_scene()
    {
        var w = new Waiter();
        var host = Host(s => s.Create("W").Add(w));
        host.Runtime.TimeScale = 0;
        host.Run(3f);
        Assert.Empty(w.Marks); // game time stands still
        host.Runtime.TimeScale = 1;
        // Slightly longer than the one second wait, so that a frame's rounding cannot leave it
        // unfinished.
        host.Run(1.02f);
        Assert.Equal(["game"], w.Marks);
        // With game time stopped again, the second mark can come from real time alone.
        host.Runtime.TimeScale = 0;
        host.Run(1.02f);
        Assert.Equal(["game", "real"], w.Marks);
        host.Step(5);
        w.Request.SetResult(200);
        host.Step();
        Assert.Equal(["game", "real", "task"], w.Marks);

        var w2 = new Waiter();
        var host2 = Host(s => s.Create("W").Add(w2));
        // The scene is left before the first wait is over. The three seconds run afterwards would
        // be enough to leave marks if the routine had outlived its scene.
        host2.Runtime.LoadScene("B");
        host2.Run(3f);
        Assert.Empty(w2.Marks);
        Assert.Equal(0, host2.Runtime.Routines.Count);
    }

    [Fact]
    public void Animator_starts_on_its_parameter_follows_speed_and_restarts_when_shown_again()
    {
        Slider? slider = null;
        Animator? anim = null;
        var host = Host(s =>
        {
            var o = s.Create("Bar", layout: RectLayout.At(0.5f, 0.5f, 0, 0, 600, 40));
            slider = o.Add(new Slider());
            // The clip lasts 2 seconds and hands its action the fraction played, not seconds: half
            // a second at speed 2 plays 1 second of 2, giving 0.5.
            anim = o.Add(new Animator(new Clip(2f, (go, t) => go.Require<Slider>().SetValueWithoutNotify(t))));
        });
        host.Step(30);
        Assert.Equal(0f, slider!.Value);
        anim!.SetBool("Start", true);
        anim.Speed = 2f;
        host.Run(0.5f);
        Assert.Equal(0.5f, slider.Value, 2);
        anim.SetBool("Start", false);
        host.Run(0.5f);
        Assert.Equal(0.5f, slider.Value, 2); // holds
        slider.GameObject.SetActive(false);
        slider.GameObject.SetActive(true);
        // Read without a step in between: showing the object again rewinds the clip and applies
        // its start at once.
        Assert.Equal(0f, slider.Value);
        Assert.False(anim.GetBool("Start"));
    }

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(540, 1170)]
    [InlineData(720, 1280)]
    [InlineData(1000, 700)]
    [InlineData(400, 1400)]
    public void Positions_are_screen_pixels_from_the_bottom_left_and_layout_scales_with_the_window(int w, int h)
    {
        GameObject? o = null;
        var host = Host(s => o = s.Create("T", layout: RectLayout.At(0.5f, 0, 0, 100, 200, 200)), w, h);
        // The smaller ratio wins, so the whole 1080 by 2340 reference fits. For 400 by 1400 it is
        // 400/1080 = 0.370; the reference is then 866.67 high, leaving 266.67 below it, and the
        // object's centre sits at 266.67 + 37.04 = 303.70.
        float unit = Math.Min(w / 1080f, h / 2340f);
        // Laid out in the reference screen centred in the window: its bottom edge is the window's only when the height sets the scale.
        float bottom = (h - 2340 * unit) / 2;
        Assert.Equal(w / 2f, o!.Position.X, 3);
        Assert.Equal(bottom + 100 * unit, o.Position.Y, 3);
        Assert.Equal(200 * unit, o.ScreenRect.Width, 3);
        // A position set in pixels must be turned back into layout terms and read the same,
        // whatever the scale and margins.
        o.Position = new Vector2(10, 20);
        Assert.Equal(10f, o.Position.X, 3);
        Assert.Equal(20f, o.Position.Y, 3);
        host.Step();
    }

    /// <summary>
    /// Compares four floats with a tolerance of 0.01 each. Values that count as equal must share a
    /// hash code, and with a tolerance no hash of the values could promise that, hence the
    /// constant.
    /// </summary>
    private static readonly EqualityComparer<(float, float, float, float)> Near = EqualityComparer<(float, float, float, float)>.Create(
        (a, b) => Math.Abs(a.Item1 - b.Item1) < 0.01f && Math.Abs(a.Item2 - b.Item2) < 0.01f && Math.Abs(a.Item3 - b.Item3) < 0.01f && Math.Abs(a.Item4 - b.Item4) < 0.01f,
        a => 0);

    /// <summary>
    /// The last four figures are the centred stage. For 1000 by 700 the height sets the scale: 1080
    /// * 700 / 2340 = 323.08 wide, with (1000 - 323.08) / 2 = 338.46 to its left.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0, 0, 1080, 2340)]
    [InlineData(1000, 700, 338.46, 0, 323.08, 700)]
    [InlineData(400, 1400, 0, 266.67, 400, 866.67)]
    [InlineData(1920, 1080, 710.77, 0, 498.46, 1080)]
    public void Only_an_object_that_fills_the_window_reaches_past_the_centred_reference_screen(int w, int h, float x, float y, float sw, float sh)
    {
        GameObject? back = null, panel = null, corner = null;
        var host = Host(s =>
        {
            back = s.Create("Back", layout: RectLayout.Fill());
            // The sole difference from "Panel", which has the same layout yet stays within the
            // stage.
            back.FillsWindow = true;
            panel = s.Create("Panel", layout: RectLayout.Fill());
            // The centre lies 50 in from the top right corner and the size is 100, so its right
            // and top edges meet the stage's.
            corner = s.Create("Corner", panel, RectLayout.At(1, 1, -50, -50, 100, 100));
        }, w, h);
        var stage = host.Runtime.Stage;
        Assert.Equal(x, stage.X, 0.01f);
        Assert.Equal(y, stage.Y, 0.01f);
        Assert.Equal(sw, stage.Width, 0.01f);
        Assert.Equal(sh, stage.Height, 0.01f);
        Assert.Equal(new Rect(0, 0, w, h), back!.ScreenRect);
        var r = panel!.ScreenRect;
        Assert.Equal((stage.X, stage.Y, stage.Width, stage.Height), (r.X, r.Y, r.Width, r.Height), Near);
        var c = corner!.ScreenRect;
        Assert.Equal(stage.X + stage.Width, c.X + c.Width, 3);
        Assert.Equal(stage.Y + stage.Height, c.Y + c.Height, 3);
    }

    [Fact]
    public void A_shown_panel_fades_in_over_real_time_holding_while_hidden_and_an_instance_fades_in_as_it_joins()
    {
        GameObject? holder = null, panel = null;
        var host = Host(s =>
        {
            holder = s.Create("Holder");
            panel = s.Create("Panel", holder);
            panel.FadeOnShow = true;
            panel.SetActive(false);
        });
        host.Step();
        host.Runtime.TimeScale = 0; // a fade goes on in real time
        panel!.SetActive(true);
        Assert.Equal(0f, panel.ShowFade);
        float half = Runtime.FadeSeconds / 2;
        // One frame that lasts half the fade, so the expected values are exact fractions.
        host.Step(1, half);
        Assert.Equal(0.5f, panel.ShowFade, 3);
        holder!.SetActive(false);
        host.Step(1, half);
        Assert.Equal(0.5f, panel.ShowFade, 3);
        holder.SetActive(true); // shown again: it fades in from the start
        host.Step(1, half);
        // Going on from the held 0.5 would have given 1 here.
        Assert.Equal(0.5f, panel.ShowFade, 3);
        host.Step(1, half);
        Assert.Equal(1f, panel.ShowFade);

        // Shown before it is in the scene, it starts fading once it joins.
        var template = new Template("Card", _ =>
        {
            var root = new GameObject("Card") { FadeOnShow = true };
            root.SetActive(false);
            root.SetActive(true);
            return root;
        });
        var card = host.Scene.Instantiate(template);
        Assert.Equal(0f, card.ShowFade);
        host.Step(1, half);
        Assert.Equal(0.5f, card.ShowFade, 3);
        host.Step(1, half);
        Assert.Equal(1f, card.ShowFade);
    }

    [Fact]
    public void Templates_instantiate_with_fresh_controllers_tags_find_shown_objects_and_destroy_waits_for_frame_end()
    {
        var made = new List<Counter>();
        var template = new Template("Shape", s =>
        {
            var root = new GameObject("ShapeRoot") { Tag = "Shape", Layout = RectLayout.Fill() };
            var c = new Counter();
            made.Add(c);
            root.Add(c);
            return root;
        });
        Scene? scene = null;
        // A hidden object with the same tag is there from the start, to show that the search
        // passes over it.
        var host = Host(s => { scene = s; s.Create("Hidden").Tag = "Shape"; s.Get("Hidden").SetActive(false); });
        Assert.Null(scene!.FindWithTag("Shape"));
        var inst = scene.Instantiate(template);
        Assert.Same(inst, scene.FindWithTag("Shape"));
        // Start has run by the time Instantiate returns, with no frame needed.
        Assert.Equal(1, made[0].Starts);
        host.Step();
        scene.Destroy(inst);
        host.Step();
        Assert.Null(scene.FindWithTag("Shape"));
        // The one step is from the frame before Destroy; the frame after it did not step the
        // controller.
        Assert.Equal(1, made[0].Steps);
        scene.Instantiate(template);
        Assert.Equal(2, made.Count);
        Assert.Equal(1, made[1].Starts);
    }

    /// <summary>
    /// Follows one instance through its life: built ahead, shown, altered, destroyed and shown
    /// again. What the builder set up is restored on return, but the controller's own fields are
    /// not, so a controller on a reusable template has to reset its state in Start.
    /// </summary>
    [Fact]
    public void A_reusable_template_is_built_ahead_and_its_destroyed_instance_comes_back_as_built()
    {
        var made = new List<Counter>();
        var template = new Template("Shape", reusable: true, build: s =>
        {
            var root = new GameObject("ShapeRoot") { Tag = "Shape", Layout = RectLayout.Fill() };
            var c = root.Add(new Counter());
            made.Add(c);
            var piece = new GameObject("Piece") { Layout = RectLayout.Fill() };
            root.AddChild(piece);
            piece.Add(new Image { Color = Color.White, RaycastTarget = true });
            var trigger = piece.Add(new PointerTrigger());
            trigger.PointerUp.Add(c.OnUp);
            var hidden = new GameObject("Pressed");
            root.AddChild(hidden);
            hidden.SetActive(false);
            return root;
        });
        Scene? scene = null;
        var host = Host(s => scene = s);
        scene!.MakeAhead(template);
        Assert.Single(made);
        Assert.Null(scene.FindWithTag("Shape"));
        // Building ahead runs the builder but neither starts the instance nor lets a tag search
        // find it.
        Assert.Equal(0, made[0].Starts);

        var inst = scene.Instantiate(template);
        Assert.Single(made);
        Assert.Equal(1, made[0].Starts);
        // Played: the piece tinted and hidden, the overlay shown, a pointer held on the piece as it goes.
        var piece = inst.Find("Piece")!;
        piece.Require<Image>().Color = Color.Black;
        inst.Find("Pressed")!.SetActive(true);
        inst.Scale = 0.5f;
        host.PointerDown("Piece");
        host.Step();
        scene.Destroy(inst);
        host.Step();
        Assert.Null(scene.FindWithTag("Shape"));
        // Changed after the instance was destroyed, so the restoring has to cover this as well as
        // what was altered during play.
        piece.SetActive(false);

        var again = scene.Instantiate(template);
        Assert.Same(inst, again);
        Assert.Single(made);
        // The count goes on from 1: the same controller is started a second time.
        Assert.Equal(2, made[0].Starts);
        Assert.Same(again, scene.FindWithTag("Shape"));
        Assert.Equal((true, false, 1f), (piece.ActiveSelf, again.Find("Pressed")!.ActiveSelf, again.Scale));
        Assert.Equal(Color.White, piece.Require<Image>().Color);
        // The pointer pressed on the old instance lets go on the new one: no release reaches it.
        host.PointerUp("Piece");
        host.Step();
        Assert.Equal(0, made[0].Ups);
        int steps = made[0].Steps;
        host.Step();
        Assert.Equal(steps + 1, made[0].Steps);

        // While it is shown, the next instantiation builds another.
        scene.Instantiate(template);
        // The sole built instance is in use, so the builder has to run again.
        Assert.Equal(2, made.Count);
    }

    /// <summary>
    /// A wrong scene name does not throw; the error log is the one sign of it.
    /// </summary>
    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_keeps_the_current_one()
    {
        var host = Host(s => { });
        host.Runtime.LoadScene("Nowhere");
        Assert.Equal("A", host.Scene.Name);
        Assert.Single(host.Log.Errors);
    }
}

using TapTrio.Engine;
using TapTrio.Engine.Headless;

namespace TapTrio.Tests;

/// <summary>
/// A frame steps only the controllers and animations awake: those hidden rest until shown, and a controller may rest
/// until woken. Woken before its turn, one steps in that very frame, as it did when every frame visited all of them.
/// </summary>
public class FrameVisitTests
{
    // Counts the frames it stepped in; rests after each step when told to, so only a wake brings it back.
    private sealed class Sleeper : Controller
    {
        public bool RestsAfterStep;
        public readonly List<long> Frames = new();
        public override void FrameStep(float deltaTime)
        {
            Frames.Add(Runtime.FrameCount);
            if (RestsAfterStep) Rest();
        }
    }

    // Does its action once, in the frame asked for.
    private sealed class Actor : Controller
    {
        public long At = -1;
        public Action Act = () => { };
        public override void FrameStep(float deltaTime)
        {
            if (Runtime.FrameCount == At) Act();
        }
    }

    public static TheoryData<string, bool, int> Wakes => new()
    {
        // what wakes the sleeper, whether the waker's turn comes first, in how many frames after the event it steps
        { "its object shown", true, 0 },
        { "its parent shown", true, 0 },
        { "moved under a shown parent", true, 0 },
        { "asked to wake", true, 0 },
        { "its object shown by a tap", true, 0 },
        // Its turn has passed when the later controller acts: it steps in the next frame.
        { "its object shown", false, 1 },
        { "asked to wake", false, 1 },
    };

    [Theory]
    [MemberData(nameof(Wakes))]
    public void A_resting_controller_woken_before_its_turn_steps_in_that_frame(string wake, bool wakerFirst, int delay)
    {
        var sleeper = new Sleeper { RestsAfterStep = wake == "asked to wake" };
        var actor = new Actor { At = 10 };
        GameObject? shown = null, parent = null, o = null;
        var host = new HeadlessHost(Path.GetTempPath());
        host.Runtime.RegisterScene("A", s =>
        {
            if (wakerFirst) s.Create("Actor").Add(actor);
            shown = s.Create("Shown");
            parent = s.Create("Parent");
            o = s.Create("Sleeper", parent, RectLayout.At(0.5f, 0.5f, 0, 0, 300, 300));
            o.Add(sleeper);
            if (!wakerFirst) s.Create("Actor").Add(actor);
            // Over the sleeper's place: a press there shows it.
            var trigger = s.Create("Over", null, RectLayout.At(0.5f, 0.5f, 0, 0, 300, 300)).Add(new PointerTrigger());
            trigger.PointerDown.Add(() => o!.SetActive(true));
        });
        host.Runtime.LoadScene("A");
        switch (wake)
        {
            case "its object shown": actor.Act = () => o!.SetActive(true); break;
            case "its parent shown": actor.Act = () => parent!.SetActive(true); break;
            case "moved under a shown parent": actor.Act = () => shown!.AddChild(o!); break;
            case "asked to wake": actor.Act = sleeper.Wake; break;
        }
        host.Step(2);
        // Hidden from the third frame on (or resting since its first step).
        if (wake is "its object shown" or "its object shown by a tap") o!.SetActive(false);
        if (wake is "its parent shown" or "moved under a shown parent") parent!.SetActive(false);
        host.Step(7);
        Assert.Equal(wake == "asked to wake" ? [1] : [1, 2], sleeper.Frames);
        Assert.True(sleeper.IsResting);
        if (wake == "its object shown by a tap") host.PointerDown("Over");
        host.Step(3);
        Assert.Equal(10 + delay, sleeper.Frames.First(f => f > 2));
    }

    [Fact]
    public void A_controller_made_in_a_frame_step_first_steps_in_the_next_frame_and_a_hidden_one_steps_again_when_shown()
    {
        var made = new Counter();
        var maker = new Actor { At = 5 };
        var host = new HeadlessHost(Path.GetTempPath());
        var template = new Template("Made", s =>
        {
            var o = new GameObject("Made");
            o.Add(made);
            return o;
        });
        host.Runtime.RegisterScene("A", s => s.Create("Maker").Add(maker));
        host.Runtime.LoadScene("A");
        maker.Act = () => host.Scene.Instantiate(template);
        host.Step(5);
        Assert.Equal(0, made.Steps);
        host.Step();
        Assert.Equal(1, made.Steps);
        // Hidden for a while, it misses those frames only.
        made.GameObject.SetActive(false);
        host.Step(4);
        made.GameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(3, made.Steps);
    }

    private sealed class Counter : Controller
    {
        public int Steps;
        public override void FrameStep(float deltaTime) => Steps++;
    }

    [Theory]
    [InlineData("started")]
    [InlineData("shown")]
    public void A_stopped_animation_rests_and_plays_from_the_frame_it_is_woken(string how)
    {
        Animator? anim = null;
        float applied = -1;
        var host = new HeadlessHost(Path.GetTempPath());
        host.Runtime.RegisterScene("A", s =>
        {
            var o = s.Create("Glow");
            anim = o.Add(new Animator(new Clip(1f, (_, t) => applied = t), playOnShow: how == "shown"));
            if (how == "shown") o.SetActive(false);
        });
        host.Runtime.LoadScene("A");
        host.Step(5);
        Assert.True(anim!.IsResting);
        if (how == "started") anim.SetBool(Animator.StartParameter, true);
        else anim.GameObject.SetActive(true);
        host.Step();
        Assert.False(anim.IsResting);
        Assert.Equal(HeadlessHost.DefaultFrame, applied, 4);
    }

    [Fact]
    public void A_buttons_pressed_look_eases_in_while_held_and_out_after_release_every_time_it_is_pressed()
    {
        Button? button = null;
        var host = new HeadlessHost(Path.GetTempPath());
        host.Runtime.RegisterScene("A", s => button = s.Create("B", null, RectLayout.At(0.5f, 0.5f, 0, 0, 300, 300)).Add(new Button()));
        host.Runtime.LoadScene("A");
        host.Step(3);
        // Four times as fast in as out, out in the release time.
        float step = HeadlessHost.DefaultFrame / Runtime.ButtonReleaseSeconds;
        float[] expected = [4 * step, 1, 1, 1 - step, 1 - 2 * step, 1 - 3 * step, 1 - 4 * step, 0, 0];
        // Pressed a second time after its look has come to rest, it eases the same way.
        for (int round = 0; round < 2; round++)
        {
            var seen = new List<float>();
            host.PointerDown("B");
            for (int f = 0; f < expected.Length; f++)
            {
                if (f == 3) host.PointerUp("B");
                host.Step();
                seen.Add(button!.PressAmount);
            }
            Assert.Equal(expected, seen, (a, b) => Math.Abs(a - b) < 1e-4f);
            host.Step(10);
        }
    }
}

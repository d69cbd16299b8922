/*
 * Checks two engine rules on small scenes built in code, without any of the game's own screens.
 * For pointers, Scene puts a counting Target on an element inside a panel, and the test hides that
 * panel between press and release. For references, two Needs controllers go into one scene, one
 * with its fields filled in and one lacking its Caption, and their counters tell which of them
 * ran.
 */
using TapTrio.Engine;
using TapTrio.Engine.Headless;

namespace TapTrio.Tests;

/// <summary>What the engine does with a pointer held over an element that goes away, and with a scene that forgot a reference.</summary>
public class PointerAndBindingTests
{
    private sealed class Target : Controller
    {
        /// <summary>
        /// Presses, releases and clicks are counted apart, because a release can arrive without
        /// making a click.
        /// </summary>
        public int Downs, Ups, Clicks;
        public void OnDown() => Downs++;
        public void OnUp() => Ups++;
        public void OnClick() => Clicks++;
    }

    private sealed class Needs : Controller
    {
        public GameObject Panel = null!;
        public Label Caption = null!;
        /// <summary>
        /// The scene builder never sets this field, and the bound controller is still accepted: the
        /// attribute exempts it from the check at scene start, and Start fills it in.
        /// </summary>
        [FoundAtStart] public Image Face = null!;
        public int Starts, Steps;
        public override void Start()
        {
            Face = GameObject.Require<Image>();
            Starts++;
        }
        /// <summary>
        /// A length is never negative, so this adds one per frame. Its use is to read Caption,
        /// which would throw if the controller ran with the reference unset.
        /// </summary>
        public override void FrameStep(float deltaTime) => Steps += Caption.Text.Length >= 0 ? 1 : 0;
    }

    private static (HeadlessHost Host, Target Target, GameObject Panel) Scene()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var t = new Target();
        GameObject? panel = null;
        // The builder runs when the scene is loaded, so panel is still null here and has its value
        // by the time the method returns.
        host.Runtime.RegisterScene("A", s =>
        {
            panel = s.Create("Panel", layout: RectLayout.Fill());
            var o = s.Create("Element", panel, RectLayout.At(0.5f, 0.5f, 0, 0, 300, 300));
            o.Add(t);
            // The trigger and the button share one element, so a single press reaches both the raw
            // down and up handlers and the click.
            var trigger = o.Add(new PointerTrigger());
            trigger.PointerDown.Add(t.OnDown);
            trigger.PointerUp.Add(t.OnUp);
            o.Add(new Button()).Click.Add(t.OnClick);
        });
        host.Runtime.LoadScene("A");
        host.Step();
        return (host, t, panel!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_release_on_an_element_hidden_since_its_press_reaches_nothing(bool shownAgain)
    {
        var (host, t, panel) = Scene();
        host.PointerDown("Element");
        host.Step();
        panel.SetActive(false);
        // This frame runs while the panel is hidden, so the press is dropped before the panel may
        // come back. Without it the shownAgain case would hide and show within one frame.
        host.Step();
        if (shownAgain) panel.SetActive(true);
        host.PointerUp("Element");
        host.Step();
        // The press was counted before the panel went away; its release must count neither as an
        // up nor as a click, even if the element is visible again.
        Assert.Equal((1, 0, 0), (t.Downs, t.Ups, t.Clicks));
        Assert.False(host.Object("Element").Require<Button>().IsHeld);

        // The next press and release are whole again.
        panel.SetActive(true);
        host.Tap("Element");
        // The whole tap adds one to each counter: 1, 0, 0 becomes 2, 1, 1.
        Assert.Equal((2, 1, 1), (t.Downs, t.Ups, t.Clicks));
    }

    [Fact]
    public void A_reference_the_scene_left_unset_is_named_at_scene_start_and_its_controller_does_not_run()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        Needs bound = new(), unbound = new();
        host.Runtime.RegisterScene("A", s =>
        {
            var a = s.Create("Bound");
            a.Add(new Image());
            a.Add(bound);
            bound.Panel = a;
            bound.Caption = s.Create("Caption").Add(new Label());
            var b = s.Create("Unbound");
            b.Add(new Image());
            b.Add(unbound);
            // Caption is deliberately left out here, so it is the one reference that the error
            // must name.
            unbound.Panel = b;
        });
        host.Runtime.LoadScene("A");
        host.Step(3);
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("Needs on 'Unbound' in scene 'A': Caption is not set", error);
        // The bound controller starts once and steps in all three frames, so its neighbour's
        // missing reference does not hold it back.
        Assert.Equal((1, 3), (bound.Starts, bound.Steps));
        Assert.Equal((0, 0), (unbound.Starts, unbound.Steps));
    }
}

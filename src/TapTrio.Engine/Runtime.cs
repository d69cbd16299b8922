using System.Numerics;

namespace TapTrio.Engine;

public enum PointerKind { Down, Up, Move }

/// <summary>A pointer event in screen pixels, x from the left edge, y from the bottom edge.</summary>
public readonly record struct PointerEvent(PointerKind Kind, float X, float Y, int Pointer = 0);

/// <summary>
/// The engine's core: scenes by name, the frame loop (input, routines, frame steps, animations, scene switch)
/// and the services. One instance drives either a desktop window or a headless host.
/// </summary>
public sealed partial class Runtime
{
    public const float ReferenceWidth = 1080f, ReferenceHeight = 2340f;
    /// <summary>How long a shown panel takes to fade in, real seconds.</summary>
    public const float FadeSeconds = 0.12f;
    /// <summary>How long a released button takes to return to its rest look, real seconds.</summary>
    public const float ButtonReleaseSeconds = 0.08f;
    /// <summary>
    /// The longest game step of one frame: after a stall the game goes on where it stopped instead of jumping.
    /// Real time is never cut, so real-time waits end on time.
    /// </summary>
    public const float MaxGameStep = 0.25f;

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    // Room for a few pointers made now, so the first press of the run grows nothing.
    private readonly Dictionary<int, PointerCapture> _captures = new(4);
    private string? _pendingLoad;
    private bool _inFrame, _focus = true, _backAsked;

    /// <summary>The window gained or lost focus; controllers hear it at the start of the next frame, before its game step is taken.</summary>
    public void SetFocus(bool focused) => _focus = focused;

    /// <summary>
    /// The back key: at the next frame, after its pointer input, the top-most shown button marked <see cref="Button.Back"/>
    /// is clicked, as if tapped. A screen without one ignores it.
    /// </summary>
    public void Back() => _backAsked = true;

    public Runtime(Services services)
    {
        Services = services;
        Log = RepeatFilteredLog.Over(services.Log);
        Routines = new RoutineScheduler(this);
    }

    public Services Services { get; }
    public IScreen Screen => Services.Screen;
    /// <summary>The services' log, with repeats of an error counted instead of written again.</summary>
    public ILog Log { get; }
    public RoutineScheduler Routines { get; }
    public Scene? Scene { get; private set; }

    /// <summary>Game-time scale: 0 pauses game time; real-time waits go on.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>
    /// Game time stands still while set, apart from <see cref="TimeScale"/> (an advert's own stop): the round's pause
    /// when the window is left. Every scene starts unpaused.
    /// </summary>
    public bool Paused { get; set; }
    /// <summary>Whether the window has the player's focus (not left, not minimised); controllers hear a change in <see cref="Controller.FocusChanged"/>.</summary>
    public bool HasFocus { get; private set; } = true;
    public float GameTime { get; private set; }
    public float RealTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>
    /// Which frame is running, or -1 between frames: a new number each frame from its very start (controllers' starts
    /// included), so work done once a frame (a file's stamp check) is redone for everything that runs outside one.
    /// </summary>
    public long CurrentFrame => _inFrame ? _frameNumber : -1;

    private long _frameNumber;
    /// <summary>The number of the frame running or last run, counted from 1.</summary>
    internal long FrameNumber => _frameNumber;
    /// <summary>Language code that picks CJK faces for labels that name none: the current scene's, set when it loads.</summary>
    public string TextLanguage => Scene?.TextLanguage ?? "";

    /// <summary>Screen pixels per reference unit: the reference screen, and a notice's band over it, scaled to fit inside the window.</summary>
    public float Unit => UnitFor(Screen.Width, Screen.Height, NoticeBand);

    /// <summary>Screen pixels per reference unit in a window of this size, with a band of this height (reference units) over the screen.</summary>
    public static float UnitFor(int width, int height, float band = 0f) => Math.Min(width / ReferenceWidth, height / (ReferenceHeight + band));

    /// <summary>Height of a notice's band in reference units: it stands over the portrait screen, never over what is on it.</summary>
    public const float NoticeHeight = 80f;

    /// <summary>A notice (progress cannot be saved) is up: its band takes the top of the window and the screen moves down under it.</summary>
    public bool NoticeShown { get; set; }

    /// <summary>The band the notice takes, reference units; 0 while none is up.</summary>
    public float NoticeBand => NoticeShown ? NoticeHeight : 0f;

    /// <summary>
    /// The reference portrait screen as it stands in the window: scaled by <see cref="Unit"/> and centred, under a notice's band when one is up.
    /// Top-level objects (the scene's root) are laid out in it; only an object that fills the window (the background) reaches past it.
    /// </summary>
    public Rect Stage => StageFor(Screen.Width, Screen.Height, NoticeBand);

    /// <summary>Where a notice stands: the band right over the portrait screen, as wide as it. Empty while none is up.</summary>
    public Rect NoticeRect
    {
        get
        {
            var stage = Stage;
            return new Rect(stage.X, stage.Top, stage.Width, NoticeBand * Unit);
        }
    }

    /// <summary>The centred reference screen in a window of this size, screen pixels, under a band of this height (reference units).</summary>
    public static Rect StageFor(int width, int height, float band = 0f)
    {
        float unit = UnitFor(width, height, band);
        float total = ReferenceHeight + band;
        // The side that sets the scale is the window's own, exactly: no sliver of a pixel at its edges.
        bool widthSets = width / ReferenceWidth <= height / total;
        float w = widthSets ? width : ReferenceWidth * unit;
        float h = widthSets ? ReferenceHeight * unit : height - band * unit;
        // The screen and the band over it, centred together.
        float below = (height - h - band * unit) / 2;
        return new Rect((width - w) / 2, below, w, h);
    }

    /// <summary>The whole window, screen pixels.</summary>
    public Rect Window => new(0, 0, Screen.Width, Screen.Height);

    public IEnumerable<string> SceneNames => _builders.Keys;

    public void RegisterScene(string name, Action<Scene> build)
    {
        _builders[name] = build;
        if (_ahead?.Name == name) _ahead = null;
    }

    private Scene? _ahead;
    private Func<Scene, bool>? _aheadStillGood;

    /// <summary>The scene built ahead and kept for the next load of its name, or none.</summary>
    public Scene? Ahead => _ahead;

    /// <summary>
    /// Builds a scene now, while the shown one has time to spare, and keeps it: the next <see cref="LoadScene"/> of that
    /// name shows it instead of building one, and its controllers start then, as a fresh scene's would (Awake, Start);
    /// a load of another name drops it. Its builder runs now, so it must read only what stays as it is until the load;
    /// a check given is asked at the load, and a scene it refuses is dropped and built afresh. A builder that fails
    /// here keeps nothing, and the load builds (and reports) as usual.
    /// </summary>
    public void PrepareAhead(string name, Func<Scene, bool>? stillGood = null)
    {
        if (_ahead?.Name == name || !_builders.TryGetValue(name, out var build)) return;
        // Kept from the start, so an instance its builder makes does not start with the scene shown now.
        var scene = new Scene(name, this);
        (_ahead, _aheadStillGood) = (scene, stillGood);
        try
        {
            build(scene);
        }
        catch (Exception)
        {
            (_ahead, _aheadStillGood) = (null, null);
        }
    }

    // The scene built ahead for this load when there is one still good; either way none is kept after it.
    private Scene? TakeAhead(string name)
    {
        var (ahead, stillGood) = (_ahead, _aheadStillGood);
        (_ahead, _aheadStillGood) = (null, null);
        if (ahead?.Name != name) return null;
        try
        {
            return stillGood == null || stillGood(ahead) ? ahead : null;
        }
        catch (Exception e)
        {
            ReportError($"scene {name} built ahead", e);
            return null;
        }
    }

    /// <summary>
    /// Loads a scene by name; inside a frame the switch happens at the frame's end, and the first load asked for in a
    /// frame is the one made: the screen it leaves no longer decides anything.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!_inFrame) SwitchTo(name);
        else _pendingLoad ??= name;
    }

    private void SwitchTo(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            Log.Error($"scene '{name}' is not registered; staying on '{Scene?.Name}'");
            return;
        }
        Routines.Clear();
        _captures.Clear();
        ForgetFocus();
        Paused = false;
        if (TakeAhead(name) is { } ahead)
        {
            Scene = ahead;
            StartNewControllers(ahead);
            return;
        }
        var scene = new Scene(name, this);
        Scene = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            ReportError($"scene {name}", e);
        }
        StartNewControllers(scene);
    }

    internal void MakeRoom(int controllers)
    {
        // An instance made in a frame step starts its controllers from the first list.
        if (_ready.Count == 0) _ready.Add(new List<Controller>());
        _ready[0].EnsureCapacity(controllers);
    }

    private Scene? _lookedAt;
    private int _lookedAtVersion;

    // One list a level: a controller's start may make an instance, whose controllers start within it.
    private readonly List<List<Controller>> _ready = new();
    private int _startDepth;

    internal void StartNewControllers(Scene scene)
    {
        // Starting may build more objects (instances), so collect first, then start the batch.
        // Index loops and kept lists: these run every frame and for every instance made in play.
        // Nothing joined or shown since the last look found none to start: none is waiting now either.
        // A scene built ahead starts its controllers when it is loaded, not while it waits.
        if (scene == _ahead) return;
        int version = scene.StartVersion;
        if (scene == _lookedAt && version == _lookedAtVersion) return;
        var controllers = scene.Controllers;
        int first = 0;
        while (first < controllers.Count && (controllers[first].Started || !controllers[first].GameObject.ActiveInHierarchy)) first++;
        if (first == controllers.Count)
        {
            (_lookedAt, _lookedAtVersion) = (scene, version);
            return;
        }
        if (_startDepth == _ready.Count) _ready.Add(new List<Controller>());
        var ready = _ready[_startDepth++];
        try
        {
            for (int i = first; i < controllers.Count; i++)
            {
                var c = controllers[i];
                if (!c.Started && c.GameObject.ActiveInHierarchy) ready.Add(c);
            }
            for (int i = 0; i < ready.Count; i++)
            {
                var c = ready[i];
                c.Started = true;
                Check(c, scene);
            }
            for (int i = 0; i < ready.Count; i++) if (!ready[i].Unbound) Begin(ready[i], start: false);
            for (int i = 0; i < ready.Count; i++) if (!ready[i].Unbound) Begin(ready[i], start: true);
        }
        finally
        {
            ready.Clear();
            _startDepth--;
        }
    }

    // A reference the scene left unset is named at the controller's first start, not met as a null error in some
    // later frame; a reused instance's controllers keep the verdict.
    private void Check(Controller c, Scene scene)
    {
        if (c.Checked) return;
        c.Checked = true;
        if (References.Unset(c) is { } field)
        {
            c.Unbound = true;
            Log.Error($"{c.ControllerName} on '{c.GameObject.Name}' in scene '{scene.Name}': {field} is not set; the controller does not run");
        }
    }

    /// <summary>Checks the references of every controller of an instance made ahead, before its first start.</summary>
    internal void CheckReferences(GameObject o, Scene scene)
    {
        foreach (var c in o.Components) if (c is Controller k) Check(k, scene);
        foreach (var child in o.Children) CheckReferences(child, scene);
    }

    // Awake or Start with the error caught, as Guard does, without a delegate made for each controller.
    private void Begin(Controller c, bool start)
    {
        try
        {
            if (start) c.Start();
            else c.Awake();
        }
        catch (Exception e)
        {
            ReportError(c.ControllerName, e);
        }
    }

    /// <summary>
    /// Runs one frame of the given real duration (uncut, even after a stall): input, routines, frame steps,
    /// animations, then a requested scene switch.
    /// </summary>
    public void Frame(float realDelta, IReadOnlyList<PointerEvent>? input = null)
    {
        var scene = Scene ?? throw new InvalidOperationException("no scene loaded");
        realDelta = float.IsFinite(realDelta) ? Math.Max(0, realDelta) : 0;
        _frameNumber++;
        _inFrame = true;
        try
        {
            StartNewControllers(scene);
            // Heard before the step is taken, so a pause made on focus loss lets not one frame of game time through.
            if (_focus != HasFocus)
            {
                HasFocus = _focus;
                TellFocus(scene);
            }
        }
        catch
        {
            _inFrame = false;
            throw;
        }
        float gameDelta = Paused ? 0f : Math.Min(realDelta, MaxGameStep) * TimeScale;
        RealTime += realDelta;
        GameTime += gameDelta;
        FrameCount++;
        try
        {
            if (input != null)
                for (int i = 0; i < input.Count; i++)
                {
                    if (_pendingLoad != null) break;
                    Dispatch(input[i]);
                }
            FocusInput(scene, input is { Count: > 0 }, realDelta);
            if (_backAsked)
            {
                _backAsked = false;
                if (_pendingLoad == null && BackButton(scene) is { } back) back.Click.Raise(this);
            }
            if (_pendingLoad == null) Routines.Tick(gameDelta, realDelta);
            if (_pendingLoad == null)
            {
                // Only those awake; a step may create, destroy, show or hide objects, and rest or wake controllers.
                var steppers = scene.Steppers;
                var pass = steppers.Begin();
                while (_pendingLoad == null && steppers.Next(ref pass) is { } c)
                {
                    // Hidden, it rests until it is shown: a hidden panel's controllers cost a frame nothing.
                    if (!c.GameObject.ActiveInHierarchy)
                    {
                        steppers.Rest(c);
                        continue;
                    }
                    if (!c.Started || c.Unbound) continue;
                    try { c.FrameStep(gameDelta); }
                    catch (Exception e) { ReportError(c.ControllerName, e); }
                }
            }
            var animators = scene.Animators;
            var played = animators.Begin();
            while (animators.Next(ref played) is { } a)
            {
                if (!a.GameObject.ActiveInHierarchy)
                {
                    animators.Rest(a);
                    continue;
                }
                try { a.Step(gameDelta); }
                catch (Exception e) { ReportError($"Animator on '{a.GameObject.Name}'", e); }
            }
            if (_pendingLoad == null) PlaceFocusLook(scene);
            EaseVisuals(scene, realDelta);
            scene.FlushDestroyed();
        }
        finally
        {
            _inFrame = false;
        }
        if (_pendingLoad is { } next)
        {
            _pendingLoad = null;
            SwitchTo(next);
        }
    }

    private void TellFocus(Scene scene)
    {
        var controllers = scene.Controllers;
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (!c.Started || c.Unbound || !c.GameObject.ActiveInHierarchy) continue;
            try { c.FocusChanged(HasFocus); }
            catch (Exception e) { ReportError(c.ControllerName, e); }
        }
    }

    /// <summary>
    /// The top-most shown, interactable button marked as the screen's way back, in the order taps find elements. An
    /// element that takes every press in the window (a full-screen advert's shade) owns the key as it owns taps: nothing
    /// under it is found.
    /// </summary>
    public Button? BackButton(Scene scene)
    {
        var window = Window;
        for (int i = scene.TopLevel.Count - 1; i >= 0; i--)
            if (BackButton(scene.TopLevel[i], window, out var b)) return b;
        return null;
    }

    // True when the search ends here: at a back button, or at an element over the whole window that hides the rest.
    // Searches go down only through shown objects, so below the top a child is shown when it is shown itself.
    private static bool BackButton(GameObject o, Rect window, out Button? found, bool parentShown = false)
    {
        found = null;
        if (!(parentShown ? o.ActiveSelf && !o.IsDestroyed : o.ActiveInHierarchy)) return false;
        for (int i = o.Children.Count - 1; i >= 0; i--)
            if (BackButton(o.Children[i], window, out found, parentShown: true)) return true;
        if (o.Get<Button>() is { Back: true, Interactable: true } own)
        {
            found = own;
            return true;
        }
        if (!TakesInput(o)) return false;
        var r = o.ScreenRect;
        return r.X <= window.X && r.Y <= window.Y && r.Right >= window.Right && r.Top >= window.Top;
    }

    private static void EaseVisuals(Scene scene, float realDelta)
    {
        var buttons = scene.EasingButtons;
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            float target = b.IsHeld ? 1f : 0f;
            float step = realDelta / ButtonReleaseSeconds;
            b.PressAmount = b.PressAmount < target ? Math.Min(target, b.PressAmount + step * 4) : Math.Max(target, b.PressAmount - step);
            // At its target it rests; a press, a release or a key's pressed look puts it back.
            if (b.PressAmount != target) continue;
            b.InEasing = false;
            buttons.RemoveAt(i);
        }
        scene.EaseFades(realDelta / FadeSeconds);
    }

    // ---- input ----

    private sealed class PointerCapture
    {
        public GameObject? Target;
        public Button? Button;
        public PointerTrigger? Trigger;
        public Slider? Slider;

        public void Set(GameObject target, Button? button, PointerTrigger? trigger, Slider? slider) =>
            (Target, Button, Trigger, Slider) = (target, button, trigger, slider);
    }

    private readonly Dictionary<int, PointerCapture> _capturePool = new(4) { [0] = new PointerCapture() };

    /// <summary>
    /// An element hidden while a pointer holds it lets go of that pointer: its release reaches nothing,
    /// even when the element is shown again before the release.
    /// </summary>
    internal void LetGo(Component element)
    {
        foreach (var cap in _captures.Values)
        {
            if (cap.Trigger == element) cap.Trigger = null;
            if (cap.Slider == element) cap.Slider = null;
            if (cap.Button == element)
            {
                cap.Button.IsHeld = false;
                cap.Button = null;
            }
        }
    }

    /// <summary>The top-most shown element under a point that takes input, or none.</summary>
    public GameObject? HitTest(Vector2 p)
    {
        var scene = Scene;
        if (scene == null) return null;
        for (int i = scene.TopLevel.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(scene.TopLevel[i], p);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? HitTest(GameObject o, Vector2 p, bool parentShown = false)
    {
        if (!(parentShown ? o.ActiveSelf && !o.IsDestroyed : o.ActiveInHierarchy)) return null;
        for (int i = o.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(o.Children[i], p, parentShown: true);
            if (hit != null) return hit;
        }
        return TakesInput(o) && o.ScreenRect.Contains(p) ? o : null;
    }

    private static bool TakesInput(GameObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button or PointerTrigger or Slider || components[i] is Graphic { RaycastTarget: true }) return true;
        return false;
    }

    /// <summary>
    /// Where the mouse rests over the window (screen pixels, y up), as the window last said; none where nobody says
    /// (a touch screen, a test that does not set it).
    /// </summary>
    public Vector2? Hover { get; set; }

    /// <summary>The button the mouse rests on, when a click there would press it; else none.</summary>
    public Button? HoveredButton() => Hover is { } p && Handler<Button>(HitTest(p)) is { Interactable: true } b ? b : null;

    /// <summary>Whether a press at this point would reach a button, a slider or a pointer trigger that takes it.</summary>
    public bool Tappable(Vector2 p)
    {
        var hit = HitTest(p);
        if (hit == null) return false;
        return Handler<Button>(hit) is { Interactable: true } || Handler<Slider>(hit) is { Interactable: true } || Handler<PointerTrigger>(hit) != null;
    }

    /// <summary>The nearest object from o upwards that carries a T.</summary>
    private static T? Handler<T>(GameObject? o) where T : Component
    {
        for (; o != null; o = o.Parent)
        {
            var t = o.Get<T>();
            if (t != null) return t;
        }
        return null;
    }

    private void Dispatch(PointerEvent e)
    {
        var p = new Vector2(e.X, e.Y);
        switch (e.Kind)
        {
            case PointerKind.Down:
            {
                var hit = HitTest(p);
                if (hit == null) return;
                // Only what stood there when this frame began takes the press: two clicks a few milliseconds apart come in
                // one frame, and what the first brought up (a panel, the home button under a closed one) was never seen.
                var button = Handler<Button>(hit);
                if (button is { Interactable: false } || Fresh(button)) button = null;
                var trigger = Handler<PointerTrigger>(hit);
                if (Fresh(trigger)) trigger = null;
                var slider = Handler<Slider>(hit);
                if (slider is { Interactable: false } || Fresh(slider)) slider = null;
                // One capture per pointer, kept for its next press.
                if (!_capturePool.TryGetValue(e.Pointer, out var capture)) _capturePool[e.Pointer] = capture = new PointerCapture();
                capture.Set(hit, button, trigger, slider);
                _captures[e.Pointer] = capture;
                if (button != null)
                {
                    button.IsHeld = true;
                    if (button.PressSound is { } sound)
                    {
                        try { Services.Audio.Play(sound); }
                        catch (Exception x) { ReportError(OwnerName(button), x); }
                    }
                }
                trigger?.PointerDown.Raise(this);
                if (slider != null) DragSlider(slider, p);
                break;
            }
            case PointerKind.Move:
                if (_captures.TryGetValue(e.Pointer, out var held) && held.Slider != null && !held.Slider.GameObject.IsDestroyed)
                    DragSlider(held.Slider, p);
                break;
            case PointerKind.Up:
            {
                if (!_captures.Remove(e.Pointer, out var cap)) return;
                if (cap.Slider != null) DragSlider(cap.Slider, p);
                if (cap.Trigger is { } trigger && trigger.GameObject.ActiveInHierarchy) trigger.PointerUp.Raise(this);
                if (cap.Button != null)
                {
                    cap.Button.IsHeld = false;
                    var over = HitTest(p);
                    if (cap.Button.Interactable && cap.Button.GameObject.ActiveInHierarchy && Handler<Button>(over) == cap.Button)
                        cap.Button.Click.Raise(this);
                }
                break;
            }
        }
    }

    private bool Fresh(Component? c) => c != null && c.GameObject.ShownFrame == _frameNumber;

    private void DragSlider(Slider s, Vector2 p)
    {
        var r = s.GameObject.ScreenRect;
        float inset = Math.Max(0f, s.Inset * Unit), width = r.Width - 2 * inset;
        if (width <= 0) return;
        float t = Math.Clamp((p.X - r.X - inset) / width, 0f, 1f);
        // A mirrored slider runs from the right: its fill and knob are drawn that way.
        if (s.GameObject.Mirrored) t = 1f - t;
        s.Value = s.Min + (s.Max - s.Min) * t;
    }

    // ---- errors ----

    /// <summary>Runs a handler; an exception is logged with its owner's name and the frame goes on.</summary>
    public void Guard(object? owner, Action action) => Guard(owner, action, null);

    /// <summary>
    /// Runs a handler bound to an element. A lambda's target is a class the compiler made, whose name tells nothing:
    /// its failure is logged under the element instead (bind a controller's method to have it named).
    /// </summary>
    internal void Guard(object? owner, Action action, Component? element)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            bool made = owner != null && owner.GetType().IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);
            ReportError(OwnerName(made ? element : owner), e);
        }
    }

    /// <summary>Tells a component it was shown or hidden; a method, not a delegate, so showing allocates nothing.</summary>
    internal void NotifyShown(Component c, bool shown)
    {
        try
        {
            if (shown) c.OnShown();
            else c.OnHidden();
        }
        catch (Exception e)
        {
            ReportError(OwnerName(c), e);
        }
    }

    private static string OwnerName(object? owner) => owner switch
    {
        Controller c => c.ControllerName,
        Component c => $"{c.GetType().Name} on '{c.GameObject?.Name}'",
        null => "handler",
        _ => owner.GetType().Name,
    };

    internal void ReportError(string owner, Exception e)
    {
        if (e is IAlreadySaid) return;
        var at = e.StackTrace?.Split('\n', 2)[0].Trim();
        // A record read every frame fails every frame: the log says it once, then how often it came again.
        Log.Error($"{owner}: {e.GetType().Name}: {e.Message}{(string.IsNullOrEmpty(at) ? "" : " (" + at + ")")}");
    }
}

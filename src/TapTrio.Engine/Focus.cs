using System.Numerics;

namespace TapTrio.Engine;

/// <summary>What a key or a pad button asks of the focus: a move, the next or previous stop, or a press.</summary>
public enum NavKey : byte { Up, Down, Left, Right, Next, Previous, Press }

/// <summary>The pad buttons the game gives a meaning.</summary>
[Flags]
public enum PadButtons : ushort { None = 0, A = 1, B = 2, Up = 4, Down = 8, Left = 16, Right = 32 }

/// <summary>Every connected pad's state at this frame: the buttons held and the sticks (x right, y up, -1..1).</summary>
public readonly record struct PadState(PadButtons Buttons, Vector2 LeftStick, Vector2 RightStick);

// Playing without a mouse. The focus stops are the buttons and sliders a click at their centre would reach, so an open
// panel or advert, whose shade takes every click, owns the focus as it owns the clicks. They are read in reading
// order (rows from the top, each row left to right, right to left in a right-to-left language); arrows go to the
// nearest stop that way, else on in reading order. The ring shows only once a key or a pad is used; a mouse hides it.
public sealed partial class Runtime
{
    /// <summary>The pointer number of the pad's cursor.</summary>
    public const int PadPointer = 100;
    /// <summary>The sort order of the focus ring and the pad's cursor: above everything, an open advert included.</summary>
    public const int FocusOrder = int.MaxValue;
    /// <summary>Reference units a second the cursor moves with the right stick all the way over.</summary>
    public const float CursorSpeed = 1500f;
    private const float StickDirection = 0.5f, StickCursor = 0.2f, RepeatFirst = 0.4f, RepeatNext = 0.12f;
    private const int MaxKeys = 32;

    private readonly NavKey[] _keyQueue = new NavKey[MaxKeys];
    private int _keyCount;
    private bool _pointerMoved;
    private PadState _pad;
    private PadButtons _padHeld;
    private NavKey? _padDirection;
    private float _repeatAt;
    private bool _padPointerDown;
    // The stops of the last look, in reading order, with their rectangles.
    private readonly List<Component> _stops = new(64);
    private readonly List<Rect> _stopRects = new(64);
    private Component? _focused;
    private GameObject? _ring, _cursor;
    private Image? _ringImage;
    private Vector2 _ringMargin;

    /// <summary>Builds the focus ring of a scene, a top-level object of <see cref="FocusOrder"/> whose size is the margin round the stop.</summary>
    public Template? FocusRing { get; set; }
    /// <summary>Builds the pad's cursor of a scene, a top-level object of <see cref="FocusOrder"/>.</summary>
    public Template? PadCursor { get; set; }

    /// <summary>The button or slider the keys act on, or none.</summary>
    public Component? Focused => _focused;
    /// <summary>Whether the focus ring shows: a key or the pad moved it since the pointer was last used.</summary>
    public bool FocusShown { get; private set; }
    /// <summary>Whether the pad's cursor shows: the right stick moved it since a key or the pointer was last used.</summary>
    public bool CursorShown { get; private set; }
    /// <summary>The pad cursor's place, screen pixels.</summary>
    public Vector2 Cursor { get; private set; }

    /// <summary>A key for the focus, acted on at the next frame after its pointer input, in the order given.</summary>
    public void Key(NavKey key)
    {
        if (_keyCount < MaxKeys) _keyQueue[_keyCount++] = key;
    }

    /// <summary>The mouse moved: the ring and the pad's cursor hide at the next frame.</summary>
    public void PointerMoved() => _pointerMoved = true;

    /// <summary>The pads' state for the next frame.</summary>
    public void Pad(in PadState state) => _pad = state;

    /// <summary>Puts the focus on a stop of the shown scene and shows the ring; false (nothing changed) when it is no stop.</summary>
    public bool FocusOn(Component stop)
    {
        if (!IsStop(stop)) return false;
        _focused = stop;
        FocusShown = true;
        CursorShown = false;
        return true;
    }

    /// <summary>The focus stops of the shown scene, in reading order.</summary>
    public IReadOnlyList<Component> FocusStops()
    {
        if (Scene is { } scene) CollectStops(scene);
        else _stops.Clear();
        return _stops;
    }

    private void ForgetFocus()
    {
        _focused = null;
        _ring = _cursor = null;
        _ringImage = null;
        _keyCount = 0;
        _padPointerDown = false;
    }

    // After the pointer input of a frame: the pad, then the keys.
    private void FocusInput(Scene scene, bool pointerUsed, float realDelta)
    {
        if (pointerUsed || _pointerMoved)
        {
            FocusShown = false;
            CursorShown = false;
        }
        _pointerMoved = false;
        StepPad(scene, realDelta);
        for (int i = 0; i < _keyCount && _pendingLoad == null; i++) Navigate(scene, _keyQueue[i]);
        _keyCount = 0;
    }

    private void StepPad(Scene scene, float realDelta)
    {
        var pad = _pad;
        var pressed = pad.Buttons & ~_padHeld;
        var released = _padHeld & ~pad.Buttons;
        _padHeld = pad.Buttons;

        var direction = PadDirection(pad);
        // A frame that leaves the screen takes the pad's presses with it: the next screen hears none it never showed.
        if (_pendingLoad != null)
        {
            _padDirection = direction;
            return;
        }
        if (direction != _padDirection)
        {
            _padDirection = direction;
            if (direction is { } d)
            {
                Navigate(scene, d);
                _repeatAt = RealTime + RepeatFirst;
            }
        }
        else if (direction is { } held && RealTime >= _repeatAt)
        {
            Navigate(scene, held);
            _repeatAt = RealTime + RepeatNext;
        }

        var stick = pad.RightStick;
        float reach = stick.Length();
        if (reach > StickCursor)
        {
            var stage = Stage;
            if (!CursorShown)
            {
                CursorShown = true;
                if (!stage.Contains(Cursor)) Cursor = stage.Center;
            }
            FocusShown = false;
            // Slow near the middle for aiming, quick at the edge for crossing the screen.
            var moved = Cursor + stick * (reach * CursorSpeed * Unit * realDelta);
            Cursor = new Vector2(Math.Clamp(moved.X, stage.X, stage.Right), Math.Clamp(moved.Y, stage.Y, stage.Top));
        }

        if ((pressed & PadButtons.A) != 0 && _pendingLoad == null)
        {
            if (CursorShown)
            {
                _padPointerDown = true;
                Dispatch(new PointerEvent(PointerKind.Down, Cursor.X, Cursor.Y, PadPointer));
            }
            else Navigate(scene, NavKey.Press);
        }
        if ((released & PadButtons.A) != 0 && _padPointerDown && _pendingLoad == null)
        {
            _padPointerDown = false;
            Dispatch(new PointerEvent(PointerKind.Up, Cursor.X, Cursor.Y, PadPointer));
        }
        if ((pressed & PadButtons.B) != 0) _backAsked = true;
    }

    private static NavKey? PadDirection(in PadState pad)
    {
        if ((pad.Buttons & PadButtons.Up) != 0) return NavKey.Up;
        if ((pad.Buttons & PadButtons.Down) != 0) return NavKey.Down;
        if ((pad.Buttons & PadButtons.Left) != 0) return NavKey.Left;
        if ((pad.Buttons & PadButtons.Right) != 0) return NavKey.Right;
        var s = pad.LeftStick;
        if (Math.Max(Math.Abs(s.X), Math.Abs(s.Y)) < StickDirection) return null;
        return Math.Abs(s.X) > Math.Abs(s.Y) ? (s.X > 0 ? NavKey.Right : NavKey.Left) : (s.Y > 0 ? NavKey.Up : NavKey.Down);
    }

    private void Navigate(Scene scene, NavKey key)
    {
        CursorShown = false;
        CollectStops(scene);
        int n = _stops.Count;
        if (n == 0)
        {
            _focused = null;
            FocusShown = true;
            return;
        }
        int at = _focused == null ? -1 : _stops.IndexOf(_focused);
        // The first key only shows where the focus is: nothing is pressed or left unseen.
        if (!FocusShown || at < 0)
        {
            FocusShown = true;
            if (at < 0) _focused = _stops[0];
            return;
        }
        bool rtl = scene.Mirrored;
        switch (key)
        {
            case NavKey.Press:
                // What this frame brought up was never seen by the player: a second press in the frame acts on nothing.
                if (_focused is Button b && !Fresh(b)) Press(b);
                return;
            case NavKey.Next:
                _focused = _stops[(at + 1) % n];
                return;
            case NavKey.Previous:
                _focused = _stops[(at + n - 1) % n];
                return;
            case NavKey.Left or NavKey.Right when _focused is Slider slider:
                // A mirrored slider runs from the right: there the left arrow raises it.
                Step(slider, (key == NavKey.Right) != rtl ? 1 : -1);
                return;
        }
        int near = Nearest(at, key);
        if (near < 0)
        {
            bool forward = key == NavKey.Down || (key == NavKey.Right) != rtl;
            near = forward ? (at + 1) % n : (at + n - 1) % n;
        }
        _focused = _stops[near];
    }

    private void Press(Button b)
    {
        if (b.PressSound is { } sound)
        {
            try { Services.Audio.Play(sound); }
            catch (Exception x) { ReportError(OwnerName(b), x); }
        }
        // The pressed look, eased back as after a click.
        b.PressAmount = 1f;
        b.Click.Raise(this);
    }

    private static void Step(Slider s, int sign)
    {
        float span = s.Max - s.Min;
        float step = s.WholeNumbers ? Math.Max(1f, MathF.Round(span / 20f)) : span / 20f;
        s.Value += sign * step;
    }

    /// <summary>The nearest stop that way from stop <paramref name="at"/>, or -1: along the way plus twice the gap across it.</summary>
    private int Nearest(int at, NavKey key)
    {
        var from = _stopRects[at];
        var c = from.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _stopRects.Count; i++)
        {
            if (i == at) continue;
            var r = _stopRects[i];
            var p = r.Center;
            float along, across;
            switch (key)
            {
                case NavKey.Down:
                    if (p.Y >= c.Y - from.Height / 4) continue;
                    (along, across) = (c.Y - p.Y, Gap(from.X, from.Right, r.X, r.Right));
                    break;
                case NavKey.Up:
                    if (p.Y <= c.Y + from.Height / 4) continue;
                    (along, across) = (p.Y - c.Y, Gap(from.X, from.Right, r.X, r.Right));
                    break;
                case NavKey.Right:
                    if (p.X <= c.X + from.Width / 4) continue;
                    (along, across) = (p.X - c.X, Gap(from.Y, from.Top, r.Y, r.Top));
                    break;
                default:
                    if (p.X >= c.X - from.Width / 4) continue;
                    (along, across) = (c.X - p.X, Gap(from.Y, from.Top, r.Y, r.Top));
                    break;
            }
            float score = along + 2 * across;
            if (score < bestScore) (best, bestScore) = (i, score);
        }
        return best;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => Math.Max(0f, Math.Max(b0 - a1, a0 - b1));

    /// <summary>Fills the stops in reading order: by top edge into rows, each row along the reading direction.</summary>
    private void CollectStops(Scene scene)
    {
        _stops.Clear();
        _stopRects.Clear();
        var tops = scene.TopLevel;
        for (int i = 0; i < tops.Count; i++) Collect(tops[i]);
        // A press area that holds a stop of its own (an advert's card and its install button) leaves the stop to it.
        for (int i = _stops.Count - 1; i >= 0; i--)
            if (HoldsStop(_stops[i].GameObject))
            {
                _stops.RemoveAt(i);
                _stopRects.RemoveAt(i);
            }
        int n = _stops.Count;
        // Insertion sorts: a screen has a few dozen stops, and nothing is allocated.
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && _stopRects[j].Top > _stopRects[j - 1].Top; j--) Swap(j, j - 1);
        bool rtl = scene.Mirrored;
        for (int start = 0; start < n;)
        {
            // A row: every stop whose middle lies within the height of the row's highest stop.
            var lead = _stopRects[start];
            int end = start + 1;
            while (end < n && _stopRects[end].Center.Y >= lead.Y) end++;
            for (int i = start + 1; i < end; i++)
                for (int j = i; j > start && (rtl ? _stopRects[j].Right > _stopRects[j - 1].Right : _stopRects[j].X < _stopRects[j - 1].X); j--)
                    Swap(j, j - 1);
            start = end;
        }
    }

    private void Swap(int a, int b)
    {
        (_stops[a], _stops[b]) = (_stops[b], _stops[a]);
        (_stopRects[a], _stopRects[b]) = (_stopRects[b], _stopRects[a]);
    }

    private void Collect(GameObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button { Interactable: true } or Slider { Interactable: true } && IsStop(components[i]))
            {
                _stops.Add(components[i]);
                _stopRects.Add(o.ScreenRect);
                break;
            }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private bool HoldsStop(GameObject o)
    {
        for (int i = 0; i < _stops.Count; i++)
        {
            for (var p = _stops[i].GameObject.Parent; p != null; p = p.Parent)
                if (p == o) return true;
        }
        return false;
    }

    /// <summary>Whether a click at the element's centre would reach it: shown, taking input, nothing over it.</summary>
    private bool IsStop(Component c)
    {
        var o = c.GameObject;
        if (o.Scene != Scene || !o.ActiveInHierarchy) return false;
        if (c is Button { Interactable: false } or Slider { Interactable: false }) return false;
        var hit = HitTest(o.ScreenRect.Center);
        return c is Button ? Handler<Button>(hit) == c : Handler<Slider>(hit) == c;
    }

    // At the end of a frame: a stop gone (hidden, covered, another panel) gives the focus to the first stop now shown;
    // the ring and the cursor follow their places, which a resized window or a moving button changes.
    private void PlaceFocusLook(Scene scene)
    {
        if (FocusShown && (_focused == null || !IsStop(_focused)))
        {
            CollectStops(scene);
            _focused = _stops.Count > 0 ? _stops[0] : null;
        }
        bool ring = FocusShown && _focused != null;
        if (ring && _ring == null && FocusRing is { } ringTemplate)
        {
            _ring = scene.Instantiate(ringTemplate);
            _ringImage = _ring.Get<Image>();
            _ringMargin = _ring.Layout.Size;
        }
        if (_ring != null)
        {
            if (ring) PlaceRing(_ring, _focused!);
            if (_ring.ActiveSelf != ring) _ring.SetActive(ring);
        }
        if (CursorShown && _cursor == null && PadCursor is { } cursorTemplate) _cursor = scene.Instantiate(cursorTemplate);
        if (_cursor != null)
        {
            if (CursorShown) PlaceAt(_cursor, Cursor, _cursor.Layout.Size);
            if (_cursor.ActiveSelf != CursorShown) _cursor.SetActive(CursorShown);
        }
    }

    private void PlaceRing(GameObject ring, Component focused)
    {
        var o = focused.GameObject;
        var r = o.ScreenRect;
        float unit = Unit;
        if (unit <= 0) return;
        var size = new Vector2(r.Width / unit + _ringMargin.X, r.Height / unit + _ringMargin.Y);
        PlaceAt(ring, r.Center, size);
        if (_ringImage != null)
        {
            // Round the element's own corners, a margin out: its face's, or that of what it covers whole (a shop
            // tile's buy area); an element without one gets a pill.
            float radius = Face(o, r)?.CornerRadius ?? 10_000f;
            _ringImage.CornerRadius = radius >= 10_000f ? radius : radius + _ringMargin.Y / 2;
        }
    }

    private static Image? Face(GameObject o, Rect r)
    {
        for (var at = o; at != null; at = at.Parent)
        {
            if (at.Get<Image>() is { } face) return face;
            if (at.Parent is not { } p) break;
            var pr = p.ScreenRect;
            if (Math.Abs(pr.X - r.X) > 1 || Math.Abs(pr.Y - r.Y) > 1 || Math.Abs(pr.Width - r.Width) > 1 || Math.Abs(pr.Height - r.Height) > 1) break;
        }
        return null;
    }

    private void PlaceAt(GameObject o, Vector2 centre, Vector2 size)
    {
        var stage = Stage;
        float unit = Unit;
        if (unit <= 0) return;
        var l = o.Layout;
        l.AnchorMin = l.AnchorMax = Vector2.Zero;
        l.Pivot = new Vector2(0.5f, 0.5f);
        l.Offset = new Vector2((centre.X - stage.X) / unit, (centre.Y - stage.Y) / unit);
        l.Size = size;
    }
}

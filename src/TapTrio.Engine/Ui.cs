namespace TapTrio.Engine;

/// <summary>A list of argument-less handlers, invoked by the engine with errors caught and logged.</summary>
/// <param name="element">The element that raises it: the owner a failure is logged under when the handler is a lambda.</param>
public sealed class UiEvent(Component? element = null)
{
    private readonly List<Action> _handlers = new();
    // The handlers as they were when raised, so a handler that adds or clears changes only the next raise. Copied when
    // the list changes (while the screen is built), so even the first tap of a new object copies nothing.
    private Action[] _snapshot = [];

    public void Add(Action handler)
    {
        _handlers.Add(handler);
        _snapshot = _handlers.ToArray();
    }

    public void Clear()
    {
        _handlers.Clear();
        _snapshot = [];
    }

    public int Count => _handlers.Count;

    internal void Raise(Runtime rt)
    {
        foreach (var h in _snapshot) rt.Guard(h.Target, h, element);
    }
}

/// <summary>Visible elements that can take pointer input.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>When true the element catches pointer input at its rectangle.</summary>
    public bool RaycastTarget { get; set; }
}

public enum ImageFill { None, Horizontal }

/// <summary>A picture or a plain shape filled with a colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>Picture resource name; none draws a plain (possibly rounded) rectangle.</summary>
    public string? Picture { get; set; }
    /// <summary>Corner radius in reference units; a value of half the height or more gives a pill.</summary>
    public float CornerRadius { get; set; }
    /// <summary>When set, the rectangle is a vertical gradient from Color at the top to this at the bottom.</summary>
    public Color? BottomColor { get; set; }
    /// <summary>Keeps the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;
    /// <summary>Draws a soft shadow below the element.</summary>
    public bool Shadow { get; set; }
    /// <summary>Horizontal fills start at the left edge, or the right one where the layout is mirrored.</summary>
    public ImageFill Fill { get; set; }
    public float FillAmount { get; set; } = 1f;
    /// <summary>A picture that points along the line of reading (an arrow): turned round where the layout is mirrored.</summary>
    public bool Directional { get; set; }
    /// <summary>When above 0, a plain shape is drawn as a line this many reference units wide along its edge, not filled.</summary>
    public float Outline { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label. Its size is in reference units and shrinks to fit its box before it wraps.</summary>
public sealed class Label : Graphic
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 60f;
    public bool Bold { get; set; }
    /// <summary>The alignment as authored, for reading from the left; see <see cref="AlignShown"/>.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    /// <summary>Smallest fraction of FontSize the text may shrink to before it wraps.</summary>
    public float MinShrink { get; set; } = 0.7f;
    /// <summary>Language code that picks the face of shared-script (CJK) characters; none uses the runtime's.</summary>
    public string? Language { get; set; }
    /// <summary>Sibling labels drawn at one size, so a title does not change size from card to card.</summary>
    public TextSizeGroup? SizeGroup { get; private set; }

    internal void Join(TextSizeGroup group) => SizeGroup = group;

    /// <summary>The alignment in a layout mirrored or not: a mirrored row starts at the right, so left and right swap.</summary>
    public TextAlign AlignIn(bool mirrored) => !mirrored ? Align : Align switch
    {
        TextAlign.Left => TextAlign.Right,
        TextAlign.Right => TextAlign.Left,
        _ => Align,
    };

    /// <summary>The alignment the label is drawn with where it stands now.</summary>
    public TextAlign AlignShown => AlignIn(GameObject is { Mirrored: true });
}

/// <summary>
/// Labels of the same size and box (the cards of one carousel, the items of one list) that share one text size:
/// the largest at which every member's text fits, shrunk or wrapped as it needs.
/// </summary>
public sealed class TextSizeGroup
{
    private readonly List<Label> _members = new();
    public IReadOnlyList<Label> Members => _members;

    public TextSizeGroup(params Label[] members)
    {
        foreach (var m in members)
        {
            _members.Add(m);
            m.Join(this);
        }
    }
}

/// <summary>A clickable element. Click fires on a release over the element that took the press.</summary>
public sealed class Button : Component
{
    public Button() => Click = new UiEvent(this);

    public bool Interactable { get; set; } = true;
    public UiEvent Click { get; }
    /// <summary>True while a pointer that pressed this button is held down.</summary>
    public bool IsHeld
    {
        get => _held;
        internal set
        {
            _held = value;
            Moves();
        }
    }

    /// <summary>0 released .. 1 fully pressed, eased in real time for the pressed look.</summary>
    public float PressAmount
    {
        get => _pressAmount;
        internal set
        {
            _pressAmount = value;
            Moves();
        }
    }

    private bool _held;
    private float _pressAmount;
    /// <summary>On its scene's list of pressed looks that may still be easing.</summary>
    internal bool InEasing;

    // A look that may move from here is eased by the frames until it rests; one at rest costs a frame nothing.
    private void Moves()
    {
        if (!InEasing) GameObject?.Scene?.Easing(this);
    }
    /// <summary>Sound played on press; none plays nothing.</summary>
    public string? PressSound { get; set; } = "click";
    /// <summary>The screen's way back (home, close): the back key clicks the top-most shown one.</summary>
    public bool Back { get; set; }

    protected internal override void OnHidden() => Runtime.LetGo(this);

    internal void Release() => (IsHeld, PressAmount) = (false, 0f);
}

/// <summary>Pointer-down and pointer-up events of an element, for handlers bound to them.</summary>
public sealed class PointerTrigger : Component
{
    public PointerTrigger() => (PointerDown, PointerUp) = (new UiEvent(this), new UiEvent(this));

    public UiEvent PointerDown { get; }
    public UiEvent PointerUp { get; }

    protected internal override void OnHidden() => Runtime.LetGo(this);
}

/// <summary>
/// A horizontal slider with a value in [Min, Max]. A press on it jumps the value to the pointer and a drag follows;
/// ValueChanged is raised once for each change of value, never for a move that leaves it as it was; its handlers
/// read <see cref="Value"/>.
/// </summary>
public sealed class Slider : Component
{
    public Slider() => ValueChanged = new UiEvent(this);

    private float _value;
    private Image? _fill;
    private GameObject? _handle;
    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    /// <summary>Values snap to whole numbers, so a drag changes the value only when it crosses a step.</summary>
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public UiEvent ValueChanged { get; }
    /// <summary>
    /// Reference units between each edge and the ends of the value's range: the rectangle reaches past the track
    /// so a press on a knob that overhangs an end still takes.
    /// </summary>
    public float Inset { get; set; }

    /// <summary>The image that shows the value as a horizontal fill.</summary>
    public Image? FillImage { get => _fill; set { _fill = value; ShowValue(); } }
    /// <summary>The knob, placed along the slider at the value.</summary>
    public GameObject? Handle { get => _handle; set { _handle = value; ShowValue(); } }

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value) return;
            _value = v;
            ShowValue();
            if (GameObject?.Scene?.Runtime is { } rt) ValueChanged.Raise(rt);
        }
    }

    /// <summary>Sets the value without raising ValueChanged (for placing it from stored data).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        ShowValue();
    }

    public float Normalized => Max == Min ? 0 : (_value - Min) / (Max - Min);

    private float Clamp(float value)
    {
        if (float.IsNaN(value)) return _value;
        var v = Math.Clamp(value, Math.Min(Min, Max), Math.Max(Min, Max));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void ShowValue()
    {
        float t = Math.Clamp(Normalized, 0f, 1f);
        if (_fill != null) _fill.FillAmount = t;
        if (_handle != null)
        {
            _handle.Layout.AnchorMin.X = t;
            _handle.Layout.AnchorMax.X = t;
        }
    }

    protected internal override void OnHidden() => Runtime.LetGo(this);
}

/// <summary>A 2D physics body that carries only a position: no gravity, no collisions.</summary>
public sealed class Body2D : Component
{
    public System.Numerics.Vector2 Position
    {
        get => GameObject.Position;
        set => GameObject.Position = value;
    }
}

using System.Numerics;

namespace TapTrio.Engine;

/// <summary>A node of a scene's object tree: a name, a tag, a layout, shown or hidden, and its components.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name) => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public Scene? Scene { get; internal set; }
    public RectLayout Layout { get; set; } = new();

    /// <summary>Draw scale around the pivot, inherited by children (animations grow and shrink objects with it).</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>Opacity multiplier inherited by children.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Cross-fades in over a short real-time span each time the object is shown.</summary>
    public bool FadeOnShow { get; set; }
    /// <summary>0..1 progress of the fade-in; 1 when settled.</summary>
    public float ShowFade { get; internal set; } = 1f;
    /// <summary>On its scene's list of fades that may still be under way.</summary>
    internal bool InFading;

    /// <summary>
    /// Where a top-level instance goes among the others: after every one of the same or a lower order, so one with a
    /// higher order (a full-screen advert) stays above instances created later.
    /// </summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Laid out in the whole window instead of its parent, which stands in the centred reference screen: only the
    /// background and the shade behind a modal panel, so nothing else anchors to the window's corners.
    /// </summary>
    public bool FillsWindow { get; set; }

    /// <summary>
    /// The frame in which the object was last shown or put into its scene: a press later in that frame was aimed at
    /// what stood there before, so it does not reach this object.
    /// </summary>
    internal long ShownFrame = -1;

    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool parentShown = Parent?.ActiveInHierarchy ?? true;
        _activeSelf = active;
        if (parentShown) NotifyShownChanged(this, active);
    }

    // The node itself has just changed; below it only the children that are shown themselves change with it.
    private static void NotifyShownChanged(GameObject node, bool shown)
    {
        if (shown && node.FadeOnShow)
        {
            node.ShowFade = 0f;
            node.Scene?.Fading(node);
        }
        if (node.Scene?.Runtime is { } rt)
        {
            if (shown) node.ShownFrame = rt.FrameNumber;
            foreach (var c in node._components)
            {
                // Shown again, a started controller needs no start: a tap that shows and hides costs no look for one.
                if (shown && c is Controller { Started: false }) node.Scene.MayStart();
                // Shown, it is visited again by the frame.
                if (shown && c.Resting) node.Scene.Wake(c);
                rt.NotifyShown(c, shown);
            }
        }
        foreach (var child in node._children)
            if (child._activeSelf) NotifyShownChanged(child, shown);
    }

    /// <summary>Back to its built state, silently: the instance is out of every scene while it is kept.</summary>
    internal void Rebuilt(bool active, float scale, float alpha)
    {
        _activeSelf = active;
        (Scale, Alpha, ShowFade) = (scale, alpha, 1f);
    }

    public void AddChild(GameObject child)
    {
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        if (Scene != null) child.SetSceneRecursive(Scene);
    }

    internal void Detach()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        ShownFrame = scene.Runtime.FrameNumber;
        if (ShowFade < 1f) scene.Fading(this);
        foreach (var c in _components) scene.Adopt(c);
        foreach (var ch in _children) ch.SetSceneRecursive(scene);
    }

    public T Add<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("component already attached");
        component.GameObject = this;
        _components.Add(component);
        Scene?.Adopt(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    /// <summary>Depth-first search of this subtree by name, shown or not.</summary>
    public GameObject? Find(string name)
    {
        if (Name == name) return this;
        foreach (var ch in _children)
        {
            var f = ch.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var ch in _children)
            foreach (var d in ch.SelfAndDescendants()) yield return d;
    }

    /// <summary>
    /// Placed as authored even in a mirrored scene, and everything under it: what has its own direction and places
    /// (the tap targets, the shapes, the timer bar) rather than the reading's.
    /// </summary>
    public bool KeepsDirection { get; set; }

    /// <summary>Whether the object is laid out mirrored: its scene is, and neither it nor a parent keeps its direction.</summary>
    public bool Mirrored
    {
        get
        {
            if (Scene is not { Mirrored: true }) return false;
            for (var o = this; o != null; o = o.Parent)
                if (o.KeepsDirection) return false;
            return true;
        }
    }

    /// <summary>The object's rectangle in the window, pixels, y up from the bottom edge.</summary>
    public Rect ScreenRect
    {
        get
        {
            var rt = Scene?.Runtime ?? throw new InvalidOperationException($"'{Name}' is not in a running scene");
            return SolveIn(rt, rt.Unit, out _);
        }
    }

    /// <summary>The pivot's position in screen pixels, x from the left edge, y from the bottom edge.</summary>
    public Vector2 Position
    {
        get
        {
            var rt = Scene?.Runtime ?? throw new InvalidOperationException($"'{Name}' is not in a running scene");
            var r = SolveIn(rt, rt.Unit, out bool mirrored);
            return Layout.PivotIn(r, mirrored);
        }
        set
        {
            var rt = Scene?.Runtime ?? throw new InvalidOperationException($"'{Name}' is not in a running scene");
            var parent = LayoutParent(rt, out bool mirrored);
            // Mirrored, the pivot lands reflected within the parent: the offset is the one that reflects onto the point.
            if (mirrored) value.X = parent.X + parent.Right - value.X;
            Layout.Offset = (value - Layout.AnchorPoint(parent)) / rt.Unit;
        }
    }

    // Top-level objects stand in the centred reference screen; only what fills the window reaches past it.
    private Rect LayoutParent(Runtime rt, out bool mirrored)
    {
        mirrored = Mirrored;
        return FillsWindow ? rt.Window : Parent is { } p ? p.SolveIn(rt, rt.Unit, out _) : rt.Stage;
    }

    // The chain up to the root solved with one unit: screens ask for many rectangles a frame, and the unit costs two
    // calls to the screen at every level otherwise.
    private Rect SolveIn(Runtime rt, float unit, out bool mirrored)
    {
        Rect parent;
        if (FillsWindow)
        {
            parent = rt.Window;
            mirrored = Mirrored;
        }
        else if (Parent is { } p)
        {
            parent = p.SolveIn(rt, unit, out mirrored);
            mirrored &= !KeepsDirection;
        }
        else
        {
            parent = rt.Stage;
            mirrored = Scene is { Mirrored: true } && !KeepsDirection;
        }
        return Layout.Solve(parent, unit, mirrored);
    }

    public override string ToString() => Name;
}

/// <summary>Something attached to a scene object: a user-interface element, an animation, a body or a controller.</summary>
public abstract class Component
{
    /// <summary>Where it stands in its scene's frame visits (0: on none), and whether it rests there for now.</summary>
    internal int StepOrder;
    internal bool Resting;

    /// <summary>Left out of the frame's visits for now, until woken (the tests look at it).</summary>
    public bool IsResting => Resting;

    public GameObject GameObject { get; internal set; } = null!;
    public Scene Scene => GameObject.Scene ?? throw new InvalidOperationException("component is not in a scene");
    public Runtime Runtime => Scene.Runtime;
    protected internal virtual void OnShown() { }
    protected internal virtual void OnHidden() { }
}

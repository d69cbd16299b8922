namespace TapTrio.Engine;

/// <summary>Builds a template's object tree (with its components and controllers) afresh for each instance.</summary>
/// <param name="reusable">
/// A destroyed instance is kept by its scene and given out again by the next <see cref="Scene.Instantiate"/>, as built:
/// every object shown or hidden, scaled and faded as it was built, its images in their built colour and picture, its
/// animations and buttons at rest, and its controllers started afresh (Awake, then Start). Anything else that changes
/// in play the controllers set back at their start. For instances made often in play (the round's shapes), so making
/// one allocates nothing.
/// </param>
public sealed class Template(string name, Func<Scene, GameObject> build, bool reusable = false)
{
    public string Name { get; } = name;
    public bool Reusable { get; } = reusable;
    internal GameObject Build(Scene scene) => build(scene);
}

/// <summary>One loaded screen: an object tree under a full-screen root and the controllers on it.</summary>
public sealed class Scene
{
    private readonly List<Controller> _controllers = new();
    // Those with a frame step of their own, in the same order, and the animations: a frame visits only those awake.
    private readonly StepList<Controller> _steppers = new();
    private readonly StepList<Animator> _animators = new();
    private readonly List<Button> _buttons = new();
    // Buttons whose pressed look may be easing: the frame eases these, not every button.
    private readonly List<Button> _easing = new(4);
    // Room made now: the first shape a round destroys grows nothing.
    private readonly List<GameObject> _pendingDestroy = new(4);
    private readonly List<GameObject> _topLevel = new();
    // Objects whose fade-in has not ended: the frame eases these, not the whole tree. Room for a few panels at once.
    private readonly List<GameObject> _fading = new(8);
    // Instances of reusable templates, with what they were built as, and those destroyed, waiting to be given out again.
    private readonly Dictionary<GameObject, BuiltInstance> _reusable = new();
    private readonly Dictionary<Template, Stack<GameObject>> _kept = new();

    internal Scene(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
        Root = new GameObject(name) { Layout = RectLayout.Fill(), Scene = this };
        _topLevel.Add(Root);
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    /// <summary>
    /// The language code of the scene's texts, which picks the faces of shared-script (CJK) characters. The game sets
    /// it once when it builds the scene, and again only when the player picks another language on the screen.
    /// </summary>
    public string TextLanguage { get; set; } = "";
    /// <summary>
    /// Laid out for a language read from the right: every object's place reflected within its parent, left and right
    /// text alignment swapped, horizontal fills from the right and directional pictures turned round. Objects that
    /// keep their direction (<see cref="GameObject.KeepsDirection"/>) stay as authored. Set with the text language.
    /// </summary>
    public bool Mirrored { get; set; }
    /// <summary>The screen-filling root of the scene's content.</summary>
    public GameObject Root { get; }
    /// <summary>Top-level objects in draw order: the root first, then instances created as top-level objects.</summary>
    public IReadOnlyList<GameObject> TopLevel => _topLevel;
    public IReadOnlyList<Controller> Controllers => _controllers;
    internal StepList<Controller> Steppers => _steppers;
    internal StepList<Animator> Animators => _animators;

    /// <summary>Takes a controller or an animation out of the frame's visits until it is woken (shown, put in the scene again, or asked).</summary>
    internal void Rest(Component c)
    {
        if (c is Controller k) _steppers.Rest(k);
        else if (c is Animator a) _animators.Rest(a);
    }

    internal void Wake(Component c)
    {
        if (c is Controller k) _steppers.Wake(k);
        else if (c is Animator a) _animators.Wake(a);
    }
    internal List<Button> EasingButtons => _easing;

    internal void Easing(Button b)
    {
        if (b.InEasing || !_buttons.Contains(b)) return;
        b.InEasing = true;
        _easing.Add(b);
    }

    /// <summary>Creates an object under a parent (the root when none).</summary>
    public GameObject Create(string name, GameObject? parent = null, RectLayout? layout = null)
    {
        var o = new GameObject(name);
        if (layout != null) o.Layout = layout;
        (parent ?? Root).AddChild(o);
        return o;
    }

    /// <summary>
    /// Moves on whenever a controller may have become ready to start: one joined or was put in the scene again, or an
    /// object with one not yet started was shown. A frame looks for controllers to start only after it has moved.
    /// </summary>
    internal int StartVersion { get; private set; }

    internal void MayStart() => StartVersion++;

    internal void Adopt(Component c)
    {
        if (c is Controller) MayStart();
        switch (c)
        {
            case Controller k:
                if (k.Steps) _steppers.Join(k);
                if (_controllers.Contains(k)) break;
                _controllers.Add(k);
                break;
            case Animator a: _animators.Join(a); break;
            case Button b:
                if (_buttons.Contains(b)) break;
                _buttons.Add(b);
                // Room for all of them: a press in play grows nothing.
                _easing.EnsureCapacity(_buttons.Count);
                if (b.IsHeld || b.PressAmount != 0f) Easing(b);
                break;
        }
    }

    internal void Fading(GameObject o)
    {
        if (o.InFading) return;
        o.InFading = true;
        _fading.Add(o);
    }

    /// <summary>
    /// Moves every fade on by a step: those of objects shown all the way up to a top-level object of this scene. One
    /// that has ended, or whose object has left the scene, leaves the list; a hidden one waits there.
    /// </summary>
    internal void EaseFades(float step)
    {
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var o = _fading[i];
            var top = o;
            bool shown = o.ActiveSelf;
            for (var p = o.Parent; p != null; p = p.Parent)
            {
                shown &= p.ActiveSelf;
                top = p;
            }
            if (o.ShowFade < 1f && o.Scene == this && _topLevel.Contains(top))
            {
                if (!shown) continue;
                o.ShowFade = Math.Min(1f, o.ShowFade + step);
                if (o.ShowFade < 1f) continue;
            }
            o.InFading = false;
            _fading.RemoveAt(i);
        }
    }

    public IEnumerable<GameObject> AllObjects() => _topLevel.SelfAndDescendantsOfAll();

    /// <summary>Finds an object by name anywhere in the scene, shown or hidden.</summary>
    public GameObject? Find(string name)
    {
        foreach (var t in _topLevel)
        {
            var f = t.Find(name);
            if (f != null && !f.IsDestroyed) return f;
        }
        return null;
    }

    public GameObject Get(string name) => Find(name) ?? throw new KeyNotFoundException($"scene '{Name}' has no object '{name}'");

    /// <summary>The first shown object with this tag, or none.</summary>
    public GameObject? FindWithTag(string tag)
    {
        // Rounds look their shape up every frame: walk the tree without iterators.
        for (int i = 0; i < _topLevel.Count; i++)
            if (FindShownWithTag(_topLevel[i], tag) is { } found) return found;
        return null;
    }

    private static GameObject? FindShownWithTag(GameObject o, string tag)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindShownWithTag(children[i], tag) is { } found) return found;
        return null;
    }

    public T? Controller<T>() where T : Controller
    {
        foreach (var c in _controllers) if (c is T t) return t;
        return null;
    }

    /// <summary>Creates an instance of a template, as a top-level object when no parent is given.</summary>
    public GameObject Instantiate(Template template, GameObject? parent = null)
    {
        GameObject o;
        if (template.Reusable && _kept.TryGetValue(template, out var kept) && kept.TryPop(out var again))
        {
            o = again;
            _reusable[o].Restore();
        }
        else
        {
            o = template.Build(this);
            if (template.Reusable) _reusable[o] = new BuiltInstance(template, o);
        }
        o.Detach();
        if (parent != null) parent.AddChild(o);
        else
        {
            int at = _topLevel.Count;
            while (at > 1 && _topLevel[at - 1].SortOrder > o.SortOrder) at--;
            _topLevel.Insert(at, o);
            o.SetSceneRecursive(this);
        }
        Runtime.StartNewControllers(this);
        return o;
    }

    /// <summary>
    /// Builds instances of a reusable template ahead, while the screen starts: the next instantiations of it in play
    /// build nothing.
    /// </summary>
    public void MakeAhead(Template template, int count = 1)
    {
        if (!template.Reusable) throw new ArgumentException($"template '{template.Name}' is not reusable", nameof(template));
        for (int i = 0; i < count; i++)
        {
            var o = template.Build(this);
            _reusable[o] = new BuiltInstance(template, o);
            // The list its controllers start from gets room for them too, so giving it out grows nothing.
            Runtime.MakeRoom(_controllers.Count);
            o.Detach();
            Forget(o);
            // Its references are named now, as a fresh instance's would be at its start.
            Runtime.CheckReferences(o, this);
            Keep(template, o);
        }
    }

    private void Keep(Template template, GameObject o)
    {
        if (!_kept.TryGetValue(template, out var kept)) _kept[template] = kept = new Stack<GameObject>();
        kept.Push(o);
    }

    /// <summary>Destroys an object at the end of the frame; it gets no more frame steps or input from now on.</summary>
    public void Destroy(GameObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyed = true;
        _pendingDestroy.Add(o);
    }

    internal void FlushDestroyed()
    {
        if (_pendingDestroy.Count == 0) return;
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var o = _pendingDestroy[i];
            Forget(o);
            o.Detach();
            _topLevel.Remove(o);
            if (_reusable.TryGetValue(o, out var built)) Keep(built.Template, o);
        }
        _pendingDestroy.Clear();
    }

    // The subtree's controllers, animations and buttons leave the frame loop. Index loops: shapes go every few seconds.
    private void Forget(GameObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Controller k) { Runtime.Routines.StopAll(k); _controllers.Remove(k); _steppers.Leave(k); }
            else if (c is Animator a) _animators.Leave(a);
            else if (c is Button b)
            {
                _buttons.Remove(b);
                if (b.InEasing) _easing.Remove(b);
                b.InEasing = false;
                Runtime.LetGo(b);
            }
            // A pointer held on it reaches nothing, even if the instance is given out again before the release.
            else if (c is PointerTrigger or Slider) Runtime.LetGo(c);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Forget(children[i]);
    }

    /// <summary>A reusable template's instance and what it was built as, to give it out again as if new.</summary>
    private sealed class BuiltInstance
    {
        private readonly GameObject _root;
        private readonly List<(GameObject Node, bool Active, float Scale, float Alpha)> _nodes = new();
        private readonly List<(Image Image, Color Color, string? Picture)> _images = new();

        public BuiltInstance(Template template, GameObject root)
        {
            Template = template;
            _root = root;
            Record(root);
        }

        public Template Template { get; }

        private void Record(GameObject o)
        {
            _nodes.Add((o, o.ActiveSelf, o.Scale, o.Alpha));
            foreach (var c in o.Components)
                if (c is Image image) _images.Add((image, image.Color, image.Picture));
            foreach (var child in o.Children) Record(child);
        }

        public void Restore()
        {
            _root.IsDestroyed = false;
            _root.Scene?.MayStart();
            for (int i = 0; i < _nodes.Count; i++)
            {
                var (node, active, scale, alpha) = _nodes[i];
                node.Rebuilt(active, scale, alpha);
                var components = node.Components;
                for (int k = 0; k < components.Count; k++)
                    switch (components[k])
                    {
                        case Controller c: c.Started = false; break;
                        case Animator a: a.Rewind(); break;
                        case Button b: b.Release(); break;
                    }
            }
            for (int i = 0; i < _images.Count; i++)
            {
                var (image, color, picture) = _images[i];
                image.Color = color;
                image.Picture = picture;
            }
        }
    }
}

internal static class TreeExtensions
{
    public static IEnumerable<GameObject> SelfAndDescendantsOfAll(this IEnumerable<GameObject> roots)
    {
        foreach (var r in roots.ToArray())
            foreach (var o in r.SelfAndDescendants()) yield return o;
    }
}

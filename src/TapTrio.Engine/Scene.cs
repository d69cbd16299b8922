namespace TapTrio.Engine;

/// <summary>Builds a template's object tree (with its components and controllers) afresh for each instance.</summary>
public sealed class Template(string name, Func<Scene, GameObject> build)
{
    public string Name { get; } = name;
    internal GameObject Build(Scene scene) => build(scene);
}

/// <summary>One loaded screen: an object tree under a full-screen root and the controllers on it.</summary>
public sealed class Scene
{
    private readonly List<Controller> _controllers = new();
    private readonly List<Animator> _animators = new();
    private readonly List<Button> _buttons = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<GameObject> _topLevel = new();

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
    /// <summary>The screen-filling root of the scene's content.</summary>
    public GameObject Root { get; }
    /// <summary>Top-level objects in draw order: the root first, then instances created as top-level objects.</summary>
    public IReadOnlyList<GameObject> TopLevel => _topLevel;
    public IReadOnlyList<Controller> Controllers => _controllers;
    internal IReadOnlyList<Animator> Animators => _animators;
    internal IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>Creates an object under a parent (the root when none).</summary>
    public GameObject Create(string name, GameObject? parent = null, RectLayout? layout = null)
    {
        var o = new GameObject(name);
        if (layout != null) o.Layout = layout;
        (parent ?? Root).AddChild(o);
        return o;
    }

    internal void Adopt(Component c)
    {
        switch (c)
        {
            case Controller k: if (!_controllers.Contains(k)) _controllers.Add(k); break;
            case Animator a: if (!_animators.Contains(a)) _animators.Add(a); break;
            case Button b: if (!_buttons.Contains(b)) _buttons.Add(b); break;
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
        var o = template.Build(this);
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
        foreach (var o in _pendingDestroy)
        {
            foreach (var d in o.SelfAndDescendants())
                foreach (var c in d.Components)
                {
                    if (c is Controller k) { Runtime.Routines.StopAll(k); _controllers.Remove(k); }
                    else if (c is Animator a) _animators.Remove(a);
                    else if (c is Button b) _buttons.Remove(b);
                }
            o.Detach();
            _topLevel.Remove(o);
        }
        _pendingDestroy.Clear();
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

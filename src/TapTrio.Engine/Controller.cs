using System.Collections;

namespace TapTrio.Engine;

/// <summary>
/// A screen controller: created with its scene, started once before its first frame while shown,
/// then stepped once per frame while its object is shown.
/// </summary>
public abstract class Controller : Component
{
    internal bool Started;
    /// <summary>Left unstarted because the scene did not set one of its references.</summary>
    internal bool Unbound;
    /// <summary>Its references were checked at its first start; a reused instance's are the same ones.</summary>
    internal bool Checked;

    /// <summary>Overrides <see cref="FrameStep"/>: only these are visited by the frame loop's steps.</summary>
    internal readonly bool Steps;

    protected Controller() => Steps = Stepping.Of(GetType());

    public string ControllerName => GetType().Name;

    /// <summary>Called once when the controller's scene has been built, before any start.</summary>
    public virtual void Awake() { }
    /// <summary>Called once, when the scene starts or the first time its object is shown after that.</summary>
    public virtual void Start() { }
    /// <summary>Called once per frame while the object is shown, with the duration of the last frame (game time).</summary>
    public virtual void FrameStep(float deltaTime) { }
    /// <summary>Called at the start of a frame when the window has gained or lost focus, while the object is shown.</summary>
    public virtual void FocusChanged(bool focused) { }

    /// <summary>
    /// Leaves the frame steps until woken: when its object is shown (again), when it is put in a scene again, or by
    /// <see cref="Wake"/>. For a step that has nothing to do until one of those happens.
    /// </summary>
    protected void Rest() => GameObject.Scene?.Rest(this);

    /// <summary>Steps again from this frame's steps on (its turn still to come in them) after a <see cref="Rest"/>.</summary>
    public void Wake() => GameObject.Scene?.Wake(this);

    /// <summary>Starts a resumable routine owned by this controller; it ends with the scene or when the object is hidden.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    protected internal override void OnHidden() => Runtime.Routines.StopAll(this);

    /// <summary>
    /// Learns, on any thread, which references controllers of this type must be given, so the first start of one does
    /// not spend its frame on finding out (a few milliseconds of reflection for a screen's controllers).
    /// </summary>
    public static void LearnReferences(Type type)
    {
        if (typeof(Controller).IsAssignableFrom(type)) References.Learn(type);
    }
}

/// <summary>Which controller types have a frame step of their own: many only start, or answer buttons and routines.</summary>
internal static class Stepping
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Known = new();

    public static bool Of(Type t) => Known.GetOrAdd(t, static t =>
        t.GetMethod(nameof(Controller.FrameStep), System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, [typeof(float)])?.DeclaringType != typeof(Controller));
}

/// <summary>Marks a controller's reference that it looks up itself when it starts, so the scene need not set it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FoundAtStartAttribute : Attribute;

/// <summary>Finds the scene references a controller still lacks when its scene starts.</summary>
internal static class References
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.FieldInfo[]> Fields = new();

    public static void Learn(Type t) => Fields.GetOrAdd(t, Find);

    /// <summary>The name of the first public object or component field left null, or none.</summary>
    public static string? Unset(Controller c)
    {
        foreach (var f in Fields.GetOrAdd(c.GetType(), Find))
            if (f.GetValue(c) == null) return f.Name;
        return null;
    }

    // Object and component fields, except those declared nullable (empty by design) or looked up at start.
    private static System.Reflection.FieldInfo[] Find(Type t)
    {
        var nullability = new System.Reflection.NullabilityInfoContext();
        return t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => (typeof(GameObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType))
                && !f.IsDefined(typeof(FoundAtStartAttribute), inherit: true)
                && nullability.Create(f).WriteState != System.Reflection.NullabilityState.Nullable)
            .ToArray();
    }
}

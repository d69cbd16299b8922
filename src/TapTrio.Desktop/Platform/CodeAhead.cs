using System.Reflection;
using System.Runtime.CompilerServices;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Desktop;

/// <summary>
/// Compiles, on another core, the code a screen will run later: a round's end runs its settlement, its record
/// writes and its game-over panel for the first time in one frame, and compiling them there took a few
/// milliseconds of that frame. Each type is compiled once a run.
/// </summary>
internal static class CodeAhead
{
    private static readonly HashSet<Type> Done = new();
    private static readonly object Gate = new();

    // What every screen's end may run that no controller declares: the records and their changes.
    private static readonly Type[] Always = [typeof(DataStore), typeof(DataFiles), typeof(Wallet), typeof(RecordLine), typeof(Numbers)];

    /// <summary>From the main thread when a scene shows: its controllers' types (shown or hidden) and their bases.</summary>
    public static void Scene(Scene scene)
    {
        var types = new List<Type>();
        lock (Gate)
        {
            foreach (var t in Always)
                if (Done.Add(t)) types.Add(t);
            foreach (var o in scene.AllObjects())
                foreach (var c in o.Components)
                    for (var t = c.GetType(); t != null && t != typeof(Controller) && t != typeof(object); t = t.BaseType)
                        if (Done.Add(t)) types.Add(t);
        }
        if (types.Count == 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static list =>
        {
            foreach (var t in list) Compile(t);
        }, types, preferLocal: false);
    }

    /// <summary>
    /// Once, from the first screen: the records' libraries and every type of the game's own assemblies, on a
    /// low-priority thread of its own. A screen's first build ran its builders and controllers for the first time in one frame (type loads and the
    /// compiled-ahead code's fix-ups), 10 to 30 ms of it; a build after that takes well under one.
    /// </summary>
    public static void Everything(params Assembly[] assemblies)
    {
        lock (Gate)
        {
            if (_everything) return;
            _everything = true;
        }
        var thread = new Thread(() =>
        {
            DataStore.PrepareChanges();
            foreach (var a in assemblies)
            {
                Type[] types;
                try
                {
                    types = a.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    types = e.Types.Where(t => t != null).ToArray()!;
                }
                foreach (var t in types)
                {
                    if (t.IsNested) continue; // compiled with the type that holds it
                    bool fresh;
                    lock (Gate) fresh = Done.Add(t);
                    if (fresh) Compile(t);
                }
            }
        })
        { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "code ahead" };
        thread.Start();
    }

    private static bool _everything;

    private static void Compile(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (type.ContainsGenericParameters) return;
        foreach (var m in type.GetMethods(all))
            Prepare(m);
        foreach (var c in type.GetConstructors(all))
            Prepare(c);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            if (!nested.ContainsGenericParameters) Compile(nested);
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.DeclaringType?.ContainsGenericParameters == true) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead (an extern, a special one): compiled when first run, as before.
        }
    }
}

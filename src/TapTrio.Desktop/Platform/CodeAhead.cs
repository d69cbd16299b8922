using System.Reflection;
using System.Runtime.CompilerServices;
using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Platform;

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

    /// <summary>When a scene shows (the first one already while the device is made): its controllers' types (shown or hidden) and their bases.</summary>
    public static void Scene(Scene scene)
    {
        var types = new List<Type>();
        bool http;
        lock (Gate)
        {
            http = !_http;
            _http = true;
            foreach (var t in Always)
                if (Done.Add(t)) types.Add(t);
            foreach (var o in scene.AllObjects())
                foreach (var c in o.Components)
                    for (var t = c.GetType(); t != null && t != typeof(Controller) && t != typeof(object); t = t.BaseType)
                        if (Done.Add(t)) types.Add(t);
        }
        // The first screen's time gets the requests' own first costs out of the way, before any screen checks the connection.
        if (http) ThreadPool.UnsafeQueueUserWorkItem(_ => SystemHttp.Prepare(), null);
        if (types.Count == 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static list =>
        {
            // What the first start checks comes first: it is the start's own first cost.
            foreach (var t in list) Controller.LearnReferences(t);
            if (!CompiledAhead)
                foreach (var t in list) Compile(t);
        }, types, preferLocal: false);
    }

    /// <summary>
    /// Once, when the first screen past the menu shows: the first change of several records loads the check-sum
    /// library (about 12 ms, in the frame that ends the first round or makes the first purchase), so it is loaded on
    /// the pool instead. Not before: the intro and the menu change no two records, and the library is about 5 MiB.
    /// </summary>
    public static void Changes()
    {
        lock (Gate)
        {
            if (_changes) return;
            _changes = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => DataStore.PrepareChanges(), null);
    }

    private static bool _changes, _http;

    /// <summary>
    /// Set by builds whose code was compiled ahead (Release on Linux x64, the published ones): their methods have code
    /// before they first run, and walking every method of every screen's controllers on the pool only cost the start
    /// CPU (tens of milliseconds over the first seconds) for frames no faster (bench/tour.py).
    /// </summary>
    private static readonly bool CompiledAhead = AppContext.TryGetSwitch("TapTrio.CompiledAhead", out var on) && on;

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

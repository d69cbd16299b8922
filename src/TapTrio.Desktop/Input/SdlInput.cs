using System.Reflection;
using System.Runtime.InteropServices;

namespace TapTrio.Desktop;

/// <summary>One pointer event as SDL reported it: window pixels, y down from the top edge.</summary>
internal readonly record struct RawPointer(RawKind Kind, float X, float Y, int Pointer, bool Normalized);

internal enum RawKind { Down, Up, Move }

/// <summary>The keys the desktop gives a meaning: back, fullscreen, screenshot, the focus keys and mute.</summary>
internal enum RawKey { Escape, F11, F12, Up, Down, Left, Right, Tab, ShiftTab, Enter, Mute }

/// <summary>
/// Watches SDL's event stream directly. MonoGame's polled mouse state loses a press and release that
/// land inside one frame; the watch sees every event as SDL queues it.
/// </summary>
internal static class SdlInput
{
    private const string Lib = "SDL2";
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const uint KeyDown = 0x300, WindowEvent = 0x200;
    // SDL_WINDOWEVENT kinds after which the window's picture may be gone: shown, exposed, resized, size changed, maximised, restored.
    private const uint RepaintKinds = (1u << 1) | (1u << 3) | (1u << 5) | (1u << 6) | (1u << 8) | (1u << 9);
    private const int ScancodeEscape = 41, ScancodeF11 = 68, ScancodeF12 = 69;
    private const int ScancodeReturn = 40, ScancodeTab = 43, ScancodeSpace = 44, ScancodeKeypadEnter = 88;
    private const int ScancodeRight = 79, ScancodeLeft = 80, ScancodeDown = 81, ScancodeUp = 82;
    private const ushort ShiftMask = 0x3;
    // M by the key's label (the layout's letter, not its place), and not as a shortcut with Ctrl, Alt or the system key.
    private const int KeyM = 'm';
    private const ushort ShortcutMods = 0x00C0 | 0x0300 | 0x0C00;
    private const uint TouchMouseId = uint.MaxValue; // mouse events SDL synthesises from touches
    private const byte LeftButton = 1;
    private const uint LeftMask = 1;

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetCurrentVideoDriver();

    /// <summary>The video driver SDL runs on ("x11", "wayland", "offscreen", ...), or null when SDL can't be asked.</summary>
    public static string? VideoDriver()
    {
        try
        {
            SetResolver();
            return Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static void SetResolver()
    {
        if (_resolverSet) return;
        NativeLibrary.SetDllImportResolver(typeof(SdlInput).Assembly, Resolve);
        _resolverSet = true;
    }

    // Kept in a static field so the collector never frees the callback SDL holds.
    private static SdlEvents.Filter? _filter;
    private static readonly object Gate = new();
    private static readonly List<RawPointer> _queue = new();
    private static readonly List<RawKey> _keys = new();
    private static readonly Dictionary<long, int> Fingers = new();
    private static bool _resolverSet;
    private static volatile bool _repaint = true;
    private static volatile bool _mouseMoved;

    /// <summary>Whether the mouse moved (a button held or not) since the last call: the keys' focus ring hides.</summary>
    public static bool TakeMouseMoved()
    {
        if (!_mouseMoved) return false;
        _mouseMoved = false;
        return true;
    }

    /// <summary>Whether the system may have lost the window's picture since the last call (it was shown, uncovered or resized).</summary>
    public static bool TakeRepaint()
    {
        if (!_repaint) return false;
        _repaint = false;
        return true;
    }

    /// <summary>Starts watching; false (with the reason) when SDL can't be reached.</summary>
    public static bool Start(out string error)
    {
        error = "";
        if (_filter != null) return true;
        try
        {
            SetResolver();
            var f = new SdlEvents.Filter(OnEvent);
            SdlEvents.AddWatch(f, IntPtr.Zero);
            _filter = f;
            return true;
        }
        catch (Exception e)
        {
            error = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    public static void Stop()
    {
        if (_filter == null) return;
        try { SdlEvents.DelWatch(_filter, IntPtr.Zero); } catch (Exception) { /* SDL already gone */ }
        _filter = null;
    }

    /// <summary>Moves every queued event, oldest first, into the caller's list (cleared first): no list per frame.</summary>
    public static void Drain(List<RawPointer> into)
    {
        into.Clear();
        lock (Gate)
        {
            if (_queue.Count == 0) return;
            into.AddRange(_queue);
            _queue.Clear();
        }
    }

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    /// <summary>
    /// Asks SDL, before the window is made, for drawing at the display's own pixels: per-monitor awareness on Windows.
    /// Elsewhere there is nothing to ask: high-DPI drawables are refused only when SDL_VIDEO_HIGHDPI_DISABLED is set, and
    /// setting it to "0" (its default; an environment value wins over it anyway) cost a marshalling stub compiled on the
    /// main thread before the window.
    /// </summary>
    public static void AskHighDpi()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            SetResolver();
            SDL_SetHint("SDL_WINDOWS_DPI_AWARENESS", "permonitorv2");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_CreateSystemCursor(int id);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetCursor(IntPtr cursor);

    private const int SystemCursorArrow = 0, SystemCursorHand = 11;
    private static IntPtr _arrow, _hand;

    /// <summary>
    /// Shows the system's hand or arrow pointer, each made when first shown; false when SDL would not make it. (MonoGame's
    /// cursors make all twelve of the system's at their first use, reading the cursor theme for each, in the first frame.)
    /// </summary>
    public static bool ShowPointer(bool hand)
    {
        try
        {
            SetResolver();
            ref IntPtr cursor = ref hand ? ref _hand : ref _arrow;
            if (cursor == IntPtr.Zero) cursor = SDL_CreateSystemCursor(hand ? SystemCursorHand : SystemCursorArrow);
            if (cursor == IntPtr.Zero) return false;
            SDL_SetCursor(cursor);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_CreateRGBSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint r, uint g, uint b, uint a);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_FreeSurface(IntPtr surface);

    /// <summary>Gives the window an icon from RGBA bytes, row by row from the top; false when SDL would not take it.</summary>
    public static unsafe bool SetWindowIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        if (window == IntPtr.Zero || rgba.Length != width * height * 4) return false;
        try
        {
            SetResolver();
            fixed (byte* p = rgba)
            {
                // Bytes R, G, B, A in memory: on a little-endian machine red is the lowest byte of each pixel.
                var surface = SDL_CreateRGBSurfaceFrom((IntPtr)p, width, height, 32, width * 4, 0xFF, 0xFF00, 0xFF0000, 0xFF000000);
                if (surface == IntPtr.Zero) return false;
                SDL_SetWindowIcon(window, surface); // SDL keeps a copy
                SDL_FreeSurface(surface);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Moves every key pressed since the last call, oldest first, into the caller's list (cleared first).</summary>
    public static void DrainKeys(List<RawKey> into)
    {
        into.Clear();
        lock (Gate)
        {
            if (_keys.Count == 0) return;
            into.AddRange(_keys);
            _keys.Clear();
        }
    }

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern uint SDL_GetWindowFlags(IntPtr window);

    private const uint WindowMinimized = 0x40;

    /// <summary>Whether the window is minimised, as SDL has it; false when SDL can't be asked.</summary>
    public static bool Minimized(IntPtr window)
    {
        if (window == IntPtr.Zero || _filter == null) return false;
        try { return (SDL_GetWindowFlags(window) & WindowMinimized) != 0; }
        catch (Exception) { return false; }
    }

    private static unsafe int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            byte* p = (byte*)e;
            uint type = *(uint*)p;
            switch (type)
            {
                case WindowEvent:
                {
                    // SDL_WindowEvent: type, timestamp, windowID, event (one byte)
                    byte kind = p[12];
                    if (kind < 32 && (RepaintKinds & (1u << kind)) != 0) _repaint = true;
                    break;
                }
                case MouseButtonDown:
                case MouseButtonUp:
                {
                    // SDL_MouseButtonEvent: type, timestamp, windowID, which, button, state, clicks, pad, x, y
                    uint which = *(uint*)(p + 12);
                    byte button = p[16];
                    if (which == TouchMouseId || button != LeftButton) break;
                    Push(new RawPointer(type == MouseButtonDown ? RawKind.Down : RawKind.Up, *(int*)(p + 20), *(int*)(p + 24), 0, false));
                    break;
                }
                case MouseMotion:
                {
                    // SDL_MouseMotionEvent: type, timestamp, windowID, which, state, x, y, xrel, yrel
                    uint which = *(uint*)(p + 12);
                    uint state = *(uint*)(p + 16);
                    if (which == TouchMouseId) break;
                    _mouseMoved = true;
                    if ((state & LeftMask) == 0) break;
                    Push(new RawPointer(RawKind.Move, *(int*)(p + 20), *(int*)(p + 24), 0, false));
                    break;
                }
                case KeyDown:
                {
                    // SDL_KeyboardEvent: type, timestamp, windowID, state, repeat, pad (2), keysym { scancode, sym, mod }
                    bool repeat = p[13] != 0;
                    int scancode = *(int*)(p + 16);
                    bool shift = (*(ushort*)(p + 24) & ShiftMask) != 0;
                    RawKey? key = scancode switch
                    {
                        ScancodeEscape => RawKey.Escape, ScancodeF11 => RawKey.F11, ScancodeF12 => RawKey.F12,
                        ScancodeUp => RawKey.Up, ScancodeDown => RawKey.Down, ScancodeLeft => RawKey.Left, ScancodeRight => RawKey.Right,
                        ScancodeTab => shift ? RawKey.ShiftTab : RawKey.Tab,
                        ScancodeReturn or ScancodeKeypadEnter or ScancodeSpace => RawKey.Enter,
                        _ => null,
                    };
                    if (key == null && *(int*)(p + 20) == KeyM && (*(ushort*)(p + 24) & ShortcutMods) == 0) key = RawKey.Mute;
                    // A held arrow or Tab walks on; a held press, back or window key acts once.
                    if (repeat && key is not (RawKey.Up or RawKey.Down or RawKey.Left or RawKey.Right or RawKey.Tab or RawKey.ShiftTab)) break;
                    if (key is { } k) lock (Gate) _keys.Add(k);
                    break;
                }
                case FingerDown:
                case FingerUp:
                case FingerMotion:
                {
                    // SDL_TouchFingerEvent: type, timestamp, touchId (8), fingerId (8), x, y (normalised 0..1)
                    long finger = *(long*)(p + 16);
                    float x = *(float*)(p + 24), y = *(float*)(p + 28);
                    lock (Gate)
                    {
                        if (type == FingerDown)
                        {
                            int id = 1;
                            while (Fingers.ContainsValue(id)) id++;
                            Fingers[finger] = id;
                            _queue.Add(new RawPointer(RawKind.Down, x, y, id, true));
                        }
                        else if (Fingers.TryGetValue(finger, out int id))
                        {
                            if (type == FingerUp) Fingers.Remove(finger);
                            _queue.Add(new RawPointer(type == FingerUp ? RawKind.Up : RawKind.Move, x, y, id, true));
                        }
                    }
                    break;
                }
            }
        }
        catch (Exception)
        {
            // Never let an exception cross into native code.
        }
        return 1;
    }

    private static void Push(RawPointer r)
    {
        lock (Gate) _queue.Add(r);
    }

    /// <summary>Binds "SDL2" to the very library MonoGame loaded, so the watch sits on the same SDL instance.</summary>
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Lib) return IntPtr.Zero;
        string file, rid;
        if (OperatingSystem.IsWindows()) { file = "SDL2.dll"; rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64"; }
        else if (OperatingSystem.IsMacOS()) { file = "libSDL2-2.0.0.dylib"; rid = "osx"; }
        else { file = "libSDL2-2.0.so.0"; rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64"; }
        var baseDir = AppContext.BaseDirectory;
        foreach (var candidate in new[]
                 {
                     Path.Combine(baseDir, "runtimes", rid, "native", file),
                     Path.Combine(baseDir, file),
                     file,
                 })
            if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return IntPtr.Zero;
    }
}

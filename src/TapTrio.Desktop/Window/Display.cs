using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace TapTrio.Desktop;

/// <summary>
/// Turns a missing display or graphics driver into one message naming the cause and the cure. Without this,
/// SDL quietly falls back to an offscreen driver and the game runs invisibly until killed.
/// </summary>
internal static class Display
{
    private const string Cure = "set DISPLAY to a running X server (or WAYLAND_DISPLAY to a Wayland compositor), "
        + "or run the game under a virtual display: xvfb-run -a dotnet TapTrio.dll";

    private const string GraphicsCure = "The game needs OpenGL 3.0 or framebuffer objects: update the graphics driver, "
        + "on Linux install Mesa (libgl1-mesa-dri), or try LIBGL_ALWAYS_SOFTWARE=1.";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport("libX11.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport("libX11.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern int XCloseDisplay(IntPtr display);

    // Kept in a static field so the collector never frees the callback Xlib holds.
    private static XErrorHandler? _xHandler;
    private static IntPtr _previousXHandler;

    /// <summary>
    /// While the window and its GL context are made, an X error (no usable GL driver) ends the process from inside
    /// Xlib with a wall of protocol text; this says what it means first.
    /// </summary>
    public static void WatchGraphicsStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            _xHandler = (_, _) =>
            {
                Console.Error.WriteLine($"TapTrio: the graphics device could not be made (the X server refused an OpenGL context). {GraphicsCure}");
                Console.Error.Flush();
                Environment.Exit(1);
                return 0;
            };
            _previousXHandler = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(_xHandler));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _xHandler = null; // no Xlib: nothing to watch
        }
    }

    /// <summary>The device is made: X errors go back to whoever handled them before.</summary>
    public static void GraphicsStarted()
    {
        if (_xHandler == null) return;
        XSetErrorHandler(_previousXHandler);
        _xHandler = null;
    }

    /// <summary>Before anything opens: on Linux and the BSDs a window needs an X or Wayland display.</summary>
    public static void Check() => Check(Environment.GetEnvironmentVariable, XServerAnswers);

    /// <param name="xAnswers">Whether an X server answers at the DISPLAY (null: not asked).</param>
    internal static void Check(Func<string, string?> env, Func<bool?>? xAnswers = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // An explicit SDL driver (kmsdrm, offscreen for tests) is the caller's choice.
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return;
        if (string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY")))
            throw new StartupException($"no display: neither DISPLAY nor WAYLAND_DISPLAY is set. To play, {Cure}.");
        // With X alone and no server there, SDL would go on to try Wayland, whose library prints a stray line
        // about XDG_RUNTIME_DIR, before it falls back to a driver that shows nothing: asked first, said here.
        if (string.IsNullOrEmpty(env("WAYLAND_DISPLAY")) && xAnswers?.Invoke() == false)
            throw new StartupException($"no display: DISPLAY={env("DISPLAY")} could not be reached (no X server answers there). To play, {Cure}.");
    }

    /// <summary>Opens and closes a connection to the DISPLAY's X server; null when there is no Xlib to ask with.</summary>
    private static bool? XServerAnswers()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>After the window is made: SDL fell back to a driver that shows nothing.</summary>
    public static void CheckDriver(string? driver, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return;
        if (driver is "offscreen" or "dummy" or "evdev")
        {
            var where = env("DISPLAY") is { Length: > 0 } d ? $"DISPLAY={d}" : $"WAYLAND_DISPLAY={env("WAYLAND_DISPLAY")}";
            throw new StartupException($"no display: {where} could not be reached, so the window would be invisible "
                + $"(SDL fell back to its '{driver}' driver). To play, {Cure}.");
        }
    }

    public static bool IsGraphicsFailure(Exception e) =>
        e is NoSuitableGraphicsDeviceException
        || e.Message.Contains("graphics device", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("OpenGL", StringComparison.Ordinal);

    public static string GraphicsFailure(string detail) => $"the graphics device could not be made ({detail}). {GraphicsCure}";
}

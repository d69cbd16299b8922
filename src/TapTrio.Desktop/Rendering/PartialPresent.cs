using System.Runtime.InteropServices;

namespace TapTrio.Desktop;

/// <summary>
/// Shows part of the back buffer in the window without swapping (GLX_MESA_copy_sub_buffer, which Mesa's GLX offers).
/// The back buffer then keeps the whole picture from frame to frame, so a frame draws and copies only what changed:
/// on a software rasteriser that is most of a frame's cost saved. Used only there; elsewhere (a graphics card, other
/// systems, EGL) frames are presented by swapping.
/// </summary>
internal sealed unsafe class PartialPresent
{
    private const string Gl = "libGL.so.1";
    private readonly IntPtr _display, _drawable;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> _copySubBuffer;

    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Gl)] private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(Gl)] private static extern IntPtr glGetString(uint name);

    private const uint Renderer = 0x1F01;
    // Where a frame's pixels are all drawn by the processor, and so where drawing less pays most; a graphics card
    // draws a whole frame for next to nothing, and there frames are swapped as usual.
    private static readonly string[] SoftwareRasterisers = ["llvmpipe", "softpipe", "swrast"];

    private PartialPresent(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        _display = display;
        _drawable = drawable;
        _copySubBuffer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    // The driver learns the window's size only when it swaps, and copying a rectangle its picture no longer has is an
    // X error that ends the process. So a new size is swapped twice before anything is copied at it, and an error
    // the copy still meets is caught and answered with a swap.
    private (int W, int H) _swappedAt;
    private int _swapsAtSize;

    /// <summary>Whether a frame of this size may be shown by copying (else it must be swapped).</summary>
    public bool CanCopy(int width, int height) => !CopyErrors.Failed && _swappedAt == (width, height) && _swapsAtSize >= 2;

    /// <summary>A frame of this size was shown by swapping.</summary>
    public void Swapped(int width, int height)
    {
        if (_swappedAt != (width, height)) (_swappedAt, _swapsAtSize) = ((width, height), 0);
        _swapsAtSize++;
        CopyErrors.Failed = false;
    }

    /// <summary>For the GL context current on this thread; null, with the reason, when it cannot copy part of its buffer.</summary>
    public static PartialPresent? ForCurrentContext(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "not a GLX system";
            return null;
        }
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            {
                why = "no current GLX context";
                return null;
            }
            var renderer = Marshal.PtrToStringAnsi(glGetString(Renderer)) ?? "";
            if (!SoftwareRasterisers.Any(r => renderer.Contains(r, StringComparison.OrdinalIgnoreCase)))
            {
                why = $"drawn by {(renderer.Length > 0 ? renderer : "an unnamed renderer")}";
                return null;
            }
            // The extensions of the display's first screen, where SDL makes the window.
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                why = "no GLX_MESA_copy_sub_buffer";
                return null;
            }
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero)
            {
                why = "no glXCopySubBufferMESA";
                return null;
            }
            if (!CopyErrors.Install(display, out why)) return null;
            return new PartialPresent(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Whether this still copies for the window's current drawable (a changed window needs a new one).</summary>
    public bool Current
    {
        get
        {
            try { return glXGetCurrentDrawable() == _drawable; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }
    }

    /// <summary>Copies a rectangle of the back buffer (window pixels, y down from the top) into the window.</summary>
    public void Copy(int x, int y, int width, int height, int windowHeight)
    {
        if (width <= 0 || height <= 0) return;
        CopyErrors.Watch();
        // GLX counts from the bottom edge; the copy flushes the context first.
        _copySubBuffer(_display, _drawable, x, windowHeight - y - height, width, height);
    }
}

/// <summary>
/// Catches the X error a copy into the window can meet (putting an image the window no longer fits) so it does not
/// end the process, as X's default handler would; every other error goes on to the handler that was there.
/// </summary>
internal static unsafe class CopyErrors
{
    private const string X11 = "libX11.so.6";
    private const byte PutImage = 72, ShmPutImage = 3, BadValue = 2, BadMatch = 8;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> _previous;
    private static int _shmMajor = -1;
    private static bool _installed;

    /// <summary>Set when a copy failed; the next frame is swapped whole, which clears it.</summary>
    public static volatile bool Failed;

    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int* major, int* firstEvent, int* firstError);

    public static bool Install(IntPtr display, out string why)
    {
        why = "";
        if (_installed) return true;
        try
        {
            int major, ev, err;
            if (XQueryExtension(display, "MIT-SHM", &major, &ev, &err) != 0) _shmMajor = major;
            _installed = true;
            Watch();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Puts the handler in place before a copy: something else in the process (the toolkit, the driver) may have put
    /// its own since, and that one stays behind this for every other error.
    /// </summary>
    public static void Watch()
    {
        var ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnError;
        var before = XSetErrorHandler(ours);
        if (before != ours) _previous = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)before;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr xErrorEvent)
    {
        // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then error, request and minor codes.
        byte* e = (byte*)xErrorEvent;
        int codes = 8 + 3 * IntPtr.Size;
        byte error = e[codes], request = e[codes + 1], minor = e[codes + 2];
        bool put = request == PutImage || (_shmMajor >= 0 && request == _shmMajor && minor == ShmPutImage);
        if (put && (error == BadValue || error == BadMatch))
        {
            Failed = true;
            return 0;
        }
        return _previous != null ? _previous(display, xErrorEvent) : 0;
    }
}

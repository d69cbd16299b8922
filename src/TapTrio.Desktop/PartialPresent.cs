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
        // GLX counts from the bottom edge; the copy flushes the context first.
        _copySubBuffer(_display, _drawable, x, windowHeight - y - height, width, height);
    }
}

using System.Globalization;
using System.Runtime.InteropServices;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// The largest back buffer worth drawing: what a monitor can show. A window asked for (or dragged to) 16384 pixels a
/// side would cost a gigabyte a buffer, for pixels no screen shows.
/// </summary>
internal static class DrawingSize
{
    /// <summary>
    /// The size capped to the monitor that shows most of it, each side at most that monitor's; as asked when no
    /// monitor is known.
    /// </summary>
    public static (int Width, int Height) Cap(int width, int height, IReadOnlyList<MonitorArea> monitors)
    {
        long best = -1;
        (int, int) capped = (width, height);
        foreach (var m in monitors)
        {
            int w = Math.Min(width, m.Width), h = Math.Min(height, m.Height);
            if ((long)w * h > best) (best, capped) = ((long)w * h, (w, h));
        }
        return capped;
    }

    private static bool _said;

    /// <summary>The size capped to the monitors SDL sees now, saying so the first time a size is cut.</summary>
    public static (int Width, int Height) Cap(int width, int height, ILog log)
    {
        var capped = Cap(width, height, Monitors(log));
        if (capped != (width, height) && !_said)
        {
            _said = true;
            log.Info(string.Create(CultureInfo.InvariantCulture,
                $"window: {width}x{height} is more than the monitor shows; drawing at most {capped.Item1}x{capped.Item2}"));
        }
        return capped;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int X, Y, W, H; }

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetNumVideoDisplays();

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetDisplayBounds(int index, out SdlRect rect);

    // The whole of each monitor, panels included: fullscreen fills all of it.
    private static List<MonitorArea> Monitors(ILog log)
    {
        var list = new List<MonitorArea>();
        try
        {
            SdlInput.VideoDriver(); // binds SDL2 to MonoGame's copy
            int n = SDL_GetNumVideoDisplays();
            for (int i = 0; i < n; i++)
                if (SDL_GetDisplayBounds(i, out var r) == 0 && r.W > 0 && r.H > 0) list.Add(new MonitorArea(r.X, r.Y, r.W, r.H));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"window: cannot ask SDL for the monitors ({e.Message}); the drawing size is not capped");
        }
        return list;
    }
}

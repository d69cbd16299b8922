using System.Runtime.InteropServices;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>The monitors SDL sees now, as their whole area or the part left by panels and docks.</summary>
internal static class SdlMonitors
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int X, Y, W, H; }

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetNumVideoDisplays();

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetDisplayBounds(int index, out SdlRect rect);

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetDisplayUsableBounds(int index, out SdlRect rect);

    /// <summary>Every monitor with an area; none when SDL can't be asked, which is said with <paramref name="without"/>.</summary>
    public static List<MonitorArea> Read(bool usable, ILog log, string without)
    {
        var list = new List<MonitorArea>();
        try
        {
            SdlInput.VideoDriver(); // binds SDL2 to MonoGame's copy
            int n = SDL_GetNumVideoDisplays();
            for (int i = 0; i < n; i++)
            {
                int got = usable ? SDL_GetDisplayUsableBounds(i, out var r) : SDL_GetDisplayBounds(i, out r);
                if (got == 0 && r.W > 0 && r.H > 0) list.Add(new MonitorArea(r.X, r.Y, r.W, r.H));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"window: cannot ask SDL for the monitors ({e.Message}){without}");
        }
        return list;
    }
}

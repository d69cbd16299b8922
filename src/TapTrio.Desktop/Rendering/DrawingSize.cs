using System.Globalization;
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

    // The whole of each monitor, panels included: fullscreen fills all of it.
    private static List<MonitorArea> Monitors(ILog log) => SdlMonitors.Read(usable: false, log, "; the drawing size is not capped");
}

using System.Diagnostics;
using TapTrio.Desktop;
using TapTrio.Engine;
using TapTrio.Engine.Headless;

namespace TapTrio.Bench;

/// <summary>
/// The text cost of a frame without a graphics device: every shown label laid out as the renderer lays it out,
/// and every glyph's position worked out as the renderer works it out before it hands it to the sprite batch.
/// </summary>
internal static class TextCost
{
    /// <summary>Frames of the current screen: the frame step with its text pass, and the text pass alone.</summary>
    public static ((double[] Times, long Bytes) Frame, (double[] Times, long Bytes) Text) Measure(HeadlessHost host, Text text, int frames)
    {
        var frame = new double[frames];
        var pass = new double[frames];
        var sw = new Stopwatch();
        float sink = 0;
        long frameBytes = 0, textBytes = 0;
        for (int f = 0; f < frames; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            double step = sw.Elapsed.TotalMicroseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            sink += Pass(host.Runtime, text);
            pass[f] = sw.Elapsed.TotalMicroseconds;
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            frame[f] = step + pass[f];
            frameBytes += b2 - b0;
            textBytes += b2 - b1;
        }
        if (float.IsNaN(sink)) Console.WriteLine("(nan)");
        return ((frame, frameBytes), (pass, textBytes));
    }

    /// <summary>One frame's labels: returns a sum of glyph positions so no work is optimised away.</summary>
    public static float Pass(Runtime rt, Text text)
    {
        if (rt.Scene is not { } scene) return 0;
        var screen = new Rect(0, 0, rt.Services.Screen.Width, rt.Services.Screen.Height);
        float sum = 0;
        for (int i = 0; i < scene.TopLevel.Count; i++) sum += Walk(rt, text, scene.TopLevel[i], screen);
        return sum;
    }

    private static float Walk(Runtime rt, Text text, GameObject o, in Rect parent)
    {
        if (!o.ActiveInHierarchy) return 0;
        var rect = o.Layout.Solve(parent, rt.Unit);
        float sum = 0;
        for (int i = 0; i < o.Components.Count; i++)
        {
            if (o.Components[i] is not Label label || string.IsNullOrEmpty(label.Text)) continue;
            var layout = text.Layout(label, label.Language ?? rt.TextLanguage, label.FontSize * rt.Unit, rect.Width, rect.Height);
            if (layout != null) sum += text.Place(layout, label.Align, new RectangleF(rect.X, rect.Y, rect.Width, rect.Height));
        }
        for (int i = 0; i < o.Children.Count; i++) sum += Walk(rt, text, o.Children[i], rect);
        return sum;
    }
}

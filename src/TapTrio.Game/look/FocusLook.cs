using TapTrio.Engine;

namespace TapTrio.Game.Look;

/// <summary>
/// What playing without a mouse shows: the white ring round the focused button or slider (the selection colour) and
/// the pad's cursor for the rounds. The engine places them and shows them only while the keys or the pad are in use.
/// </summary>
public static class FocusLook
{
    /// <summary>How far the ring stands out from the element, reference units, and its line.</summary>
    public const float RingMargin = 14, RingLine = 8, CursorSize = 84;

    public static void Install(Runtime runtime)
    {
        runtime.FocusRing = new Template("FocusRing", Ring);
        runtime.PadCursor = new Template("PadCursor", Cursor);
    }

    private static GameObject Ring(Scene s)
    {
        // Its size is the margin on both sides: the engine adds the element's own.
        var o = s.Create("FocusRing", layout: RectLayout.Centered(0, 0, 2 * RingMargin, 2 * RingMargin));
        o.SortOrder = Runtime.FocusOrder;
        o.Add(new Image { Color = Palette.Primary, CornerRadius = 10_000, Outline = RingLine });
        return o;
    }

    private static GameObject Cursor(Scene s)
    {
        var o = s.Create("PadCursor", layout: RectLayout.Centered(0, 0, CursorSize, CursorSize));
        o.SortOrder = Runtime.FocusOrder;
        o.Add(new Image { Color = Palette.Primary, CornerRadius = 10_000, Outline = RingLine, Shadow = true });
        var dot = s.Create("PadCursorDot", o, RectLayout.At(0.5f, 0.5f, 0, 0, 20, 20));
        dot.Add(new Image { Color = Palette.Primary, CornerRadius = 10 });
        return o;
    }
}

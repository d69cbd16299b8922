namespace TapTrio.Game.Look;

/// <summary>The integer ranges in which a tap target of a given reference width is placed on the screen.</summary>
public readonly record struct TapRange(int MinX, int MaxX, int MinY, int MaxY);

/// <summary>
/// Placement arithmetic shared by the rounds and the menu background: single-precision ratios of the
/// reference screen, rounded to the nearest integer with halves to even.
/// </summary>
public static class Placement
{
    public static int Nearest(double x) => (int)Math.Round(x, MidpointRounding.ToEven);

    /// <summary>Half the target's width in pixels; the two branches are different formulas on purpose.</summary>
    public static float HalfWidth(int screenWidth, int referenceSize)
    {
        float sx = screenWidth / ReferenceScreen.Width;
        int a = Nearest(sx * referenceSize);
        return screenWidth > ReferenceScreen.Width ? a / (2f * sx) : a / (2f / sx);
    }

    /// <summary>x in [MinX, MaxX) keeps half a target from the side edges; y in [MinY, MaxY) keeps it off the strips.</summary>
    public static TapRange TapRange(int screenWidth, int screenHeight, int referenceSize)
    {
        float hw = HalfWidth(screenWidth, referenceSize);
        int minX = Nearest(hw), maxX = Nearest(screenWidth - hw);
        float sy = screenHeight / ReferenceScreen.Height;
        int b = Nearest(sy * referenceSize);
        int bottom = Nearest(sy * ReferenceScreen.BottomStrip), top = Nearest(sy * ReferenceScreen.TopStrip);
        int hh = b / 2;
        return new TapRange(minX, maxX, bottom + hh, screenHeight - top - hh);
    }
}

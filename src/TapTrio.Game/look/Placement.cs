using System.Numerics;
using TapTrio.Engine;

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

    /// <summary>
    /// The screen the placement arithmetic works in, whole pixels: the reference portrait screen as it stands
    /// centred in the window, never the window's margins beside or above it.
    /// </summary>
    public static int ScreenWidth(Runtime rt) => Nearest(rt.Stage.Width);

    public static int ScreenHeight(Runtime rt) => Nearest(rt.Stage.Height);

    /// <summary>
    /// Brings a screen size a controller keeps up to the screen as it is now; true when the window has changed size
    /// since (dragged, maximised, fullscreen), so whatever was worked out from the old size is worked out again.
    /// </summary>
    public static bool Follow(Runtime rt, ref int screenWidth, ref int screenHeight)
    {
        int w = ScreenWidth(rt), h = ScreenHeight(rt);
        if (w == screenWidth && h == screenHeight) return false;
        (screenWidth, screenHeight) = (w, h);
        return true;
    }

    /// <summary>A point given in pixels from the portrait screen's bottom-left corner, in window pixels.</summary>
    public static Vector2 OnScreen(Runtime rt, float x, float y)
    {
        var stage = rt.Stage;
        return new Vector2(stage.X + x, stage.Y + y);
    }

    /// <summary>The height of a window point above the portrait screen's bottom edge, pixels.</summary>
    public static float AboveBottom(Runtime rt, float windowY) => windowY - rt.Stage.Y;

    /// <summary>The target's drawn size in whole pixels: its reference size at the window's scale.</summary>
    public static int PixelSize(int screenWidth, int screenHeight, int referenceSize) =>
        Nearest(Runtime.UnitFor(screenWidth, screenHeight) * referenceSize);

    /// <summary>
    /// x in [MinX, MaxX) and y in [MinY, MaxY) keep the whole target on the screen, half its drawn size from the side
    /// edges and from the strips at the top and bottom, at every window size.
    /// </summary>
    public static TapRange TapRange(int screenWidth, int screenHeight, int referenceSize)
    {
        int size = PixelSize(screenWidth, screenHeight, referenceSize);
        float hw = size / 2f;
        int minX = Nearest(hw), maxX = Nearest(screenWidth - hw);
        float sy = screenHeight / ReferenceScreen.Height;
        int bottom = Nearest(sy * ReferenceScreen.BottomStrip), top = Nearest(sy * ReferenceScreen.TopStrip);
        int hh = size / 2;
        return new TapRange(minX, maxX, bottom + hh, screenHeight - top - hh);
    }
}

using TapTrio.Engine;

namespace TapTrio.Game.Look;

/// <summary>The portrait screen every layout and every placement is authored for, in reference units.</summary>
public static class ReferenceScreen
{
    public const float Width = Runtime.ReferenceWidth, Height = Runtime.ReferenceHeight;
    public const float CentreX = Width / 2, CentreY = Height / 2;

    /// <summary>Kept free of tap targets: the top strip holds the title bar or the money and level display.</summary>
    public const float TopStrip = 250, BottomStrip = 175;

    /// <summary>Side margin of every screen, and the width left between the two margins.</summary>
    public const float Margin = 60, ContentWidth = Width - 2 * Margin;
}

using TapTrio.Engine;

namespace TapTrio.Game.Look;

/// <summary>Every colour the game draws with.</summary>
public static class Palette
{
    public static readonly Color BackgroundTop = Color.FromHex("#1B1D3A");
    public static readonly Color BackgroundBottom = Color.FromHex("#2C3278");
    /// <summary>Opaque card colour for panels that sit over other content (the wave banner, the bonus card).</summary>
    public static readonly Color Card = Color.FromHex("#2A2F6B");
    /// <summary>Opaque button face a little lighter than the background, for buttons a white ring can go round.</summary>
    public static readonly Color Raised = Color.FromHex("#343A7E");
    public static readonly Color Primary = Color.White;
    public static readonly Color Secondary = Color.FromHex("#B8BCE0");
    public static readonly Color Money = Color.FromHex("#FFC83D");
    public static readonly Color Experience = Color.FromHex("#4DD0E1");
    public static readonly Color Online = Color.FromHex("#4CD964");
    public static readonly Color Danger = Color.FromHex("#FF5252");
    public static readonly Color Accent = Money;
    /// <summary>What the shop tints the background towards: a raspberry that warms the indigo into plum, not grey.</summary>
    public static readonly Color Warm = Color.FromHex("#B0306A");
    public static readonly Color OnAccent = BackgroundTop;

    // Translucent whites over the background, from faintest to strongest.
    public static readonly Color Faint = new(1, 1, 1, 0.08f);
    public static readonly Color PanelFill = new(1, 1, 1, 0.10f);
    public static readonly Color ButtonFill = new(1, 1, 1, 0.14f);
    public static readonly Color Track = new(1, 1, 1, 0.16f);
    /// <summary>A darker well inside a panel.</summary>
    public static readonly Color Shade = new(0, 0, 0, 0.16f);
    /// <summary>A tile inside a panel, a step fainter than the panel.</summary>
    public static readonly Color Tile = new(1, 1, 1, 0.06f);
    /// <summary>A reward pill already claimed: there, but spent.</summary>
    public static readonly Color Spent = new(1, 1, 1, 0.05f);
    /// <summary>A press area that shows nothing but its pressed look.</summary>
    public static readonly Color Clear = new(1, 1, 1, 0);
    /// <summary>The dark disc under a colour swatch, so every colour shows on it.</summary>
    public static readonly Color SwatchBack = new(0, 0, 0, 0.35f);
    /// <summary>The shade of a full-screen advert: the screen below all but gone.</summary>
    public static readonly Color AdvertShade = new(0.03f, 0.03f, 0.08f, 0.94f);
    /// <summary>Dims the screen behind a modal panel.</summary>
    public static readonly Color Dim = new(0.04f, 0.04f, 0.10f, 0.72f);

    // The tap button's colours, by the names stored in the appearance record.
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Pink = new(1, 0, 1, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Orange = new(1, 0.60784316f, 0, 1);
    public static readonly Color Yellow = new(1, 1, 0, 1);
    public static readonly Color Green = new(0, 0.60784316f, 0, 1);
    public static readonly Color Lime = new(0, 1, 0, 1);
    public static readonly Color Aqua = new(0, 1, 1, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
}

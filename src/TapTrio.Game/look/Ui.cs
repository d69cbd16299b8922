using TapTrio.Engine;

namespace TapTrio.Game.Look;

/// <summary>The game's visual language: type sizes, spacing and the building blocks of every screen. It knows no game types.</summary>
public static class Ui
{
    public const float ScoreSize = 120, TitleSize = 84, BodySize = 60, CaptionSize = 46;
    public const float Gap = 48, PanelPadding = 36;
    public const float PanelRadius = 36, ButtonHeight = 150;
    /// <summary>A count chip at the right of a title bar (the money).</summary>
    public const float ChipWidth = 200, ChipHeight = 120;

    /// <summary>The calm full-screen gradient behind every screen; rounds and the shop tint it a little.</summary>
    public static GameObject Background(Scene s, float darken = 0f, Color? tint = null)
    {
        var o = s.Create("Background", layout: RectLayout.Fill());
        o.FillsWindow = true;
        var top = tint is { } t ? Color.Lerp(Palette.BackgroundTop, t, 0.12f) : Palette.BackgroundTop;
        var bottom = tint is { } t2 ? Color.Lerp(Palette.BackgroundBottom, t2, 0.12f) : Palette.BackgroundBottom;
        o.Add(new Image { Color = top.Darken(darken), BottomColor = bottom.Darken(darken) });
        return o;
    }

    public static Label Text(Scene s, GameObject? parent, string name, string text, RectLayout layout,
        float size = BodySize, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var o = s.Create(name, parent, layout);
        return o.Add(new Label { Text = text, FontSize = size, Color = color ?? Palette.Primary, Bold = bold, Align = align, Wrap = wrap });
    }

    /// <summary>A translucent card with rounded corners and a soft shadow.</summary>
    public static GameObject Panel(Scene s, GameObject? parent, string name, RectLayout layout, float? opacity = null)
    {
        var o = s.Create(name, parent, layout);
        o.Add(new Image { Color = opacity is { } a ? Palette.White.WithAlpha(a) : Palette.PanelFill, CornerRadius = PanelRadius, Shadow = true });
        return o;
    }

    /// <summary>A pill-shaped button: accent-filled for a screen's main action, translucent white otherwise.</summary>
    public static Button PillButton(Scene s, GameObject? parent, string name, string text, RectLayout layout, Action onClick,
        bool accent = false, string? icon = null, float textSize = BodySize)
    {
        var o = s.Create(name, parent, layout);
        o.Add(new Image { Color = accent ? Palette.Accent : Palette.ButtonFill, CornerRadius = 10_000, Shadow = accent });
        var button = o.Add(new Button());
        button.Click.Add(onClick);
        var fg = accent ? Palette.OnAccent : Palette.Primary;
        float h = layout.Size.Y;
        float iconSize = h * 0.46f;
        // A caption shrunk to its full width still keeps clear of the icon.
        float textLeft = icon != null ? h * 0.42f + iconSize / 2 + h * 0.1f : h * 0.35f;
        if (icon != null)
        {
            var ic = s.Create(name + "Icon", o, RectLayout.At(0, 0.5f, h * 0.42f, 0, iconSize, iconSize));
            ic.Add(new Image { Picture = icon, Color = fg, Directional = Directional(icon) });
        }
        if (text.Length > 0)
        {
            var t = s.Create(name + "Text", o, new RectLayout
            {
                AnchorMin = new(0, 0), AnchorMax = new(1, 1),
                Offset = new((textLeft - h * 0.35f) / 2, 0), Size = new(-(textLeft + h * 0.35f), -h * 0.2f),
            });
            // Long captions in some languages shrink and then take a second line rather than shrink further.
            t.Add(new Label { Text = text, FontSize = textSize, Color = fg, Bold = true, Wrap = true });
        }
        return button;
    }

    /// <summary>The caption label of a pill button.</summary>
    public static Label Caption(Button button) => button.GameObject.Find(button.GameObject.Name + "Text")!.Require<Label>();

    /// <summary>A round button that shows only an icon.</summary>
    public static Button IconButton(Scene s, GameObject? parent, string name, string icon, RectLayout layout, Action onClick, bool accent = false)
    {
        var o = s.Create(name, parent, layout);
        o.Add(new Image { Color = accent ? Palette.Accent : Palette.ButtonFill, CornerRadius = 10_000 });
        var button = o.Add(new Button());
        button.Click.Add(onClick);
        var ic = s.Create(name + "Icon", o, RectLayout.At(0.5f, 0.5f, 0, 0, layout.Size.X * 0.5f, layout.Size.Y * 0.5f));
        ic.Add(new Image { Picture = icon, Color = accent ? Palette.OnAccent : Palette.Primary, Directional = Directional(icon) });
        return button;
    }

    /// <summary>
    /// The icons that point along the line of reading, turned round in a mirrored layout: the arrows. The others
    /// (play, replay, the check mark, the cart and the rest) look the same in every language.
    /// </summary>
    public static bool Directional(string picture) => picture is "icon-arrow-left" or "icon-arrow-right";

    /// <summary>
    /// The title bar in the top strip: a home button on the left and the screen's title, centred on the screen. With a
    /// chip at the right (<see cref="TitleChip"/>) the title's box narrows alike on both sides to keep clear of it.
    /// </summary>
    public static Label TitleBar(Scene s, string title, Action home, string homeName = "HomeButton", bool chip = false)
    {
        var bar = s.Create("TitleBar", layout: RectLayout.TopStrip(ReferenceScreen.TopStrip));
        IconButton(s, bar, homeName, "icon-home", RectLayout.At(0, 0.5f, ReferenceScreen.Margin + 70, 0, 140, 140), home).Back = true;
        return Text(s, bar, "TitleText", title, TitleBox(chip), TitleSize, bold: true, wrap: true);
    }

    /// <summary>A chip at the right end of the title bar: an icon and a figure at the caption size. Returns the figure.</summary>
    public static Label TitleChip(Scene s, string name, string icon, Color color, string figureName)
    {
        const float iconSize = 48, iconLeft = 20, figureLeft = iconLeft + iconSize + 8, figureRight = 16;
        var chip = s.Create(name, s.Get("TitleBar"), RectLayout.At(1, 0.5f, -ReferenceScreen.Margin - ChipWidth / 2, 0, ChipWidth, ChipHeight));
        chip.Add(new Image { Color = Palette.PanelFill, CornerRadius = ChipHeight / 2 });
        var ic = s.Create(name + "Icon", chip, RectLayout.At(0, 0.5f, iconLeft + iconSize / 2, 0, iconSize, iconSize));
        ic.Add(new Image { Picture = icon, Color = color });
        // A line of the caption size is 63 high: the box holds it without shrinking it.
        return Text(s, chip, figureName, "0", RectLayout.At(0, 0.5f, (figureLeft + ChipWidth - figureRight) / 2, 0, ChipWidth - figureRight - figureLeft, 70),
            CaptionSize, color, bold: true);
    }

    /// <summary>
    /// A title's box in its bar, clear of the buttons on both sides (and of a chip at the right, alike on both sides
    /// so the title stays centred): tall enough for two lines at 70%, so a long title takes a second line rather
    /// than shrink further.
    /// </summary>
    public static RectLayout TitleBox(bool chip = false) => new()
    {
        AnchorMin = new(0, 0), AnchorMax = new(1, 1), Size = new(-2 * (ReferenceScreen.Margin + (chip ? ChipWidth + 24 : 160)), -40),
    };

    /// <summary>
    /// Stars that fly out from the middle of <paramref name="parent"/> to an ellipse of the given radii, swell and fade,
    /// each time the parent is shown: the game's burst for a moment worth celebrating.
    /// </summary>
    public static void Sparks(Scene s, GameObject parent, string name, int count, float seconds, float radiusX, float radiusY, float size)
    {
        for (int i = 0; i < count; i++)
        {
            float angle = i * 2 * MathF.PI / count + MathF.PI / count;
            float dx = MathF.Cos(angle) * radiusX, dy = MathF.Sin(angle) * radiusY;
            var spark = s.Create(name + (i + 1), parent, RectLayout.At(0.5f, 0.5f, 0, 0, size, size));
            spark.Add(new Image { Picture = "icon-star", Color = i % 2 == 0 ? Palette.Money : Palette.Primary });
            spark.Add(new Animator(new Clip(seconds, (o, t) =>
            {
                float e = 1 - (1 - t) * (1 - t) * (1 - t);
                o.Layout.Offset = new System.Numerics.Vector2(dx * e, dy * e);
                o.Scale = 0.4f + 0.8f * MathF.Sin(t * MathF.PI);
                o.Alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            }), playOnShow: true));
        }
    }
}

using TapTrio.Engine;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Content;

/// <summary>The game's visual language in one place: colours, type sizes and the building blocks of every screen.</summary>
public static class Ui
{
    public static readonly Color BackgroundTop = Color.FromHex("#1B1D3A");
    public static readonly Color BackgroundBottom = Color.FromHex("#2C3278");
    public static readonly Color PanelFill = new(1, 1, 1, 0.10f);
    public static readonly Color Primary = Color.White;
    public static readonly Color Secondary = Color.FromHex("#B8BCE0");
    public static readonly Color Money = Color.FromHex("#FFC83D");
    public static readonly Color Experience = Color.FromHex("#4DD0E1");
    public static readonly Color Online = Color.FromHex("#4CD964");
    public static readonly Color Danger = Color.FromHex("#FF5252");
    public static readonly Color Accent = Money;
    public static readonly Color OnAccent = BackgroundTop;
    public static readonly Color ButtonFill = new(1, 1, 1, 0.14f);

    public const float ScoreSize = 120, TitleSize = 84, BodySize = 60, CaptionSize = 46;
    public const float TopStrip = 250, BottomStrip = 175, Margin = 60, Gap = 48, PanelPadding = 36;
    public const float PanelRadius = 36, ButtonHeight = 150;

    /// <summary>The calm full-screen gradient behind every screen; rounds and the shop tint it a little.</summary>
    public static GameObject Background(Scene s, float darken = 0f, Color? tint = null)
    {
        var o = s.Create("Background", layout: RectLayout.Fill());
        var top = tint is { } t ? Color.Lerp(BackgroundTop, t, 0.12f) : BackgroundTop;
        var bottom = tint is { } t2 ? Color.Lerp(BackgroundBottom, t2, 0.12f) : BackgroundBottom;
        o.Add(new Image { Color = top.Darken(darken), BottomColor = bottom.Darken(darken) });
        return o;
    }

    public static Label Text(Scene s, GameObject? parent, string name, string text, RectLayout layout,
        float size = BodySize, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var o = s.Create(name, parent, layout);
        return o.Add(new Label { Text = text, FontSize = size, Color = color ?? Primary, Bold = bold, Align = align, Wrap = wrap });
    }

    /// <summary>A translucent card with rounded corners and a soft shadow.</summary>
    public static GameObject Panel(Scene s, GameObject? parent, string name, RectLayout layout, float opacity = 0.10f)
    {
        var o = s.Create(name, parent, layout);
        o.Add(new Image { Color = new Color(1, 1, 1, opacity), CornerRadius = PanelRadius, Shadow = true });
        return o;
    }

    /// <summary>A pill-shaped button: accent-filled for a screen's main action, translucent white otherwise.</summary>
    public static Button PillButton(Scene s, GameObject? parent, string name, string text, RectLayout layout, Action onClick,
        bool accent = false, string? icon = null, float textSize = BodySize)
    {
        var o = s.Create(name, parent, layout);
        o.Add(new Image { Color = accent ? Accent : ButtonFill, CornerRadius = 10_000, Shadow = accent });
        var button = o.Add(new Button());
        button.Click.Add(onClick);
        var fg = accent ? OnAccent : Primary;
        float h = layout.Size.Y;
        float iconSize = h * 0.46f;
        float textLeft = icon != null ? h * 0.5f + iconSize * 0.2f : h * 0.35f;
        if (icon != null)
        {
            var ic = s.Create(name + "Icon", o, RectLayout.At(0, 0.5f, h * 0.42f, 0, iconSize, iconSize));
            ic.Add(new Image { Picture = icon, Color = fg });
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
        o.Add(new Image { Color = accent ? Accent : ButtonFill, CornerRadius = 10_000 });
        var button = o.Add(new Button());
        button.Click.Add(onClick);
        var ic = s.Create(name + "Icon", o, RectLayout.At(0.5f, 0.5f, 0, 0, layout.Size.X * 0.5f, layout.Size.Y * 0.5f));
        ic.Add(new Image { Picture = icon, Color = accent ? OnAccent : Primary });
        return button;
    }

    /// <summary>The title bar in the top strip: a home button on the left and the screen's title.</summary>
    public static Label TitleBar(Scene s, string title, SceneManagerScript nav, string homeName = "HomeButton")
    {
        var bar = s.Create("TitleBar", layout: RectLayout.TopStrip(TopStrip));
        IconButton(s, bar, homeName, "icon-home", RectLayout.At(0, 0.5f, Margin + 70, 0, 140, 140), nav.Menu);
        return Text(s, bar, "TitleText", title, new RectLayout
        {
            AnchorMin = new(0, 0), AnchorMax = new(1, 1), Size = new(-2 * (Margin + 160), -40),
        }, TitleSize, bold: true);
    }

    /// <summary>Adds the navigation controller every screen with buttons carries.</summary>
    public static SceneManagerScript Navigation(Scene s) => s.Root.Add(new SceneManagerScript());
}

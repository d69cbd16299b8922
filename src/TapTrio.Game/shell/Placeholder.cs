/*
 * Builds a simple screen from a title and an icon name, with a title bar, a card and a button that
 * leads to the menu.
 */
using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shell;

/// <summary>A screen that so far shows only its title, a note and the way home.</summary>
public static class Placeholder
{
    public static void Build(Scene s, string title, string icon)
    {
        Ui.Background(s);
        var nav = SceneManagerScript.AddTo(s);
        Ui.TitleBar(s, title, nav.Menu);
        var card = Ui.Panel(s, null, "Card", RectLayout.At(0.5f, 0.5f, 0, 0, ReferenceScreen.ContentWidth, 900));
        var ic = s.Create("CardIcon", card, RectLayout.At(0.5f, 0.5f, 0, 150, 300, 300));
        ic.Add(new Image { Picture = icon, Color = Palette.Secondary });
        // Repeats the title under the icon, whose lower edge is at 0; this box starts at -90,
        // leaving a gap between them.
        Ui.Text(s, card, "CardText", title, RectLayout.At(0.5f, 0.5f, 0, -150, 900, 120), Ui.TitleSize, bold: true);
        Ui.PillButton(s, null, "MenuButton", "Menu", RectLayout.At(0.5f, 0, 0, ReferenceScreen.BottomStrip + 200, 600, Ui.ButtonHeight),
            nav.Menu, accent: true, icon: "icon-home");
    }
}

/*
 * Lays out the menu in one pass over the scene: background, navigation controller, title, a panel
 * of mode buttons and a grid of screen buttons. The navigation controller is created before the
 * buttons because their click actions are its methods.
 */
using TapTrio.Engine;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Content;

/// <summary>The main menu: a way into each game mode and each screen.</summary>
public static class MenuScreen
{
    public static void Build(Scene s)
    {
        Ui.Background(s);
        var nav = Ui.Navigation(s);
        Ui.Text(s, null, "MenuTitle", "TapTrio", RectLayout.At(0.5f, 1, 0, -Ui.TopStrip - 120, 900, 200), 140, bold: true);

        // Three 150-high buttons and four 36 paddings make 594; a fourth mode needs both this
        // height and the row formula below changed.
        var modes = Ui.Panel(s, null, "ModesPanel", RectLayout.At(0.5f, 0.5f, 0, 260, 1080 - 2 * Ui.Margin, 3 * Ui.ButtonHeight + 4 * Ui.PanelPadding));
        (string Name, string Text, Action Go)[] games =
        [
            ("PressGameButton", "Press", nav.PressGameScene),
            ("FinishShapeGameButton", "Finish Shape", nav.FinishShapeGameScene),
            ("RainGameButton", "Rain", nav.RainGameScene),
        ];
        for (int i = 0; i < games.Length; i++)
        {
            // Rows step down from the panel's centre: i = 0, 1, 2 give 186, 0, -186.
            float y = (1 - i) * (Ui.ButtonHeight + Ui.PanelPadding);
            Ui.PillButton(s, modes, games[i].Name, games[i].Text, RectLayout.At(0.5f, 0.5f, 0, y, 1080 - 2 * Ui.Margin - 2 * Ui.PanelPadding, Ui.ButtonHeight),
                games[i].Go, accent: true, icon: "icon-play");
        }

        (string Name, string Text, string Icon, Action Go)[] screens =
        [
            ("SettingsButton", "Settings", "icon-settings", nav.Settings),
            ("InfoButton", "Info", "icon-info", nav.Info),
            ("RewardButton", "Rewards", "icon-gift", nav.Reward),
            ("ShopButton", "Shop", "icon-cart", nav.Shop),
        ];
        float w = (1080 - 2 * Ui.Margin - Ui.Gap) / 2;
        for (int i = 0; i < screens.Length; i++)
        {
            // Even entries go left, odd ones right: w is 456, so the centres are -252 and 252,
            // with the 48 gap between.
            float x = (i % 2 == 0 ? -1 : 1) * (w + Ui.Gap) / 2;
            // Integer division puts two buttons on a row: entries 0 and 1 at -260, 2 and 3 at
            // -458.
            float y = -260 - (i / 2) * (Ui.ButtonHeight + Ui.Gap);
            Ui.PillButton(s, null, screens[i].Name, screens[i].Text, RectLayout.At(0.5f, 0.5f, x, y, w, Ui.ButtonHeight),
                screens[i].Go, icon: screens[i].Icon);
        }
        // Centred on the third row, at -656; a fifth entry in the array above would land on that
        // row and overlap it.
        Ui.PillButton(s, null, "MarketButton", "Market", RectLayout.At(0.5f, 0.5f, 0, -260 - 2 * (Ui.ButtonHeight + Ui.Gap), w, Ui.ButtonHeight),
            nav.Market, icon: "icon-cart");
    }
}

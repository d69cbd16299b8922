/*
 * Builds the whole menu scene in code and hands its objects to the controllers that run it. Build
 * adds the controllers first, then three full-size canvases, and the panel builders fill those
 * canvases while wiring button clicks and storing labels in the controllers' public fields.
 * Objects are also found again by name through the scene's Get, so a name has to exist before the
 * step that asks for it and has to stay the same in both places. MenuScript later writes the
 * stored figures into the labels made here, and the texts given here remain wherever it has
 * nothing to write.
 */
using TapTrio.Engine;
using TapTrio.Game.Connectivity;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shell;

/// <summary>
/// The main menu: the menu panel (money, level, connection state, play and the other screens), the mode carousel,
/// the connection-bonus panel, and a live tap button behind them.
/// </summary>
public static class MenuScreen
{
    /// <summary>
    /// Width and height of the tap object; both circles take their size from it, as the pressed one
    /// fills its parent.
    /// </summary>
    public const float TapSize = 200;

    /// <summary>
    /// Both colours are mostly transparent, so the live button stays faint behind the menu's own
    /// elements.
    /// </summary>
    private static readonly Color TapColor = Palette.White.WithAlpha(0.22f);
    private static readonly Color TapPressedColor = Palette.Lime.WithAlpha(0.30f);

    /// <summary>The menu with a carousel card for each of the given modes, in their order.</summary>
    public static void Build(Scene s, IReadOnlyList<IModeCard> modes)
    {
        Ui.Background(s);
        var nav = SceneManagerScript.AddTo(s);
        // Made before the canvases so that it lies behind them; what it must keep clear of is only
        // filled in once the panels exist.
        var live = BuildLiveBackground(s);

        // The controllers come before the panels because the builders bind clicks to their methods
        // and fill their fields. MenuScript's labels are null until then, so its SetTexts may run
        // only after all three panels are built.
        var menu = s.Root.Add(new MenuScript());
        var buttons = s.Root.Add(new MenuButtons());
        var connection = s.Root.Add(new ConnectionButtons());

        var menuCanvas = s.Create("MenuCanvas", layout: RectLayout.Fill());
        menuCanvas.FadeOnShow = true;
        var modeCanvas = s.Create("GameModeCanvas", layout: RectLayout.Fill());
        modeCanvas.FadeOnShow = true;
        var bonusCanvas = s.Create("ConnectionBonusCanvas", layout: RectLayout.Fill());
        bonusCanvas.FadeOnShow = true;
        buttons.MenuCanvas = menuCanvas;
        buttons.GameModeCanvas = modeCanvas;
        connection.ConnectionBonusCanvas = bonusCanvas;

        // The empty suffix gives this copy the plain names, such as LevelChip, while the
        // carousel's copy gets LevelChip2. Lookups by the plain name therefore reach the menu
        // panel's copy.
        var hud = Hud(s, menuCanvas, "", nav);
        (menu.MoneyText, menu.Money, menu.Level, menu.LevelProgress, menu.LevelProgressBar) = hud;
        // Looks up the chip and badge by name, so it has to follow the Hud call above. Only the
        // menu panel's chip gets a burst; the carousel's copy has none.
        menu.LevelBurst = LevelUpBurst.Build(s, s.Get("LevelChip"), s.Get("LevelBadge"), LevelBadgeX, LevelBadgeSize);
        BuildMenuPanel(s, menuCanvas, menu, buttons, connection, nav);

        var hud2 = Hud(s, modeCanvas, "2", nav);
        (menu.MoneyText2, menu.Money2, menu.Level2, menu.LevelProgress2, menu.LevelProgressBar2) = hud2;
        BuildModePanel(s, modeCanvas, menu, buttons, modes);

        BuildBonusPanel(s, bonusCanvas, menu, connection);
        // Takes a snapshot of the two panels, so it runs after they are filled; an element added
        // to them later would not be in the lists. The bonus panel is left out.
        KeepClearOf(live, menuCanvas, modeCanvas);

        // The carousel and the bonus panel start hidden: the player first sees the menu panel.
        modeCanvas.SetActive(false);
        bonusCanvas.SetActive(false);

        var banner = s.Root.Add(new Banner());
        // Added last because it looks up elements of both panels by name. LeftButton, RightButton
        // and HomeButton sit under the canvas that was just hidden, so these lookups count on Get
        // finding objects in a hidden canvas too.
        s.Root.Add(new MenuConnectionCheck
        {
            GameModeCanvas = modeCanvas,
            TrueImage = s.Get("TrueImage"), FalseImage = s.Get("FalseImage"),
            ConnectionAvailable = s.Get("ConnectionAvailable"), ConnectionNotAvailable = s.Get("ConnectionNotAvailable"),
            Money1x = s.Get("Money1x"), Money2x = s.Get("Money2x"),
            İnfoButton = s.Get("InfoButton"), SettingsButton = s.Get("SettingsButton"), PlayButton = s.Get("PlayButton"),
            LeftButton = s.Get("LeftButton"), RightButton = s.Get("RightButton"), HomeButton = s.Get("HomeButton"),
            BannerScript = banner,
        });

        // Built in the scene's language, as its start will fill it: a menu built ahead has these laid out before it shows.
        if (MenuTexts.Table.TryGet(s.TextLanguage, out var texts))
        {
            // No record has been read at this point, so SetTexts puts 0 after each best-score
            // label, as in "Best: 0"; MenuScript's Start calls it again once the player record is
            // read. If the table lacks the scene's language, the English texts given by the
            // builders stay.
            menu.SetTexts(texts);
            // SetTexts writes only the first panel's money caption, so the carousel's copy has to
            // be set by hand, as Start also does.
            menu.MoneyText2.Text = menu.MoneyText.Text;
        }
    }

    private static MenuLiveBackground BuildLiveBackground(Scene s)
    {
        var tap = s.Create("Tap", layout: RectLayout.Centered(ReferenceScreen.CentreX, ReferenceScreen.CentreY, TapSize, TapSize));
        tap.KeepsDirection = true;
        tap.Add(new Image { Picture = "circle", Color = TapColor });
        // A child that fills the tap object, so it follows that object wherever it is moved or
        // resized.
        var click = s.Create("TapClickImage", tap, RectLayout.Fill());
        click.Add(new Image { Picture = "circle", Color = TapPressedColor });
        var live = s.Root.Add(new MenuLiveBackground());
        live.Tap = tap;
        live.TapClickImage = click;
        // The rect handed over is the parent's, not the pressed image's own, so the controller's
        // work on it carries both circles along.
        live.TapClickImageRect = tap;
        return live;
    }

    /// <summary>Every drawn or tappable element of the panels, and further every button: the live tap pops only clear of them.</summary>
    private static void KeepClearOf(MenuLiveBackground live, params GameObject[] panels)
    {
        foreach (var panel in panels)
            foreach (var o in panel.SelfAndDescendants())
            {
                // The canvas itself covers the full screen; counting it would leave the live tap
                // no clear place.
                if (o == panel) continue;
                // A button without a graphic of its own still counts here. One with both lands
                // once in KeepClear and, through the next line, also in Buttons, so Buttons is a
                // subset of KeepClear.
                if (o.Get<Graphic>() != null || o.Get<Button>() != null) live.KeepClear.Add(o);
                if (o.Get<Button>() != null) live.Buttons.Add(o);
            }
    }

    /// <summary>
    /// Shared by Hud, which places the badge, and by the level burst, which is given the same
    /// numbers; changing them here keeps the two together.
    /// </summary>
    private const float LevelBadgeX = 85, LevelBadgeSize = 130;

    /// <summary>The money and level display of the top strip; the suffix tells the two panels' copies apart.</summary>
    private static (Label MoneyText, Label Money, Label Level, Label LevelProgress, Image Bar) Hud(Scene s, GameObject parent, string suffix, SceneManagerScript nav)
    {
        // The chips' texts start right of their icon or badge.
        const float chipW = 462, chipH = 170, moneyTextLeft = 160, levelTextLeft = 165, textW = 260, progressW = 270;
        var bar = s.Create("Hud" + suffix, parent, RectLayout.TopStrip(ReferenceScreen.TopStrip));

        // Money: tapping it opens the market.
        var money = s.Create("MoneyChip" + suffix, bar, RectLayout.At(0, 0.5f, ReferenceScreen.Margin + chipW / 2, 0, chipW, chipH));
        money.Add(new Image { Color = Palette.PanelFill, CornerRadius = chipH / 2 });
        money.Add(new Button()).Click.Add(nav.Market);
        var coin = s.Create("MoneyIcon" + suffix, money, RectLayout.At(0, 0.5f, 85, 0, 110, 110));
        coin.Add(new Image { Picture = "icon-coin", Color = Palette.Money });
        // At takes the centre of a box, so a text that starts at a left edge gets left + width /
        // 2. Here that is 160 + 130 = 290: the box runs from 160 to 420 inside the 462-wide chip,
        // and the coin ends at 85 + 55 = 140.
        var moneyText = Ui.Text(s, money, "MoneyText" + suffix, "Money", RectLayout.At(0, 0.5f, moneyTextLeft + textW / 2, 32, textW, 60), Ui.CaptionSize, Palette.Secondary, align: TextAlign.Left);
        var moneyValue = Ui.Text(s, money, "Money" + suffix, "0", RectLayout.At(0, 0.5f, moneyTextLeft + textW / 2, -30, textW, 76), Ui.BodySize, Palette.Money, bold: true, align: TextAlign.Left);

        // Level: a badge with the number, the progress towards the next level as a bar and as figures.
        var level = s.Create("LevelChip" + suffix, bar, RectLayout.At(1, 0.5f, -ReferenceScreen.Margin - chipW / 2, 0, chipW, chipH));
        level.Add(new Image { Color = Palette.PanelFill, CornerRadius = chipH / 2 });
        var badge = s.Create("LevelBadge" + suffix, level, RectLayout.At(0, 0.5f, LevelBadgeX, 0, LevelBadgeSize, LevelBadgeSize));
        badge.Add(new Image { Color = Palette.Experience, CornerRadius = LevelBadgeSize / 2 });
        var levelValue = Ui.Text(s, badge, "Level" + suffix, "1", RectLayout.Fill(12, 12, 12, 12), Ui.BodySize, Palette.OnAccent, bold: true);
        // This box is 270 wide against the bar's 260, giving the figures a little more room: it
        // runs from 165 to 435, still inside the chip. The badge ends at 85 + 65 = 150.
        var progress = Ui.Text(s, level, "LevelProgress" + suffix, "0/100", RectLayout.At(0, 0.5f, levelTextLeft + progressW / 2, 30, progressW, 60), Ui.CaptionSize, Palette.Primary, align: TextAlign.Left);
        var track = s.Create("LevelTrack" + suffix, level, RectLayout.At(0, 0.5f, levelTextLeft + textW / 2, -34, textW, 24));
        track.Add(new Image { Color = Palette.Track, CornerRadius = 12 });
        var fill = s.Create("LevelFill" + suffix, track, RectLayout.Fill());
        // Starts empty and is set by MenuScript's Start to a share from 0 to 1. An unreadable game
        // record leaves it at 0, beside the default level 1 and 0/100.
        var fillImage = fill.Add(new Image { Color = Palette.Experience, CornerRadius = 12, Fill = ImageFill.Horizontal, FillAmount = 0 });
        // The order has to match the two assignments in Build. Four of the five values are labels,
        // so swapping two of them would still compile and show figures in the wrong place.
        return (moneyText, moneyValue, levelValue, progress, fillImage);
    }

    private static void BuildMenuPanel(Scene s, GameObject canvas, MenuScript menu, MenuButtons buttons, ConnectionButtons connection, SceneManagerScript nav)
    {
        Ui.Text(s, canvas, "MenuTitle", "TapTrio", RectLayout.At(0.5f, 1, 0, -430, 900, 200), Ui.ScoreSize, bold: true);
        IntroScreen.Trio(s, canvas, 0, 330, 130, 190);

        // Connection state: tapping it explains the bonus.
        var state = s.Create("ConnectionState", canvas, RectLayout.At(0.5f, 1, 0, -640, ReferenceScreen.ContentWidth, 140));
        state.Add(new Image { Color = Palette.Faint, CornerRadius = 70 });
        state.Add(new Button()).Click.Add(connection.OpenConnectionBonus);
        // This icon and the next share one spot, as do the two state texts and the two multipliers
        // below, so only one of each pair may be active at a time.
        var on = s.Create("TrueImage", state, RectLayout.At(0, 0.5f, 80, 0, 76, 76));
        on.Add(new Image { Picture = "icon-wifi", Color = Palette.Online });
        var off = s.Create("FalseImage", state, RectLayout.At(0, 0.5f, 80, 0, 76, 76));
        off.Add(new Image { Picture = "icon-wifi-off", Color = Palette.Danger });
        // The state's words end a gap short of the money multiplier's box, so a long one shrinks rather than meets it.
        const float StateTextLeft = 140, MultiplierInset = 40, MultiplierW = 260, StateGap = 24;
        // With the constants above this is the content width less 140 + 40 + 260 + 24 = 464.
        const float StateTextW = ReferenceScreen.ContentWidth - StateTextLeft - MultiplierInset - MultiplierW - StateGap;
        var available = Ui.Text(s, state, "ConnectionAvailable", "Connection Available", RectLayout.At(0, 0.5f, StateTextLeft + StateTextW / 2, 0, StateTextW, 90), Ui.CaptionSize, Palette.Primary, align: TextAlign.Left);
        var notAvailable = Ui.Text(s, state, "ConnectionNotAvailable", "Connection Not Available", RectLayout.At(0, 0.5f, StateTextLeft + StateTextW / 2, 0, StateTextW, 90), Ui.CaptionSize, Palette.Primary, align: TextAlign.Left);
        var money1 = Ui.Text(s, state, "Money1x", "1x Money", RectLayout.At(1, 0.5f, -MultiplierInset - MultiplierW / 2, 0, MultiplierW, 90), Ui.CaptionSize, Palette.Secondary, bold: true, align: TextAlign.Right);
        var money2 = Ui.Text(s, state, "Money2x", "2x Money", RectLayout.At(1, 0.5f, -MultiplierInset - MultiplierW / 2, 0, MultiplierW, 90), Ui.CaptionSize, Palette.Money, bold: true, align: TextAlign.Right);
        menu.ConnectionAvailableText = available;
        menu.ConnectionNotAvailableText = notAvailable;
        menu.Money1xText = money1;
        menu.Money2xText = money2;
        // Offline until a connection check says otherwise.
        on.SetActive(false);
        available.GameObject.SetActive(false);
        money2.GameObject.SetActive(false);

        var play = Ui.PillButton(s, canvas, "PlayButton", "Play", RectLayout.At(0.5f, 0.5f, 0, 40, 720, 210), buttons.MenuPlayButton,
            accent: true, icon: "icon-play", textSize: 84);
        // Keeps the button's caption so that SetTexts can translate it.
        menu.PlayText1 = Ui.Caption(play);

        // Two tiles and the gap between them fill the content width exactly. Each centre therefore
        // lies (cardW + Gap) / 2 from the middle, which leaves one Gap between their inner edges.
        float cardW = (ReferenceScreen.ContentWidth - Ui.Gap) / 2;
        // Halfway between the play button and the settings row, so the space below the tiles matches the space above.
        const float TilesY = -355, TilesH = 280;
        Ui.IconButton(s, canvas, "ShopButton", "icon-cart", RectLayout.At(0.5f, 0.5f, -(cardW + Ui.Gap) / 2, TilesY, cardW, TilesH), nav.Shop);
        Ui.IconButton(s, canvas, "RewardButton", "icon-gift", RectLayout.At(0.5f, 0.5f, (cardW + Ui.Gap) / 2, TilesY, cardW, TilesH), nav.Reward);
        SoftenCorners(s.Get("ShopButton"), s.Get("RewardButton"));

        Ui.IconButton(s, canvas, "SettingsButton", "icon-settings", RectLayout.At(0, 0, ReferenceScreen.Margin + 85, ReferenceScreen.BottomStrip + 130, 170, 170), nav.Settings);
        Ui.IconButton(s, canvas, "InfoButton", "icon-info", RectLayout.At(1, 0, -ReferenceScreen.Margin - 85, ReferenceScreen.BottomStrip + 130, 170, 170), nav.Info);
        // These pairs repeat the scenes that the click handlers above load, so a button given
        // another target needs changing in both places.
        buttons.Opens.AddRange([(s.Get("ShopButton"), SceneNames.Shop), (s.Get("RewardButton"), SceneNames.Reward),
            (s.Get("SettingsButton"), SceneNames.Settings), (s.Get("InfoButton"), SceneNames.Info)]);
    }

    // The shop and rewards tiles are cards rather than pills, with every card's corners, and their icons sit a little larger.
    private static void SoftenCorners(params GameObject[] tiles)
    {
        foreach (var t in tiles)
        {
            t.Require<Image>().CornerRadius = Ui.PanelRadius;
            // Relies on the icon being the first child that Ui.IconButton adds.
            var icon = t.Children[0];
            icon.Layout = RectLayout.At(0.5f, 0.5f, 0, 0, 130, 130);
        }
    }

    private static void BuildModePanel(Scene s, GameObject canvas, MenuScript menu, MenuButtons buttons, IReadOnlyList<IModeCard> modes)
    {
        const float cardW = 640, cardH = 1160;
        var card = Ui.Panel(s, canvas, "ModeCard", RectLayout.At(0.5f, 0.5f, 0, 160, cardW, cardH));
        // The table must hold the fallback language, since the card names below are read from it;
        // SetTexts replaces them later.
        MenuTexts.Table.TryGet(Languages.Fallback, out var english);
        var names = new Label[modes.Count];
        var bests = new Label[modes.Count];
        for (int i = 0; i < modes.Count; i++)
        {
            var mode = modes[i];
            // The object names are built from MenuName, so each mode needs a stem of its own.
            // Within the 1160-high card the picture covers 80 to 580 from the top, the name 635 to
            // 885 and the best score 945 to 1035.
            var image = s.Create(mode.MenuName + "Image", card, RectLayout.At(0.5f, 1, 0, -330, 500, 500));
            // Its shapes stand as they do in play.
            image.KeepsDirection = true;
            mode.Picture(s, image);
            names[i] = Ui.Text(s, card, mode.MenuName + "Text", english[mode.MenuTextColumn], RectLayout.At(0.5f, 0, 0, 400, cardW - 80, 250), Ui.TitleSize, bold: true, wrap: true);
            bests[i] = Ui.Text(s, card, mode.MenuName + "BestText", "Best: 0", RectLayout.At(0.5f, 0, 0, 170, cardW - 80, 90), Ui.BodySize, Palette.Money, bold: true);
            // Cards, names and best scores are added in the order of modes, so one index means the
            // same mode in all of them. SetTexts depends on that when it walks the modes.
            buttons.Cards.Add((bests[i].GameObject, names[i].GameObject, image));
        }
        // The names share one size, so the title does not jump from card to card.
        _ = new TextSizeGroup(names);
        menu.Modes = modes;
        menu.ModeTexts = names;
        menu.BestScoreValues = bests;
        buttons.Modes = modes;

        // 70 is half the arrow's width, so its outer edge stops at the screen margin.
        float arrowX = ReferenceScreen.CentreX - ReferenceScreen.Margin - 70;
        Ui.IconButton(s, canvas, "LeftButton", "icon-arrow-left", RectLayout.At(0.5f, 0.5f, -arrowX, 160, 140, 140), buttons.LeftButton);
        Ui.IconButton(s, canvas, "RightButton", "icon-arrow-right", RectLayout.At(0.5f, 0.5f, arrowX, 160, 140, 140), buttons.RightButton);
        Ui.IconButton(s, canvas, "GameModePlayButton", "icon-play", RectLayout.At(0.5f, 0, 0, ReferenceScreen.BottomStrip + 290, 240, 240), buttons.GameModePlayButton, accent: true);
        Ui.IconButton(s, canvas, "HomeButton", "icon-home", RectLayout.At(0, 0, ReferenceScreen.Margin + 85, ReferenceScreen.BottomStrip + 130, 170, 170), buttons.ReturnMenuPlayButton).Back = true;
    }

    private static void BuildBonusPanel(Scene s, GameObject canvas, MenuScript menu, ConnectionButtons connection)
    {
        var dim = s.Create("BonusDim", canvas, RectLayout.Fill());
        // The whole window dims, not only the portrait screen, so the panel reads as over everything.
        dim.FillsWindow = true;
        // As a raycast target the dim layer takes the taps that miss the card, so they do not
        // reach the menu beneath.
        dim.Add(new Image { Color = Palette.Dim, RaycastTarget = true });
        var card = s.Create("BonusCard", canvas, RectLayout.At(0.5f, 0.5f, 0, 60, ReferenceScreen.ContentWidth, 1000));
        card.Add(new Image { Color = Palette.Card, CornerRadius = Ui.PanelRadius, Shadow = true });
        // The panel's only text that changes with the language; the "2x" below is not handed to
        // MenuScript and stays as it is.
        menu.ConnectionBonusText = Ui.Text(s, card, "ConnectionBonusText", "Connection Bonus", RectLayout.At(0.5f, 1, 0, -130, 860, 170), Ui.TitleSize, bold: true, wrap: true);
        var wifi = s.Create("BonusWifi", card, RectLayout.At(0.5f, 0.5f, -220, 60, 220, 220));
        wifi.Add(new Image { Picture = "icon-wifi", Color = Palette.Online });
        Ui.Text(s, card, "BonusTimes", "2x", RectLayout.At(0.5f, 0.5f, 60, 60, 220, 200), Ui.ScoreSize, Palette.Money, bold: true);
        var coin = s.Create("BonusCoin", card, RectLayout.At(0.5f, 0.5f, 260, 60, 170, 170));
        coin.Add(new Image { Picture = "icon-coin", Color = Palette.Money });
        Ui.IconButton(s, card, "CloseConnectionBonusButton", "icon-check", RectLayout.At(0.5f, 0, 0, 170, 200, 200), connection.CloseConnectionBonus, accent: true).Back = true;
    }
}

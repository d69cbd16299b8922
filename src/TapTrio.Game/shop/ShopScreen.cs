using System.Globalization;
using TapTrio.Engine;
using TapTrio.Game.Look;
using TapTrio.Game.Rounds;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Shop;

/// <summary>
/// The shop: money in the top strip, then three cards (button colour, pressed colour, shape), each item a tile
/// showing it as it will look on the tap button, with its price on a buy button over the tile while not owned
/// and a white ring on the chosen one. All 25 tiles fit the reference screen at 200 high.
/// </summary>
public static class ShopScreen
{
    public const float TileWidth = 158, TileHeight = 200, TileGap = 24, CardWidth = ReferenceScreen.ContentWidth;
    private const float HeaderHeight = 64, HeaderGap = 20, SwatchSize = 112, RingSize = 146;
    private static readonly float CardHeight = 2 * Ui.PanelPadding + HeaderHeight + HeaderGap + 2 * TileHeight + TileGap;

    /// <summary>The objects a controller needs of one tile: its selection mark and, unless free, its buy button.</summary>
    public sealed record Slot(GameObject Mark, GameObject? Buy, Image Swatch);

    private sealed record Entry(string Name, Action Select, Action? Buy);

    public static void Build(Scene s)
    {
        Ui.Background(s, tint: Palette.Money);
        var nav = SceneManagerScript.AddTo(s);
        var language = s.Root.Add(new ShopLanguage());
        language.TitleText = Ui.TitleBar(s, "Shop", nav.Menu);
        // The title sits between the home button and the money.
        language.TitleText.GameObject.Layout = RectLayout.At(0, 0.5f, ReferenceScreen.Margin + 170 + 230, 0, 460, 140);
        language.TitleText.Align = TextAlign.Left;
        var money = s.Root.Add(new ShopMoney { Money = MoneyChip(s, s.Get("TitleBar")) });

        var shake = s.Root.Add(new ShopPriceShake());
        var preview = s.Root.Add(new ShopPreview());
        float top = ReferenceScreen.TopStrip + 40;

        var colors = s.Root.Add(new ShopButtonColors { PriceShake = shake });
        var card = Card(s, "ButtonColorsCard", top, out language.ButtonColorsText, "Button Colour");
        var c = Tiles(s, card, colors.Price, 5, n => "CheckedButton" + Word(n), (o, n) => ColorSwatch(s, o, n),
        [
            new("white", colors.WhiteButton, null), new("pink", colors.PinkButton, colors.BuyPinkButtonMethod),
            new("red", colors.RedButton, colors.BuyRedButtonMethod), new("orange", colors.OrangeButton, colors.BuyOrangeButtonMethod),
            new("yellow", colors.YellowButton, colors.BuyYellowButtonMethod), new("green", colors.GreenButton, colors.BuyGreenButtonMethod),
            new("lime", colors.LimeButton, colors.BuyLimeButtonMethod), new("aqua", colors.AquaButton, colors.BuyAquaButtonMethod),
            new("blue", colors.BlueButton, colors.BuyBlueButtonMethod),
        ]);
        colors.CheckedButtonWhite = c[0].Mark;
        (colors.CheckedButtonPink, colors.BuyPinkButton) = (c[1].Mark, c[1].Buy!);
        (colors.CheckedButtonRed, colors.BuyRedButton) = (c[2].Mark, c[2].Buy!);
        (colors.CheckedButtonOrange, colors.BuyOrangeButton) = (c[3].Mark, c[3].Buy!);
        (colors.CheckedButtonYellow, colors.BuyYellowButton) = (c[4].Mark, c[4].Buy!);
        (colors.CheckedButtonGreen, colors.BuyGreenButton) = (c[5].Mark, c[5].Buy!);
        (colors.CheckedButtonLime, colors.BuyLimeButton) = (c[6].Mark, c[6].Buy!);
        (colors.CheckedButtonAqua, colors.BuyAquaButton) = (c[7].Mark, c[7].Buy!);
        (colors.CheckedButtonBlue, colors.BuyBlueButton) = (c[8].Mark, c[8].Buy!);
        preview.ColorSwatches.AddRange(c.Select(x => x.Swatch));

        var clicked = s.Root.Add(new ShopClickedButtonColors { PriceShake = shake });
        card = Card(s, "ClickedButtonColorsCard", top + CardHeight + Ui.Gap, out language.ClickedButtonColorsText, "Pressed Colour");
        var k = Tiles(s, card, clicked.Price, 5, n => "CheckedClickedButton" + Word(n), (o, n) => PressedSwatch(s, o, n),
        [
            new("white", clicked.ClickedWhiteButton, clicked.BuyClickedWhiteButtonMethod), new("pink", clicked.ClickedPinkButton, clicked.BuyClickedPinkButtonMethod),
            new("red", clicked.ClickedRedButton, clicked.BuyClickedRedButtonMethod), new("orange", clicked.ClickedOrangeButton, clicked.BuyClickedOrangeButtonMethod),
            new("yellow", clicked.ClickedYellowButton, clicked.BuyClickedYellowButtonMethod), new("green", clicked.ClickedGreenButton, clicked.BuyClickedGreenButtonMethod),
            new("lime", clicked.ClickedLimeButton, null), new("aqua", clicked.ClickedAquaButton, clicked.BuyClickedAquaButtonMethod),
            new("blue", clicked.ClickedBlueButton, clicked.BuyClickedBlueButtonMethod),
        ]);
        (clicked.CheckedClickedButtonWhite, clicked.BuyClickedWhiteButton) = (k[0].Mark, k[0].Buy!);
        (clicked.CheckedClickedButtonPink, clicked.BuyClickedPinkButton) = (k[1].Mark, k[1].Buy!);
        (clicked.CheckedClickedButtonRed, clicked.BuyClickedRedButton) = (k[2].Mark, k[2].Buy!);
        (clicked.CheckedClickedButtonOrange, clicked.BuyClickedOrangeButton) = (k[3].Mark, k[3].Buy!);
        (clicked.CheckedClickedButtonYellow, clicked.BuyClickedYellowButton) = (k[4].Mark, k[4].Buy!);
        (clicked.CheckedClickedButtonGreen, clicked.BuyClickedGreenButton) = (k[5].Mark, k[5].Buy!);
        clicked.CheckedClickedButtonLime = k[6].Mark;
        (clicked.CheckedClickedButtonAqua, clicked.BuyClickedAquaButton) = (k[7].Mark, k[7].Buy!);
        (clicked.CheckedClickedButtonBlue, clicked.BuyClickedBlueButton) = (k[8].Mark, k[8].Buy!);

        var shapes = s.Root.Add(new ShopShapeTypes { PriceShake = shake });
        card = Card(s, "ShapesCard", top + 2 * (CardHeight + Ui.Gap), out language.ShapesText, "Shape");
        var h = Tiles(s, card, shapes.Price, 4, n => "Checked" + Word(n) + "Button", (o, n) => ShapeSwatch(s, o, n),
        [
            new("circle", shapes.ClickedCircleButton, null), new("deltoid", shapes.ClickedDeltoidButton, shapes.BuyDeltoidButtonMethod),
            new("star", shapes.ClickedStarButton, shapes.BuyStarButtonMethod), new("heart", shapes.ClickedHeartButton, shapes.BuyHeartButtonMethod),
            new("triangle", shapes.ClickedTriangleButton, shapes.BuyTriangleButtonMethod), new("pentagon", shapes.ClickedPentagonButton, shapes.BuyPentagonButtonMethod),
            new("hexagon", shapes.ClickedHexagonButton, shapes.BuyHexagonButtonMethod),
        ]);
        shapes.CheckedCircleButton = h[0].Mark;
        (shapes.CheckedDeltoidButton, shapes.BuyDeltoidButton) = (h[1].Mark, h[1].Buy!);
        (shapes.CheckedStarButton, shapes.BuyStarButton) = (h[2].Mark, h[2].Buy!);
        (shapes.CheckedHeartButton, shapes.BuyHeartButton) = (h[3].Mark, h[3].Buy!);
        (shapes.CheckedTriangleButton, shapes.BuyTriangleButton) = (h[4].Mark, h[4].Buy!);
        (shapes.CheckedPentagonButton, shapes.BuyPentagonButton) = (h[5].Mark, h[5].Buy!);
        (shapes.CheckedHexagonButton, shapes.BuyHexagonButton) = (h[6].Mark, h[6].Buy!);
        preview.ShapeSwatches.AddRange(h.Select(x => x.Swatch));
        // Every price shares one size, so "1000" is not drawn smaller than "500" on the card above it.
        _ = new TextSizeGroup([.. c.Concat(k).Concat(h).Where(x => x.Buy != null).Select(x => x.Buy!.Find(x.Buy.Name + "PriceText")!.Require<Label>())]);
    }

    private static string Word(string name) => char.ToUpperInvariant(name[0]) + name[1..];

    private static Label MoneyChip(Scene s, GameObject bar)
    {
        const float w = 330, ht = 130;
        var chip = s.Create("MoneyChip", bar, RectLayout.At(1, 0.5f, -ReferenceScreen.Margin - w / 2, 0, w, ht));
        chip.Add(new Image { Color = Palette.PanelFill, CornerRadius = ht / 2 });
        var coin = s.Create("MoneyIcon", chip, RectLayout.At(0, 0.5f, 70, 0, 84, 84));
        coin.Add(new Image { Picture = "icon-coin", Color = Palette.Money });
        return Ui.Text(s, chip, "Money", "0", RectLayout.At(0, 0.5f, 130 + 90, 0, 180, 90), Ui.BodySize, Palette.Money, bold: true, align: TextAlign.Left);
    }

    private static GameObject Card(Scene s, string name, float fromTop, out Label header, string text)
    {
        var card = Ui.Panel(s, null, name, RectLayout.At(0.5f, 1, 0, -fromTop - CardHeight / 2, CardWidth, CardHeight));
        header = Ui.Text(s, card, name + "Title", text,
            RectLayout.At(0.5f, 1, 0, -Ui.PanelPadding - HeaderHeight / 2, CardWidth - 2 * Ui.PanelPadding - 24, HeaderHeight),
            Ui.BodySize, bold: true, align: TextAlign.Left);
        return card;
    }

    /// <summary>The section's tiles in rows of at most the given count, each row centred.</summary>
    private static List<Slot> Tiles(Scene s, GameObject card, int price, int perRow, Func<string, string> markName,
        Func<GameObject, string, Image> swatch, Entry[] entries)
    {
        var slots = new List<Slot>();
        for (int i = 0; i < entries.Length; i++)
        {
            int row = i / perRow, inRow = Math.Min(perRow, entries.Length - row * perRow);
            float x = (i % perRow - (inRow - 1) / 2f) * (TileWidth + TileGap);
            float y = -Ui.PanelPadding - HeaderHeight - HeaderGap - TileHeight / 2 - row * (TileHeight + TileGap);
            slots.Add(Tile(s, card, entries[i], price, markName(entries[i].Name), swatch, RectLayout.At(0.5f, 1, x, y, TileWidth, TileHeight)));
        }
        return slots;
    }

    private static Slot Tile(Scene s, GameObject card, Entry entry, int price, string markName, Func<GameObject, string, Image> swatch, RectLayout layout)
    {
        var tile = s.Create(entry.Select.Method.Name, card, layout);
        tile.Add(new Image { Color = Palette.Faint, CornerRadius = Ui.PanelRadius });
        tile.Add(new Button()).Click.Add(entry.Select);
        var picture = swatch(tile, entry.Name);
        var mark = s.Create(markName, tile, RectLayout.At(0.5f, 1, 0, -12 - RingSize / 2, RingSize, RingSize));
        mark.Add(new Image { Picture = "ring", Color = Palette.Primary });
        // Marks start hidden; the display update shows the chosen one on the first frame.
        mark.SetActive(false);
        if (entry.Buy == null) return new Slot(mark, null, picture);

        // Over the whole tile, so it takes the tap while the item is not owned.
        var buy = s.Create(entry.Buy.Method.Name.Replace("Method", ""), tile, RectLayout.Fill());
        buy.Add(new Button()).Click.Add(entry.Buy);
        var pill = s.Create(buy.Name + "Price", buy, RectLayout.At(0.5f, 0, 0, 12 + 26, TileWidth - 16, 52));
        pill.Add(new Image { Color = Palette.Accent, CornerRadius = 26 });
        var coin = s.Create(buy.Name + "Coin", pill, RectLayout.At(0, 0.5f, 24, 0, 32, 32));
        coin.Add(new Image { Picture = "icon-coin", Color = Palette.OnAccent });
        Ui.Text(s, pill, buy.Name + "PriceText", price.ToString(CultureInfo.InvariantCulture),
            RectLayout.At(0, 0.5f, 42 + (TileWidth - 16 - 42 - 6) / 2, 0, TileWidth - 16 - 42 - 6, 46), Ui.CaptionSize, Palette.OnAccent, bold: true);
        return new Slot(mark, buy, picture);
    }

    private static GameObject SwatchObject(Scene s, GameObject tile, float size) =>
        s.Create(tile.Name + "Swatch", tile, RectLayout.At(0.5f, 1, 0, -12 - RingSize / 2, size, size));

    /// <summary>A button colour: the tap button in that colour (the shape follows the chosen one).</summary>
    private static Image ColorSwatch(Scene s, GameObject tile, string name) =>
        SwatchObject(s, tile, SwatchSize).Add(new Image { Picture = "circle", Color = TapLook.ColorOf(name)!.Value });

    /// <summary>A pressed colour: the pressed glow in that colour, on a dark disc so every colour shows.</summary>
    private static Image PressedSwatch(Scene s, GameObject tile, string name)
    {
        var disc = SwatchObject(s, tile, SwatchSize);
        disc.Name = tile.Name + "Disc";
        disc.Add(new Image { Picture = "circle", Color = Palette.SwatchBack });
        var glow = s.Create(tile.Name + "Swatch", disc, RectLayout.Fill(-14, -14, -14, -14));
        return glow.Add(new Image { Picture = "glow", Color = TapLook.ColorOf(name)!.Value });
    }

    /// <summary>A shape: the tap button's picture (the colour follows the chosen one).</summary>
    private static Image ShapeSwatch(Scene s, GameObject tile, string name) =>
        SwatchObject(s, tile, SwatchSize).Add(new Image { Picture = TapLook.ShapePictures.Default.For(name)!, Color = Palette.White });
}

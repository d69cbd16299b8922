using System.Globalization;
using TapTrio.Engine;
using TapTrio.Game.Look;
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

    public static void Build(Scene s)
    {
        Ui.Background(s, tint: Palette.Money);
        var nav = SceneManagerScript.AddTo(s);
        var language = s.Root.Add(new ShopLanguage());
        language.TitleText = Ui.TitleBar(s, "Shop", nav.Menu);
        // The title sits between the home button and the money.
        const float homeButtonRoom = 170, titleW = 460;
        language.TitleText.GameObject.Layout = RectLayout.At(0, 0.5f, ReferenceScreen.Margin + homeButtonRoom + titleW / 2, 0, titleW, 140);
        language.TitleText.Align = TextAlign.Left;
        s.Root.Add(new ShopMoney { Money = MoneyChip(s, s.Get("TitleBar")) });

        var shake = s.Root.Add(new ShopPriceShake());
        var preview = s.Root.Add(new ShopPreview());
        float top = ReferenceScreen.TopStrip + 40;

        var colors = Section(s, new ShopButtonColors { PriceShake = shake }, "ButtonColorsCard", top, out language.ButtonColorsText,
            "Button Colour", 5, ColorSwatch);
        preview.ColorSwatches.AddRange(colors.Select(x => x.Swatch));
        var pressed = Section(s, new ShopClickedButtonColors { PriceShake = shake }, "ClickedButtonColorsCard", top + CardHeight + Ui.Gap,
            out language.ClickedButtonColorsText, "Pressed Colour", 5, PressedSwatch);
        var shapes = Section(s, new ShopShapeTypes { PriceShake = shake }, "ShapesCard", top + 2 * (CardHeight + Ui.Gap), out language.ShapesText,
            "Shape", 4, ShapeSwatch);
        preview.ShapeSwatches.AddRange(shapes.Select(x => x.Swatch));
        // Every price shares one size, so "1000" is not drawn smaller than "500" on the card above it.
        _ = new TextSizeGroup([.. colors.Concat(pressed).Concat(shapes).Where(x => x.Buy != null).Select(x => x.Buy!.Find(x.Buy.Name + "PriceText")!.Require<Label>())]);
    }

    /// <summary>A section's card with a tile for each of its catalogue rows, the rows' objects attached to its controller.</summary>
    private static List<Slot> Section(Scene s, ShopController controller, string cardName, float fromTop, out Label header, string title,
        int perRow, Func<Scene, GameObject, ShopRow, Image> swatch)
    {
        s.Root.Add(controller);
        var card = Card(s, cardName, fromTop, out header, title);
        var rows = ShopCatalogue.Of(controller.Section);
        var slots = Tiles(s, card, perRow, swatch, controller, rows);
        for (int i = 0; i < rows.Length; i++) controller.Attach(rows[i], slots[i].Mark, slots[i].Buy);
        return slots;
    }

    private static Label MoneyChip(Scene s, GameObject bar)
    {
        const float w = 330, ht = 130, textLeft = 130, textW = 180;
        var chip = s.Create("MoneyChip", bar, RectLayout.At(1, 0.5f, -ReferenceScreen.Margin - w / 2, 0, w, ht));
        chip.Add(new Image { Color = Palette.PanelFill, CornerRadius = ht / 2 });
        var coin = s.Create("MoneyIcon", chip, RectLayout.At(0, 0.5f, 70, 0, 84, 84));
        coin.Add(new Image { Picture = "icon-coin", Color = Palette.Money });
        return Ui.Text(s, chip, "Money", "0", RectLayout.At(0, 0.5f, textLeft + textW / 2, 0, textW, 90), Ui.BodySize, Palette.Money, bold: true, align: TextAlign.Left);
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
    private static List<Slot> Tiles(Scene s, GameObject card, int perRow, Func<Scene, GameObject, ShopRow, Image> swatch,
        ShopController controller, ShopRow[] rows)
    {
        var slots = new List<Slot>();
        for (int i = 0; i < rows.Length; i++)
        {
            int row = i / perRow, inRow = Math.Min(perRow, rows.Length - row * perRow);
            float x = (i % perRow - (inRow - 1) / 2f) * (TileWidth + TileGap);
            float y = -Ui.PanelPadding - HeaderHeight - HeaderGap - TileHeight / 2 - row * (TileHeight + TileGap);
            slots.Add(Tile(s, card, rows[i], controller, swatch, RectLayout.At(0.5f, 1, x, y, TileWidth, TileHeight)));
        }
        return slots;
    }

    private static Slot Tile(Scene s, GameObject card, ShopRow item, ShopController controller, Func<Scene, GameObject, ShopRow, Image> swatch,
        RectLayout layout)
    {
        var tile = s.Create(item.TileName, card, layout);
        tile.Add(new Image { Color = Palette.Faint, CornerRadius = Ui.PanelRadius });
        tile.Add(new Button()).Click.Add(() => controller.Select(item.Name));
        var picture = swatch(s, tile, item);
        var mark = s.Create(item.MarkName, tile, RectLayout.At(0.5f, 1, 0, -12 - RingSize / 2, RingSize, RingSize));
        mark.Add(new Image { Picture = "ring", Color = Palette.Primary });
        // Marks start hidden; the display update shows the chosen one on the first frame.
        mark.SetActive(false);
        if (item.Free) return new Slot(mark, null, picture);

        // Over the whole tile, so it takes the tap while the item is not owned.
        var buy = s.Create(item.BuyName, tile, RectLayout.Fill());
        buy.Add(new Button()).Click.Add(() => controller.Buy(item.Name));
        // The price pill sits a little above the tile's foot; its figure starts right of the coin.
        const float pillBottom = 12, pillH = 52, pillW = TileWidth - 16, figureLeft = 42, figureW = pillW - figureLeft - 6;
        var pill = s.Create(buy.Name + "Price", buy, RectLayout.At(0.5f, 0, 0, pillBottom + pillH / 2, pillW, pillH));
        pill.Add(new Image { Color = Palette.Accent, CornerRadius = pillH / 2 });
        var coin = s.Create(buy.Name + "Coin", pill, RectLayout.At(0, 0.5f, 24, 0, 32, 32));
        coin.Add(new Image { Picture = "icon-coin", Color = Palette.OnAccent });
        Ui.Text(s, pill, buy.Name + "PriceText", item.Price.ToString(CultureInfo.InvariantCulture),
            RectLayout.At(0, 0.5f, figureLeft + figureW / 2, 0, figureW, 46), Ui.CaptionSize, Palette.OnAccent, bold: true);
        return new Slot(mark, buy, picture);
    }

    private static GameObject SwatchObject(Scene s, GameObject tile, float size) =>
        s.Create(tile.Name + "Swatch", tile, RectLayout.At(0.5f, 1, 0, -12 - RingSize / 2, size, size));

    /// <summary>A button colour: the tap button in that colour (the shape follows the chosen one).</summary>
    private static Image ColorSwatch(Scene s, GameObject tile, ShopRow item) =>
        SwatchObject(s, tile, SwatchSize).Add(new Image { Picture = "circle", Color = item.Colour });

    /// <summary>A pressed colour: the pressed glow in that colour, on a dark disc so every colour shows.</summary>
    private static Image PressedSwatch(Scene s, GameObject tile, ShopRow item)
    {
        var disc = SwatchObject(s, tile, SwatchSize);
        disc.Name = tile.Name + "Disc";
        disc.Add(new Image { Picture = "circle", Color = Palette.SwatchBack });
        var glow = s.Create(tile.Name + "Swatch", disc, RectLayout.Fill(-14, -14, -14, -14));
        return glow.Add(new Image { Picture = "glow", Color = item.Colour });
    }

    /// <summary>A shape: the tap button's picture (the colour follows the chosen one).</summary>
    private static Image ShapeSwatch(Scene s, GameObject tile, ShopRow item) =>
        SwatchObject(s, tile, SwatchSize).Add(new Image { Picture = item.Picture, Color = Palette.White });
}

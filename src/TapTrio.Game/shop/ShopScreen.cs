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
    public const float TileWidth = 166, TileHeight = 200, TileGap = 14, CardWidth = ReferenceScreen.ContentWidth;
    private const float HeaderHeight = 64, HeaderGap = 20, SwatchSize = 112, RingSize = 146, RingTop = 6, PriceHeight = 58;
    private static readonly float CardHeight = 2 * Ui.PanelPadding + HeaderHeight + HeaderGap + 2 * TileHeight + TileGap;

    /// <summary>The objects a controller needs of one tile: its selection mark and, unless free, its buy button.</summary>
    public sealed record Slot(GameObject Mark, GameObject? Buy, Image Swatch);

    public static void Build(Scene s)
    {
        Ui.Background(s, tint: Palette.Warm);
        var nav = SceneManagerScript.AddTo(s);
        var language = s.Root.Add(new ShopLanguage());
        language.TitleText = Ui.TitleBar(s, "Shop", nav.Menu, chip: true);
        MoneyChip.AddTo(s);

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
        var mark = s.Create(item.MarkName, tile, RectLayout.At(0.5f, 1, 0, -RingTop - RingSize / 2, RingSize, RingSize));
        mark.Add(new Image { Picture = "ring", Color = Palette.Primary });
        // Marks start hidden; the display update shows the chosen one on the first frame.
        mark.SetActive(false);
        if (item.Free) return new Slot(mark, null, picture);

        // Over the whole tile, so it takes the tap while the item is not owned.
        var buy = s.Create(item.BuyName, tile, RectLayout.Fill());
        buy.Add(new Button()).Click.Add(() => controller.Buy(item.Name));
        // The price at the caption size: "1000" beside the coin takes the pill's whole width, and its line (63 high)
        // stands a little past the pill's top and bottom, where digits draw nothing.
        const float pillW = TileWidth - 4, coinSize = 28, coinLeft = 14, priceLeft = coinLeft + coinSize + 2, priceRight = 6;
        var pill = s.Create(buy.Name + "Price", buy, RectLayout.At(0.5f, 0, 0, 6 + PriceHeight / 2, pillW, PriceHeight));
        pill.Add(new Image { Color = Palette.Accent, CornerRadius = PriceHeight / 2 });
        var coin = s.Create(buy.Name + "Coin", pill, RectLayout.At(0, 0.5f, coinLeft + coinSize / 2, 0, coinSize, coinSize));
        coin.Add(new Image { Picture = "icon-coin", Color = Palette.OnAccent });
        Ui.Text(s, pill, buy.Name + "PriceText", item.Price.ToString(CultureInfo.InvariantCulture),
            RectLayout.At(0, 0.5f, (priceLeft + pillW - priceRight) / 2, 0, pillW - priceRight - priceLeft, 66), Ui.CaptionSize, Palette.OnAccent, bold: true);
        return new Slot(mark, buy, picture);
    }

    private static GameObject SwatchObject(Scene s, GameObject tile, float size) =>
        s.Create(tile.Name + "Swatch", tile, RectLayout.At(0.5f, 1, 0, -RingTop - RingSize / 2, size, size));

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

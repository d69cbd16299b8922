using TapTrio.Engine;

namespace TapTrio.Game.Look;

/// <summary>The three kinds of tap-button look the shop sells, each chosen in its own field of the appearance record.</summary>
public enum ShopSection { ButtonColour, PressedColour, Shape }

/// <summary>
/// One item the shop sells: its section, the name it stores (the colour or shape), its owned flag in the shop record
/// (none for the free item) and its price (0 for the free item). A colour carries its colour, a shape its picture.
/// </summary>
public sealed record ShopRow(ShopSection Section, string Name, int? Flag, int Price, Color Colour = default, string Picture = "")
{
    private readonly string _word = char.ToUpperInvariant(Name[0]) + Name[1..];

    public bool Free => Flag == null;

    /// <summary>The tile, which takes the tap that chooses the item.</summary>
    public string TileName => Section == ShopSection.ButtonColour ? _word + "Button" : "Clicked" + _word + "Button";

    /// <summary>The buy button over the tile while the item is not owned.</summary>
    public string BuyName => Section == ShopSection.PressedColour ? "BuyClicked" + _word + "Button" : "Buy" + _word + "Button";

    /// <summary>The selection mark, shown on the chosen item.</summary>
    public string MarkName => Section switch
    {
        ShopSection.ButtonColour => "CheckedButton" + _word,
        ShopSection.PressedColour => "CheckedClickedButton" + _word,
        _ => "Checked" + _word + "Button",
    };
}

/// <summary>
/// Every item of the shop, one row each, in the shop's order. The shop's controllers, tiles and previews, the default
/// shop record and the tap look of the rounds are built from it: a new item is a new row (and, for a shape, its picture).
/// </summary>
public static class ShopCatalogue
{
    private const int ColourPrice = 500, PressedPrice = 250, ShapePrice = 1000;

    /// <summary>The shop record has room for more items than it sells: fields up to here exist even when unused.</summary>
    private const int RecordFloor = 27;

    private static ShopRow C(string name, int? flag, Color c) => new(ShopSection.ButtonColour, name, flag, flag == null ? 0 : ColourPrice, c);
    private static ShopRow P(string name, int? flag, Color c) => new(ShopSection.PressedColour, name, flag, flag == null ? 0 : PressedPrice, c);
    private static ShopRow S(string name, int? flag) => new(ShopSection.Shape, name, flag, flag == null ? 0 : ShapePrice, Picture: name);

    public static readonly ShopRow[] Rows =
    [
        C("white", null, Palette.White), C("pink", 0, Palette.Pink), C("red", 1, Palette.Red), C("orange", 2, Palette.Orange),
        C("yellow", 3, Palette.Yellow), C("green", 4, Palette.Green), C("lime", 5, Palette.Lime), C("aqua", 6, Palette.Aqua),
        C("blue", 7, Palette.Blue),
        // The pressed colours' flags skip lime, the free one: aqua and blue follow green directly.
        P("white", 8, Palette.White), P("pink", 9, Palette.Pink), P("red", 10, Palette.Red), P("orange", 11, Palette.Orange),
        P("yellow", 12, Palette.Yellow), P("green", 13, Palette.Green), P("lime", null, Palette.Lime), P("aqua", 14, Palette.Aqua),
        P("blue", 15, Palette.Blue),
        S("circle", null), S("deltoid", 16), S("star", 17), S("heart", 18), S("triangle", 19), S("pentagon", 20), S("hexagon", 21),
    ];

    /// <summary>The section's rows in the shop's order.</summary>
    public static ShopRow[] Of(ShopSection section) => Array.FindAll(Rows, r => r.Section == section);

    /// <summary>The field of the appearance record a section's choice is stored in.</summary>
    public static int AppField(ShopSection section) => section switch
    {
        ShopSection.ButtonColour => Data.Appearance.Colour,
        ShopSection.PressedColour => Data.Appearance.PressedColour,
        _ => Data.Appearance.Shape,
    };

    /// <summary>The shop record's field count: every flag a row names, and never fewer than the record always had.</summary>
    public static readonly int RecordFields = Math.Max(RecordFloor, Rows.Max(r => r.Flag ?? -1) + 1);

    /// <summary>The shop record of a first start: nothing owned.</summary>
    public static readonly string DefaultRecord = string.Join(Data.DataFiles.Split, Enumerable.Repeat(Data.Flag.No, RecordFields));

    /// <summary>The colour for a stored colour name, compared exactly; an unknown word gives none.</summary>
    public static Color? ColourOf(string name)
    {
        foreach (var row in Rows)
            if (row.Section != ShopSection.Shape && row.Name == name) return row.Colour;
        return null;
    }

    /// <summary>The picture for a stored shape name, compared exactly; an unknown word gives none.</summary>
    public static string? PictureOf(string name)
    {
        foreach (var row in Rows)
            if (row.Section == ShopSection.Shape && row.Name == name) return row.Picture;
        return null;
    }
}

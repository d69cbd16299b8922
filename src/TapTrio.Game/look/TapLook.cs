using TapTrio.Engine;

namespace TapTrio.Game.Look;

/// <summary>The tap button's colours and the shape-name-to-picture rule, from the shop catalogue, shared by the shop and the three modes.</summary>
public static class TapLook
{
    /// <summary>The colour for a stored name, compared exactly; an unknown word gives none.</summary>
    public static Color? ColorOf(string name) => ShopCatalogue.ColourOf(name);

    /// <summary>The seven shape pictures a scene fills, by member.</summary>
    public sealed record ShapePictures(string Circle, string Deltoid, string Star, string Heart, string Triangle, string Pentagon, string Hexagon)
    {
        /// <summary>
        /// The picture for a stored shape name, compared exactly; an unknown word gives none. A shape the scene has no
        /// member for takes its catalogue picture, so a shape added to the shop shows in every round as it is.
        /// </summary>
        public string? For(string shape) => shape switch
        {
            "circle" => Circle, "deltoid" => Deltoid, "star" => Star, "heart" => Heart,
            "triangle" => Triangle, "pentagon" => Pentagon, "hexagon" => Hexagon,
            _ => ShopCatalogue.PictureOf(shape),
        };
    }

    /// <summary>
    /// Colours the target and its pressed overlay and picks the target's picture from the fields of the
    /// appearance record; a word that matches nothing, or a field the record lacks, leaves the scene's own colour or picture.
    /// A record too short for all three is applied as far as it goes and then reported.
    /// </summary>
    public static void Apply(IReadOnlyList<string> appFields, ShapePictures pictures, Image tap, Image tapClick)
    {
        string Field(int i) => i < appFields.Count ? appFields[i] : "";
        if (pictures.For(Field(Data.Appearance.Shape)) is { } picture) tap.Picture = picture;
        if (ColorOf(Field(Data.Appearance.Colour)) is { } c0) tap.Color = c0;
        if (ColorOf(Field(Data.Appearance.PressedColour)) is { } c1) tapClick.Color = c1;
        if (appFields.Count < Data.Appearance.Fields)
            throw new InvalidDataException($"{Data.DataFiles.App} has {appFields.Count} fields; the look takes fields 0, 1 and 3");
    }
}

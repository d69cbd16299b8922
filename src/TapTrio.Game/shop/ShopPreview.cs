using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shop;

/// <summary>
/// Keeps the items looking as they will on the tap button: the button colours take the chosen shape,
/// the shapes take the chosen button colour. Changes only when the choice does.
/// </summary>
public sealed class ShopPreview : Controller
{
    /// <summary>The button-colour swatches, drawn in the chosen shape.</summary>
    public List<Image> ColorSwatches = new();
    /// <summary>The shape swatches, drawn in the chosen button colour.</summary>
    public List<Image> ShapeSwatches = new();

    private string data = "";
    private IReadOnlyList<string> fileData = [];
    private string _shape = "", _color = "";

    public override void Start() => FrameStep(0);

    public override void FrameStep(float deltaTime)
    {
        if (!Runtime.Data().TryRead(DataFiles.App, out var app, saved: true)) return;
        (data, fileData) = app;
        if (fileData.Count < 4) return;
        if (fileData[3] != _shape)
        {
            _shape = fileData[3];
            // An unknown shape keeps the pictures as they are, as a round keeps its own.
            if (ShopCatalogue.PictureOf(_shape) is { } picture)
                foreach (var swatch in ColorSwatches) swatch.Picture = picture;
        }
        if (fileData[0] != _color)
        {
            _color = fileData[0];
            if (ShopCatalogue.ColourOf(_color) is { } color)
                foreach (var swatch in ShapeSwatches) swatch.Color = color;
        }
    }
}

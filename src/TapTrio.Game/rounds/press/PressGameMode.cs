/*
 * Ties the press mode's scene, menu texts and screen builder into one shared entry, and draws its
 * menu picture from still shapes, with no running round behind it.
 */
using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Rounds.Press;

/// <summary>The mode's catalogue entry and its carousel picture.</summary>
public static class PressGameMode
{
    /// <summary>
    /// Picture and Build are handed over as methods, so creating the entry draws and builds
    /// nothing.
    /// </summary>
    public static readonly RoundMode Entry = new("press", BestScores.Press, 10, 11, 3.5)
    {
        Scene = SceneNames.PressGame, MenuName = "PressGameMode", MenuTextColumn = MenuTexts.PressMode,
        Picture = Picture, Build = PressGameScreen.Build,
    };

    /// <summary>One big target, just pressed, over its timer bar.</summary>
    public static void Picture(Scene s, GameObject p)
    {
        ModePictures.Shape(s, p, "PressRing", "ring", 0, 40, 400, Palette.White.WithAlpha(0.25f));
        ModePictures.Shape(s, p, "PressTarget", "circle", 0, 40, 300, Palette.Lime);
        var track = s.Create("PressBar", p, RectLayout.At(0.5f, 0.5f, 0, -210, 420, 32));
        // The radius is half the height of 32, which rounds the ends fully.
        track.Add(new Image { Color = Palette.Track, CornerRadius = 16 });
        var fill = s.Create("PressBarFill", track, RectLayout.Fill());
        // Laid over the whole track but shown to 0.6 of it, about 252 of 420 units.
        fill.Add(new Image { Color = Palette.Experience, CornerRadius = 16, Fill = ImageFill.Horizontal, FillAmount = 0.6f });
    }
}

/*
 * Describes the rain mode in one shared entry, which the round's ads, round end and language
 * classes return as their mode, and draws its picture.
 */
using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Rounds.Rain;

/// <summary>The mode's catalogue entry and its carousel picture.</summary>
public static class RainGameMode
{
    /// <summary>
    /// Continue casts the round it is given, so passing another mode's round throws
    /// InvalidCastException.
    /// </summary>
    public static readonly RoundMode Entry = new("rain", BestScores.Rain, 10, 11, 3.5)
    {
        Scene = SceneNames.RainGame, MenuName = "RainGameMode", MenuTextColumn = MenuTexts.RainMode,
        Picture = Picture, Build = RainGameScreen.Build,
        // The targets fall again.
        Continue = round => ((RainGameScript)round).Game = true,
    };

    /// <summary>Targets falling at different heights, each with a faint trail.</summary>
    public static void Picture(Scene s, GameObject p)
    {
        (float X, float Y, string Shape, Color Color)[] drops = [(-160, 60, "heart", Palette.Pink), (0, -120, "circle", Palette.Aqua), (160, 0, "hexagon", Palette.Lime), (-40, 140, "triangle", Palette.Yellow)];
        for (int i = 0; i < drops.Length; i++)
        {
            // The trail is created before its shape so that it lies behind it: for y = 60 it spans
            // 90 to 210, its foot hidden by the drop.
            var (x, y, shape, color) = drops[i];
            var trail = s.Create("Trail" + i, p, RectLayout.At(0.5f, 0.5f, x, y + 90, 18, 120));
            trail.Add(new Image { Color = color.WithAlpha(0.25f), CornerRadius = 9 });
            ModePictures.Shape(s, p, "Drop" + i, shape, x, y, 110, color);
        }
    }
}

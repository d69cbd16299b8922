using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Rounds.FinishShape;

/// <summary>The mode's catalogue entry and its carousel picture.</summary>
public static class FinishShapeGameMode
{
    public static readonly RoundMode Entry = new("finish-shape", BestScores.FinishShape, 20, 9, 5.5)
    {
        Scene = SceneNames.FinishShapeGame, MenuName = "FinishShapeMode", MenuTextColumn = MenuTexts.FinishShapeMode,
        Picture = Picture, Build = FinishShapeGameScreen.Build,
        // A fresh shape, and the timer bar runs again.
        Continue = round =>
        {
            var r = (FinishShapeGameScript)round;
            r.CreateNew();
            r.FullPress = false;
            r.AnimationStart = true;
        },
    };

    /// <summary>A letter T made of tap pieces, some of them already tapped.</summary>
    public static void Picture(Scene s, GameObject p)
    {
        (float X, float Y, bool Done)[] pieces = [(-140, 150, true), (0, 150, true), (140, 150, true), (0, 10, true), (0, -130, false)];
        for (int i = 0; i < pieces.Length; i++)
        {
            var (x, y, done) = pieces[i];
            ModePictures.Shape(s, p, "Piece" + i, done ? "circle" : "ring", x, y, 120, done ? Palette.Yellow : Palette.White.WithAlpha(0.6f));
        }
        var finger = s.Create("PieceTap", p, RectLayout.At(0.5f, 0.5f, 0, -130, 180, 180));
        finger.Add(new Image { Picture = "glow", Color = Palette.Yellow.WithAlpha(0.45f) });
    }
}

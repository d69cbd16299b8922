using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shell;

/// <summary>Small pictures of the three modes for the carousel, drawn from the tap-button shapes.</summary>
public static class ModePictures
{
    private static GameObject Shape(Scene s, GameObject parent, string name, string picture, float x, float y, float size, Color color)
    {
        var o = s.Create(name, parent, RectLayout.At(0.5f, 0.5f, x, y, size, size));
        o.Add(new Image { Picture = picture, Color = color });
        return o;
    }

    /// <summary>One big target, just pressed, over its timer bar.</summary>
    public static void Press(Scene s, GameObject p)
    {
        Shape(s, p, "PressRing", "ring", 0, 40, 400, Palette.White.WithAlpha(0.25f));
        Shape(s, p, "PressTarget", "circle", 0, 40, 300, Palette.Lime);
        var track = s.Create("PressBar", p, RectLayout.At(0.5f, 0.5f, 0, -210, 420, 32));
        track.Add(new Image { Color = Palette.Track, CornerRadius = 16 });
        var fill = s.Create("PressBarFill", track, RectLayout.Fill());
        fill.Add(new Image { Color = Palette.Experience, CornerRadius = 16, Fill = ImageFill.Horizontal, FillAmount = 0.6f });
    }

    /// <summary>A letter T made of tap pieces, some of them already tapped.</summary>
    public static void FinishShape(Scene s, GameObject p)
    {
        (float X, float Y, bool Done)[] pieces = [(-140, 150, true), (0, 150, true), (140, 150, true), (0, 10, true), (0, -130, false)];
        for (int i = 0; i < pieces.Length; i++)
        {
            var (x, y, done) = pieces[i];
            Shape(s, p, "Piece" + i, done ? "circle" : "ring", x, y, 120, done ? Palette.Yellow : Palette.White.WithAlpha(0.6f));
        }
        var finger = s.Create("PieceTap", p, RectLayout.At(0.5f, 0.5f, 0, -130, 180, 180));
        finger.Add(new Image { Picture = "glow", Color = Palette.Yellow.WithAlpha(0.45f) });
    }

    /// <summary>Targets falling at different heights, each with a faint trail.</summary>
    public static void Rain(Scene s, GameObject p)
    {
        (float X, float Y, string Shape, Color Color)[] drops = [(-160, 60, "heart", Palette.Pink), (0, -120, "circle", Palette.Aqua), (160, 0, "hexagon", Palette.Lime), (-40, 140, "triangle", Palette.Yellow)];
        for (int i = 0; i < drops.Length; i++)
        {
            var (x, y, shape, color) = drops[i];
            var trail = s.Create("Trail" + i, p, RectLayout.At(0.5f, 0.5f, x, y + 90, 18, 120));
            trail.Add(new Image { Color = color.WithAlpha(0.25f), CornerRadius = 9 });
            Shape(s, p, "Drop" + i, shape, x, y, 110, color);
        }
    }
}

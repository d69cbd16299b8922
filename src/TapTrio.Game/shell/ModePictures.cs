using TapTrio.Engine;

namespace TapTrio.Game.Shell;

/// <summary>The carousel pictures' building block: a tap-button shape, placed from the picture's centre.</summary>
public static class ModePictures
{
    public static GameObject Shape(Scene s, GameObject parent, string name, string picture, float x, float y, float size, Color color)
    {
        var o = s.Create(name, parent, RectLayout.At(0.5f, 0.5f, x, y, size, size));
        o.Add(new Image { Picture = picture, Color = color });
        return o;
    }
}

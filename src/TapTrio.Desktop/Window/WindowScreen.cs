using TapTrio.Engine;

namespace TapTrio.Desktop;
/// <summary>The window's client area in pixels, refreshed by the game loop.</summary>
internal sealed class WindowScreen(int width, int height) : IScreen
{
    public int Width { get; private set; } = Math.Max(1, width);
    public int Height { get; private set; } = Math.Max(1, height);

    public void Set(int width, int height)
    {
        // A minimised window reports zero; keep the last real size.
        if (width > 0) Width = width;
        if (height > 0) Height = height;
    }
}

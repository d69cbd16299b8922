namespace TapTrio.Desktop;

/// <summary>Halving a picture of four bytes a pixel (RGBA), for mip levels and for the window icon alike.</summary>
internal static class BoxFilter
{
    /// <summary>
    /// Half the size (at least 1), each pixel the rounded mean of the square of four under it; an odd last row or
    /// column is taken twice.
    /// </summary>
    public static (byte[] Pixels, int Width, int Height) Half(byte[] rgba, int width, int height)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        var half = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(height - 1, y * 2), y1 = Math.Min(height - 1, y * 2 + 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(width - 1, x * 2), x1 = Math.Min(width - 1, x * 2 + 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                int to = (y * w + x) * 4;
                for (int k = 0; k < 4; k++)
                    half[to + k] = (byte)((rgba[a + k] + rgba[b + k] + rgba[c + k] + rgba[d + k] + 2) / 4);
            }
        }
        return (half, w, h);
    }
}

namespace TapTrio.Desktop;

/// <summary>Halving a picture of four bytes a pixel (RGBA) or one (coverage), for mip levels and for the window icon alike.</summary>
internal static class BoxFilter
{
    /// <summary>
    /// Half the size (at least 1), each channel of a pixel the rounded mean of the square of four under it; an odd
    /// last row or column is taken twice. Channels are halved apart, so a coverage halved is the alpha of its RGBA halved.
    /// </summary>
    public static (byte[] Pixels, int Width, int Height) Half(ReadOnlySpan<byte> rgba, int width, int height, int channels = 4)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        var half = new byte[w * h * channels];
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(height - 1, y * 2), y1 = Math.Min(height - 1, y * 2 + 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(width - 1, x * 2), x1 = Math.Min(width - 1, x * 2 + 1);
                int a = (y0 * width + x0) * channels, b = (y0 * width + x1) * channels, c = (y1 * width + x0) * channels, d = (y1 * width + x1) * channels;
                int to = (y * w + x) * channels;
                for (int k = 0; k < channels; k++)
                    half[to + k] = (byte)((rgba[a + k] + rgba[b + k] + rgba[c + k] + rgba[d + k] + 2) / 4);
            }
        }
        return (half, w, h);
    }
}

/// <summary>
/// The levels of a square one-byte picture kept in memory, each the box-filtered half of the one above, brought up to
/// date a rectangle at a time: a page that gets one glyph after another has levels as if halved whole each time.
/// </summary>
internal sealed class CoverageLevels
{
    private readonly byte[][] _levels;
    private readonly Microsoft.Xna.Framework.Rectangle[] _changed;

    public CoverageLevels(int side, int count)
    {
        _levels = new byte[count][];
        _changed = new Microsoft.Xna.Framework.Rectangle[count];
        for (int k = 0; k < count; k++) _levels[k] = new byte[Side(side, k) * Side(side, k)];
        Side0 = side;
    }

    public int Side0 { get; }
    public int Count => _levels.Length;
    public int SideOf(int k) => Side(Side0, k);
    public byte[] Level(int k) => _levels[k];

    /// <summary>What the last write changed in level k.</summary>
    public Microsoft.Xna.Framework.Rectangle Changed(int k) => _changed[k];

    private static int Side(int side, int k) => Math.Max(1, side >> k);

    /// <summary>Writes coverage (rows of at's width) into the first level and halves what it changed into every level below.</summary>
    public void Put(Microsoft.Xna.Framework.Rectangle at, byte[] coverage)
    {
        var top = _levels[0];
        for (int y = 0; y < at.Height; y++) Array.Copy(coverage, y * at.Width, top, (at.Y + y) * Side0 + at.X, at.Width);
        _changed[0] = at;
        int x0 = at.X, y0 = at.Y, x1 = at.Right, y1 = at.Bottom;
        for (int k = 1; k < _levels.Length; k++)
        {
            int above = SideOf(k - 1), side = SideOf(k);
            x0 >>= 1;
            y0 >>= 1;
            x1 = Math.Min(side, (x1 + 1) >> 1);
            y1 = Math.Min(side, (y1 + 1) >> 1);
            var src = _levels[k - 1];
            var dst = _levels[k];
            for (int y = y0; y < y1; y++)
            {
                int r0 = Math.Min(above - 1, 2 * y) * above, r1 = Math.Min(above - 1, 2 * y + 1) * above;
                for (int x = x0; x < x1; x++)
                {
                    int c0 = Math.Min(above - 1, 2 * x), c1 = Math.Min(above - 1, 2 * x + 1);
                    dst[y * side + x] = (byte)((src[r0 + c0] + src[r0 + c1] + src[r1 + c0] + src[r1 + c1] + 2) / 4);
                }
            }
            _changed[k] = new Microsoft.Xna.Framework.Rectangle(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Copies a rectangle of level k into a buffer, rows of its width.</summary>
    public void Copy(int k, Microsoft.Xna.Framework.Rectangle r, byte[] into)
    {
        int side = SideOf(k);
        var level = _levels[k];
        for (int y = 0; y < r.Height; y++) Array.Copy(level, (r.Y + y) * side + r.X, into, y * r.Width, r.Width);
    }
}

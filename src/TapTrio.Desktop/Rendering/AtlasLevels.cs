using Microsoft.Xna.Framework;

namespace TapTrio.Desktop;

/// <summary>
/// Which of the atlas's mip levels a window can sample. The pictures are always drawn smaller than their texels at
/// the usual sizes, so the finest levels (level 0 alone is three quarters of the texture) would sit in memory unread:
/// the atlas texture holds the file's levels from the finest one a sampler can select. The renderer's own shapes and
/// the soft glow are drawn larger than their texels (a shadow's corner is a few texels stretched over many pixels):
/// they get a small texture of their own that keeps every level.
/// </summary>
internal static class AtlasLevels
{
    /// <summary>
    /// The most reference units one texel of an atlas picture covers anywhere in the game: the round's pause icon,
    /// 180 units for 256 texels, with room for a picture that pops a little larger. A frame that draws one larger
    /// still gets the finer levels, in that frame.
    /// </summary>
    public const float LargestDrawn = 0.75f;

    /// <summary>Kept off the exact boundaries, where the rasteriser's rounding could pick either level.</summary>
    private const float Margin = 0.02f;

    /// <summary>
    /// The finest level a sampler selects for a picture drawn at this many render pixels a reference unit (the
    /// window's unit, twice it when the frame is supersampled), none larger than <paramref name="largest"/> units a
    /// texel. Trilinear filtering blends the level at the log of texels a pixel and the next; nearest-mip filtering
    /// takes the nearest level, so half a level coarser. Never coarser than <paramref name="coarsest"/>.
    /// </summary>
    public static int FirstLevel(float pixelsPerUnit, bool trilinear, int coarsest, float largest = LargestDrawn)
    {
        if (pixelsPerUnit <= 0f || largest <= 0f || coarsest <= 0) return 0;
        float lod = MathF.Log2(1f / (largest * pixelsPerUnit)) + (trilinear ? 0f : 0.5f) - Margin;
        if (float.IsNaN(lod) || lod < 1f) return 0;
        return Math.Min(coarsest, (int)MathF.Floor(lod));
    }

    /// <summary>
    /// How many levels finer than the texture's first a draw needs that shows <paramref name="texelsPerPixel"/> of
    /// the texture's own texels a render pixel (the larger of its two directions, as the sampler takes): 0 when the
    /// texture's first level already is as fine as the sampler would select.
    /// </summary>
    public static int Shortfall(float texelsPerPixel, bool trilinear)
    {
        float lod = MathF.Log2(texelsPerPixel) + (trilinear ? 0f : 0.5f) - Margin;
        if (lod >= 0f) return 0;
        if (float.IsNaN(lod)) return int.MaxValue;
        return (int)MathF.Ceiling(-lod);
    }

    /// <summary>
    /// Where the renderer's shapes ("@" regions) are read from for the small texture that keeps every level: the
    /// file's area aligned to a power of two round all of them (each level of it is that level of the file's, so the
    /// shapes keep their neighbours at every level). Empty when there are no shapes, or their area is not much
    /// smaller than the atlas (then nothing is cut).
    /// </summary>
    public static Rectangle Shapes(IReadOnlyDictionary<string, Rectangle> regions, int side)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var (name, r) in regions)
        {
            if (!name.StartsWith('@')) continue;
            // A shape sits centred in a cell of twice its side: its edge repeated, then an empty gutter.
            x0 = Math.Min(x0, r.X - r.Width / 2);
            y0 = Math.Min(y0, r.Y - r.Height / 2);
            x1 = Math.Max(x1, r.X + r.Width + r.Width / 2);
            y1 = Math.Max(y1, r.Y + r.Height + r.Height / 2);
        }
        if (x0 == int.MaxValue || x0 < 0 || y0 < 0) return Rectangle.Empty;
        // Aligned to its own size each way, so every level of it is a whole area of that level of the file.
        int w = Pow2(x1 - x0), h = Pow2(y1 - y0);
        while (x1 > x0 / w * w + w) w *= 2;
        while (y1 > y0 / h * h + h) h *= 2;
        var block = new Rectangle(x0 / w * w, y0 / h * h, w, h);
        return (long)w * h * 4 > (long)side * side || block.Right > side || block.Bottom > side ? Rectangle.Empty : block;
    }

    /// <summary>
    /// A picture drawn larger than its texels gets a texture of twice its side with it in the middle: an empty ring
    /// round it at every drawn level, as the atlas's gaps give it, where a texture's edge would repeat its border.
    /// </summary>
    public static (int Side, int At) Apart(int side) => (side * 2, side / 2);

    private static int Pow2(int n)
    {
        int p = 1;
        while (p < n) p *= 2;
        return p;
    }

    /// <summary>The coarsest first level at which every region still starts and ends on a whole texel.</summary>
    public static int Coarsest(IEnumerable<Rectangle> regions, int levels)
    {
        int k = Math.Max(0, levels - 1);
        foreach (var r in regions)
            while (k > 0 && ((r.X | r.Y | r.Width | r.Height) & ((1 << k) - 1)) != 0) k--;
        return k;
    }
}

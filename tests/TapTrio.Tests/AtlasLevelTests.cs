using System.Globalization;
using Microsoft.Xna.Framework;
using TapTrio.Desktop;
using TapTrio.Engine;

namespace TapTrio.Tests;

/// <summary>
/// The atlas texture holds only the levels a window can sample, and the shapes and the glow, drawn larger than their
/// texels, keep every level in textures of their own: a level chosen too coarse, or a shape read from the wrong place,
/// would draw a softer or a different picture.
/// </summary>
public class AtlasLevelTests
{
    /// <summary>The first level for a window: the unit it lays the reference screen out at, twice it supersampled.</summary>
    [Theory]
    [InlineData(540, 1170, 2, AtlasLevels.LargestDrawn, 8, 1)]
    [InlineData(540, 1170, 0, AtlasLevels.LargestDrawn, 8, 1)]
    [InlineData(540, 1170, 4, AtlasLevels.LargestDrawn, 8, 0)] // supersampled: drawn at twice the size
    [InlineData(1080, 2340, 2, AtlasLevels.LargestDrawn, 8, 0)]
    [InlineData(1080, 2340, 0, AtlasLevels.LargestDrawn, 8, 0)]
    [InlineData(360, 780, 2, AtlasLevels.LargestDrawn, 8, 1)] // exactly two levels down: kept off the boundary
    [InlineData(360, 780, 0, AtlasLevels.LargestDrawn, 8, 2)] // nearest-mip takes the nearest level, half a level coarser
    [InlineData(360, 780, 5, AtlasLevels.LargestDrawn, 8, 0)]
    [InlineData(1920, 1080, 2, AtlasLevels.LargestDrawn, 8, 1)] // a wide window: its height sets the unit
    [InlineData(540, 1170, 2, 0.3f, 8, 2)]
    [InlineData(540, 1170, 2, 3f, 8, 0)] // a picture drawn three units a texel would magnify: level 0
    [InlineData(64, 140, 2, AtlasLevels.LargestDrawn, 8, 4)]
    [InlineData(64, 140, 2, AtlasLevels.LargestDrawn, 3, 3)] // never past the coarsest whole-texel level
    public void The_first_level_is_the_finest_a_sampler_can_select(int width, int height, int quality, float largest, int coarsest, int expected)
    {
        var profile = DesktopQuality.Profiles[quality];
        float pixelsPerUnit = Runtime.UnitFor(width, height) * (profile.Supersample ? 2f : 1f);
        int level = AtlasLevels.FirstLevel(pixelsPerUnit, profile.Mipmaps, coarsest, largest);
        Assert.Equal(expected, level);
        // At that level the largest picture still shows at least a texel a pixel (trilinear) or the nearest level is it.
        float texels = 1f / (largest * pixelsPerUnit) / (1 << level);
        if (level == 0) return;
        Assert.True(texels >= (profile.Mipmaps ? 1f : 0.707f), $"{texels} texels a pixel at level {level}");
        Assert.Equal(0, AtlasLevels.Shortfall(texels, profile.Mipmaps));
    }

    /// <summary>A draw larger than foreseen: how many finer levels it needs (the texels a pixel of the texture it has).</summary>
    [Theory]
    [InlineData(2f, true, 0)]
    [InlineData(1.03f, true, 0)]
    [InlineData(0.99f, true, 1)]
    [InlineData(0.5f, true, 2)] // on the boundary: one finer than the least, never one too few
    [InlineData(0.2f, true, 3)]
    [InlineData(0.75f, false, 0)] // nearest-mip: up to half a level of magnification still selects the first level
    [InlineData(0.69f, false, 1)]
    public void A_larger_draw_asks_for_finer_levels(float texelsPerPixel, bool trilinear, int expected)
    {
        int shortfall = AtlasLevels.Shortfall(texelsPerPixel, trilinear);
        Assert.Equal(expected, shortfall);
        Assert.True(MathF.Log2(texelsPerPixel * (1 << shortfall)) >= (trilinear ? 0f : -0.5f));
    }

    private static string Dir => Path.Combine(FontCoverageTests.RepoRoot(), "assets", "pictures");

    /// <summary>
    /// The shapes are read from the file's area round them, the glow into a texture of its own: at every level the
    /// game draws them at (down to a thirty-second of their side), each one's texels and the ring a filter reads half
    /// a texel past them are in its texture (its edge repeating, as the sampler clamps) what they are in the atlas.
    /// </summary>
    [Fact]
    public void The_shapes_and_the_glow_read_in_their_own_textures_as_in_the_atlas()
    {
        const int DrawnLevels = 6;
        var regions = File.ReadLines(Path.Combine(Dir, "atlas.txt")).Select(l => l.Split(' ')).Where(f => f.Length == 5).ToDictionary(f => f[0],
            f => new Rectangle(int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture),
                int.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture)));
        var (side, levels) = PictureAtlasTests.Levels(DrawnLevels);
        var block = AtlasLevels.Shapes(regions, side);
        Assert.False(block.IsEmpty);
        // Much smaller than the atlas, or nothing is saved.
        Assert.True(block.Width * block.Height * 4 <= side * side, $"the shapes' area {block} is as large as the atlas");
        var faults = new List<string>();
        foreach (var (name, r) in regions)
        {
            bool shape = name.StartsWith('@');
            if (!shape && name != "glow") continue;
            for (int k = 0; k < DrawnLevels && r.Width >> k > 0; k++)
            {
                int n = side >> k, w = r.Width >> k, h = r.Height >> k;
                byte[] own;
                int ow, oh, ox, oy;
                if (shape)
                {
                    (ow, oh, ox, oy) = (block.Width >> k, block.Height >> k, (r.X - block.X) >> k, (r.Y - block.Y) >> k);
                    own = new byte[ow * oh];
                    for (int y = 0; y < oh; y++) Array.Copy(levels[k], ((block.Y >> k) + y) * n + (block.X >> k), own, y * ow, ow);
                }
                else
                {
                    var (apart, at) = AtlasLevels.Apart(r.Width);
                    (ow, oh, ox, oy) = (apart >> k, apart >> k, at >> k, at >> k);
                    own = new byte[ow * oh];
                    for (int y = 0; y < h; y++) Array.Copy(levels[k], ((r.Y >> k) + y) * n + (r.X >> k), own, (oy + y) * ow + ox, w);
                }
                for (int y = -1; y <= h; y++)
                    for (int x = -1; x <= w; x++)
                    {
                        int ax = (r.X >> k) + x, ay = (r.Y >> k) + y;
                        if (ax < 0 || ay < 0 || ax >= n || ay >= n) continue;
                        int bx = Math.Clamp(ox + x, 0, ow - 1), by = Math.Clamp(oy + y, 0, oh - 1);
                        if (levels[k][ay * n + ax] != own[by * ow + bx])
                        {
                            faults.Add($"{name} at level {k}, texel {x},{y}: {own[by * ow + bx]} where the atlas has {levels[k][ay * n + ax]}");
                            goto next;
                        }
                    }
                next:;
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}

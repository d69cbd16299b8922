using System.Globalization;
using System.IO.Compression;
using StbImageSharp;

namespace TapTrio.Tests;

/// <summary>
/// The checked-in atlas is what assets/pictures/make-atlas.py makes from the pictures as they are now: a picture
/// edited without running the script would otherwise draw its old self.
/// </summary>
public class PictureAtlasTests
{
    private const string Rerun = "run /usr/bin/python3 assets/pictures/make-atlas.py";
    // Kept out on purpose: the contact sheet and two pictures the game never draws, the ring, whose edge must clamp,
    // and the window icon, which goes to the system and never to the screen.
    private static readonly string[] Outside = ["preview", "ring", "round-rect", "soft-shadow", "app-icon"];

    private static string Dir => Path.Combine(FontCoverageTests.RepoRoot(), "assets", "pictures");

    private static Dictionary<string, (int X, int Y, int W, int H)> Regions() =>
        File.ReadLines(Path.Combine(Dir, "atlas.txt")).Select(l => l.Split(' ')).ToDictionary(f => f[0],
            f => (int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture),
                int.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture)));

    private static (int Side, byte[] Level0) Atlas()
    {
        var (side, levels) = Levels(1);
        return (side, levels[0]);
    }

    /// <summary>The atlas's first levels, each a square of one byte a texel.</summary>
    internal static (int Side, byte[][] Levels) Levels(int count)
    {
        using var file = File.OpenRead(Path.Combine(Dir, "atlas.bin"));
        using var reader = new BinaryReader(file);
        Assert.Equal(0x43415454u, reader.ReadUInt32()); // "TTAC": one byte of coverage a texel
        int side = reader.ReadInt32();
        count = Math.Min(count, reader.ReadInt32());
        var levels = new byte[count][];
        for (int k = 0; k < count; k++)
        {
            var packed = reader.ReadBytes(reader.ReadInt32());
            using var z = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
            int n = Math.Max(1, side >> k);
            levels[k] = new byte[n * n];
            z.ReadExactly(levels[k]);
        }
        return (side, levels);
    }

    /// <summary>
    /// Filtering reads half a texel past a region's edge: there it must find nothing, or the region's own edge (the
    /// renderer's shapes repeat it, as a texture of its own clamps), never a neighbour. Checked at every level the
    /// game draws at, down to a sixteenth of a region's side; a shadow blob touching the next one drew a line.
    /// </summary>
    [Fact]
    public void Every_region_keeps_its_gap_at_every_drawn_level()
    {
        const int DrawnLevels = 5, Faint = 8;
        var (side, levels) = Levels(DrawnLevels);
        var bleeds = new List<string>();
        foreach (var (name, r) in Regions())
            for (int k = 0; k < levels.Length; k++)
            {
                var t = levels[k];
                int n = side >> k, x0 = r.X >> k, y0 = r.Y >> k, w = r.W >> k, h = r.H >> k;
                int worst = 0;
                void Past(int ex, int ey, int ox, int oy)
                {
                    if (ox < 0 || oy < 0 || ox >= n || oy >= n) return;
                    int edge = t[ey * n + ex], outside = t[oy * n + ox];
                    worst = Math.Max(worst, Math.Min(outside, Math.Abs(outside - edge)));
                }
                for (int y = y0; y < y0 + h; y++)
                {
                    Past(x0, y, x0 - 1, y);
                    Past(x0 + w - 1, y, x0 + w, y);
                }
                for (int x = x0; x < x0 + w; x++)
                {
                    Past(x, y0, x, y0 - 1);
                    Past(x, y0 + h - 1, x, y0 + h);
                }
                if (worst > Faint) bleeds.Add($"{name} at level {k}: {worst} in 255 of its neighbour");
            }
        Assert.True(bleeds.Count == 0, string.Join("; ", bleeds) + "; pad the cell in assets/pictures/make-atlas.py and run it");
    }

    [Fact]
    public void Every_picture_is_in_the_atlas_as_its_png_premultiplied_white_coverage()
    {
        var regions = Regions();
        var (side, atlas) = Atlas();
        foreach (var png in Directory.GetFiles(Dir, "*.png"))
        {
            var name = Path.GetFileNameWithoutExtension(png);
            if (Outside.Contains(name)) continue;
            Assert.True(regions.TryGetValue(name, out var r), $"{name} is not in the atlas; {Rerun}");
            ImageResult image;
            using (var s = File.OpenRead(png)) image = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
            Assert.True(image.Width == r.W && image.Height == r.H, $"{name} is {image.Width}x{image.Height}, its region {r.W}x{r.H}; {Rerun}");
            for (int y = 0; y < r.H; y++)
                for (int x = 0; x < r.W; x++)
                {
                    // The game reads each texel into all four channels: premultiplied, every one must come out as alpha.
                    int p = (y * r.W + x) * 4, q = (r.Y + y) * side + r.X + x;
                    int a = image.Data[p + 3];
                    for (int c = 0; c < 3; c++)
                        if (image.Data[p + c] * a / 255 != a)
                            Assert.Fail($"{name} is not white at {x},{y}: the atlas keeps white coverage only");
                    if (atlas[q] != a) Assert.Fail($"{name} differs from the atlas at {x},{y}; {Rerun}");
                }
        }
    }

    [Fact]
    public void Regions_stand_apart_each_aligned_to_its_size()
    {
        // The renderer's shapes sit centred in cells of twice their side: their edge repeated, then an empty gutter.
        var regions = Regions().Select(r => r.Key.StartsWith('@') ? (Name: r.Key, R: (X: r.Value.X - r.Value.W / 2, Y: r.Value.Y - r.Value.H / 2, W: r.Value.W * 2, H: r.Value.H * 2)) : (Name: r.Key, R: r.Value)).ToList();
        foreach (var (name, r) in regions)
        {
            Assert.True(r.X % r.W == 0 && r.Y % r.H == 0, $"{name} at {r.X},{r.Y} is not aligned to its {r.W}x{r.H}: mip levels would mix it");
            foreach (var (other, o) in regions)
                if (other != name)
                    Assert.False(r.X < o.X + o.W && o.X < r.X + r.W && r.Y < o.Y + o.H && o.Y < r.Y + r.H, $"{name} overlaps {other}");
        }
    }
}

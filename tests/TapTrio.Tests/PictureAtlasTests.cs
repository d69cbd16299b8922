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
        using var file = File.OpenRead(Path.Combine(Dir, "atlas.bin"));
        using var reader = new BinaryReader(file);
        Assert.Equal(0x43415454u, reader.ReadUInt32()); // "TTAC": one byte of coverage a texel
        int side = reader.ReadInt32();
        reader.ReadInt32();
        int length = reader.ReadInt32();
        var packed = reader.ReadBytes(length);
        using var z = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        var level0 = new byte[side * side];
        z.ReadExactly(level0);
        return (side, level0);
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
        // The disk sits centred in a cell of twice its side, the border repeating its edge.
        var regions = Regions().Select(r => r.Key == "@disk" ? (Name: r.Key, R: (X: r.Value.X - r.Value.W / 2, Y: r.Value.Y - r.Value.H / 2, W: r.Value.W * 2, H: r.Value.H * 2)) : (Name: r.Key, R: r.Value)).ToList();
        foreach (var (name, r) in regions)
        {
            Assert.True(r.X % r.W == 0 && r.Y % r.H == 0, $"{name} at {r.X},{r.Y} is not aligned to its {r.W}x{r.H}: mip levels would mix it");
            foreach (var (other, o) in regions)
                if (other != name)
                    Assert.False(r.X < o.X + o.W && o.X < r.X + r.W && r.Y < o.Y + o.H && o.Y < r.Y + r.H, $"{name} overlaps {other}");
        }
    }
}

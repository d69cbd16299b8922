using StbImageSharp;
using TapTrio.Desktop;

namespace TapTrio.Tests;

/// <summary>
/// A picture outside the atlas is decoded from its PNG into the levels its texture gets: a white one as one byte a
/// texel, the rest as premultiplied RGBA. Either way each level must be what premultiplying the whole RGBA picture and
/// halving it four bytes a pixel gives (a white one: its alpha), the way the game always made them.
/// </summary>
public class PictureDecodeTests
{
    private static string Png(string name) => Path.Combine(FontCoverageTests.RepoRoot(), "assets", "pictures", name + ".png");

    [Theory]
    [InlineData("ring", true)]
    [InlineData("round-rect", true)]
    // In colour: stays four bytes a pixel.
    [InlineData("app-icon", false)]
    public void Levels_are_the_premultiplied_picture_halved(string name, bool white)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(Png(name)), ColorComponents.RedGreenBlueAlpha);
        var px = image.Data;
        for (int i = 0; i < px.Length; i += 4)
            for (int k = 0; k < 3; k++) px[i + k] = (byte)(px[i + k] * px[i + 3] / 255);
        var expected = new List<byte[]> { px };
        for (int w = image.Width, h = image.Height; w > 1 || h > 1;)
        {
            (px, w, h) = BoxFilter.Half(px, w, h);
            expected.Add(px);
        }

        var d = Pictures.Decode(Png(name));

        Assert.Equal(white, d.White);
        Assert.Equal((image.Width, image.Height), (d.Width, d.Height));
        Assert.Equal(expected.Count, d.Levels.Length);
        for (int level = 0; level < expected.Count; level++)
        {
            var want = white ? expected[level].Where((_, i) => i % 4 == 3).ToArray() : expected[level];
            Assert.True(want.AsSpan().SequenceEqual(d.Levels[level]), $"{name}: level {level} differs");
        }
    }

    [Fact]
    public void A_damaged_png_is_refused_with_the_decoders_reason()
    {
        var dir = Directory.CreateTempSubdirectory("taptrio-decode").FullName;
        try
        {
            var path = Path.Combine(dir, "broken.png");
            File.WriteAllBytes(path, File.ReadAllBytes(Png("ring"))[..200]);
            var e = Assert.ThrowsAny<Exception>(() => Pictures.Decode(path));
            Assert.False(string.IsNullOrEmpty(e.Message));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

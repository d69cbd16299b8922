using TapTrio.Desktop;

namespace TapTrio.Tests;

/// <summary>
/// The order a frame's commands go to the sprite batch: runs of one texture where commands can pass each other,
/// never an overlapping pair turned round, so the picture is the one drawn in the commands' own order.
/// </summary>
public class BatchOrderTests
{
    private static readonly object Shapes = new(), Pictures = new(), Glyphs = new();

    private static int[] Sorted(BatchOrder order)
    {
        order.Sort();
        var result = new int[order.Count];
        for (int i = 0; i < result.Length; i++) result[i] = order[i];
        return result;
    }

    [Theory]
    // Cards down a list, each a panel, its icon and its label on the panel: a run of each texture, whatever the count.
    [InlineData(1, 3)]
    [InlineData(12, 3)]
    public void Cards_that_stand_apart_draw_in_one_run_of_each_texture(int cards, int runs)
    {
        var order = new BatchOrder();
        for (int k = 0; k < cards; k++)
        {
            float y = 100 * k;
            order.Add(3 * k, Shapes, new RectangleF(0, y, 300, 90));
            order.Add(3 * k + 1, Pictures, new RectangleF(10, y + 10, 40, 40));
            order.Add(3 * k + 2, Glyphs, new RectangleF(60, y + 10, 200, 30));
        }
        var sorted = Sorted(order);
        Assert.Equal(runs, order.Runs);
        // Within a run the commands keep their order.
        Assert.Equal(Enumerable.Range(0, cards).Select(k => 3 * k).ToArray(), sorted[..cards]);
    }

    [Fact]
    public void A_command_never_passes_one_it_overlaps()
    {
        var order = new BatchOrder();
        // A panel, a label on it, then a badge over the label drawn from the panel's texture: it must stay last.
        order.Add(0, Shapes, new RectangleF(0, 0, 100, 100));
        order.Add(1, Glyphs, new RectangleF(10, 10, 50, 20));
        order.Add(2, Shapes, new RectangleF(40, 5, 30, 30));
        Assert.Equal([0, 1, 2], Sorted(order));
        Assert.Equal(3, order.Runs);
    }

    [Fact]
    public void Commands_painted_in_the_sorted_order_make_the_picture_of_their_own_order()
    {
        // Random frames on a small grid, three textures, each command painting its own number where it lands (the
        // last one wins, as blending over would show): the sorted order must paint every pixel alike.
        var random = new Random(32);
        const int Size = 40;
        var keys = new[] { Shapes, Pictures, Glyphs, null };
        var order = new BatchOrder();
        int fewer = 0;
        for (int trial = 0; trial < 2000; trial++)
        {
            int n = random.Next(1, 60);
            var boxes = new RectangleF[n];
            order.Clear();
            for (int i = 0; i < n; i++)
            {
                // Whole and half pixels, some touching edge to edge, which do not overlap.
                boxes[i] = new RectangleF(random.Next(2 * Size) / 2f, random.Next(2 * Size) / 2f, 1 + random.Next(16) / 2f, 1 + random.Next(16) / 2f);
                order.Add(i, keys[random.Next(keys.Length)], boxes[i]);
            }
            var sorted = Sorted(order);
            Assert.Equal(Enumerable.Range(0, n), sorted.Order());
            Assert.Equal(Paint(Enumerable.Range(0, n), boxes, Size), Paint(sorted, boxes, Size));
            if (order.Runs < n) fewer++;
        }
        Assert.True(fewer > 1000, $"only {fewer} of 2000 frames joined any runs");
    }

    // A pixel is painted when its centre is inside, as the rasteriser fills.
    private static int[,] Paint(IEnumerable<int> sequence, RectangleF[] boxes, int size)
    {
        var grid = new int[size, size];
        foreach (var i in sequence)
        {
            var b = boxes[i];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    if (x + 0.5f >= b.X && x + 0.5f < b.Right && y + 0.5f >= b.Y && y + 0.5f < b.Bottom) grid[y, x] = i + 1;
        }
        return grid;
    }
}

using Microsoft.Xna.Framework;
using TapTrio.Desktop;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TapTrio.Tests;

/// <summary>
/// What a frame redraws: only where its commands differ from the last frame's, however the commands shifted; and
/// never less than every pixel that would come out different.
/// </summary>
public class RedrawnAreaTests
{
    // Commands by letter: a to j stand in a row along the top, each its own 5x5 square; X and Y stand apart, below.
    private static DrawCommand C(char id, byte shade = 0)
    {
        var (x, y) = id switch { 'X' => (0f, 100f), 'Y' => (90f, 100f), _ => ((id - 'a') * 10f, 0f) };
        return new DrawCommand { Dest = new Vector4(x, y, 5, 5), Color = new XnaColor((byte)id, shade, (byte)0, (byte)255) };
    }

    private static DrawList List(string ids)
    {
        var list = new DrawList();
        // A quote after a letter is that command changed in place (another shade).
        for (int i = 0; i < ids.Length; i++)
            list.Add(i + 1 < ids.Length && ids[i + 1] == '\'' ? C(ids[i++], 1) : C(ids[i]));
        return list;
    }

    private static RectangleF Box(DrawCommand c) => new(c.Dest.X, c.Dest.Y, c.Dest.Z, c.Dest.W);

    [Theory]
    [InlineData("abcdefghij", "abcdefghij", "")]
    // A shape popping in behind everything, or going: its own square only, not all that is drawn after it.
    [InlineData("abcdefghij", "Xabcdefghij", "X")]
    [InlineData("Xabcdefghij", "abcdefghij", "X")]
    [InlineData("abcdefghij", "abcdeXYfghij", "XY")]
    // Popping in while something further on changes: the box round the two, not the rest of the row.
    [InlineData("abcdefghij", "Xabc'defghij", "Xc")]
    [InlineData("abcdefghij", "abc'defghij", "c")]
    [InlineData("abcdefghij", "aXcdefghij", "bX")]
    // A frame unlike the last: everything either drew.
    [InlineData("abcde", "fghij", "abcdefghij")]
    [InlineData("abcdefghij", "", "abcdefghij")]
    public void Only_what_came_went_or_changed_is_redrawn(string before, string now, string changed)
    {
        var got = DrawList.Changed(List(before), List(now), Box);
        RectangleF want = default;
        if (changed.Length > 0)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var id in changed)
            {
                var r = Box(C(id));
                (x0, y0, x1, y1) = (Math.Min(x0, r.X), Math.Min(y0, r.Y), Math.Max(x1, r.Right), Math.Max(y1, r.Bottom));
            }
            want = new RectangleF(x0, y0, x1 - x0, y1 - y0);
        }
        Assert.Equal(want, got);
    }

    [Fact]
    public void Every_pixel_that_comes_out_different_is_in_the_redrawn_area()
    {
        // Frames made by random edits of the last (commands come, go, move, change, repeat), painted in order on a
        // small grid: outside the area the two pictures must agree pixel for pixel.
        var random = new Random(30);
        const int Size = 24;
        var pool = new DrawCommand[12];
        for (int i = 0; i < pool.Length; i++)
            pool[i] = new DrawCommand { Dest = new Vector4(random.Next(Size - 4), random.Next(Size - 4), 1 + random.Next(8), 1 + random.Next(8)), Color = new XnaColor(i * 20, 0, 0, 255) };
        var frame = new List<DrawCommand>();
        for (int i = 0; i < 10; i++) frame.Add(pool[random.Next(pool.Length)]);
        for (int trial = 0; trial < 3000; trial++)
        {
            var next = new List<DrawCommand>(frame);
            for (int edits = random.Next(1, 4); edits > 0; edits--)
            {
                int at = next.Count == 0 ? 0 : random.Next(next.Count);
                switch (random.Next(4))
                {
                    case 0: next.Insert(random.Next(next.Count + 1), pool[random.Next(pool.Length)]); break;
                    case 1 when next.Count > 0: next.RemoveAt(at); break;
                    case 2 when next.Count > 0: next[at] = pool[random.Next(pool.Length)]; break;
                    case 3 when next.Count > 1:
                        var moved = next[at];
                        next.RemoveAt(at);
                        next.Insert(random.Next(next.Count + 1), moved);
                        break;
                }
            }
            var before = new DrawList();
            var now = new DrawList();
            frame.ForEach(c => before.Add(c));
            next.ForEach(c => now.Add(c));
            var area = DrawList.Changed(before, now, Box);
            var a = Paint(frame, Size);
            var b = Paint(next, Size);
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    bool inside = x + 1 > area.X && x < area.X + area.Width && y + 1 > area.Y && y < area.Y + area.Height;
                    if (!inside) Assert.True(a[y, x] == b[y, x], $"trial {trial}: pixel {x},{y} changed outside {area}");
                }
            frame = next;
        }
    }

    private static int[,] Paint(List<DrawCommand> commands, int size)
    {
        var grid = new int[size, size];
        foreach (var c in commands)
            for (int y = (int)c.Dest.Y; y < Math.Min(size, c.Dest.Y + c.Dest.W); y++)
                for (int x = (int)c.Dest.X; x < Math.Min(size, c.Dest.X + c.Dest.Z); x++)
                    grid[y, x] = c.Color.R + 1;
        return grid;
    }
}

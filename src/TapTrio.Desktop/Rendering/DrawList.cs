using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TapTrio.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TapTrio.Desktop;

/// <summary>
/// One thing a frame draws: a sprite (texture, source, destination, colour) or a laid-out text. Opaque ones are drawn
/// without blending, before the rest.
/// </summary>
internal struct DrawCommand
{
    public Texture2D? Texture;
    public Rectangle Source;
    public Vector4 Dest;
    public XnaColor Color;
    public bool Opaque;
    /// <summary>The sprite drawn turned round (a directional picture in a mirrored layout).</summary>
    public bool Flip;
    public TextLayout? Layout;
    public TextAlign Align;
    public RectangleF Box;
    public float Scale;
    public Vector2 Offset;

    public readonly bool SameAs(in DrawCommand o) =>
        ReferenceEquals(Texture, o.Texture) && ReferenceEquals(Layout, o.Layout) && Source == o.Source && Dest == o.Dest &&
        Color == o.Color && Opaque == o.Opaque && Flip == o.Flip && Align == o.Align && Box == o.Box && Scale == o.Scale && Offset == o.Offset;
}

/// <summary>
/// A frame's draw commands, kept from one frame to the next so the renderer can tell which part of the picture
/// changed: that part is redrawn, and a frame where nothing changed is not drawn at all. The arrays grow to the
/// largest frame and are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }
    public ref DrawCommand this[int i] => ref _items[i];

    public void Clear()
    {
        // Drops the references too, so a texture or layout no longer drawn is not kept alive here.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawCommand c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }

    /// <summary>How far ahead <see cref="Changed"/> looks for the rest of a frame after commands that came or went.</summary>
    public const int Lookahead = 8;

    /// <summary>
    /// The rectangle (render pixels, y down) covering everything that differs between two frames' commands: what
    /// either frame drew where the two differ. The frames are lined up command by command, and where a few commands
    /// came or went (a shape popping in behind the rest) the rest lines up again after them, so only what came or
    /// went counts, not everything drawn after it. Empty when the frames are the same.
    /// </summary>
    public static RectangleF Changed(DrawList before, DrawList now, Func<DrawCommand, RectangleF> bounds)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var b = before._items;
        var a = now._items;
        int nb = before.Count, na = now.Count, i = 0, j = 0;
        while (i < nb && j < na)
        {
            if (b[i].SameAs(a[j]))
            {
                i++;
                j++;
                continue;
            }
            // The nearest place the two line up again: some commands gone from the last frame, or new in this one.
            int gone = 0, came = 0;
            for (int k = 1; k <= Lookahead; k++)
            {
                if (i + k < nb && b[i + k].SameAs(a[j])) { gone = k; break; }
                if (j + k < na && b[i].SameAs(a[j + k])) { came = k; break; }
            }
            if (gone > 0)
                for (int end = i + gone; i < end; i++) Grow(bounds(b[i]));
            else if (came > 0)
                for (int end = j + came; j < end; j++) Grow(bounds(a[j]));
            else
            {
                // This command changed in place.
                Grow(bounds(b[i++]));
                Grow(bounds(a[j++]));
            }
        }
        for (; i < nb; i++) Grow(bounds(b[i]));
        for (; j < na; j++) Grow(bounds(a[j]));
        return x1 <= x0 || y1 <= y0 ? default : new RectangleF(x0, y0, x1 - x0, y1 - y0);

        void Grow(in RectangleF r)
        {
            if (r.Width <= 0 || r.Height <= 0) return;
            x0 = Math.Min(x0, r.X);
            y0 = Math.Min(y0, r.Y);
            x1 = Math.Max(x1, r.Right);
            y1 = Math.Max(y1, r.Bottom);
        }
    }
}

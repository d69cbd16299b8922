using System.Numerics;

namespace TapTrio.Engine;

/// <summary>
/// Where an object sits inside its parent, in reference units of the 1080 x 2340 portrait screen.
/// Anchors are fractions of the parent rectangle (y up); the pivot is a fraction of the object's own rectangle.
/// </summary>
public sealed class RectLayout
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, reference units.</summary>
    public Vector2 Offset;
    /// <summary>Size added to the anchored span, reference units (the size itself when both anchors coincide).</summary>
    public Vector2 Size;

    public RectLayout Clone() => (RectLayout)MemberwiseClone();

    /// <summary>Solves this layout inside a parent rectangle; unit is screen pixels per reference unit.</summary>
    public Rect Solve(in Rect parent, float unit)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ay0 = parent.Y + parent.Height * AnchorMin.Y;
        float ax1 = parent.X + parent.Width * AnchorMax.X, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + Size.X * unit, h = ay1 - ay0 + Size.Y * unit;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Offset.X * unit;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + Offset.Y * unit;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>
    /// Solves the layout, mirrored when asked: the rectangle reflected about the parent's vertical centre line, so a layout
    /// authored for reading from the left reads from the right. Each level mirrors inside its own mirrored parent, which
    /// mirrors the whole tree.
    /// </summary>
    public Rect Solve(in Rect parent, float unit, bool mirrored)
    {
        var r = Solve(parent, unit);
        return mirrored ? r with { X = parent.X + parent.Right - r.Right } : r;
    }

    /// <summary>Where the pivot stands in a rectangle this layout solved to, mirrored or not.</summary>
    public Vector2 PivotIn(in Rect r, bool mirrored) =>
        new(r.X + r.Width * (mirrored ? 1 - Pivot.X : Pivot.X), r.Y + r.Height * Pivot.Y);

    /// <summary>Anchor point of the pivot inside the parent, screen pixels (the position that Offset zero gives).</summary>
    public Vector2 AnchorPoint(in Rect parent)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ay0 = parent.Y + parent.Height * AnchorMin.Y;
        float ax1 = parent.X + parent.Width * AnchorMax.X, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        return new Vector2(ax0 + (ax1 - ax0) * Pivot.X, ay0 + (ay1 - ay0) * Pivot.Y);
    }

    // Builders for screen content: read as "centre at (x, y) with size (w, h)" in reference units.
    public static RectLayout Centered(float x, float y, float w, float h) => At(0, 0, x, y, w, h);

    /// <summary>Anchored at a fraction of the parent, offset in reference units.</summary>
    public static RectLayout At(float anchorX, float anchorY, float dx, float dy, float w, float h) => new()
    {
        AnchorMin = new(anchorX, anchorY), AnchorMax = new(anchorX, anchorY), Offset = new(dx, dy), Size = new(w, h),
    };

    /// <summary>Fills the parent, inset by margins in reference units.</summary>
    public static RectLayout Fill(float left = 0, float bottom = 0, float right = 0, float top = 0) => new()
    {
        AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new(0.5f, 0.5f),
        Offset = new((left - right) / 2, (bottom - top) / 2), Size = new(-(left + right), -(bottom + top)),
    };

    /// <summary>A strip along the top of the parent, full width, given height.</summary>
    public static RectLayout TopStrip(float height, float fromTop = 0) => new()
    {
        AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), Offset = new(0, -fromTop), Size = new(0, height),
    };

    /// <summary>A strip along the bottom of the parent, full width, given height.</summary>
    public static RectLayout BottomStrip(float height, float fromBottom = 0) => new()
    {
        AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Offset = new(0, fromBottom), Size = new(0, height),
    };
}

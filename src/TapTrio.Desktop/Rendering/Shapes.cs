using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TapTrio.Desktop;

/// <summary>
/// The shapes the renderer draws with: a plain white square, an anti-aliased disk for rounded corners, soft shadows,
/// gradients. All but the gradients come from the picture atlas; without it they are drawn here, on first use.
/// </summary>
internal sealed class Shapes : IDisposable
{
    public const int DiskSize = 256;
    public const int ShadowSize = 64;
    private const int ShadowVariants = 8;
    private readonly GraphicsDevice _device;
    private readonly Dictionary<(uint, uint), Texture2D> _gradients = new();
    private readonly Sprite[] _shadowSprites = new Sprite[ShadowVariants];
    // Made on the first shadow asked for: the lower quality levels draw none and never pay for them.
    private Texture2D[]? _shadows;
    private Texture2D? _pixel, _disk, _ramp;
    private bool _rampTried;

    public Shapes(GraphicsDevice device, Pictures pictures)
    {
        _device = device;
        // The middle of the atlas's white square, so filtering and mip levels never reach its edge.
        Pixel = pictures.Shape("@white") is { } white
            ? new Sprite(white.Texture, new Rectangle(white.Source.X + white.Source.Width / 2 - 4, white.Source.Y + white.Source.Height / 2 - 4, 8, 8))
            : Sprite.Whole(_pixel = MakePixel(device));
        Disk = pictures.Shape("@disk") ?? Sprite.Whole(_disk = MakeDisk(device));
        bool all = true;
        for (int v = 0; v < ShadowVariants; v++)
            if (pictures.Shape("@shadow" + v) is { } shadow) _shadowSprites[v] = shadow;
            else all = false;
        _atlasShadows = all;
    }

    private readonly bool _atlasShadows;

    public Sprite Pixel { get; }
    /// <summary>A white disk filling its square, with every mip level drawn so small corners stay smooth.</summary>
    public Sprite Disk { get; }

    private static Texture2D MakePixel(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData([XnaColor.White]);
        return t;
    }

    private static Texture2D MakeDisk(GraphicsDevice device)
    {
        var tex = new Texture2D(device, DiskSize, DiskSize, true, SurfaceFormat.Color);
        for (int level = 0; level < tex.LevelCount; level++)
        {
            int n = Math.Max(1, DiskSize >> level);
            var data = new XnaColor[n * n];
            float r = n / 2f;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = x + 0.5f - r, dy = y + 0.5f - r;
                    // Coverage of a pixel by the disk edge, from the distance to the circle.
                    float a = n <= 2 ? 0.8f : Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                    data[y * n + x] = new XnaColor(a, a, a, a);
                }
            tex.SetData(level, null, data, 0, data.Length);
        }
        return tex;
    }

    /// <summary>
    /// Shadow blobs for 9-slicing: opaque up to a fraction of the corner (variant / ShadowVariants), then fading out,
    /// so a shadow follows both a small and a large corner radius.
    /// </summary>
    private static Texture2D[] MakeShadows(GraphicsDevice device)
    {
        var result = new Texture2D[ShadowVariants];
        int n = ShadowSize;
        float r = n / 2f;
        for (int v = 0; v < ShadowVariants; v++)
        {
            float inner = v / (float)ShadowVariants;
            var data = new XnaColor[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = x + 0.5f - r, dy = y + 0.5f - r;
                    float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) / r - inner) / (1f - inner), 0f, 1f);
                    float a = 1f - t * t * (3f - 2f * t);
                    data[y * n + x] = new XnaColor(a, a, a, a);
                }
            result[v] = new Texture2D(device, n, n);
            result[v].SetData(data);
        }
        return result;
    }

    /// <summary>The shadow blob whose opaque core best matches a corner of this radius blurred by this much.</summary>
    public Sprite Shadow(float radius, float blur)
    {
        float inner = radius + blur <= 0 ? 0 : Math.Max(0, radius - blur) / (radius + blur);
        int v = Math.Clamp((int)MathF.Round(inner * ShadowVariants), 0, ShadowVariants - 1);
        if (_atlasShadows) return _shadowSprites[v];
        _shadows ??= MakeShadows(_device);
        return Sprite.Whole(_shadows[v]);
    }

    private const int RingSize = 128, RingVariants = 32;
    private readonly Texture2D?[] _rings = new Texture2D?[RingVariants + 1];

    /// <summary>
    /// A ring for 9-slicing a line along a rounded edge: its hole's share of the corner the nearest of a few variants
    /// to this radius and line, each drawn on first use with every mip level, so a thin line stays smooth.
    /// </summary>
    public Sprite Ring(float radius, float line)
    {
        float hole = radius <= 0 ? 0 : Math.Clamp((radius - line) / radius, 0f, 1f);
        int v = Math.Clamp((int)MathF.Round(hole * RingVariants), 0, RingVariants);
        return Sprite.Whole(_rings[v] ??= MakeRing(_device, v / (float)RingVariants));
    }

    private static Texture2D MakeRing(GraphicsDevice device, float hole)
    {
        // White coverage, as the atlas's shapes: sampled alike, so drawn without another shader.
        var coverage = CoverageTexture.Create(device, RingSize, RingSize, true, out _);
        var tex = coverage ?? new Texture2D(device, RingSize, RingSize, true, SurfaceFormat.Color);
        for (int level = 0; level < tex.LevelCount; level++)
        {
            int n = Math.Max(1, RingSize >> level);
            var data = new byte[n * n];
            float r = n / 2f, inner = r * hole;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = x + 0.5f - r, dy = y + 0.5f - r, dist = MathF.Sqrt(dx * dx + dy * dy);
                    float a = n <= 2 ? 0.5f : Math.Clamp(r - dist + 0.5f, 0f, 1f) * Math.Clamp(dist - inner + 0.5f, 0f, 1f);
                    // The byte the colour of this coverage had in RGBA, so the ring looks as it did.
                    data[y * n + x] = new XnaColor(a, a, a, a).A;
                }
            if (coverage != null) tex.SetData(level, null, data, 0, data.Length);
            else
            {
                var rgba = CoverageTexture.Spread(data);
                tex.SetData(level, null, rgba, 0, rgba.Length);
            }
        }
        return tex;
    }

    /// <summary>
    /// White coverage from 0 at the top to 1 at the bottom, as the rows of <see cref="Gradient"/>: tinted with the
    /// bottom colour over the top one drawn opaque, it draws that gradient from a one-byte texture. Null where the
    /// driver has no one-channel textures.
    /// </summary>
    public Sprite? Ramp
    {
        get
        {
            if (!_rampTried)
            {
                _rampTried = true;
                _ramp = MakeRamp(_device);
            }
            return _ramp != null ? Sprite.Whole(_ramp) : null;
        }
    }

    private static Texture2D? MakeRamp(GraphicsDevice device)
    {
        // With every level, as the atlas: a gradient lower than the ramp samples the smaller ones.
        var tex = CoverageTexture.Create(device, 1, GradientRows, true, out _);
        if (tex == null) return null;
        var data = new byte[GradientRows];
        for (int i = 0; i < GradientRows; i++) data[i] = (byte)i;
        for (int level = 0, n = GradientRows; level < tex.LevelCount; level++, n = Math.Max(1, n / 2))
        {
            tex.SetData(level, null, data, 0, n);
            for (int i = 0; i < n / 2; i++) data[i] = (byte)((data[2 * i] + data[2 * i + 1] + 1) / 2);
        }
        return tex;
    }

    private const int GradientRows = 256;

    /// <summary>A 1x256 vertical gradient from top to bottom (premultiplied colours), cached per pair.</summary>
    public Texture2D Gradient(XnaColor top, XnaColor bottom)
    {
        var key = (top.PackedValue, bottom.PackedValue);
        if (_gradients.TryGetValue(key, out var tex)) return tex;
        if (_gradients.Count > 64)
        {
            foreach (var t in _gradients.Values) t.Dispose();
            _gradients.Clear();
        }
        const int n = GradientRows;
        var data = new XnaColor[n];
        for (int i = 0; i < n; i++) data[i] = XnaColor.Lerp(top, bottom, i / (n - 1f));
        tex = new Texture2D(_device, 1, n);
        tex.SetData(data);
        _gradients[key] = tex;
        return tex;
    }

    public void Dispose()
    {
        _pixel?.Dispose();
        _disk?.Dispose();
        _ramp?.Dispose();
        foreach (var t in _shadows ?? []) t.Dispose();
        foreach (var t in _rings) t?.Dispose();
        foreach (var t in _gradients.Values) t.Dispose();
        _gradients.Clear();
    }
}

using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TapTrio.Desktop;

/// <summary>Textures drawn in code: a plain pixel, an anti-aliased disk for rounded corners, a soft shadow, gradients.</summary>
internal sealed class Shapes : IDisposable
{
    public const int DiskSize = 256;
    public const int ShadowSize = 64;
    private readonly GraphicsDevice _device;
    private readonly Dictionary<(uint, uint), Texture2D> _gradients = new();

    public Shapes(GraphicsDevice device)
    {
        _device = device;
        Pixel = new Texture2D(device, 1, 1);
        Pixel.SetData([XnaColor.White]);
        Disk = MakeDisk(device);
        Shadow = MakeShadow(device);
    }

    public Texture2D Pixel { get; }
    /// <summary>A white disk filling the texture, with mipmaps computed at every level so small corners stay smooth.</summary>
    public Texture2D Disk { get; }
    /// <summary>A blob fading from opaque at the centre to clear at the edge, for 9-sliced shadows.</summary>
    public Texture2D Shadow { get; }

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

    private static Texture2D MakeShadow(GraphicsDevice device)
    {
        int n = ShadowSize;
        var tex = new Texture2D(device, n, n);
        var data = new XnaColor[n * n];
        float r = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / r, 0f, 1f);
                float s = 1f - t * t * (3f - 2f * t);
                float a = s * s;
                data[y * n + x] = new XnaColor(a, a, a, a);
            }
        tex.SetData(data);
        return tex;
    }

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
        const int n = 256;
        var data = new XnaColor[n];
        for (int i = 0; i < n; i++) data[i] = XnaColor.Lerp(top, bottom, i / (n - 1f));
        tex = new Texture2D(_device, 1, n);
        tex.SetData(data);
        _gradients[key] = tex;
        return tex;
    }

    public void Dispose()
    {
        Pixel.Dispose();
        Disk.Dispose();
        Shadow.Dispose();
        foreach (var t in _gradients.Values) t.Dispose();
        _gradients.Clear();
    }
}

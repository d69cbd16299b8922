/*
 * Get answers from the cache, and on a miss either follows an alias to a second Get or has Load
 * read the file. Load multiplies colour by alpha, then builds each smaller level from the one
 * before and uploads it. A missing or unreadable file is logged and gives null, which callers must
 * accept. The cache owns the textures until Dispose, so callers must not dispose what they get.
 */
using Microsoft.Xna.Framework.Graphics;
using TapTrio.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TapTrio.Desktop;

/// <summary>Pictures from assets/pictures/{name}.png, premultiplied, with mipmaps, loaded on first use and cached.</summary>
internal sealed class Pictures(GraphicsDevice device, string dir, ILog log) : IDisposable
{
    /// <summary>
    /// A null value records a failed load, so the file is not tried or logged again until Dispose
    /// clears the cache.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _cache = new(StringComparer.Ordinal);

    /// <summary>Resource names under which the finish-shape pieces load the tap-button pictures.</summary>
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal)
    {
        ["TapButton"] = "circle", ["DeltoidImage"] = "deltoid", ["StarImage"] = "star", ["HeartImage"] = "heart",
        ["TriangleImage"] = "triangle", ["PentagonImage"] = "pentagon", ["HexagonImage"] = "hexagon",
    };

    public Texture2D? Get(string name)
    {
        if (_cache.TryGetValue(name, out var t)) return t;
        // "TapButton" runs Get("circle"), so one texture ends up cached under both names. No alias
        // points to another alias, so this goes one call deep.
        t = Aliases.TryGetValue(name, out var file) ? Get(file) : Load(name);
        _cache[name] = t;
        return t;
    }

    private Texture2D? Load(string name)
    {
        var path = Path.Combine(dir, name + ".png");
        if (!File.Exists(path))
        {
            log.Info($"picture '{name}': {Path.Combine("assets", "pictures", name + ".png")} is missing; drawing a plain shape");
            return null;
        }
        try
        {
            Texture2D raw;
            using (var s = File.OpenRead(path)) raw = Texture2D.FromStream(device, s);
            int w = raw.Width, h = raw.Height;
            var px = new XnaColor[w * h];
            raw.GetData(px);
            raw.Dispose();
            // Integer division rounds down: red 200 at alpha 128 becomes 25600 / 255 = 100.
            for (int i = 0; i < px.Length; i++)
            {
                var c = px[i];
                px[i] = new XnaColor((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);
            }
            var tex = new Texture2D(device, w, h, true, SurfaceFormat.Color);
            tex.SetData(0, null, px, 0, px.Length);
            // Box-filtered mip levels keep pictures smooth when they are drawn much smaller than their file.
            for (int level = 1; level < tex.LevelCount; level++)
            {
                // Sides halve rounding down but stop at 1, as the texture's levels do: 5x1, 2x1,
                // 1x1.
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                var next = new XnaColor[nw * nh];
                for (int y = 0; y < nh; y++)
                    for (int x = 0; x < nw; x++)
                    {
                        // The clamp matters once a side is 1: x1 would be 1, past the only column,
                        // so column 0 is read twice.
                        int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                        int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                        XnaColor a = px[y0 * w + x0], b = px[y0 * w + x1], c = px[y1 * w + x0], d = px[y1 * w + x1];
                        // Adding 2 before dividing by 4 rounds to nearest: a sum of 10 gives 3,
                        // not 2.
                        next[y * nw + x] = new XnaColor(
                            (byte)((a.R + b.R + c.R + d.R + 2) / 4), (byte)((a.G + b.G + c.G + d.G + 2) / 4),
                            (byte)((a.B + b.B + c.B + d.B + 2) / 4), (byte)((a.A + b.A + c.A + d.A + 2) / 4));
                    }
                tex.SetData(level, null, next, 0, next.Length);
                px = next;
                w = nw;
                h = nh;
            }
            return tex;
        }
        catch (Exception e)
        {
            log.Error($"picture '{name}': cannot load {path}: {e.Message}; drawing a plain shape");
            return null;
        }
    }

    public void Dispose()
    {
        // An alias shares its texture with the picture it names.
        foreach (var t in _cache.Values.Distinct()) t?.Dispose();
        _cache.Clear();
    }
}

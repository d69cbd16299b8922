using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// Glyph pages as textures of one byte a texel read as white coverage, the picture atlas's kind: on a software
/// rasteriser each kind of texture a frame samples costs a shader compile of tens of milliseconds the first time, and
/// text is in the intro's first frame. Like the atlas they have mip levels (the sampler expects them), each kept
/// the box-filtered half of the one above as glyphs come; a glyph drawn at its own size samples only the first,
/// which holds it exactly as rasterised. Where the driver has no one-channel textures the pages are RGBA,
/// premultiplied white, without levels.
/// </summary>
internal sealed class GlyphTextures(GraphicsDevice device, ILog log) : IGlyphPageStore, IDisposable
{
    private readonly List<Texture2D> _pages = new();
    private readonly List<CoverageLevels?> _levels = new();
    private byte[] _scratch = [];
    private bool _logged;

    public Texture2D this[int page] => _pages[page];

    public int Add(int side)
    {
        var tex = CoverageTexture.Create(device, side, side, true, out var why);
        if (tex == null)
        {
            if (!_logged) log.Info($"text: glyph pages in four bytes a pixel ({why})");
            _logged = true;
            _pages.Add(new Texture2D(device, side, side, false, SurfaceFormat.Color));
            _levels.Add(null);
            return _pages.Count - 1;
        }
        var levels = new CoverageLevels(side, tex.LevelCount);
        // Clear from the start: filtering at a smaller level reaches round a glyph's cell.
        for (int k = 0; k < levels.Count; k++) tex.SetData(k, null, levels.Level(k), 0, levels.Level(k).Length);
        _pages.Add(tex);
        _levels.Add(levels);
        return _pages.Count - 1;
    }

    public void Put(int page, Rectangle at, byte[] coverage)
    {
        int n = at.Width * at.Height;
        var tex = _pages[page];
        if (_levels[page] is not { } levels)
        {
            if (_scratch.Length < 4 * n) _scratch = new byte[Math.Max(4 * n, 2 * _scratch.Length)];
            CoverageTexture.Spread(coverage.AsSpan(0, n), _scratch);
            tex.SetData(0, at, _scratch, 0, 4 * n);
            return;
        }
        tex.SetData(0, at, coverage, 0, n);
        levels.Put(at, coverage);
        for (int k = 1; k < levels.Count; k++)
        {
            var r = levels.Changed(k);
            int m = r.Width * r.Height;
            if (m == 0) continue;
            if (_scratch.Length < m) _scratch = new byte[Math.Max(m, 2 * _scratch.Length)];
            levels.Copy(k, r, _scratch);
            tex.SetData(k, r, _scratch, 0, m);
        }
    }

    public void Clear()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
        _levels.Clear();
    }

    public void Dispose() => Clear();
}

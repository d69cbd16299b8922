using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// Glyph pages as textures of one byte a texel read as white coverage, the picture atlas's kind: on a software
/// rasteriser each kind of texture a frame samples costs a shader compile of tens of milliseconds the first time, and
/// text is in the intro's first frame. Made with levels but sampled at the first only, as the atlas's sampler expects
/// levels. Where the driver has no one-channel textures the pages are RGBA, premultiplied white, as the library's were.
/// </summary>
internal sealed class GlyphTextures(GraphicsDevice device, ILog log) : IGlyphPageStore, IDisposable
{
    private readonly List<Texture2D> _pages = new();
    private readonly List<bool> _spread = new();
    private byte[] _rgba = [];
    private bool _logged;

    public Texture2D this[int page] => _pages[page];

    public int Add(int side)
    {
        var tex = CoverageTexture.Create(device, side, side, true, out var why, firstLevelOnly: true);
        if (tex == null && !_logged)
        {
            _logged = true;
            log.Info($"text: glyph pages in four bytes a pixel ({why})");
        }
        _pages.Add(tex ?? new Texture2D(device, side, side, false, SurfaceFormat.Color));
        _spread.Add(tex == null);
        return _pages.Count - 1;
    }

    public void Put(int page, Rectangle at, byte[] coverage)
    {
        int n = at.Width * at.Height;
        if (!_spread[page])
        {
            _pages[page].SetData(0, at, coverage, 0, n);
            return;
        }
        if (_rgba.Length < 4 * n) _rgba = new byte[Math.Max(4 * n, 2 * _rgba.Length)];
        CoverageTexture.Spread(coverage.AsSpan(0, n), _rgba);
        _pages[page].SetData(0, at, _rgba, 0, 4 * n);
    }

    public void Clear()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
        _spread.Clear();
    }

    public void Dispose() => Clear();
}

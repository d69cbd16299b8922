using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TapTrio.Engine;
using TapTrio.Game.Look;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TapTrio.Desktop;

/// <summary>
/// Draws a scene's object trees with one sprite batch in premultiplied alpha.
/// Engine rectangles are y-up screen pixels; they are flipped here and multiplied by the render scale
/// (2 when the frame is supersampled).
/// </summary>
internal sealed class Renderer : IDisposable
{
    private const float PressScale = 0.96f, PressDarken = 0.15f;
    private const float ShadowBlur = 26f, ShadowDrop = 12f, ShadowAlpha = 0.28f;
    private const float GlowBlur = 44f, GlowAlpha = 0.30f, TitleShadowDrop = 5f, TitleShadowAlpha = 0.35f, TitleSize = 84f;

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Shapes _shapes;
    private readonly Pictures _pictures;
    private readonly Text _text;
    private readonly DesktopQuality _quality;
    private readonly ILog _log;
    private readonly SamplerState _cheapSampler = new() { Filter = TextureFilter.LinearMipPoint, AddressU = TextureAddressMode.Clamp, AddressV = TextureAddressMode.Clamp };

    // Per-frame state.
    private Runtime _rt = null!;
    private float _k, _screenH, _unit;
    private Rect _window;

    /// <param name="text">The texts, made (and the first scene's laid out) before the device stood.</param>
    public Renderer(GraphicsDevice device, string assetDir, DesktopQuality quality, ILog log, Text text)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _pictures = new Pictures(device, Path.Combine(assetDir, "pictures"), log, BackBufferLevel(device, quality, int.MaxValue));
        _shapes = new Shapes(device, _pictures);
        _text = text;
        _text.UsePages(new GlyphTextures(device, log));
        _quality = quality;
        _log = log;
        _bounds = Bounds;
    }

    private GameObject? _notice;

    /// <summary>The line in the strip across the top of every screen (that progress cannot be saved), or null.</summary>
    public string? Notice => _notice?.Children[0].Require<Label>().Text;

    /// <summary>Shows the strip from now on, in the given language's face.</summary>
    public void ShowNotice(string text, string language)
    {
        // Outside any scene, in a band of its own over the screen (the runtime moves the screen down under it).
        var strip = new GameObject("Notice") { Layout = RectLayout.Fill() };
        strip.Add(new Image { Color = Palette.Danger.WithAlpha(0.92f) });
        var label = new GameObject("NoticeText") { Layout = RectLayout.Fill(ReferenceScreen.Margin, 6, ReferenceScreen.Margin, 6) };
        label.Add(new Label { Text = text, FontSize = Ui.CaptionSize, Color = Palette.Primary, Bold = true, Language = language });
        strip.AddChild(label);
        _notice = strip;
    }

    private GameObject? _muted;

    /// <summary>Whether the sign that the game is muted shows, in the bottom corner of every screen.</summary>
    public bool MutedShown => _muted != null;

    /// <summary>Shows the muted sign from now on, or takes it away.</summary>
    public void ShowMuted(bool on)
    {
        if (on == (_muted != null)) return;
        _muted = on ? MutedSign() : null;
    }

    // Small and dimmed in the corner where no screen keeps a button (above the banner while one shows); drawn, like
    // the notice, outside any scene, so it takes no tap from what lies under it.
    private const float MutedSize = 96, MutedInset = 24;

    private static GameObject MutedSign()
    {
        const float size = MutedSize, inset = MutedInset;
        var sign = new GameObject("MutedSign") { Layout = RectLayout.At(0, 0, inset + size / 2, inset + size / 2, size, size) };
        sign.Add(new Image { Color = Palette.BackgroundTop.WithAlpha(0.55f), CornerRadius = size / 2 });
        var icon = new GameObject("MutedIcon") { Layout = RectLayout.Fill(18, 18, 18, 18) };
        icon.Add(new Image { Picture = "icon-sound-off", Color = Palette.Primary.WithAlpha(0.85f) });
        sign.AddChild(icon);
        return sign;
    }

    /// <summary>What the renderer shows over every screen (the notice, the muted sign), for the layout dump.</summary>
    public IEnumerable<GameObject> Overlays()
    {
        if (_notice != null) yield return _notice;
        if (_muted != null) yield return _muted;
    }

    // This frame's commands and the last drawn frame's: what differs between them is all that is redrawn.
    private DrawList _now = new(), _before = new();
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly Func<DrawCommand, RectangleF> _bounds;
    // The picture as last drawn, kept between frames; null when the device cannot make one (then every frame is drawn whole).
    private RenderTarget2D? _canvas;
    private bool _canvasFailed, _canvasHolds, _whole, _undrawn;
    private Rectangle _dirty;
    private bool _drawsNothing;

    /// <summary>The share of the picture's pixels the last drawn frame redrew.</summary>
    public float LastRedrawnShare { get; private set; } = 1f;

    // What the last drawn frame redrew (render pixels): in place, the part of the window to show.
    private Rectangle _redrawn;

    /// <summary>
    /// Works out the scene's frame without drawing it. True when it differs from the picture last drawn, so the
    /// frame must be drawn; false when the window already shows it.
    /// </summary>
    public bool Prepare(Runtime rt, int width, int height)
    {
        (_now, _before) = (_before, _now);
        _now.Clear();
        bool supersample = _quality.Supersample;
        bool inPlace = !supersample && _inPlace is { Current: true };
        if (inPlace && _canvas != null)
        {
            // The back buffer keeps the picture now: the kept copy is not needed.
            _canvas.Dispose();
            _canvas = null;
            _canvasHolds = false;
        }
        // A kept picture only to supersample into. At window size the frame is drawn whole into the back buffer:
        // a kept picture of the same size copied into it came out black on MonoGame's GL backend.
        _frameCanvas = supersample && !inPlace ? Canvas(width * 2, height * 2) : null;
        if (_frameCanvas == null && _canvas != null && !inPlace)
        {
            _canvas.Dispose();
            _canvas = null;
            _canvasHolds = false;
        }
        // Without a kept picture a supersampled frame has nowhere to be drawn: it is drawn at window size.
        if (_frameCanvas == null) supersample = false;
        float k = supersample ? 2f : 1f;
        var sampler = Sampler();
        // A larger drawing (a grown window, supersampling turned on) gets the atlas's finer levels before it draws.
        bool atlasChanged = _pictures.Reach(AtlasLevels.FirstLevel(rt.Unit * k, _quality.Profile.Mipmaps, _pictures.Coarsest)) | _atlasGrown;
        _atlasGrown = false;
        _atlasShort = 0;
        // A screen-filling opaque background paints every pixel, so nothing is cleared under it.
        _background = rt.Scene is { } scene ? OpaqueBackground(scene, rt.Unit, width, height) : null;
        _drawsNothing = rt.Scene == null;
        Record(rt, k, width, height);
        if (_atlasShort > 0) atlasChanged |= Finer(_atlasShort);
        int cw = (int)(width * k), ch = (int)(height * k);
        bool holds = inPlace ? _backHolds : _canvasHolds && _frameCanvas != null;
        _whole = _undrawn || !holds || inPlace != _inPlaceFrame || sampler != _heldSampler || atlasChanged;
        _inPlaceFrame = inPlace;
        _dirty = _whole ? new Rectangle(0, 0, cw, ch) : RoundOut(DrawList.Changed(_before, _now, _bounds), cw, ch);
        _undrawn = _whole || !_dirty.IsEmpty;
        // Only a back buffer that is never swapped is known to keep what the window shows; anywhere else the window
        // gets a whole new frame every frame, as a swap leaves it with whatever the driver had there.
        return _undrawn || !inPlace;
    }

    // How many levels finer than the atlas texture's first this frame's largest picture needs.
    private int _atlasShort;
    // The atlas was made again at a resize, before the frame: that frame is drawn whole.
    private bool _atlasGrown;

    /// <summary>The atlas's first level for the back buffer as it stands (the notice's band, which only shrinks the unit, left out).</summary>
    private static int BackBufferLevel(GraphicsDevice device, DesktopQuality quality, int coarsest)
    {
        var pp = device.PresentationParameters;
        return AtlasLevels.FirstLevel(Runtime.UnitFor(pp.BackBufferWidth, pp.BackBufferHeight) * (quality.Supersample ? 2f : 1f), quality.Profile.Mipmaps, coarsest);
    }

    /// <summary>
    /// A picture drawn larger than the window's size foresaw: the atlas gets the finer levels in this frame, and the
    /// frame's commands are moved onto the new texture (its texels that many times smaller).
    /// </summary>
    private bool Finer(int levels)
    {
        var old = _pictures.Atlas;
        int was = _pictures.Level;
        if (old == null || !_pictures.Reach(was - levels)) return false;
        int shift = was - _pictures.Level;
        var tex = _pictures.Atlas;
        _log.Info("renderer: a picture drawn larger than foreseen; the atlas's finer levels were read in the frame");
        for (int i = 0; i < _now.Count; i++)
        {
            ref var c = ref _now[i];
            if (c.Texture != old) continue;
            c.Texture = tex;
            c.Source = new Rectangle(c.Source.X << shift, c.Source.Y << shift, c.Source.Width << shift, c.Source.Height << shift);
        }
        return true;
    }

    private RenderTarget2D? _frameCanvas;
    private PartialPresent? _inPlace;
    private bool _inPlaceFrame, _backHolds;
    private SamplerState? _heldSampler;

    /// <summary>
    /// Lets frames be drawn in the back buffer and shown a part at a time (the back buffer then keeps the picture);
    /// null presents every frame by swapping.
    /// </summary>
    public void DrawInPlace(PartialPresent? inPlace)
    {
        _inPlace = inPlace;
        _backHolds = false;
    }

    /// <summary>Whether the last drawn frame is in the back buffer to be shown with <see cref="ShowInPlace"/> instead of a swap.</summary>
    public bool DrewInPlace => _inPlaceFrame;

    /// <summary>Whether that frame may be shown by copying now; otherwise it is swapped, and then <see cref="Swapped"/>.</summary>
    public bool CanShowInPlace(int width, int height)
    {
        if (CopyErrors.Failed && !_copyErrorLogged)
        {
            _copyErrorLogged = true;
            _log.Info("renderer: a copy into the window was refused; that frame is swapped whole");
        }
        return _inPlace != null && _inPlace.CanCopy(width, height);
    }

    private bool _copyErrorLogged;

    /// <summary>The frame was shown by swapping: the back buffer may hold anything now, so the next frame is drawn whole.</summary>
    public void Swapped(int width, int height)
    {
        _inPlace?.Swapped(width, height);
        _backHolds = false;
    }

    /// <summary>Shows what the last frame redrew, or the whole picture, straight from the back buffer.</summary>
    public void ShowInPlace(bool whole, int width, int height)
    {
        var area = whole ? new Rectangle(0, 0, width, height) : _redrawn;
        _inPlace?.Copy(area.X, area.Y, area.Width, area.Height, height);
    }

    /// <summary>Draws the prepared frame: what changed, into the kept picture; then the picture into the back buffer.</summary>
    public void Draw(int width, int height)
    {
        var sampler = Sampler();
        var canvas = _frameCanvas;
        _heldSampler = sampler;
        if (_inPlaceFrame)
        {
            // The back buffer holds the last picture: only what changed is drawn over it.
            if (!_dirty.IsEmpty) Replay(_dirty, clip: !_whole, sampler);
            _backHolds = true;
            Redrew(_dirty, width, height);
        }
        else if (canvas == null)
        {
            // No kept picture: the whole frame straight into the back buffer, whatever it held.
            _device.SetRenderTarget(null);
            Replay(new Rectangle(0, 0, width, height), clip: false, sampler);
            _canvasHolds = _backHolds = false;
            Redrew(new Rectangle(0, 0, width, height), width, height);
        }
        else
        {
            if (!_dirty.IsEmpty)
            {
                _device.SetRenderTarget(canvas);
                Replay(_dirty, clip: !_whole, sampler);
                _device.SetRenderTarget(null);
            }
            Redrew(_dirty, canvas.Width, canvas.Height);
            _canvasHolds = true;
            // Swapped after this: the back buffer's picture is gone by the next frame.
            _backHolds = false;
            // The kept picture covers the whole back buffer, drawn opaque: nothing to clear.
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, canvas.Width > width ? SamplerState.LinearClamp : SamplerState.PointClamp,
                DepthStencilState.None, RasterizerState.CullNone);
            _batch.Draw(canvas, new Rectangle(0, 0, width, height), XnaColor.White);
            _batch.End();
        }
        _undrawn = false;
        _dirty = Rectangle.Empty;
    }

    private void Redrew(Rectangle area, int pictureWidth, int pictureHeight)
    {
        _redrawn = area;
        LastRedrawnShare = area.Width * (float)area.Height / (pictureWidth * (float)pictureHeight);
    }

    /// <summary>Forgets the kept picture, so the next frame is drawn whole (after a failed draw, say).</summary>
    public void Invalidate() => _canvasHolds = _backHolds = false;

    private SamplerState Sampler()
    {
        // Point sampling costs no less here (a frame redraws a few per cent of the pixels) and draws stair-steps.
        return _quality.Profile.Mipmaps ? SamplerState.LinearClamp : _cheapSampler;
    }

    /// <summary>A changed rectangle grown to whole pixels, one more each side for filtering, inside the picture.</summary>
    private static Rectangle RoundOut(in RectangleF r, int w, int h)
    {
        if (r.Width <= 0 || r.Height <= 0) return Rectangle.Empty;
        int x0 = Math.Max(0, (int)MathF.Floor(r.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(r.Y) - 1);
        int x1 = Math.Min(w, (int)MathF.Ceiling(r.Right) + 1), y1 = Math.Min(h, (int)MathF.Ceiling(r.Bottom) + 1);
        return x1 <= x0 || y1 <= y0 ? Rectangle.Empty : new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Draws the frame's commands over an area: the opaque ones (or black) first, then the rest blended.</summary>
    private void Replay(Rectangle area, bool clip, SamplerState sampler)
    {
        var raster = clip ? _clipped : RasterizerState.CullNone;
        if (clip) _device.ScissorRectangle = area;
        int i = 0, n = _now.Count;
        bool ground = Ground(area);
        // A whole frame's ground is a clear: the driver fills it without shading a pixel. (A clear of part of the
        // picture would take a shader of the driver's own.)
        if (ground && !clip)
        {
            _device.Clear(_now[0].Color);
            i = 1;
        }
        if (i < n && _now[i].Opaque)
        {
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, sampler, DepthStencilState.None, raster);
            for (; i < n && _now[i].Opaque; i++) Submit(in _now[i], area, clip);
            _batch.End();
            if (_drawsNothing) return;
        }
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler, DepthStencilState.None, raster);
        // Black at full alpha blended comes out black, as drawn opaque; in this pass it needs no opaque pass of its
        // own, and so no blend state the driver compiles its shaders for again (tens of milliseconds on a first start).
        if (i == 0 && !ground) _batch.Draw(_shapes.Pixel.Texture, area, _shapes.Pixel.Source, XnaColor.Black);
        if (!_drawsNothing)
        {
            // Shapes, pictures and glyphs alternate down a screen; in runs of one texture they take far fewer draw calls.
            _order.Clear();
            for (; i < n; i++)
            {
                ref readonly var c = ref _now[i];
                Texture2D? key = c.Texture;
                // A text by its glyphs' own quads: what it leaves clear round them lets neighbours pass it.
                var bounds = c.Layout is { } layout ? _text.Inked(layout, c.Align, c.Box, c.Scale, c.Offset, out key) : new RectangleF(c.Dest.X, c.Dest.Y, c.Dest.Z, c.Dest.W);
                if (clip && !Touches(bounds, area)) continue;
                _order.Add(i, key, bounds);
            }
            _order.Sort();
            for (int k = 0; k < _order.Count; k++) Draw(in _now[_order[k]]);
            _order.Clear();
        }
        _batch.End();
    }

    private readonly BatchOrder _order = new();

    private void Submit(in DrawCommand c, Rectangle area, bool clip)
    {
        if (clip && !Touches(Bounds(c), area)) return;
        Draw(in c);
    }

    private void Draw(in DrawCommand c)
    {
        if (c.Layout is { } layout)
        {
            _text.Draw(_batch, layout, c.Align, c.Box, c.Scale, c.Offset, c.Color);
            return;
        }
        var src = c.Source;
        _batch.Draw(c.Texture, new Vector2(c.Dest.X, c.Dest.Y), src, c.Color, 0f, Vector2.Zero,
            new Vector2(c.Dest.Z / src.Width, c.Dest.W / src.Height), c.Flip ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0f);
    }

    private static bool Touches(in RectangleF r, Rectangle a) => r.X < a.Right && r.Right > a.X && r.Y < a.Bottom && r.Bottom > a.Y;

    /// <summary>Where a command can put pixels (render pixels, y down): a sprite's rectangle, a text's glyphs with an em round them.</summary>
    private RectangleF Bounds(DrawCommand c)
    {
        if (c.Layout is not { } layout) return new RectangleF(c.Dest.X, c.Dest.Y, c.Dest.Z, c.Dest.W);
        var sink = new Text.BoundsSink();
        Text.Walk(layout, c.Align, c.Box, c.Scale, c.Offset, ref sink);
        if (!sink.Any) return default;
        // A glyph reaches from its pen position up by the ascent and right by its advance: an em and a half covers both.
        float em = 1.5f * layout.Size * Math.Abs(c.Scale);
        return new RectangleF(sink.X0 - em, sink.Y0 - em, sink.X1 - sink.X0 + 2 * em, sink.Y1 - sink.Y0 + 2 * em);
    }

    // The background drawn opaque in a pass of its own this frame, skipped in the blended pass; or none.
    private Image? _background;

    /// <summary>
    /// The scene's background when it is a plain opaque gradient filling the window and drawn first, fully shown:
    /// then it can be drawn without blending and nothing is cleared. None when anything could show through it.
    /// </summary>
    private static Image? OpaqueBackground(Scene scene, float unit, int width, int height)
    {
        var root = scene.Root;
        if (!Settled(root) || root.Children.Count == 0 || root.Components.Count > 0) return null;
        var first = root.Children[0];
        if (!Settled(first) || first.Components.Count == 0 || first.Components[0] is not Image img) return null;
        if (img.Picture != null || img.Shadow || img.CornerRadius > 0f || img.Color.A < 1f || img.BottomColor is not { A: >= 1f }) return null;
        if (img.Fill == ImageFill.Horizontal && img.FillAmount < 1f) return null;
        if (first.Get<Button>() is { PressAmount: > 0f }) return null;
        var rect = FirstRect(scene, new Rect(0, 0, width, height), Runtime.StageFor(width, height, scene.Runtime.NoticeBand), unit);
        bool covers = rect.X <= 0 && rect.Y <= 0 && rect.X + rect.Width >= width && rect.Y + rect.Height >= height;
        return covers ? img : null;
    }

    /// <summary>Where the root's first child stands, laid out as DrawObject lays it out.</summary>
    private static Rect FirstRect(Scene scene, in Rect window, in Rect stage, float unit)
    {
        var root = scene.Root;
        var first = root.Children[0];
        var rootRect = root.Layout.Solve(root.FillsWindow ? window : stage, unit);
        return first.Layout.Solve(first.FillsWindow ? window : rootRect, unit);
    }

    private static bool Settled(GameObject o) => o.ActiveInHierarchy && o.Alpha >= 1f && o.ShowFade >= 1f && o.Scale == 1f;

    /// <summary>The kept picture at this size, made on need; null when the device cannot make one.</summary>
    private RenderTarget2D? Canvas(int w, int h)
    {
        if (_canvasFailed) return null;
        if (_canvas is { } t && t.Width == w && t.Height == h) return t;
        _canvas?.Dispose();
        _canvas = null;
        _canvasHolds = false;
        try
        {
            if (w > 8192 || h > 8192) throw new NotSupportedException($"{w}x{h} is larger than the renderer allows");
            // Kept from frame to frame: only what changed is drawn again.
            _canvas = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            return _canvas;
        }
        catch (Exception e)
        {
            // Until the next resize every frame is drawn whole, at window size.
            _canvasFailed = true;
            _log.Info($"renderer: no kept picture ({e.Message}); every frame is drawn whole at window size");
            return null;
        }
    }

    /// <summary>Forgets a failed kept picture, so a new window size can try again.</summary>
    public void OnResize()
    {
        // In the resize's own frame, which makes the back buffer again anyway, rather than in the next.
        _atlasGrown |= _pictures.Reach(BackBufferLevel(_device, _quality, _pictures.Coarsest));
        _canvasFailed = false;
        _canvasHolds = _backHolds = false;
        _text.Reset();
    }

    private void Record(Runtime rt, float k, int width, int height)
    {
        var scene = rt.Scene;
        if (scene == null) return;
        _rt = rt;
        _k = k;
        _screenH = height;
        _unit = rt.Unit;
        _window = new Rect(0, 0, width, height);
        // Only the background fills the window; everything else stands in the centred reference screen.
        var stage = Runtime.StageFor(width, height, rt.NoticeBand);
        if (_background is { BottomColor: { } bottom } background)
        {
            var d = ToScreen(FirstRect(scene, _window, stage, _unit), new Xf(1f, 0f, 0f));
            _opaque = true;
            Gradient(ToRect(d.X, d.Y, d.Width, d.Height), Premultiply(background.Color, 1f, 1f), Premultiply(bottom, 1f, 1f));
            _opaque = false;
        }
        // Drawing never changes the tree, so it is walked in place: no copies in the frame loop.
        var tops = scene.TopLevel;
        for (int i = 0; i < tops.Count; i++)
            DrawObject(tops[i], stage, new Xf(1f, 0f, 0f), 1f, 1f, scene.Mirrored);
        if (_notice != null) DrawObject(_notice, rt.NoticeRect, new Xf(1f, 0f, 0f), 1f, 1f, false);
        if (_muted != null)
        {
            // Above the banner while one runs along the bottom, else in the corner.
            float lift = scene.FindWithTag(TapTrio.Game.Platform.HouseAds.BannerTag) is { } banner ? banner.Layout.Size.Y : 0f;
            _muted.Layout.Offset = new(MutedInset + MutedSize / 2, MutedInset + MutedSize / 2 + lift);
            DrawObject(_muted, stage, new Xf(1f, 0f, 0f), 1f, 1f, false);
        }
    }

    private bool _opaque;

    /// <summary>
    /// Whether the frame's first command paints the whole area in one opaque colour (a screen's background, or the
    /// top colour of its gradient, the ramp then blended over it): nothing under it needs clearing first.
    /// </summary>
    private bool Ground(Rectangle area)
    {
        if (_now.Count == 0 || _drawsNothing) return false;
        ref readonly var c = ref _now[0];
        var d = c.Dest;
        return c.Layout == null && c.Texture == _shapes.Pixel.Texture && c.Source == _shapes.Pixel.Source && c.Color.A == 255
            && d.X <= area.X && d.Y <= area.Y && d.X + d.Z >= area.Right && d.Y + d.W >= area.Bottom;
    }

    /// <summary>A uniform scale plus offset, in engine pixels.</summary>
    private readonly record struct Xf(float S, float Tx, float Ty)
    {
        public Xf Around(float s, float qx, float qy) => new(S * s, S * qx * (1 - s) + Tx, S * qy * (1 - s) + Ty);
    }

    /// <param name="mirrored">Whether the parent is laid out mirrored (for a top-level object, whether its scene is).</param>
    private void DrawObject(GameObject o, in Rect parent, Xf xf, float alpha, float shade, bool mirrored)
    {
        if (!o.ActiveInHierarchy) return;
        mirrored &= !o.KeepsDirection;
        var rect = o.Layout.Solve(o.FillsWindow ? _window : parent, _unit, mirrored);
        alpha *= o.Alpha * o.ShowFade;
        if (alpha <= 0.002f) return;
        if (o.Scale != 1f)
        {
            var pivot = o.Layout.PivotIn(rect, mirrored);
            xf = xf.Around(o.Scale, pivot.X, pivot.Y);
        }
        var button = o.Get<Button>();
        if (button is { PressAmount: > 0f })
        {
            float p = Math.Clamp(button.PressAmount, 0f, 1f);
            var c = rect.Center;
            xf = xf.Around(1f + (PressScale - 1f) * p, c.X, c.Y);
            shade *= 1f - PressDarken * p;
        }
        if (xf.S > 0.001f)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var comp = components[i];
                try
                {
                    if (comp is Image image) DrawImage(image, rect, xf, alpha, shade, mirrored);
                    else if (comp is Label label) DrawLabel(label, rect, xf, alpha, shade, mirrored);
                }
                catch (Exception e)
                {
                    _log.Error($"draw '{o.Name}': {e.GetType().Name}: {e.Message}");
                }
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            DrawObject(children[i], rect, xf, alpha, shade, mirrored);
    }

    /// <summary>Engine rectangle → render-target pixels, y down.</summary>
    private RectangleF ToScreen(in Rect r, Xf xf)
    {
        float x = xf.S * r.X + xf.Tx, y = xf.S * r.Y + xf.Ty, w = xf.S * r.Width, h = xf.S * r.Height;
        return new RectangleF(x * _k, (_screenH - y - h) * _k, w * _k, h * _k);
    }

    private static XnaColor Premultiply(TapTrio.Engine.Color c, float alpha, float shade)
    {
        float a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R * shade, 0f, 1f) * a, Math.Clamp(c.G * shade, 0f, 1f) * a, Math.Clamp(c.B * shade, 0f, 1f) * a, a);
    }

    private void DrawImage(Image img, in Rect rect, Xf xf, float alpha, float shade, bool mirrored)
    {
        var d = ToScreen(rect, xf);
        if (d.Width <= 0 || d.Height <= 0) return;
        float fill = img.Fill == ImageFill.Horizontal ? Math.Clamp(img.FillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;
        float scale = xf.S * _k;
        float radius = Math.Min(img.CornerRadius * _unit * scale, Math.Min(d.Width, d.Height) / 2f);
        var top = Premultiply(img.Color, alpha, shade);
        if (top.A == 0 && img.BottomColor is not { A: > 0f }) return;

        if (img.Shadow && img.Picture == null && _quality.Profile.Glows && img.Color.A >= 0.9f && radius >= Math.Min(d.Width, d.Height) / 2f - 1f)
        {
            // Main buttons glow softly in their own colour.
            float blur = GlowBlur * _unit * scale;
            var gd = new RectangleF(d.X - blur, d.Y - blur, d.Width + 2 * blur, d.Height + 2 * blur);
            NineSlice(_shapes.Shadow(radius, blur), gd, radius + blur, gd.X, gd.Right, Premultiply(img.Color, alpha * GlowAlpha, shade), null);
        }

        if (img.Shadow && _quality.Profile.Shadows)
        {
            float blur = ShadowBlur * _unit * scale, drop = ShadowDrop * _unit * scale;
            var sd = new RectangleF(d.X - blur, d.Y - blur + drop, d.Width + 2 * blur, d.Height + 2 * blur);
            float a = ShadowAlpha * Math.Clamp(img.Color.A * alpha, 0f, 1f);
            NineSlice(_shapes.Shadow(radius, blur), sd, radius + blur, sd.X, sd.Right, new XnaColor(0, 0, 0, a), null);
        }

        if (img.Picture != null && _pictures.Get(img.Picture) is { } texture)
        {
            var box = d;
            int tw = texture.Source.Width, th = texture.Source.Height;
            if (img.PreserveAspect && th > 0)
            {
                float aspect = tw / (float)th;
                float w = box.Width, h = box.Height;
                if (w / h > aspect) w = h * aspect;
                else h = w / aspect;
                box = new RectangleF(d.X + (d.Width - w) / 2f, d.Y + (d.Height - h) / 2f, w, h);
            }
            bool flip = mirrored && img.Directional;
            int sw = Math.Max(1, (int)MathF.Round(tw * fill));
            // A mirrored fill shows the picture's right part; turned round, that is its left part drawn flipped.
            var src = new Rectangle(mirrored && !flip ? tw - sw : 0, 0, sw, th);
            float bx = mirrored ? box.Right - box.Width * fill : box.X;
            Quad(texture, ToRect(bx, box.Y, box.Width * fill, box.Height), src, top, flip);
            return;
        }

        XnaColor? bottom = img.BottomColor is { } b ? Premultiply(b, alpha, shade) : null;
        // A mirrored fill grows from the right edge.
        float clipLeft = mirrored ? d.Right - d.Width * fill : d.X, clipRight = mirrored ? d.Right : d.X + d.Width * fill;
        if (img.Outline > 0f)
        {
            float line = Math.Min(img.Outline * _unit * scale, Math.Min(d.Width, d.Height) / 2f);
            float round = Math.Max(radius, line);
            NineSlice(_shapes.Ring(round, line), d, round, clipLeft, clipRight, top, null);
            return;
        }
        if (radius >= 0.5f)
            NineSlice(_shapes.Disk, d, radius, clipLeft, clipRight, top, bottom);
        else if (bottom is { } bc)
        {
            // Already drawn opaque, under everything.
            if (img != _background) Gradient(ToRect(clipLeft, d.Y, clipRight - clipLeft, d.Height), top, bc);
        }
        else
            Quad(_shapes.Pixel, ToRect(clipLeft, d.Y, clipRight - clipLeft, d.Height), null, top);
        // A screen-high gradient is a screen's background: the drifting lights go just above it, under everything else.
        if (bottom != null && d.Height >= _screenH * _k * 0.99f) DrawMotes(d, alpha);
    }

    private static readonly XnaColor[] MoteColors = [new(184, 188, 224), new(77, 208, 225), new(255, 255, 255)];

    /// <summary>
    /// Soft lights that rise slowly over the background and breathe, more of them at higher quality.
    /// Each one's path is fixed by its number, so nothing is stored and nothing allocated.
    /// </summary>
    private void DrawMotes(in RectangleF d, float alpha)
    {
        int count = _quality.Profile.Motes;
        if (count == 0) return;
        if (_pictures.Get("glow") is not { } glow) return;
        float t = _rt.RealTime, u = _unit * _k;
        for (int i = 0; i < count; i++)
        {
            float h1 = Hash(i * 3 + 1), h2 = Hash(i * 3 + 2), h3 = Hash(i * 3 + 3);
            float size = (140f + 260f * h1) * u;
            float speed = (14f + 26f * h2) * u;
            float span = d.Height + size;
            float rise = (h3 * span + t * speed) % span;
            float y = d.Bottom + size / 2f - rise;
            float x = d.X + d.Width * (0.05f + 0.9f * h2) + MathF.Sin(t * (0.15f + 0.2f * h1) + i) * 60f * u;
            // Fades in from the bottom and out towards the top, and breathes.
            float edge = Math.Clamp(rise / (span * 0.2f), 0f, 1f) * Math.Clamp((span - rise) / (span * 0.2f), 0f, 1f);
            float a = (0.04f + 0.05f * h1) * edge * (0.65f + 0.35f * MathF.Sin(t * 0.6f + i * 1.7f)) * alpha;
            var c = MoteColors[i % MoteColors.Length];
            Quad(glow, ToRect(x - size / 2f, y - size / 2f, size, size), null, new XnaColor(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a));
        }
    }

    private static float Hash(int n)
    {
        uint x = (uint)n * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    private static Vector4 ToRect(float x, float y, float w, float h) => new(x, y, w, h);

    /// <summary>
    /// A vertical gradient (premultiplied colours). An opaque one is its top colour with the bottom one over it
    /// through the coverage ramp, top (1 - t) + bottom t as the gradient's own rows, sampled as the atlas is: a frame
    /// with a gradient then takes no second shader. One from clear is the ramp tinted with its bottom colour, bottom t.
    /// </summary>
    private void Gradient(Vector4 dest, XnaColor top, XnaColor bottom)
    {
        if (top.PackedValue == 0 && !_opaque && _shapes.Ramp is { } glow)
            Quad(glow, dest, null, bottom);
        else if (top.A == 255 && bottom.A == 255 && _shapes.Ramp is { } ramp)
        {
            Quad(_shapes.Pixel, dest, null, top);
            bool opaque = _opaque;
            _opaque = false;
            Quad(ramp, dest, null, bottom);
            _opaque = opaque;
        }
        else Quad(Sprite.Whole(_shapes.Gradient(top, bottom)), dest, null, XnaColor.White);
    }

    /// <summary>Draws (part of) a sprite, in its own pixels, into a float rectangle x, y, width, height.</summary>
    private void Quad(in Sprite sprite, Vector4 dest, Rectangle? source, XnaColor color, bool flip = false)
    {
        var whole = sprite.Source;
        var src = source is { } r ? new Rectangle(whole.X + r.X, whole.Y + r.Y, r.Width, r.Height) : whole;
        if (dest.Z <= 0 || dest.W <= 0 || src.Width <= 0 || src.Height <= 0) return;
        if (sprite.Texture == _pictures.Atlas && _pictures.Level > _atlasShort)
        {
            // The sampler takes the larger of the two directions' texels a pixel.
            int shortfall = AtlasLevels.Shortfall(Math.Max(src.Width / dest.Z, src.Height / dest.W), _quality.Profile.Mipmaps);
            if (shortfall > _atlasShort) _atlasShort = Math.Min(shortfall, _pictures.Level);
        }
        _now.Add(new DrawCommand { Texture = sprite.Texture, Source = src, Dest = dest, Color = color, Opaque = _opaque, Flip = flip });
    }

    /// <summary>
    /// Draws a 9-sliced square sprite (corner = half its side) into d with the given corner radius,
    /// cut off outside [clipLeft, clipRight]; with a bottom colour the rows are split into thin bands for a vertical gradient.
    /// </summary>
    private void NineSlice(in Sprite tex, in RectangleF d, float radius, float clipLeft, float clipRight, XnaColor top, XnaColor? bottom)
    {
        int n = tex.Source.Width;
        int c = n / 2;
        float r = Math.Min(radius, Math.Min(d.Width, d.Height) / 2f);
        Span<(float d0, float d1, int s0, int s1)> cols =
        [
            (d.X, d.X + r, 0, c),
            (d.X + r, d.Right - r, c - 1, c + 1),
            (d.Right - r, d.Right, n - c, n),
        ];
        Span<(float d0, float d1, int s0, int s1)> rows =
        [
            (d.Y, d.Y + r, 0, c),
            (d.Y + r, d.Bottom - r, c - 1, c + 1),
            (d.Bottom - r, d.Bottom, n - c, n),
        ];
        int bands = bottom == null ? 1 : Math.Clamp((int)MathF.Ceiling(d.Height / 3f), 1, 160);
        float bandH = d.Height / bands;
        for (int band = 0; band < bands; band++)
        {
            float by0 = d.Y + band * bandH, by1 = band == bands - 1 ? d.Bottom : by0 + bandH;
            var color = bottom is { } bc ? XnaColor.Lerp(top, bc, (band + 0.5f) / bands) : top;
            foreach (var row in rows)
            {
                float y0 = Math.Max(row.d0, by0), y1 = Math.Min(row.d1, by1);
                if (y1 - y0 <= 0.001f) continue;
                bool stretch = row.s1 - row.s0 == 2;
                int sy0 = stretch ? row.s0 : row.s0 + (int)MathF.Round((y0 - row.d0) / (row.d1 - row.d0) * (row.s1 - row.s0));
                int sy1 = stretch ? row.s1 : row.s0 + (int)MathF.Round((y1 - row.d0) / (row.d1 - row.d0) * (row.s1 - row.s0));
                if (sy1 <= sy0) sy1 = sy0 + 1;
                foreach (var col in cols)
                {
                    float x0 = Math.Max(col.d0, clipLeft), x1 = Math.Min(col.d1, clipRight);
                    if (x1 - x0 <= 0.001f) continue;
                    bool stretchX = col.s1 - col.s0 == 2;
                    int sx0 = col.s0, sx1 = col.s1;
                    if (!stretchX)
                    {
                        float span = col.d1 - col.d0;
                        if (x1 < col.d1) sx1 = col.s0 + Math.Max(1, (int)MathF.Round((x1 - col.d0) / span * (col.s1 - col.s0)));
                        if (x0 > col.d0) sx0 = Math.Min(sx1 - 1, col.s0 + (int)MathF.Round((x0 - col.d0) / span * (col.s1 - col.s0)));
                    }
                    Quad(tex, ToRect(x0, y0, x1 - x0, y1 - y0), new Rectangle(sx0, sy0, sx1 - sx0, sy1 - sy0), color);
                }
            }
        }
    }

    private void DrawLabel(Label label, in Rect rect, Xf xf, float alpha, float shade, bool mirrored)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        // Laid out at the unscaled size so a growing or shrinking object doesn't re-flow its text.
        var layout = LayOut(_text, label, rect, _rt.TextLanguage, _unit, _k, out float boxW, out float boxH);
        if (layout == null) return;
        var box = new RectangleF(rect.X * _k, (_screenH - rect.Y - rect.Height) * _k, boxW, boxH);
        var align = label.AlignIn(mirrored);
        // The object's transform in render pixels (y down): p' = S p + offset.
        var offset = new Vector2(_k * xf.Tx, _k * (_screenH * (1f - xf.S) - xf.Ty));
        if (_quality.Profile.Glows && CastsShadow(label))
        {
            var drop = new Vector2(0, TitleShadowDrop * _unit * _k * xf.S);
            AddText(layout, align, box, xf.S, offset + drop, Premultiply(TapTrio.Engine.Color.Black, alpha * TitleShadowAlpha * label.Color.A, 1f));
        }
        AddText(layout, align, box, xf.S, offset, Premultiply(label.Color, alpha, shade));
    }

    /// <summary>
    /// Whether a label gets the soft drop shadow of titles: bold, title-sized and light. A black shadow under dark
    /// text (the caption of an accent button) is a smear, not depth.
    /// </summary>
    internal static bool CastsShadow(Label label)
    {
        var c = label.Color;
        return label.Bold && label.FontSize >= TitleSize && 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B >= 0.5f;
    }

    private int _warmTurn;

    /// <summary>
    /// Between frames: lays out the texts the scene holds hidden (a game-over panel filled in as the round goes, a
    /// dialog) and puts their glyphs in the atlas, a few at a time, so the frame that shows them only draws. Faces are
    /// read on the way, and pictures outside the atlas are read on another core and uploaded once read. Looks every
    /// few frames while nothing new turns up, at once again while something does.
    /// </summary>
    public void WarmHidden(int most = 2)
    {
        if (_rt?.Scene is not { } scene || _drawsNothing) return;
        if (_warmTurn > 0)
        {
            _warmTurn--;
            return;
        }
        int made = _text.LayoutsMade;
        _warmLeft = most;
        _picturesPending = false;
        var stage = Runtime.StageFor((int)_window.Width, (int)_window.Height, _rt.NoticeBand);
        try
        {
            var warm = new WarmHiddenTexts(this, _rt.TextLanguage);
            var tops = scene.TopLevel;
            for (int i = 0; i < tops.Count && _warmLeft > 0; i++) Walk(ref warm, tops[i], _window, stage, _unit, false);
            // A scene built ahead is all still to come: its texts are laid out now, in its own language.
            if (_rt.Ahead is { } ahead)
            {
                warm = new WarmHiddenTexts(this, ahead.TextLanguage);
                var next = ahead.TopLevel;
                for (int i = 0; i < next.Count && _warmLeft > 0; i++) Walk(ref warm, next[i], _window, stage, _unit, true);
            }
        }
        catch (Exception e)
        {
            _log.Error($"draw ahead: {e.GetType().Name}: {e.Message}");
        }
        _warmTurn = _text.LayoutsMade == made && !_picturesPending ? 15 : 0;
    }

    private int _warmLeft;
    private bool _picturesPending;

    /// <summary>What a walk of a tree does with the components of the objects it reaches.</summary>
    private interface ITreeVisit
    {
        /// <summary>Whether it wants the hidden objects (a hidden object's children are hidden too) or the shown ones.</summary>
        bool Hidden { get; }

        /// <summary>Visits one component in its object's rectangle; false ends the walk.</summary>
        bool Visit(Component component, in Rect rect);
    }

    /// <summary>
    /// Walks a tree with the rectangle each object is laid out in, as a frame lays it out (unmirrored: a text's layout
    /// depends on its box's size only). A struct visitor keeps the walk free of allocations. False when it was ended.
    /// </summary>
    private static bool Walk<T>(ref T visit, GameObject o, in Rect window, in Rect parent, float unit, bool hidden) where T : struct, ITreeVisit
    {
        if (o.IsDestroyed) return true;
        hidden |= !o.ActiveSelf;
        if (hidden && !visit.Hidden) return true;
        var rect = o.Layout.Solve(o.FillsWindow ? window : parent, unit);
        if (hidden == visit.Hidden)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (!visit.Visit(components[i], rect)) return false;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (!Walk(ref visit, children[i], window, rect, unit, hidden)) return false;
        return true;
    }

    /// <summary>Lays out a few hidden texts and reads ahead the hidden pictures, until the turn's share is spent.</summary>
    private readonly struct WarmHiddenTexts(Renderer renderer, string language) : ITreeVisit
    {
        public bool Hidden => true;

        public bool Visit(Component component, in Rect rect)
        {
            if (component is Label { Text.Length: > 0 } label) renderer.WarmLabel(label, rect, language);
            else if (component is Image { Picture: { } picture } && !renderer._pictures.Prefetch(picture)) renderer._picturesPending = true;
            return renderer._warmLeft > 0;
        }
    }

    /// <summary>Lays out the shown texts with no device.</summary>
    private readonly struct LayOutShownTexts(Text text, string language, float unit, float k) : ITreeVisit
    {
        public bool Hidden => false;

        public bool Visit(Component component, in Rect rect)
        {
            if (component is Label { Text.Length: > 0 } label) LayOut(text, label, rect, language, unit, k, out _, out _);
            return true;
        }
    }

    /// <summary>A label's text laid out in its box (render pixels), at its size or its group's shared size.</summary>
    private static TextLayout? LayOut(Text text, Label label, in Rect rect, string sceneLanguage, float unit, float k, out float boxW, out float boxH)
    {
        boxW = rect.Width * k;
        boxH = rect.Height * k;
        var language = label.Language ?? sceneLanguage;
        float size = label.FontSize * unit * k;
        return label.SizeGroup is { } group
            ? text.Layout(label, language, text.SharedSize(group, language, size, boxW, boxH), boxW, boxH, shared: true)
            : text.Layout(label, language, size, boxW, boxH);
    }

    /// <summary>
    /// Lays out the shown labels of the runtime's scene as a frame of this size will, with no device: run before the
    /// window stands, it leaves the first frame's faces read and its texts shaped.
    /// </summary>
    internal static void LayOutAhead(Text text, Runtime rt, int width, int height, float k)
    {
        if (rt.Scene is not { } scene) return;
        var window = new Rect(0, 0, width, height);
        var stage = Runtime.StageFor(width, height, rt.NoticeBand);
        var visit = new LayOutShownTexts(text, rt.TextLanguage, rt.Unit, k);
        var tops = scene.TopLevel;
        for (int i = 0; i < tops.Count; i++) Walk(ref visit, tops[i], window, stage, rt.Unit, false);
    }

    private void WarmLabel(Label label, in Rect rect, string language)
    {
        int made = _text.LayoutsMade;
        var layout = LayOut(_text, label, rect, language, _unit, _k, out _, out _);
        if (_text.LayoutsMade == made || layout == null) return;
        _warmLeft--;
        _text.Rasterise(layout);
    }

    private void AddText(TextLayout layout, TextAlign align, in RectangleF box, float scale, Vector2 offset, XnaColor color)
    {
        if (color.A == 0) return;
        _now.Add(new DrawCommand { Layout = layout, Align = align, Box = box, Scale = scale, Offset = offset, Color = color });
    }

    public void Dispose()
    {
        _canvas?.Dispose();
        _clipped.Dispose();
        _cheapSampler.Dispose();
        _text.Dispose();
        _pictures.Dispose();
        _shapes.Dispose();
        _batch.Dispose();
    }
}

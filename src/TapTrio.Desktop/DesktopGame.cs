using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TapTrio.Engine;
using TapTrio.Game;
using TapTrio.Game.Data;
using TapTrio.Game.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace TapTrio.Desktop;

/// <summary>The desktop window: runs the engine once per update and draws its scene.</summary>
internal sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    private readonly Options _options;
    private readonly ConsoleLog _log;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _clock = new();
    private readonly DesktopQuality _quality = new();
    private readonly FramePacer _pacer;
    private readonly string _assetDir = Path.Combine(AppContext.BaseDirectory, "assets");
    private WindowScreen _screen = null!;
    private DesktopAudio? _audio;
    private MusicPlayer? _music;
    private MuteSwitch? _mute;
    private int _frameRate;
    private Runtime? _runtime;
    private Renderer? _renderer;
    private double _lastTime;
    private bool _finalFrame, _resizing;
    private string? _lastFrameError, _shownScene;
    private Scene? _aheadCompiled;
    private readonly LayoutDump? _layoutDump;
    private readonly FrameStats? _frameStats;
    private readonly List<PointerEvent> _events = new();
    private readonly List<RawPointer> _raw = new();
    private readonly List<RawKey> _keys = new();
    private readonly WindowPlace? _remembered;
    private WindowPlace _windowed;
    // Puts the client area where it was asked, whichever part of the window the window manager moves.
    private WindowPlacer? _placer;
    private bool _shotAsked, _handShown;
    private VirtualPad? _virtualPad;
    private RasterThreads? _rasterThreads;

    /// <param name="windowLog">For the lines of the window's making, said once the folder is open.</param>
    /// <param name="folder">The data folder being opened and locked; nothing reads a record before it is.</param>
    public DesktopGame(Options options, ConsoleLog log, HeldLog windowLog, Lazy<OpenedFolder> folder)
    {
        _folder = folder;
        _options = options;
        _log = log;
        _graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // The back buffer may keep the picture between frames: MonoGame must not clear it when it is bound again.
        _graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        // The window where the player left it, unless the command line says otherwise.
        if (options.Size == null && WindowMemory.Load(options.DataDir, windowLog) is { } place)
            _remembered = WindowMemory.Clamp(place, WindowMemory.Monitors(windowLog));
        var (w, h) = options.Size ?? (_remembered is { } r ? (r.Width, r.Height) : DefaultSize(windowLog));
        (w, h) = DrawingSize.Cap(w, h, windowLog);
        _graphics.PreferredBackBufferWidth = w;
        _graphics.PreferredBackBufferHeight = h;
        // The pacer holds the level's frame rate, sleeping between frames, and input starts a frame at once; the
        // engine gets real time.
        IsFixedTimeStep = false;
        _pacer = new FramePacer(_clock);
        IsMouseVisible = true;
        Window.Title = "TapTrio";
        Window.AllowUserResizing = true;
        // Off the main thread while MonoGame makes the graphics device; started only now that SDL is up, so they take
        // no share of the main thread's start of SDL (the first tasks start the thread pool, and load and compile on it).
        _icon = Task.Run(ReadIcon);
        // SDL is up and the window made (not yet shown): is there a screen to show it on?
        Display.CheckDriver(SdlInput.VideoDriver(), Environment.GetEnvironmentVariable);
        // There is: the game's own start need not wait for the device.
        _early = Task.Run(() => StartEarly(w, h));
        if (options.DumpLayout != null) _layoutDump = new LayoutDump(options.DumpLayout, windowLog);
        if (options.FrameStats)
        {
            // At the level's frame rate, as played (a frame's cost depends on how much moved since the last one), and
            // without v-sync, so the measure is the frame's own work and never a wait for the screen.
            _frameStats = new FrameStats();
            _graphics.SynchronizeWithVerticalRetrace = false;
        }
    }

    private readonly Lazy<OpenedFolder> _folder;

    /// <summary>The data folder refused a file at start, or its lock: the strip shows from the first frame and nothing is written.</summary>
    public bool StartedUnwritable => _folder.Value.Unwritable;

    private DataStore? _store;
    private bool _noticeShown;

    /// <summary>What the start makes before it needs the window: the game's runtime with its first scene, and its texts.</summary>
    private sealed record EarlyStart(WindowScreen Screen, DesktopAudio Audio, Runtime Runtime, DataStore Store, Text Text, HeldLog Log);

    // The runtime, the records' start-up check, the first scene and its texts' shaping need no window: they are made
    // on another core while MonoGame makes the window and the graphics device. Their lines wait and come out on the
    // main thread where the start has always said them.
    private readonly Task<EarlyStart?> _early;

    private EarlyStart? StartEarly(int width, int height)
    {
        // Not a record is read before the folder is locked; and none at all when another copy holds it.
        if (_folder.Value.InUse) return null;
        var log = new HeldLog();
        // The window's size as asked; the first frame reads the size it came out at.
        var screen = new WindowScreen(width, height);
        var audio = new DesktopAudio(Path.Combine(_assetDir, "sounds"), log);
        var services = new Services(audio, _quality, screen, new DesktopPlatform(_options.DataDir, log), new SystemHttp(),
            new SeededRandom(unchecked((int)DateTime.UtcNow.Ticks)), log);
        var runtime = new Runtime(services);
        var store = runtime.Data();
        // The records' disk work (a settlement's intent, records and flushes) runs beside the frames, never in one.
        store.WriteBehind();
        // No lock was taken (the folder refused a file, or can't be locked): this copy must not write, even once it could.
        if (StartedUnwritable) store.KeepReadOnly("this copy holds no lock on the folder");
        try
        {
            TapTrioGame.Start(runtime, BuildSettings.Load(BuildSettings.PathIn(AppContext.BaseDirectory, log), log));
            if (_options.Scene != null) runtime.LoadScene(_options.Scene);
        }
        catch (Exception e)
        {
            log.Error($"start-up: {e.GetType().Name}: {e.Message}");
        }
        // The first scene's code is compiled ahead now, beside the device's making, rather than beside its first frame.
        if (runtime.Scene is { } first) CodeAhead.Scene(first);
        var text = new Text(Path.Combine(_assetDir, "fonts"), log);
        // The first frame's texts shaped and laid out here: the faces are read and HarfBuzz started off the main thread.
        try
        {
            Renderer.LayOutAhead(text, runtime, width, height, _quality.Supersample ? 2f : 1f);
        }
        catch (Exception e)
        {
            log.Error($"lay out ahead: {e.GetType().Name}: {e.Message}");
        }
        return new EarlyStart(screen, audio, runtime, store, text, log);
    }

    private volatile bool _exitAsked;

    /// <summary>Asks for a normal end at the next frame; safe from any thread (a signal handler).</summary>
    public void RequestExit() => _exitAsked = true;

    public int Downs { get; private set; }
    public int Ups { get; private set; }
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Portrait at the reference aspect, about 85% of the monitor's height.</summary>
    private static (int, int) DefaultSize(ILog log)
    {
        int monitorH = 1080;
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            if (mode.Height > 0) monitorH = mode.Height;
        }
        catch (Exception e)
        {
            log.Info($"display: cannot read the monitor size ({e.Message}); assuming {monitorH} pixels high");
        }
        int h = Math.Max(200, (int)(monitorH * 0.85f));
        int w = (int)MathF.Round(h * Runtime.ReferenceWidth / Runtime.ReferenceHeight);
        return (w, h);
    }

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += OnClientSizeChanged;
        if (!SdlInput.Start(out var why)) _log.Error($"input: cannot watch SDL events ({why}); pointer input is off");
        _virtualPad = VirtualPad.FromEnvironment(_log);
        _pacer.Start();

        if (_remembered is { } place)
        {
            _windowed = place with { Fullscreen = false };
            Window.Position = new Point(place.X, place.Y);
            if (place.Fullscreen) SetFullscreen(true);
            else _placer = new WindowPlacer(place.X, place.Y);
        }
        var early = _early.GetAwaiter().GetResult()!;
        var size = ClientSize();
        _screen = early.Screen;
        _screen.Set(size.X, size.Y);
        _log.Info($"window: {_screen.Width.ToString(CultureInfo.InvariantCulture)}x{_screen.Height.ToString(CultureInfo.InvariantCulture)}");
        early.Log.Release(_log);
        _audio = early.Audio;
        _runtime = early.Runtime;
        _store = early.Store;
        // Started after the start-up check, so it begins at the stored volumes (or muted, as the last run ended).
        _mute = new MuteSwitch(_options.DataDir, _audio, _log) { Keeps = !StartedUnwritable };
        _mute.Load();
        _renderer?.ShowMuted(_mute.Muted);
        _music = new MusicPlayer(Path.Combine(_assetDir, "sounds", "music.wav"), _log);
        _audio.Music = _music;
        _audio.MusicFollows();
        // Without a device nothing could play, and opening one would only fill the console.
        if (!_audio.Silent) _music.Start();
        _audio.Preload("music");
    }

    protected override void LoadContent()
    {
        _renderer = new Renderer(GraphicsDevice, _assetDir, _quality, _log, _early.GetAwaiter().GetResult()!.Text);
        var inPlace = PartialPresent.ForCurrentContext(out var why);
        _renderer.DrawInPlace(inPlace);
        // Frames that redraw a sliver have the rasteriser's threads on one core (they wake on every frame drawn).
        if (inPlace != null) _rasterThreads = new RasterThreads(_log);
        _log.Info(inPlace != null ? "renderer: only what changes is drawn and shown" : $"renderer: a frame that changed is drawn whole and shown by swapping ({why})");
        ShowNoticeOnce();
        SetIcon();
        Display.GraphicsStarted();
    }

    /// <summary>The window's icon, the game's three shapes; without it the system shows its own.</summary>
    private void SetIcon()
    {
        var (icon, problem) = _icon.GetAwaiter().GetResult();
        if (icon is var (pixels, w, h))
        {
            if (!SdlInput.SetWindowIcon(Window.Handle, pixels, w, h)) _log.Info("window: SDL took no icon");
        }
        else _log.Info($"window: no icon ({problem})");
    }

    // The icon is decoded and halved while MonoGame makes the graphics device: only handing it over waits for it.
    private readonly Task<((byte[] Pixels, int Width, int Height)? Icon, string? Problem)> _icon;

    private static ((byte[] Pixels, int Width, int Height)? Icon, string? Problem) ReadIcon()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "pictures", "app-icon.png");
        try
        {
            // Halved out of the decoder's buffer: the full-size pixels never become garbage kept through the start.
            return (((byte[], int, int)?)Pictures.WithPixels(file, static (pixels, w, h) =>
            {
                // Fully transparent pixels carry no colour, as in the textures MonoGame makes from a file.
                for (int i = 0; i < pixels.Length; i += 4)
                    if (pixels[i + 3] == 0) pixels[i] = pixels[i + 1] = pixels[i + 2] = 0;
                return Halve(pixels, w, h);
            }), (string?)null);
        }
        catch (Exception e)
        {
            // A missing or damaged file (the decoder throws plain exceptions): the system's own icon.
            return (null, e.Message);
        }
    }

    /// <summary>
    /// Half the size by averaging each square of four, until it is at most 128 pixels wide: an X server without big
    /// requests refuses a window property as large as a 256-pixel icon.
    /// </summary>
    internal static (byte[] Pixels, int Width, int Height) Halve(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (!Halves(width, height)) return (rgba.ToArray(), width, height);
        var (half, w, h) = BoxFilter.Half(rgba, width, height);
        while (Halves(w, h)) (half, w, h) = BoxFilter.Half(half, w, h);
        return (half, w, h);
    }

    private static bool Halves(int width, int height) => width > 128 && width % 2 == 0 && height % 2 == 0;

    private Point ClientSize()
    {
        var b = Window.ClientBounds;
        if (b.Width > 0 && b.Height > 0) return new Point(b.Width, b.Height);
        var pp = GraphicsDevice.PresentationParameters;
        return new Point(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        _resizing = true;
        try
        {
            var (w, h) = DrawingSize.Cap(b.Width, b.Height, _log);
            // A window dragged past the cap is sized back to it: the system keeps a buffer as large as the window.
            if (_graphics.PreferredBackBufferWidth != w || _graphics.PreferredBackBufferHeight != h || (w, h) != (b.Width, b.Height))
            {
                _graphics.PreferredBackBufferWidth = w;
                _graphics.PreferredBackBufferHeight = h;
                _graphics.ApplyChanges();
            }
            _renderer?.OnResize();
        }
        finally
        {
            _resizing = false;
        }
    }

    protected override void Update(GameTime gameTime)
    {
        _frameStats?.UpdateStart();
        if (!_clock.IsRunning) _clock.Start();
        _pacer.FrameStarted();
        ApplyFrameRate();
        double now = _clock.Elapsed.TotalSeconds;
        // The engine cuts the game step after a stall; real-time waits need the whole of it.
        float delta = (float)(now - _lastTime);
        _lastTime = now;

        var size = ClientSize();
        _screen.Set(size.X, size.Y);
        _events.Clear();
        SdlInput.Drain(_raw);
        foreach (var raw in _raw)
        {
            float x = raw.Normalized ? raw.X * _screen.Width : raw.X;
            float y = raw.Normalized ? raw.Y * _screen.Height : raw.Y;
            var kind = raw.Kind switch { RawKind.Down => PointerKind.Down, RawKind.Up => PointerKind.Up, _ => PointerKind.Move };
            if (kind == PointerKind.Down)
            {
                Downs++;
                _frameStats?.Clicked();
            }
            else if (kind == PointerKind.Up) Ups++;
            _events.Add(new PointerEvent(kind, x, _screen.Height - y, raw.Pointer));
        }

        var at = Window.Position;
        if (_placer != null && !_graphics.IsFullScreen && _placer.Observe(at.X, at.Y, now) is { } ask)
            Window.Position = new Point(ask.X, ask.Y);
        if (!_graphics.IsFullScreen) _windowed = new WindowPlace(at.X, at.Y, size.X, size.Y, false);
        SdlInput.DrainKeys(_keys);
        for (int i = 0; i < _keys.Count; i++)
        {
            switch (_keys[i])
            {
                case RawKey.Escape: _runtime?.Back(); break;
                case RawKey.F11: SetFullscreen(!_graphics.IsFullScreen); break;
                case RawKey.F12: _shotAsked = true; break;
                case RawKey.Up: _runtime?.Key(NavKey.Up); break;
                case RawKey.Down: _runtime?.Key(NavKey.Down); break;
                case RawKey.Left: _runtime?.Key(NavKey.Left); break;
                case RawKey.Right: _runtime?.Key(NavKey.Right); break;
                case RawKey.Tab: _runtime?.Key(NavKey.Next); break;
                case RawKey.ShiftTab: _runtime?.Key(NavKey.Previous); break;
                case RawKey.Enter: _runtime?.Key(NavKey.Press); break;
                case RawKey.Mute when _mute != null: _mute.Toggle(); _renderer?.ShowMuted(_mute.Muted); break;
            }
        }
        if (SdlInput.TakeMouseMoved()) _runtime?.PointerMoved();
        _virtualPad?.Apply();
        _runtime?.Pad(PadInput.Read());
        // A minimised window may keep its focus on some desktops; either way the player is elsewhere.
        _runtime?.SetFocus(IsActive && !SdlInput.Minimized(Window.Handle));

        if (_runtime?.Scene != null)
        {
            try
            {
                _runtime.Frame(delta, _events);
                _lastFrameError = null;
            }
            catch (Exception e)
            {
                var msg = $"frame: {e.GetType().Name}: {e.Message}";
                if (msg != _lastFrameError) _log.Error(msg);
                _lastFrameError = msg;
            }
        }

        ShowNoticeOnce();

        if (_runtime?.Scene is { } shown && shown.Name != _shownScene)
        {
            _shownScene = shown.Name;
            _log.Info($"scene: {shown.Name}");
            CodeAhead.Scene(shown);
            if (shown.Name is not (TapTrioGame.StartupScene or TapTrio.Game.Shell.SceneNames.Menu)) CodeAhead.Changes();
        }
        // A screen built ahead has its code compiled while the one shown waits.
        if (_runtime?.Ahead is { } ahead && ahead != _aheadCompiled)
        {
            _aheadCompiled = ahead;
            CodeAhead.Scene(ahead);
        }
        if (_runtime != null) _layoutDump?.Write(_runtime, _renderer?.Overlays());
        ShowHand();

        if (_options.ExitAfter is { } limit && now >= limit) _finalFrame = true;
        if (_exitAsked) _finalFrame = true;
        base.Update(gameTime);
    }

    /// <summary>The pointer is a hand over anything a tap would reach.</summary>
    private void ShowHand()
    {
        if (_runtime?.Scene == null) return;
        var m = Microsoft.Xna.Framework.Input.Mouse.GetState();
        var at = new System.Numerics.Vector2(m.X, _screen.Height - m.Y);
        // Where it rests is where the next click will likely land: the menu builds that screen ahead.
        _runtime.Hover = at;
        bool hand = _runtime.Tappable(at);
        if (hand == _handShown) return;
        _handShown = hand;
        if (!SdlInput.ShowPointer(hand))
            Microsoft.Xna.Framework.Input.Mouse.SetCursor(hand ? Microsoft.Xna.Framework.Input.MouseCursor.Hand : Microsoft.Xna.Framework.Input.MouseCursor.Arrow);
    }

    /// <summary>Borderless fullscreen on the monitor the window is on, and back to the window it was.</summary>
    private void SetFullscreen(bool on)
    {
        if (on == _graphics.IsFullScreen) return;
        var before = _windowed;
        _graphics.HardwareModeSwitch = false;
        _graphics.IsFullScreen = on;
        if (!on && before.Width > 0)
        {
            _graphics.PreferredBackBufferWidth = before.Width;
            _graphics.PreferredBackBufferHeight = before.Height;
        }
        _graphics.ApplyChanges();
        if (!on && before.Width > 0)
        {
            Window.Position = new Point(before.X, before.Y);
            _placer = new WindowPlacer(before.X, before.Y);
        }
        // The back buffer follows the new client area, as after any resize.
        OnClientSizeChanged(null, EventArgs.Empty);
        var b = Window.ClientBounds;
        _log.Info($"window: {(on ? "fullscreen" : "windowed")} {b.Width.ToString(CultureInfo.InvariantCulture)}x{b.Height.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>The quality level's frame-rate cap, followed when the level changes.</summary>
    private void ApplyFrameRate() => _frameRate = _quality.Profile.FrameRate;

    // Where the back buffer keeps the window's picture, a frame that shows nothing new is not drawn (elsewhere the
    // renderer asks for every frame). The window is painted whole whenever the system says it may have lost its
    // picture, and now and then besides, in case a system never says.
    private const double RepaintSeconds = 10.0;
    private double _lastPainted = double.NegativeInfinity;
    private bool _prepareFailed, _drawFailed, _paintWhole;
    private int _drawn;

    protected override bool BeginDraw()
    {
        // A frame not drawn waits here for the next, as a drawn one does after its present.
        if (!base.BeginDraw() || !Paint())
        {
            _renderer?.WarmHidden();
            _frameStats?.FrameDone();
            _pacer.WaitForNext(_frameRate);
            return false;
        }
        return true;
    }

    private bool Paint()
    {
        var pp = GraphicsDevice.PresentationParameters;
        bool changed = true;
        _prepareFailed = false;
        if (_runtime != null && _renderer != null)
        {
            try
            {
                changed = _renderer.Prepare(_runtime, pp.BackBufferWidth, pp.BackBufferHeight);
            }
            catch (Exception e)
            {
                _prepareFailed = true;
                _renderer.Invalidate();
                _log.Error($"draw: {e.GetType().Name}: {e.Message}");
            }
        }
        double now = _clock.Elapsed.TotalSeconds;
        // Shown, uncovered or resized: the window may have lost its picture, and gets all of it again.
        _paintWhole = SdlInput.TakeRepaint() || now - _lastPainted >= RepaintSeconds;
        // The measure shows a frame every frame, as a window that redraws everything would.
        // A refused copy left the window without its picture: this frame is swapped whole.
        bool paint = changed || _paintWhole || _prepareFailed || _frameStats != null || _shotAsked || _finalFrame || CopyErrors.Failed;
        if (_paintWhole) _lastPainted = now;
        return paint;
    }

    protected override void Draw(GameTime gameTime)
    {
        _frameStats?.FrameStart();
        _frameStats?.DrawStart(GraphicsDevice);
        _drawn++;
        _drawFailed = _prepareFailed;
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (_runtime != null && _renderer != null && !_prepareFailed)
        {
            try
            {
                _renderer.Draw(w, h);
            }
            catch (Exception e)
            {
                GraphicsDevice.SetRenderTarget(null);
                GraphicsDevice.Clear(XnaColor.Black);
                _renderer.Invalidate();
                _drawFailed = true;
                _log.Error($"draw: {e.GetType().Name}: {e.Message}");
            }
        }
        else GraphicsDevice.Clear(XnaColor.Black);
        _frameStats?.DrawEnd(GraphicsDevice, _renderer?.LastRedrawnShare ?? 1f);
        base.Draw(gameTime);

        if (_shotAsked)
        {
            _shotAsked = false;
            try
            {
                var folder = PicturesFolder.Find();
                Directory.CreateDirectory(folder);
                SaveScreenshot(PicturesFolder.NewFile(folder, DateTime.Now, File.Exists), w, h);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"screenshot: cannot make the pictures folder ({e.Message})");
            }
        }
        if (_finalFrame)
        {
            if (_options.Screenshot != null && !SaveScreenshot(_options.Screenshot, w, h)) ScreenshotFailed = true;
            Exit();
        }
    }

    protected override void EndDraw()
    {
        // A frame drawn over the kept picture is shown a part at a time; anything else, a failed frame and the first
        // frames at a new window size, by swapping.
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (_renderer is { DrewInPlace: true } renderer && !_drawFailed && renderer.CanShowInPlace(w, h))
        {
            _rasterThreads?.Before(renderer.LastRedrawnShare);
            renderer.ShowInPlace(_paintWhole, w, h);
        }
        else
        {
            _rasterThreads?.Before(1f);
            base.EndDraw();
            _renderer?.Swapped(w, h);
        }
        // What the scene holds hidden is made ready in the time left, counted in the frame's own work.
        _renderer?.WarmHidden();
        _frameStats?.Presented();
        _frameStats?.FrameDone();
        _pacer.WaitForNext(_frameRate);
    }

    /// <summary>Writes the frame just drawn (still in the back buffer, before it is presented) as a PNG.</summary>
    private bool SaveScreenshot(string file, int w, int h)
    {
        try
        {
            var pixels = new XnaColor[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            using var tex = new Texture2D(GraphicsDevice, w, h);
            tex.SetData(pixels);
            using (var s = File.Create(file)) tex.SaveAsPng(s, w, h);
            _log.Info($"screenshot: {file} ({w.ToString(CultureInfo.InvariantCulture)}x{h.ToString(CultureInfo.InvariantCulture)})");
            return true;
        }
        catch (Exception e)
        {
            _log.Error($"screenshot: cannot write {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>A flag read each frame; the strip is made once, when the folder first refuses a write.</summary>
    private void ShowNoticeOnce()
    {
        if (_noticeShown || _renderer == null || _store == null || !(StartedUnwritable || _store.WriteFailed)) return;
        _noticeShown = true;
        _runtime!.NoticeShown = true;
        var code = SaveNotice.Language(_store, _runtime!.Services.Platform.SystemLanguage);
        _renderer.ShowNotice(SaveNotice.Text(code), code);
    }

    protected override void UnloadContent()
    {
        SdlInput.Stop();
        _pacer.Stop();
        // Every queued write reaches the disk before the game goes.
        _store?.Flush();
        _layoutDump?.Flush();
        // Where the window stood: in fullscreen, the window it leaves fullscreen for.
        if (!StartedUnwritable && _windowed.Width > 0)
            WindowMemory.Save(_options.DataDir, _windowed with { Fullscreen = _graphics.IsFullScreen }, _log);
        if (_runtime != null)
            _log.Info($"frames: {_runtime.FrameCount.ToString(CultureInfo.InvariantCulture)} in {_clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s, {_drawn.ToString(CultureInfo.InvariantCulture)} drawn");
        if (_frameStats != null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            _frameStats.Report(_log, _quality.Level, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        _renderer?.Dispose();
        _renderer = null;
        _music?.Dispose();
        _audio?.Dispose();
        base.UnloadContent();
    }
}

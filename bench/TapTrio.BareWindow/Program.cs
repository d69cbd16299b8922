/*
 * Turns the command line into a window size, a run time and a stats flag, then runs one BareWindow
 * until it closes itself. Each frame goes through Update, which stamps the start time and notes a
 * new mouse press, then Draw, which draws the text and records the draw calls, then EndDraw, which
 * presents the frame and closes its measurement. Fields carry the stamp and the press between
 * these steps. Samples stay in memory until UnloadContent prints them, so printing costs no
 * measured frame.
 */
using System.Diagnostics;
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame window drawing one line of text, run the way the game runs, so the game's costs are measured
// against what MonoGame itself costs on this machine.
// Usage: TapTrio.BareWindow [--size WxH] [--exit-after SECONDS] [--frame-stats]
int w = 540, h = 1170;
double exitAfter = 3;
bool stats = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--size":
            // ++i steps over the value, so the loop doesn't take it for a switch; 540x1170 splits
            // into 540 and 1170.
            var parts = args[++i].Split('x');
            (w, h) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            break;
        case "--exit-after": exitAfter = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frame-stats": stats = true; break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
    }
}
using var game = new BareWindow(w, h, exitAfter, stats);
game.Run();
return 0;

internal sealed class BareWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly double _exitAfter;
    private readonly bool _stats;
    // Started at the first update, as the game's clock is, so both run the same span of frames.
    private readonly Stopwatch _clock = new();
    /// <summary>
    /// Room for about 27 minutes at 60 frames a second, so the list doesn't grow in the middle of a
    /// measured run.
    /// </summary>
    private readonly List<double> _busy = new(100_000);
    private readonly List<int> _calls = new(100_000);
    /// <summary>
    /// In milliseconds on _clock; -1 means no update has started since the last frame was
    /// presented.
    /// </summary>
    private double _updateStart = -1;
    private double? _firstFrameMs;
    private int _frames;
    // Presses as a plain MonoGame game sees them (the mouse state each update), and when the frame that took each ended.
    private bool _wasPressed, _pressFrame;
    private readonly List<long> _pressesShown = new();
    private SpriteBatch _batch = null!;
    private FontSystem _fonts = null!;

    public BareWindow(int w, int h, double exitAfter, bool stats)
    {
        _exitAfter = exitAfter;
        _stats = stats;
        // V-sync goes off only with --frame-stats: a wait for the screen inside EndDraw would be
        // counted as busy time.
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = w, PreferredBackBufferHeight = h,
            SynchronizeWithVerticalRetrace = !stats, GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Measured as the game is: at 60 frames a second, without v-sync.
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "bare";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSans-Regular.ttf")));
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_clock.IsRunning) _clock.Start();
        _updateStart = _clock.Elapsed.TotalMilliseconds;
        if (_clock.Elapsed.TotalSeconds >= _exitAfter) Exit();
        bool pressed = Microsoft.Xna.Framework.Input.Mouse.GetState().LeftButton == Microsoft.Xna.Framework.Input.ButtonState.Pressed;
        // Only the change from up to down counts, so a held button is one press. The flag stays
        // set until EndDraw, even if several updates run before the draw.
        if (pressed && !_wasPressed) _pressFrame = true;
        _wasPressed = pressed;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(26, 27, 58));
        _batch.Begin();
        // The text scales with the back buffer's height: 48 at 1170, 96 at 2340.
        _fonts.GetFont(48 * GraphicsDevice.PresentationParameters.BackBufferHeight / 1170f)
            .DrawText(_batch, "TapTrio", new Vector2(40, 40), Color.White);
        _batch.End();
        // Read after End, which is when the batch issues its draws, and before presenting resets
        // the count. The first second is left out as start-up.
        if (_clock.Elapsed.TotalSeconds >= 1.0) _calls.Add(GraphicsDevice.Metrics.DrawCount > int.MaxValue ? 0 : (int)GraphicsDevice.Metrics.DrawCount);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _frames++;
        // ??= evaluates the right side only while the field is null, so the process is queried on
        // the first frame alone.
        _firstFrameMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // Taken after base.EndDraw, so presenting is included: an update at 2000.0 ms and an end
        // at 2001.5 ms give 1.5.
        if (_updateStart >= 0 && _clock.Elapsed.TotalSeconds >= 1.0) _busy.Add(_clock.Elapsed.TotalMilliseconds - _updateStart);
        _updateStart = -1;
        if (_pressFrame) _pressesShown.Add(Stopwatch.GetTimestamp());
        _pressFrame = false;
    }

    protected override void UnloadContent()
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"frames: {_frames} in {_clock.Elapsed.TotalSeconds:F1} s"));
        if (_stats) Console.WriteLine(string.Create(inv, $"frame stats: first frame {_firstFrameMs:F0} ms after the process started"));
        // Stopwatch ticks become nanoseconds: at a frequency of 10,000,000 each tick counts as
        // 100.
        if (_stats && _pressesShown.Count > 0)
            Console.WriteLine("frame stats: presses shown at (ns) " + string.Join(' ', _pressesShown.Select(t => ((long)(t * (1e9 / Stopwatch.Frequency))).ToString(inv))));
        if (_stats && _busy.Count > 0)
        {
            // Sorted so that p99 is read by index: of 200 samples, the one at index 198.
            var busy = _busy.Order().ToArray();
            Console.WriteLine(string.Create(inv,
                $"frame stats: busy mean {busy.Average():F2} ms, p99 {busy[(int)(busy.Length * 0.99)]:F2} ms; {_calls.Average():F1} draw calls a frame"));
        }
        _fonts.Dispose();
        _batch.Dispose();
        base.UnloadContent();
    }
}

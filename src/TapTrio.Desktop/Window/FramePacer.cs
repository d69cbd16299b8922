using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TapTrio.Desktop;

/// <summary>
/// Holds the loop to the level's frame rate by sleeping until the next frame is due, and ends the sleep the moment
/// the player clicks, touches or presses a key, so a capped level shows a click as soon as a 60 fps loop would.
/// MonoGame's own fixed step waits a millisecond at a time, waking some thirty times a frame; SDL's wait sleeps on
/// the window system's connection until an event comes or the time is up.
/// </summary>
internal sealed class FramePacer
{
    private const string Lib = "SDL2";
    private const uint Quit = 0x100, WindowEvent = 0x200, KeyDown = 0x300, KeyUp = 0x301, TextInput = 0x303;
    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    private const uint JoyButtonDown = 0x603, JoyButtonUp = 0x604, ControllerButtonDown = 0x651, ControllerButtonUp = 0x652;
    private const uint FingerDown = 0x700, FingerUp = 0x701;

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_WaitEventTimeout(IntPtr sdlEvent, int timeout);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_PumpEvents();

    private readonly Stopwatch _clock;
    // Kept in a field so the collector never frees the callback SDL holds.
    private SdlEvents.Filter? _filter;
    private volatile bool _woken;
    private bool _sdl;
    private double _due = double.NegativeInfinity, _wokenAt;
    /// <summary>How long a frame that input starts waits for what comes with it.</summary>
    private const double Together = 0.004;

    public FramePacer(Stopwatch clock) => _clock = clock;

    /// <summary>Watches SDL's events for the ones that end a wait; without SDL the wait is a plain sleep.</summary>
    public void Start()
    {
        if (_filter != null) return;
        try
        {
            var f = new SdlEvents.Filter(OnEvent);
            SdlEvents.AddWatch(f, IntPtr.Zero);
            _filter = f;
            _sdl = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _sdl = false;
        }
    }

    public void Stop()
    {
        if (_filter == null) return;
        try { SdlEvents.DelWatch(_filter, IntPtr.Zero); } catch (Exception) { /* SDL already gone */ }
        _filter = null;
        _sdl = false;
    }

    /// <summary>Input that arrived since the frame began: the next frame starts at once.</summary>
    public bool Woken => _woken;

    /// <summary>At the start of each frame, before its input is read.</summary>
    public void FrameStarted() => _woken = false;

    /// <summary>
    /// Sleeps until the next frame is due, a frame time after the last one was due (so the rate holds on average
    /// however the sleeps round), or until input comes; a loop that fell behind starts again from now.
    /// </summary>
    public void WaitForNext(int frameRate)
    {
        double period = 1.0 / Math.Max(1, frameRate), now = _clock.Elapsed.TotalSeconds;
        _due = _due + period < now - period ? now : _due + period;
        bool queueHolds = false;
        while (!_woken)
        {
            double left = _due - _clock.Elapsed.TotalSeconds;
            // Less than half a millisecond early is on time: the next frame is due from this one's due time anyway.
            int ms = (int)Math.Round(left * 1000);
            if (ms < 1) return;
            if (_sdl && !queueHolds)
            {
                // SDL returns at once while its queue holds any event (a pointer moving over the window, which MonoGame
                // drains at the next frame): then the rest of the wait looks at the events a millisecond at a time.
                queueHolds = SDL_WaitEventTimeout(IntPtr.Zero, ms) == 1 && !_woken;
                continue;
            }
            Thread.Sleep(1);
            if (_sdl) SDL_PumpEvents();
        }
        // What comes with the input (the second click of a quick double click, a release) goes into the same frame,
        // as it would at a steady 60 frames a second.
        double together = Math.Min(_due, _wokenAt + Together);
        while (_clock.Elapsed.TotalSeconds < together - 0.0005)
        {
            Thread.Sleep(1);
            if (_sdl) SDL_PumpEvents();
        }
        // A frame that input brought forward starts the count again.
        _due = Math.Min(_due, _clock.Elapsed.TotalSeconds);
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            uint type = (uint)Marshal.ReadInt32(e);
            switch (type)
            {
                case Quit: case WindowEvent: case KeyDown: case KeyUp: case TextInput:
                case MouseButtonDown: case MouseButtonUp: case MouseWheel:
                case JoyButtonDown: case JoyButtonUp: case ControllerButtonDown: case ControllerButtonUp:
                case FingerDown: case FingerUp:
                    if (!_woken) _wokenAt = _clock.Elapsed.TotalSeconds;
                    _woken = true;
                    break;
            }
        }
        catch (Exception)
        {
            // Never let an exception cross into native code.
        }
        return 1;
    }
}

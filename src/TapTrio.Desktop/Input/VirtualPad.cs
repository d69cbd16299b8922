using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using TapTrio.Engine;

namespace TapTrio.Desktop;

/// <summary>
/// A test seam: with TAPTRIO_PAD_EVENTS naming a file, the game attaches SDL's virtual game controller at start and
/// plays on it every line appended to that file ("a 1", "a 0", "down 1", "rightx 0.4"; buttons a b x y back guide
/// start leftstick rightstick leftshoulder rightshoulder up down left right, 1 held and 0 let go; axes leftx lefty rightx
/// righty lefttrigger righttrigger, -1 to 1, y down as SDL has it). SDL then reports the pad as it reports a real one,
/// so the game reads it through MonoGame's GamePad like any other. A thread reads the file; the frame only takes what it
/// queued.
/// </summary>
internal sealed class VirtualPad
{
    public const string Variable = "TAPTRIO_PAD_EVENTS";
    private const string Lib = "SDL2";
    private const int GameControllerType = 1, Axes = 6, Buttons = 15;

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_JoystickAttachVirtual(int type, int naxes, int nbuttons, int nhats);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_JoystickOpen(int deviceIndex);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_JoystickSetVirtualButton(IntPtr joystick, int button, byte value);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_JoystickSetVirtualAxis(IntPtr joystick, int axis, short value);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetError();

    private static readonly string[] ButtonNames =
        ["a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder", "up", "down", "left", "right"];
    private static readonly string[] AxisNames = ["leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger"];

    private readonly IntPtr _joystick;
    private readonly ConcurrentQueue<(bool Axis, int Index, float Value)> _events = new();
    private readonly ILog _log;

    private VirtualPad(IntPtr joystick, string file, ILog log)
    {
        _joystick = joystick;
        _log = log;
        var reader = new Thread(() => Follow(file)) { IsBackground = true, Name = "virtual pad" };
        reader.Start();
    }

    /// <summary>The seam's pad when the variable names a file (read once, at start), else none; SDL must be running.</summary>
    public static VirtualPad? FromEnvironment(ILog log)
    {
        var file = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(file)) return null;
        try
        {
            int index = SDL_JoystickAttachVirtual(GameControllerType, Axes, Buttons, 0);
            var joystick = index < 0 ? IntPtr.Zero : SDL_JoystickOpen(index);
            if (joystick == IntPtr.Zero)
            {
                log.Error($"pad: no virtual game controller ({Marshal.PtrToStringUTF8(SDL_GetError())})");
                return null;
            }
            log.Info($"pad: a virtual game controller plays {file}");
            return new VirtualPad(joystick, file, log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Error($"pad: no virtual game controller ({e.Message})");
            return null;
        }
    }

    /// <summary>Sets what the file asked for since the last frame, in order.</summary>
    public void Apply()
    {
        while (_events.TryDequeue(out var e))
        {
            if (e.Axis) SDL_JoystickSetVirtualAxis(_joystick, e.Index, (short)Math.Clamp(MathF.Round(e.Value * 32767f), -32768f, 32767f));
            else SDL_JoystickSetVirtualButton(_joystick, e.Index, e.Value > 0.5f ? (byte)1 : (byte)0);
        }
    }

    private void Follow(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            var partial = "";
            while (true)
            {
                var chunk = reader.ReadToEnd();
                if (chunk.Length == 0)
                {
                    Thread.Sleep(10);
                    continue;
                }
                partial += chunk;
                int end;
                while ((end = partial.IndexOf('\n')) >= 0)
                {
                    Parse(partial[..end].Trim());
                    partial = partial[(end + 1)..];
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"pad: cannot read {file}: {e.Message}");
        }
    }

    private void Parse(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            if (line.Length > 0) _log.Error($"pad: not understood: {line}");
            return;
        }
        int button = Array.IndexOf(ButtonNames, parts[0]), axis = Array.IndexOf(AxisNames, parts[0]);
        if (button >= 0) _events.Enqueue((false, button, value));
        else if (axis >= 0) _events.Enqueue((true, axis, value));
        else _log.Error($"pad: not understood: {line}");
    }
}

using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework.Audio;
using TapTrio.Engine;
using TapTrio.Game.Platform;
using TapTrio.Game.Data;

namespace TapTrio.Desktop;

/// <summary>
/// Time-stamped log lines: info to stdout, errors to stderr, and both to the log file in the data folder once it is
/// open. Control characters never reach the terminal, and an error met every frame (the draw path's too) is
/// written once, then counted.
/// </summary>
internal sealed class ConsoleLog : ILog, IDisposable
{
    public const string FileName = "TapTrio.log", PreviousFileName = "TapTrio.previous.log";
    /// <summary>A log file stops growing here: a fault that slips past the repeat count cannot fill the disk.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly ErrorRepeats _repeats = new();
    // The lines said before the file opens (the data folder and its lock come first), so the file has them too.
    private List<string>? _early = new();
    private StreamWriter? _file;
    private long _fileBytes;

    /// <summary>
    /// Starts this run's log file in the data folder; the last run's is kept beside it as the previous log. Called
    /// only by the copy that holds the folder's lock, so a second copy never turns over the first one's log.
    /// </summary>
    public void OpenFile(string dataDir)
    {
        var file = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(file)) File.Move(file, Path.Combine(dataDir, PreviousFileName), overwrite: true);
            var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read);
            lock (_gate)
            {
                _file = new StreamWriter(stream) { AutoFlush = true };
                foreach (var line in _early ?? []) WriteFile(line);
                _early = null;
            }
            Info($"log file: {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _early = null;
            Error($"log file: cannot write {file} ({e.Message}); the log goes to the console only");
        }
    }

    /// <summary>No file this run (the data folder cannot be written): nothing more is kept for one.</summary>
    public void NoFile()
    {
        lock (_gate) _early = null;
    }

    private void WriteFile(string line)
    {
        if (_file == null || _fileBytes > MaxFileBytes) return;
        try
        {
            _file.WriteLine(line);
            _fileBytes += line.Length + 1;
            if (_fileBytes > MaxFileBytes) _file.WriteLine("(the log file is full; later lines go to the console only)");
        }
        catch (IOException)
        {
            // A full disk: the console still has every line.
            _fileBytes = long.MaxValue;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public void Info(string message) => Write(Console.Out, "info", LogText.Clean(message, 4 * LogText.MaxMessage));

    public void Error(string message)
    {
        if (_repeats.Admit(message) is { } line) Write(Console.Error, "error", line);
    }

    private void Write(TextWriter w, string level, string message)
    {
        var stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = $"{stamp} {level} {message}";
        lock (_gate)
        {
            w.WriteLine(line);
            w.Flush();
            if (_file != null) WriteFile(line);
            else _early?.Add(line);
        }
    }
}

/// <summary>The window's client area in pixels, refreshed by the game loop.</summary>
internal sealed class WindowScreen(int width, int height) : IScreen
{
    public int Width { get; private set; } = Math.Max(1, width);
    public int Height { get; private set; } = Math.Max(1, height);

    public void Set(int width, int height)
    {
        // A minimised window reports zero; keep the last real size.
        if (width > 0) Width = width;
        if (height > 0) Height = height;
    }
}

internal sealed class DesktopPlatform(string dataPath, ILog log) : IPlatform
{
    public string SystemLanguage => SystemLocale.Name(CultureInfo.CurrentUICulture.Name, Environment.GetEnvironmentVariable);
    public string PersistentDataPath { get; } = dataPath;

    private readonly SystemLinkOpener _opener = SystemLinkOpener.FromEnvironment(log);

    public void OpenUrl(string url) => _opener.Open(url);
}

/// <summary>Plays assets/sounds/{name}.wav; without an audio device it stays silent.</summary>
internal sealed class DesktopAudio : IAudio
{
    private readonly Dictionary<string, SoundEffect?> _sounds = new(StringComparer.Ordinal);
    private readonly string soundDir;
    private readonly ILog log;
    private bool _silent;

    public DesktopAudio(string soundDir, ILog log)
    {
        this.soundDir = soundDir;
        this.log = log;
        // Opening OpenAL on a machine without a sound card makes ALSA print a screenful to stderr;
        // when nothing could play anyway, it is never opened.
        if (!DeviceLikely())
        {
            _silent = true;
            log.Info("audio: no audio device; running silent");
        }
    }

    /// <summary>Whether an audio device or sound server may be there; only Linux is looked at.</summary>
    internal static bool DeviceLikely(string devSnd = "/dev/snd", Func<string, string?>? env = null)
    {
        if (!OperatingSystem.IsLinux()) return true;
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        var runtimeDir = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists(devSnd) && Directory.EnumerateFileSystemEntries(devSnd, "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // can't tell: let OpenAL try
        }
    }

    /// <summary>True when nothing can play: no device, or the device failed.</summary>
    public bool Silent => _silent;

    private float _master = 1f, _musicVolume = 1f;

    /// <summary>The background music, whose volume is the music volume under the master volume.</summary>
    public MusicPlayer? Music { get; set; }

    public float MasterVolume
    {
        get => _master;
        set { _master = value; MusicFollows(); }
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = value; MusicFollows(); }
    }

    public void MusicFollows()
    {
        if (Music != null) Music.Volume = _master * _musicVolume;
    }

    public void Play(string sound, float volume = 1f)
    {
        if (_silent) return;
        try
        {
            var effect = Load(sound);
            if (effect == null) return;
            float v = Math.Clamp(MasterVolume * volume, 0f, 1f);
            if (v > 0f) effect.Play(v, 0f, 0f);
        }
        catch (Exception e)
        {
            GoSilent(e);
        }
    }

    /// <summary>
    /// Reads every effect in the sound folder (not the music, which streams) at start-up, so the first tap of a round
    /// neither opens the device nor parses a file inside its frame.
    /// </summary>
    public void Preload(string musicName)
    {
        if (_silent || !Directory.Exists(soundDir)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(soundDir, "*.wav"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (name != musicName) Load(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"audio: cannot list {soundDir} ({e.Message}); effects load when first played");
        }
        catch (Exception e)
        {
            GoSilent(e);
        }
    }

    private SoundEffect? Load(string name)
    {
        if (_sounds.TryGetValue(name, out var known)) return known;
        var path = Path.Combine(soundDir, name + ".wav");
        SoundEffect? effect = null;
        if (!File.Exists(path)) log.Info($"sound '{name}': {Path.Combine("assets", "sounds", name + ".wav")} is missing; it stays silent");
        else
        {
            try
            {
                using var s = BoundedFile.OpenRead(path, BoundedFile.MaxAssetBytes);
                effect = SoundEffect.FromStream(s);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or FormatException or NotSupportedException)
            {
                log.Error($"sound '{name}': cannot read {path}: {e.Message}");
            }
        }
        _sounds[name] = effect;
        return effect;
    }

    private void GoSilent(Exception e)
    {
        _silent = true;
        string why = e is NoAudioHardwareException ? "no audio device" : $"{e.GetType().Name}: {e.Message}";
        log.Info($"audio: {why}; running silent");
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values) s?.Dispose();
        _sounds.Clear();
    }
}

using Microsoft.Xna.Framework.Audio;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Desktop;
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

    private bool _muted;

    /// <summary>Nothing plays while muted; the volumes stay what the player set, and come back with it.</summary>
    public bool Muted
    {
        get => _muted;
        set { _muted = value; MusicFollows(); }
    }

    public void MusicFollows()
    {
        if (Music != null) Music.Volume = _muted ? 0f : _master * _musicVolume;
    }

    public void Play(string sound, float volume = 1f)
    {
        if (_silent || _muted) return;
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

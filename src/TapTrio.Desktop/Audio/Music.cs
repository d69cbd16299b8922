using Microsoft.Xna.Framework.Audio;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Desktop;

/// <summary>
/// The background music: one quiet track looped for as long as the game runs. Without an audio device
/// or with the file missing it stays silent, said once in the log.
/// </summary>
internal sealed class MusicPlayer(string path, ILog log) : IDisposable
{
    private SoundEffect? _track;
    private SoundEffectInstance? _instance;
    private bool _failed;
    private float _volume = 1f;

    /// <summary>0..1, the music volume times the master volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_instance == null) return;
            try
            {
                _instance.Volume = _volume;
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
    }

    public void Start()
    {
        if (_failed || _instance != null) return;
        if (!File.Exists(path))
        {
            _failed = true;
            log.Info($"music: {Path.Combine("assets", "sounds", Path.GetFileName(path))} is missing; no music");
            return;
        }
        try
        {
            using (var s = BoundedFile.OpenRead(path, BoundedFile.MaxAssetBytes)) _track = SoundEffect.FromStream(s);
            _instance = _track.CreateInstance();
            _instance.IsLooped = true;
            _instance.Volume = _volume;
            _instance.Play();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        _failed = true;
        string why = e is NoAudioHardwareException ? "no audio device" : $"{e.GetType().Name}: {e.Message}";
        log.Info($"music: {why}; no music");
        Dispose();
    }

    public void Dispose()
    {
        try
        {
            _instance?.Dispose();
            _track?.Dispose();
        }
        catch (Exception)
        {
            // The device is gone already; nothing left to free.
        }
        _instance = null;
        _track = null;
    }
}

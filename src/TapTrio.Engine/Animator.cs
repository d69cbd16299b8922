namespace TapTrio.Engine;

/// <summary>An animation clip: a duration at speed 1 and a function that drives properties from the time.</summary>
public sealed class Clip
{
    public Clip(float duration, Action<GameObject, float> apply, bool loop = false)
    {
        if (duration <= 0) throw new ArgumentOutOfRangeException(nameof(duration));
        Duration = duration;
        Apply = apply;
        Loop = loop;
    }

    public float Duration { get; }
    public bool Loop { get; }
    /// <summary>Drives the object from the normalised time 0..1.</summary>
    public Action<GameObject, float> Apply { get; }
}

/// <summary>
/// An animation controller with one boolean parameter, "Start", and a playback speed.
/// The clip plays from its beginning each time "Start" turns true and holds where it is when it turns false.
/// Hiding and showing the object resets the parameter (to true for a clip that plays on show) and the clip to its first frame.
/// </summary>
public sealed class Animator : Component
{
    public const string StartParameter = "Start";
    private bool _start;
    private bool _playing;

    /// <param name="playOnShow">Plays from the start whenever the object appears, with no driver to switch it.</param>
    public Animator(Clip clip, bool playOnShow = false)
    {
        Clip = clip;
        PlayOnShow = playOnShow;
        _start = playOnShow;
    }

    public Clip Clip { get; }
    public bool PlayOnShow { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>Seconds of clip time since playback began (at speed 1).</summary>
    public float Time { get; private set; }
    public bool IsPlaying => _playing;
    /// <summary>Playing a clip that does not loop and has reached its end: it holds its last frame.</summary>
    public bool PlayedOut => _playing && !Clip.Loop && Time >= Clip.Duration;

    public void SetBool(string name, bool value)
    {
        if (name != StartParameter) throw new ArgumentException($"unknown animation parameter '{name}'", nameof(name));
        _start = value;
        // Started, it plays from the next step of this frame's animations.
        if (value && Resting) GameObject.Scene?.Wake(this);
    }

    public bool GetBool(string name) =>
        name == StartParameter ? _start : throw new ArgumentException($"unknown animation parameter '{name}'", nameof(name));

    internal void Step(float deltaTime)
    {
        if (_start && !_playing)
        {
            _playing = true;
            Time = 0;
        }
        else if (!_start && _playing) _playing = false;
        if (!_playing)
        {
            // Stopped, it has nothing to do until it is started or shown again.
            GameObject.Scene?.Rest(this);
            return;
        }
        Time += deltaTime * Speed;
        float t = Clip.Loop ? Time / Clip.Duration % 1f : Math.Clamp(Time / Clip.Duration, 0f, 1f);
        Clip.Apply(GameObject, t);
    }

    /// <summary>As made: the parameter as the clip starts it, nothing played, speed 1.</summary>
    internal void Rewind()
    {
        _start = PlayOnShow;
        _playing = false;
        (Time, Speed) = (0, 1f);
    }

    protected internal override void OnShown()
    {
        _start = PlayOnShow;
        _playing = false;
        Time = 0;
        Clip.Apply(GameObject, 0f);
    }
}

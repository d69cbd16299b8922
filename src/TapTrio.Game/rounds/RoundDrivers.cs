using TapTrio.Engine;

namespace TapTrio.Game.Rounds;

/// <summary>A driver that switches its object's animation with the "Start" parameter, off at scene start.</summary>
public abstract class AnimationDriver : Controller
{
    [FoundAtStart] public Animator Animation = null!;

    public override void Start()
    {
        Animation = GameObject.Require<Animator>();
        Animation.SetBool(Animator.StartParameter, false);
    }

    /// <summary>
    /// The round changes what this driver follows only in the frame in which it shows the driver's object again (the
    /// press round): once a step has done its work the driver rests until then, and the frame does not visit it.
    /// </summary>
    protected virtual bool RestsUntilShown => false;

    /// <summary>Rests, when the round wakes it by showing it, after a step that left nothing more to do.</summary>
    protected void Settled()
    {
        if (RestsUntilShown) Rest();
    }

    /// <summary>Sets "Start" to the round's flag and says whether it is on.</summary>
    protected bool Switch(bool on)
    {
        Animation.SetBool(Animator.StartParameter, on);
        return on;
    }
}

/// <summary>Runs the timer bar while the round's flag is set, at the wave's speed.</summary>
public abstract class TimerBarDriver : AnimationDriver
{
    /// <summary>The round has begun: the bar fills.</summary>
    protected abstract bool Running { get; }
    /// <summary>The playback speed of the fill, from the wave.</summary>
    protected abstract float Speed { get; }

    public override void FrameStep(float deltaTime)
    {
        if (Switch(Running)) Animation.Speed = Speed;
        Settled();
    }
}

/// <summary>Plays the score pop while the round's flag is set; each hide and show restarts it.</summary>
public abstract class ScorePopDriver : AnimationDriver
{
    protected abstract bool Running { get; }

    public override void FrameStep(float deltaTime)
    {
        Switch(Running);
        Settled();
    }
}

/// <summary>Plays the wave banner and writes its text: the word for "Wave" in the stored language and the wave number.</summary>
public abstract class WaveBannerDriver : AnimationDriver
{
    public Label WaveAnimationText = null!;
    public string WaveText = "";
    private readonly CachedText _bannerText = new();
    // The language cannot change during a round: the word is read once a banner, in its first frame, not every frame.
    private bool _wordRead;

    /// <summary>The first banner of the round has been shown.</summary>
    protected abstract bool Running { get; }
    /// <summary>The round's wave label, whose text follows the word.</summary>
    protected abstract Label WaveLabel { get; }

    public override void Start()
    {
        base.Start();
        // The banner's texts for every wave, made while the screen starts: the banner that a tap brings makes none.
        if (Waves.BannerWord.TryGet(GameScreenLanguage.CurrentLanguage(Runtime), out var word))
            CachedText.MakeAhead(word[0], " ", Math.Max(Waves.ByScore.LastWave, Waves.ByFinishedShapes.LastWave));
    }

    // Each banner is shown afresh: it reads the word again.
    protected override void OnShown() => _wordRead = false;

    public override void FrameStep(float deltaTime)
    {
        // A banner that has played out has faded away: its text waits for the next one, which plays from the start.
        if (!Switch(Running) || Animation.PlayedOut)
        {
            Settled();
            return;
        }
        if (!_wordRead && Waves.BannerWord.TryGet(GameScreenLanguage.CurrentLanguage(Runtime), out var word)) WaveText = word[0];
        _wordRead = true;
        WaveAnimationText.Text = _bannerText.Of(WaveText, " ", WaveLabel.Text);
    }
}

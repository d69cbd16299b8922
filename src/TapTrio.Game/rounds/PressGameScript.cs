/*
 * Runs a tapping round and connects it to the objects that animate and settle it. A tap release in
 * PressGameScript adds a point, restarts the timer bar and moves the target, while its frame step
 * turns the score into a wave. The animation drivers poll the flags and wave figures it holds and
 * pass them to their Animator. When the bar fills, the frame step calls the round end script,
 * which reads the score, wave and multiplier back through IRound. Start must run before the first
 * tap, because placement uses the sizes it measures.
 */
using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Rounds;

/// <summary>The press round: one target jumps after every tap while a timer bar, faster each wave, restarts.</summary>
public sealed class PressGameScript : Controller, IRound
{
    /// <summary>The slider value above which the bar counts as full.</summary>
    public const float FullBar = 0.99f;

    public string Circle = "circle", Deltoid = "deltoid", Star = "star", Heart = "heart", Triangle = "triangle", Pentagon = "pentagon", Hexagon = "hexagon";
    public string DownClickAudio = "click";
    public GameObject TapClickImage = null!, TapImage = null!;
    public Image TapClick = null!, Tap = null!;
    public Label ScoreText = null!, WaveText = null!;
    public GameObject TapClickImageRect = null!;
    public int Score { get; set; }
    /// <summary>
    /// The score at which the next banner plays; TapClickUp moves it on as the thresholds are met.
    /// </summary>
    public int WaveClick = Waves.FirstBannerScore;
    /// <summary>
    /// Counts the thresholds met so far, and its value before the increment is the index into
    /// Waves.NextBannerScores.
    /// </summary>
    public int Waveplus;
    public int ScreenWidth, ScreenHeight, RandomXRange, RandomYRange, TapClickImageRectValue;
    public bool ConnectionCheck { get; set; }
    public GameObject GameCanvas = null!, LoseGameCanvas = null!;
    /// <summary>
    /// Despite the name this is a speed, not a remaining time: the timer bar's driver copies it to
    /// Animation.Speed.
    /// </summary>
    public float LeftTime;
    public GameObject ProgressBar = null!;
    public Slider ProgressBarSlider = null!;
    public PressGameOutButtonScript OtherScript = null!;
    public int min1, max1;
    public bool AnimationStart, AnimationStart2;
    public GameObject WaveTextAnimation = null!, ScoreTextAnimation = null!;
    public int WaweValue { get; set; }
    public int MoneyX { get; set; }
    public string AppFilePath = "";

    private string data = "";
    private string[] fileData = [];
    private readonly char split = DataFiles.Split;

    /// <summary>
    /// Keeps the split fields in fileData, which Start hands to TapLook.Apply, so the read has to
    /// come first.
    /// </summary>
    public void ReadFile(string File)
    {
        data = DataFiles.ReadLine(File);
        fileData = data.Split(split);
    }

    public override void Start()
    {
        AppFilePath = DataFiles.PathOf(Runtime.Services.Platform.PersistentDataPath, DataFiles.App);
        ReadFile(AppFilePath);
        WaveTextAnimation.SetActive(false);
        AnimationStart = false;
        ScoreTextAnimation.SetActive(false);
        TapClickImage.SetActive(false);
        ScreenWidth = Runtime.Screen.Width;
        ScreenHeight = Runtime.Screen.Height;
        TapClickImageRectValue = Placement.Nearest(TapClickImageRect.Layout.Size.X);
        GameCanvas.SetActive(true);
        LoseGameCanvas.SetActive(false);
        // Both images must be found before TapLook.Apply receives them.
        Tap = TapImage.Require<Image>();
        TapClick = TapClickImage.Require<Image>();
        TapLook.Apply(fileData, new TapLook.ShapePictures(Circle, Deltoid, Star, Heart, Triangle, Pentagon, Hexagon), Tap, TapClick);
    }

    public override void FrameStep(float deltaTime)
    {
        // Set before the bar is tested, so a settlement started in this same frame pays at the
        // current multiplier.
        MoneyX = ConnectionCheck ? 2 : 1;
        // The bar can stay full for several frames; OutButton returns at once when its playing
        // panel is hidden, so the repeated calls settle nothing more.
        if (ProgressBarSlider.Value > FullBar) OtherScript.OutButton();
        ScoreText.Text = Numbers.Text(Score);
        // A null result leaves the speed, text and value of the earlier wave in place.
        if (Waves.PressWave(Score) is { } wave)
        {
            LeftTime = wave.Speed;
            WaveText.Text = wave.Text;
            WaweValue = wave.Value;
        }
    }

    public void TapClickDown()
    {
        TapClickImage.SetActive(true);
        Runtime.Services.Audio.Play(DownClickAudio);
    }

    /// <summary>
    /// The point counts on release; the press itself just shows the pressed picture and plays the
    /// click.
    /// </summary>
    public void TapClickUp()
    {
        Score++;
        // Equality is enough because a tap adds exactly one point, so the threshold cannot be
        // jumped over here.
        if (Score == WaveClick)
        {
            int p = Waveplus;
            Waveplus = p + 1;
            // The first threshold gives p = 0, so the banner plays and WaveClick becomes
            // NextBannerScores[0]. At p = 9 the check fails: no banner plays, WaveClick stays as
            // it is and the array is not indexed.
            if (p is >= 0 and <= 8)
            {
                WaveTextAnimationStart();
                WaveClick = Waves.NextBannerScores[p];
            }
        }
        TapClickImage.SetActive(false);
        // Hiding and showing again restarts the animation; showing an object that is already
        // visible would not. The timer bar below gets the same treatment, which gives the player a
        // fresh bar after a tap.
        ScoreTextAnimation.SetActive(false);
        ScoreTextAnimation.SetActive(true);
        ProgressBar.SetActive(false);
        ProgressBar.SetActive(true);
        // The bar and the score pop wait for this flag, so no time runs out before the first tap
        // is released.
        AnimationStart = true;
        Place();
    }

    public void WaveTextAnimationStart()
    {
        WaveTextAnimation.SetActive(false);
        WaveTextAnimation.SetActive(true);
        AnimationStart2 = true;
    }

    /// <summary>
    /// Draws a new position within the bounds that TapRange works out from the screen size and the
    /// image width, both measured once in Start.
    /// </summary>
    private void Place()
    {
        var range = Placement.TapRange(ScreenWidth, ScreenHeight, TapClickImageRectValue);
        min1 = range.MinX;
        max1 = range.MaxX;
        var random = Runtime.Services.Random;
        RandomXRange = random.Range(min1, max1);
        RandomYRange = random.Range(range.MinY, range.MaxY);
        TapImage.Position = new Vector2(RandomXRange, RandomYRange);
    }
}

/// <summary>A driver that switches its object's animation with the "Start" parameter, off at scene start.</summary>
public abstract class AnimationDriver : Controller
{
    public Animator Animation = null!;

    public override void Start()
    {
        // Replaces whatever the field held, and must happen before a derived driver's FrameStep
        // uses it.
        Animation = GameObject.Require<Animator>();
        Animation.SetBool(Animator.StartParameter, false);
    }
}

/// <summary>Runs the timer bar once the round has begun, at the wave's speed.</summary>
public sealed class PressGameProgressBar : AnimationDriver
{
    public PressGameScript OtherScript = null!;

    public override void FrameStep(float deltaTime)
    {
        if (!OtherScript.AnimationStart)
        {
            Animation.SetBool(Animator.StartParameter, false);
            return;
        }
        Animation.SetBool(Animator.StartParameter, true);
        // Copied again while the bar runs, so a wave reached in mid-round changes the speed
        // without a restart of the driver.
        Animation.Speed = OtherScript.LeftTime;
    }
}

/// <summary>Plays the score pop once the round has begun.</summary>
public sealed class PressGameScoreTextAnimation : AnimationDriver
{
    public PressGameScript OtherScript = null!;

    public override void FrameStep(float deltaTime) => Animation.SetBool(Animator.StartParameter, OtherScript.AnimationStart);
}

/// <summary>Plays the wave banner and writes its text: the word for "Wave" in the stored language and the wave number.</summary>
public sealed class PressGameWaveTextAnimation : AnimationDriver
{
    public PressGameScript OtherScript = null!;
    public Label WaveAnimationText = null!;
    public string WaveText = "";

    private string data1 = "";
    private string[] fileData1 = [];
    private readonly char split = DataFiles.Split;

    public override void FrameStep(float deltaTime)
    {
        if (!OtherScript.AnimationStart2)
        {
            Animation.SetBool(Animator.StartParameter, false);
            return;
        }
        Animation.SetBool(Animator.StartParameter, true);
        data1 = DataFiles.ReadLine(DataFiles.PathOf(Runtime.Services.Platform.PersistentDataPath, DataFiles.Settings));
        // Split returns at least one element, so field 0, the language, exists even when the line
        // is empty.
        fileData1 = data1.Split(split);
        Waves.BannerWord.Apply(Runtime, fileData1[0], t => WaveText = t[0]);
        // With the word "Wave" and a label text of "3" the banner reads "Wave 3".
        WaveAnimationText.Text = WaveText + " " + OtherScript.WaveText.Text;
    }
}

/// <summary>The press mode's round end.</summary>
public sealed class PressGameOutButtonScript : RoundEndScript
{
    public PressGameScript OtherScript = null!;
    /// <summary>
    /// Selects the best-score field, the wave divisor and the money rule that the inherited
    /// settlement uses.
    /// </summary>
    protected override RoundMode Mode => RoundMode.Press;
    protected override IRound Round => OtherScript;
}

/// <summary>The press mode's game-over texts.</summary>
public sealed class PressGameLanguage : GameScreenLanguage
{
    public PressGameScript OtherScript = null!;
    public PressGameOutButtonScript OutOtherScript = null!;
    protected override RoundMode Mode => RoundMode.Press;
    protected override IRound Round => OtherScript;
    /// <summary>
    /// The round end holds the settlement's results, such as Credited and BestOnDisk.
    /// </summary>
    protected override RoundEndScript RoundEnd => OutOtherScript;
}

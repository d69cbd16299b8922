using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Game.Rounds.Press;

/// <summary>The press round: one target jumps after every tap while a timer bar, faster each wave, restarts.</summary>
public sealed class PressGameScript : Controller, IRound
{
    /// <summary>The slider value above which the bar counts as full.</summary>
    public const float FullBar = 0.99f;

    public string Circle = "circle", Deltoid = "deltoid", Star = "star", Heart = "heart", Triangle = "triangle", Pentagon = "pentagon", Hexagon = "hexagon";
    public string DownClickAudio = "click";
    public GameObject TapClickImage = null!, TapImage = null!;
    [FoundAtStart] public Image TapClick = null!, Tap = null!;
    public Label ScoreText = null!, WaveText = null!;
    public GameObject TapClickImageRect = null!;
    public int Score { get; set; }
    public int WaveClick = Waves.ByScore.FirstBanner;
    public int Waveplus;
    public int ScreenWidth, ScreenHeight, RandomXRange, RandomYRange, TapClickImageRectValue;
    public bool ConnectionCheck { get; set; }
    public GameObject GameCanvas = null!, LoseGameCanvas = null!;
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
    private IReadOnlyList<string> fileData = [];
    private readonly CachedText _scoreText = new();

    /// <summary>Reads a record of the data folder into data and fileData; false (logged once by the store) when it cannot.</summary>
    public bool ReadFile(string File)
    {
        // The store holds the records of its data folder by file name.
        if (!Runtime.Data().TryRead(Path.GetFileName(File), out var record)) return false;
        (data, fileData) = (record.Line, record.Fields);
        return true;
    }

    public override void Start()
    {
        AppFilePath = DataFiles.PathOf(Runtime.Services.Platform.PersistentDataPath, DataFiles.App);
        WaveTextAnimation.SetActive(false);
        AnimationStart = false;
        ScoreTextAnimation.SetActive(false);
        TapClickImage.SetActive(false);
        ScreenWidth = Placement.ScreenWidth(Runtime);
        ScreenHeight = Placement.ScreenHeight(Runtime);
        TapClickImageRectValue = Placement.Nearest(TapClickImageRect.Layout.Size.X);
        GameCanvas.SetActive(true);
        LoseGameCanvas.SetActive(false);
        Tap = TapImage.Require<Image>();
        TapClick = TapClickImage.Require<Image>();
        // Only the look depends on the appearance record: without it the round plays in the scene's own look.
        if (!ReadFile(AppFilePath)) return;
        TapLook.Apply(fileData, new TapLook.ShapePictures(Circle, Deltoid, Star, Heart, Triangle, Pentagon, Hexagon), Tap, TapClick);
    }

    public override void FrameStep(float deltaTime)
    {
        Placement.Follow(Runtime, ref ScreenWidth, ref ScreenHeight);
        MoneyX = ConnectionCheck ? 2 : 1;
        if (ProgressBarSlider.Value > FullBar) OtherScript.OutButton();
        ScoreText.Text = _scoreText.Of(Score);
        if (Waves.ByScore.For(Score) is { } wave)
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

    public void TapClickUp()
    {
        Score++;
        if (Score == WaveClick)
        {
            int p = Waveplus;
            Waveplus = p + 1;
            if (p >= 0 && p < Waves.ByScore.BannerSteps)
            {
                WaveTextAnimationStart();
                WaveClick = Waves.ByScore.NextBanner(p);
            }
        }
        TapClickImage.SetActive(false);
        ScoreTextAnimation.SetActive(false);
        ScoreTextAnimation.SetActive(true);
        ProgressBar.SetActive(false);
        ProgressBar.SetActive(true);
        AnimationStart = true;
        Place();
    }

    public void WaveTextAnimationStart()
    {
        WaveTextAnimation.SetActive(false);
        WaveTextAnimation.SetActive(true);
        AnimationStart2 = true;
    }

    private void Place()
    {
        // For the window as it is now, which may have changed size since the last frame.
        Placement.Follow(Runtime, ref ScreenWidth, ref ScreenHeight);
        var range = Placement.TapRange(ScreenWidth, ScreenHeight, TapClickImageRectValue);
        min1 = range.MinX;
        max1 = range.MaxX;
        var random = Runtime.Services.Random;
        RandomXRange = random.Range(min1, max1);
        RandomYRange = random.Range(range.MinY, range.MaxY);
        TapImage.Position = Placement.OnScreen(Runtime, RandomXRange, RandomYRange);
    }
}

/// <summary>The press mode's timer bar: runs from the first scoring release.</summary>
public sealed class PressGameProgressBar : TimerBarDriver
{
    public PressGameScript OtherScript = null!;
    protected override bool Running => OtherScript.AnimationStart;
    protected override float Speed => OtherScript.LeftTime;
    // The speed changes with the score, and a scoring release shows the bar again.
    protected override bool RestsUntilShown => true;
}

/// <summary>The press mode's score pop.</summary>
public sealed class PressGameScoreTextAnimation : ScorePopDriver
{
    public PressGameScript OtherScript = null!;
    protected override bool Running => OtherScript.AnimationStart;
    // A scoring release shows the pop again.
    protected override bool RestsUntilShown => true;
}

/// <summary>The press mode's wave banner.</summary>
public sealed class PressGameWaveTextAnimation : WaveBannerDriver
{
    public PressGameScript OtherScript = null!;
    protected override bool Running => OtherScript.AnimationStart2;
    protected override Label WaveLabel => OtherScript.WaveText;
    // Each banner is shown afresh.
    protected override bool RestsUntilShown => true;
}

/// <summary>The press mode's round end.</summary>
public sealed class PressGameOutButtonScript : RoundEndScript
{
    public PressGameScript OtherScript = null!;
    protected override RoundMode Mode => PressGameMode.Entry;
    protected override IRound Round => OtherScript;
}

/// <summary>The press mode's game-over texts.</summary>
public sealed class PressGameLanguage : GameScreenLanguage
{
    public PressGameScript OtherScript = null!;
    public PressGameOutButtonScript OutOtherScript = null!;
    protected override RoundMode Mode => PressGameMode.Entry;
    protected override IRound Round => OtherScript;
    protected override RoundEndScript RoundEnd => OutOtherScript;
}

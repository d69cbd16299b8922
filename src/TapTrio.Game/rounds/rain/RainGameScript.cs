using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Game.Rounds.Rain;

/// <summary>
/// The rain round: up to five targets fall from the top row; a tap sends one back up at a random place, and the round
/// is lost when any target passes the bottom edge. More targets join, then all fall faster, as the score grows.
/// </summary>
public sealed class RainGameScript : Controller, IRound
{
    public const int Targets = 5;
    /// <summary>From the top row to the bottom edge in about this many seconds at the start speed.</summary>
    public const int FallSeconds = 3;
    /// <summary>Banner steps 0 to 3 start targets 2 to 5; the steps after them raise the speed.</summary>
    public const int JoiningSteps = Targets - 1;

    public string DownClickAudio = "click";
    public GameObject TapClickImage1 = null!, TapImage1 = null!, TapClickImage2 = null!, TapImage2 = null!, TapClickImage3 = null!, TapImage3 = null!;
    public GameObject TapClickImage4 = null!, TapImage4 = null!, TapClickImage5 = null!, TapImage5 = null!;
    [FoundAtStart] public Image TapClick1 = null!, Tap1 = null!, TapClick2 = null!, Tap2 = null!, TapClick3 = null!, Tap3 = null!;
    [FoundAtStart] public Image TapClick4 = null!, Tap4 = null!, TapClick5 = null!, Tap5 = null!;
    [FoundAtStart] public Body2D TapImage1Rb2 = null!, TapImage2Rb2 = null!, TapImage3Rb2 = null!, TapImage4Rb2 = null!, TapImage5Rb2 = null!;
    public Label ScoreText = null!, WaveText = null!;
    public GameObject TapClickImageRect = null!;
    public int Score { get; set; }
    public int WaveClick = Waves.ByScore.FirstBanner;
    public int Waveplus;
    public int ScreenWidth, ScreenHeight, RandomXRange, TapClickImageRectValue;
    public bool ConnectionCheck { get; set; }
    public GameObject GameCanvas = null!, LoseGameCanvas = null!;
    public RainGameOutButtonScript OtherScript = null!;
    public int min1, max1;
    public bool AnimationStart, AnimationStart2;
    public GameObject WaveTextAnimation = null!, ScoreTextAnimation = null!;
    public int WaweValue { get; set; }
    public int MoneyX { get; set; }
    public string AppFilePath = "";
    public int Speed;
    public bool TapImageStart2, TapImageStart3, TapImageStart4, TapImageStart5;
    public int TapImageY;
    public bool Game;
    public string Circle = "circle", Deltoid = "deltoid", Star = "star", Heart = "heart", Triangle = "triangle", Pentagon = "pentagon", Hexagon = "hexagon";

    private string data = "";
    private IReadOnlyList<string> fileData = [];

    // The five targets' overlays and bodies by index 0 to 4, so the handlers and the fall share one body of code.
    private GameObject[] _pressed = [];
    private Body2D[] _bodies = [];
    private int _shownScore = -1;
    private readonly CachedText _scoreText = new();
    private int _shownWave;
    // The top row's height in reference units, and the last banner step that raised the speed (-1: none yet): what
    // TapImageY and Speed are worked out from again when the window changes size.
    private float _topRowUnits;
    private int _speedStep = -1;

    /// <summary>The start speed, pixels per second: the top row's height over the fall time.</summary>
    public int BaseSpeed => TapImageY / FallSeconds;

    public override void Start()
    {
        Game = true;
        TapImageY = Placement.Nearest(Placement.AboveBottom(Runtime, TapImage1.Position.Y));
        Speed = TapImageY / FallSeconds;
        _topRowUnits = Placement.AboveBottom(Runtime, TapImage1.Position.Y) / Runtime.Unit;
        TapImage1Rb2 = TapImage1.Require<Body2D>();
        TapImage2Rb2 = TapImage2.Require<Body2D>();
        TapImage3Rb2 = TapImage3.Require<Body2D>();
        TapImage4Rb2 = TapImage4.Require<Body2D>();
        TapImage5Rb2 = TapImage5.Require<Body2D>();
        _pressed = [TapClickImage1, TapClickImage2, TapClickImage3, TapClickImage4, TapClickImage5];
        _bodies = [TapImage1Rb2, TapImage2Rb2, TapImage3Rb2, TapImage4Rb2, TapImage5Rb2];
        AppFilePath = DataFiles.PathOf(Runtime.Services.Platform.PersistentDataPath, DataFiles.App);
        bool look = ReadFile(AppFilePath);
        AnimationStart = false;
        WaveTextAnimation.SetActive(false);
        ScoreTextAnimation.SetActive(false);
        foreach (var pressed in _pressed) pressed.SetActive(false);
        ScreenWidth = Placement.ScreenWidth(Runtime);
        ScreenHeight = Placement.ScreenHeight(Runtime);
        TapClickImageRectValue = Placement.Nearest(TapClickImageRect.Layout.Size.X);
        GameCanvas.SetActive(true);
        LoseGameCanvas.SetActive(false);
        Tap1 = TapImage1.Require<Image>(); TapClick1 = TapClickImage1.Require<Image>();
        Tap2 = TapImage2.Require<Image>(); TapClick2 = TapClickImage2.Require<Image>();
        Tap3 = TapImage3.Require<Image>(); TapClick3 = TapClickImage3.Require<Image>();
        Tap4 = TapImage4.Require<Image>(); TapClick4 = TapClickImage4.Require<Image>();
        Tap5 = TapImage5.Require<Image>(); TapClick5 = TapClickImage5.Require<Image>();
        // Only the look depends on the appearance record: without it the round plays in the scene's own look.
        if (!look) return;
        var pictures = new TapLook.ShapePictures(Circle, Deltoid, Star, Heart, Triangle, Pentagon, Hexagon);
        // A short record is applied as far as it goes to all five alike, then reported once.
        InvalidDataException? shortRecord = null;
        foreach (var (tap, tapClick) in new[] { (Tap1, TapClick1), (Tap2, TapClick2), (Tap3, TapClick3), (Tap4, TapClick4), (Tap5, TapClick5) })
        {
            try { TapLook.Apply(fileData, pictures, tap, tapClick); }
            catch (InvalidDataException e) { shortRecord = e; }
        }
        if (shortRecord != null) throw shortRecord;
    }

    /// <summary>Reads a record of the data folder into data and fileData; false (logged once by the store) when it cannot.</summary>
    public bool ReadFile(string File)
    {
        if (!Runtime.Data().TryRead(Path.GetFileName(File), out var record)) return false;
        (data, fileData) = (record.Line, record.Fields);
        return true;
    }

    public override void FrameStep(float deltaTime)
    {
        FollowScreen();
        MoneyX = ConnectionCheck ? 2 : 1;
        if (Score != _shownScore)
        {
            _shownScore = Score;
            ScoreText.Text = _scoreText.Of(Score);
        }
        if (Waves.ByScore.For(Score) is { } wave)
        {
            WaweValue = wave.Value;
            if (wave.Value != _shownWave)
            {
                _shownWave = wave.Value;
                WaveText.Text = wave.Text;
            }
        }

        if (Game)
        {
            // Moved by the frame's duration, so the fall looks the same at any frame rate.
            float fall = Speed * deltaTime;
            for (int i = 0; i < Targets; i++)
                if (Falls(i)) _bodies[i].Position -= new Vector2(0, fall);
        }

        // After the move, so a long frame that carries a target past the edge ends the round in that frame.
        for (int i = 0; i < Targets; i++)
            if (Placement.AboveBottom(Runtime, _bodies[i].Position.Y) < 0)
            {
                OtherScript.OutButton();
                break;
            }
    }

    /// <summary>Target 1 always falls while the round runs; the others once their flag is set.</summary>
    public bool Falls(int index) => index switch
    {
        0 => true,
        1 => TapImageStart2,
        2 => TapImageStart3,
        3 => TapImageStart4,
        _ => TapImageStart5,
    };

    public void TapClickDown1() => Down(0);
    public void TapClickDown2() => Down(1);
    public void TapClickDown3() => Down(2);
    public void TapClickDown4() => Down(3);
    public void TapClickDown5() => Down(4);
    public void TapClickUp1() => Up(0);
    public void TapClickUp2() => Up(1);
    public void TapClickUp3() => Up(2);
    public void TapClickUp4() => Up(3);
    public void TapClickUp5() => Up(4);

    private void Down(int i)
    {
        _pressed[i].SetActive(true);
        Runtime.Services.Audio.Play(DownClickAudio);
    }

    private void Up(int i)
    {
        ClickEvents();
        AnimationStart = true;
        _pressed[i].SetActive(false);
        ScoreTextAnimation.SetActive(false);
        ScoreTextAnimation.SetActive(true);
        ToTopRow(i);
    }

    /// <summary>One scoring release: a point, and at each banner score a target joins or all fall faster.</summary>
    public void ClickEvents()
    {
        Score += 1;
        if (Score != WaveClick) return;
        int p = Waveplus;
        Waveplus = p + 1;
        if (p < 0 || p >= Waves.ByScore.BannerSteps) return;
        switch (p)
        {
            case 0: TapImageStart2 = true; break;
            case 1: TapImageStart3 = true; break;
            case 2: TapImageStart4 = true; break;
            case 3: TapImageStart5 = true; break;
            default:
                _speedStep = p;
                Speed = SpeedAfter(BaseSpeed, p);
                break;
        }
        WaveTextAnimationStart();
        WaveClick = Waves.ByScore.NextBanner(p);
    }

    /// <summary>
    /// The speed after banner step p (4 and on): an eighth of the start speed more each step, the product in single
    /// precision, rounded to the nearest integer with halves to even.
    /// </summary>
    public static int SpeedAfter(int baseSpeed, int p)
    {
        float factor = 1f + 0.125f * (p - JoiningSteps + 1);
        return Placement.Nearest(baseSpeed * factor);
    }

    public void WaveTextAnimationStart()
    {
        WaveTextAnimation.SetActive(false);
        WaveTextAnimation.SetActive(true);
        AnimationStart2 = true;
    }

    /// <summary>
    /// Puts every target back on the top row at a fresh random place with its pressed overlay hidden, counting nothing;
    /// the round end does this when the round is lost.
    /// </summary>
    public void ResetToTopRow()
    {
        for (int i = 0; i < Targets; i++)
        {
            _pressed[i].SetActive(false);
            ToTopRow(i);
        }
    }

    /// <summary>
    /// The window may change size mid-round: the falling targets keep their place on the portrait screen by themselves,
    /// the top row and the speed are worked out again for the new size, so a fall still takes FallSeconds.
    /// </summary>
    private void FollowScreen()
    {
        if (!Placement.Follow(Runtime, ref ScreenWidth, ref ScreenHeight)) return;
        TapImageY = Placement.Nearest(_topRowUnits * Runtime.Unit);
        Speed = _speedStep < 0 ? BaseSpeed : SpeedAfter(BaseSpeed, _speedStep);
    }

    private void ToTopRow(int i)
    {
        FollowScreen();
        var range = Placement.TapRange(ScreenWidth, ScreenHeight, TapClickImageRectValue);
        min1 = range.MinX;
        max1 = range.MaxX;
        RandomXRange = Runtime.Services.Random.Range(min1, max1);
        _bodies[i].Position = Placement.OnScreen(Runtime, RandomXRange, TapImageY);
    }
}

/// <summary>The rain mode's score pop.</summary>
public sealed class RainGameScoreTextAnimation : ScorePopDriver
{
    public RainGameScript OtherScript = null!;
    protected override bool Running => OtherScript.AnimationStart;
}

/// <summary>The rain mode's wave banner.</summary>
public sealed class RainGameWaveTextAnimation : WaveBannerDriver
{
    public RainGameScript OtherScript = null!;
    protected override bool Running => OtherScript.AnimationStart2;
    protected override Label WaveLabel => OtherScript.WaveText;
}

/// <summary>The rain mode's round end: the targets go back to the top row and stop falling.</summary>
public sealed class RainGameOutButtonScript : RoundEndScript
{
    public RainGameScript OtherScript = null!;
    protected override RoundMode Mode => RainGameMode.Entry;
    protected override IRound Round => OtherScript;

    protected override void FirstStep()
    {
        try
        {
            OtherScript.ResetToTopRow();
        }
        finally
        {
            // Nothing falls while the game-over panel is shown.
            OtherScript.Game = false;
        }
    }
}

/// <summary>The rain mode's game-over texts.</summary>
public sealed class RainGameLanguage : GameScreenLanguage
{
    public RainGameScript OtherScript = null!;
    public RainGameOutButtonScript OutOtherScript = null!;
    protected override RoundMode Mode => RainGameMode.Entry;
    protected override IRound Round => OtherScript;
    protected override RoundEndScript RoundEnd => OutOtherScript;
}

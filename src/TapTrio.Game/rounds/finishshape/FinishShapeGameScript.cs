using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Game.Rounds.FinishShape;

/// <summary>
/// The finish-shape round: a letter or figure of tap pieces appears; every released piece scores one, the last one
/// finishes the shape for ten more, a new shape is drawn and the timer bar, faster with the finished shapes, restarts.
/// </summary>
public sealed class FinishShapeGameScript : Controller, IRound
{
    /// <summary>The slider value above which the bar counts as full.</summary>
    public const float FullBar = 0.99f;
    /// <summary>The root of every shape instance carries this tag; the object that carries the round, the other.</summary>
    public const string ShapeTag = "Shape", ScriptTag = "FinishShapeGameScript";
    public const int ShapeBonus = 10;

    public string DownClickAudio = "click";
    public int Click;
    public int WaveClick = Waves.ByFinishedShapes.FirstBanner;
    public int Waveplus;
    public int TotalClick;
    public int Create;
    public int Score { get; set; }
    public int WaweValue { get; set; }
    public int FinishShape;
    public Label ScoreText = null!;
    public float LeftTime;
    public FinishShapeGameOutButtonScript OtherScript = null!;
    public Label WaveText = null!;
    public bool FullPress;
    public GameObject? ShapeObject;
    public bool AnimationStart, AnimationStart1, AnimationStart2, AnimationStart3;
    public GameObject WaveTextAnimation = null!, ProgressBar = null!;
    public Slider ProgressBarSlider = null!;
    public GameObject ScoreTextAnimation = null!, ScoreTextAnimation10 = null!;
    public bool ConnectionCheck { get; set; }
    public int MoneyX { get; set; }

    public Template Ashape = null!, Bshape = null!, Cshape = null!, Dshape = null!, Eshape = null!, Fshape = null!, Hshape = null!;
    public Template Kshape = null!, Lshape = null!, Pshape = null!, Sshape = null!, Tshape = null!, Ushape = null!, Vshape = null!;
    public Template Yshape = null!, Zshape = null!, Xshape = null!, Eightshape = null!, Plusshape = null!, Rhombusshape = null!;
    public Template BigRhombusshape = null!, RightLineshape = null!, MiddleLineshape = null!, LeftLineshape = null!;
    public Template ThreeLineshape = null!, ReverseCshape = null!, ReverseUshape = null!, Rectangleshape = null!, Squareshape = null!;

    public readonly string[] ShapeList;
    public string Shape = "";

    private int _shownScore = -1;
    private readonly CachedText _scoreText = new();
    private Wave? _shownWave;

    public FinishShapeGameScript()
    {
        ShapeList = new string[ShapeTemplates.All.Count];
        for (int i = 0; i < ShapeList.Length; i++) ShapeList[i] = ShapeTemplates.All[i].Name;
    }

    public override void Start()
    {
        FinishShape = 0;
        WaveClick = Waves.ByFinishedShapes.FirstBanner;
        Waveplus = 0;
        WaveTextAnimation.SetActive(false);
        ScoreTextAnimation.SetActive(false);
        ScoreTextAnimation10.SetActive(false);
        AnimationStart = AnimationStart1 = AnimationStart2 = AnimationStart3 = false;
        DrawShape();
        // Every shape is built ahead, so one drawn in play is only given out: the one drawn now at once, the others a
        // few a frame (all of them in this frame took 7 ms of it).
        (_aheadFirst, _aheadNext) = (Shape, 0);
        Scene.MakeAhead(TemplateOf(Shape));
    }

    /// <summary>Shapes built ahead in each frame after the round's first, until every one has been.</summary>
    public const int ShapesAheadAFrame = 2;
    private string _aheadFirst = "";
    private int _aheadNext;

    // A shape drawn before its turn is built as it is given out, and is kept as the others are from then on.
    private void MakeShapesAhead()
    {
        for (int made = 0; made < ShapesAheadAFrame && _aheadNext < ShapeList.Length; _aheadNext++)
        {
            if (ShapeList[_aheadNext] == _aheadFirst) continue;
            Scene.MakeAhead(TemplateOf(ShapeList[_aheadNext]));
            made++;
        }
    }

    public override void FrameStep(float deltaTime)
    {
        MakeShapesAhead();
        MoneyX = ConnectionCheck ? 2 : 1;
        if (ProgressBarSlider.Value > FullBar)
        {
            OtherScript.OutButton();
            // Settled: a shape finished in this same frame must not add a bonus the files never got.
            if (!GameObject.ActiveInHierarchy) return;
        }
        if (Score != _shownScore)
        {
            _shownScore = Score;
            ScoreText.Text = _scoreText.Of(Score);
        }
        ShapeObject = Scene.FindWithTag(ShapeTag);

        if (ShapeTemplates.Find(Shape) is { } shape)
        {
            TotalClick = shape.Pieces;
            if (Create != 1)
            {
                // Known at once, so a round that ends before the next frame still takes this instance with it.
                ShapeObject = Scene.Instantiate(TemplateOf(Shape));
                Create = 1;
            }
        }

        if (AnimationStart2)
        {
            Restart(ScoreTextAnimation);
            AnimationStart1 = true;
            AnimationStart2 = false;
        }

        if (Click == TotalClick)
        {
            Click = 0;
            Create = 0;
            Score += ShapeBonus;
            FinishShape += 1;
            Restart(ScoreTextAnimation10);
            Restart(ProgressBar);
            AnimationStart = true;
            if (FinishShape == WaveClick)
            {
                int p = Waveplus;
                Waveplus = p + 1;
                if (p >= 0 && p < Waves.ByFinishedShapes.BannerSteps)
                {
                    WaveTextAnimationStart();
                    WaveClick = Waves.ByFinishedShapes.NextBanner(p);
                }
            }
            DrawShape();
            if (ShapeObject != null) Scene.Destroy(ShapeObject);
        }

        if (Waves.ByFinishedShapes.For(FinishShape) is { } wave && wave != _shownWave)
        {
            _shownWave = wave;
            LeftTime = wave.Speed;
            WaveText.Text = wave.Text;
            WaweValue = wave.Value;
        }
    }

    public void WaveTextAnimationStart()
    {
        Restart(WaveTextAnimation);
        AnimationStart3 = true;
    }

    /// <summary>A lost round goes on with a fresh shape that counts as finished, without its score.</summary>
    public void CreateNew()
    {
        if (ShapeObject != null) Scene.Destroy(ShapeObject);
        Click = 0;
        Create = 0;
        FinishShape += 1;
        DrawShape();
    }

    private void DrawShape() => Shape = ShapeList[Runtime.Services.Random.Range(0, ShapeList.Length)];

    private static void Restart(GameObject o)
    {
        o.SetActive(false);
        o.SetActive(true);
    }

    /// <summary>The template member of a shape name.</summary>
    public Template TemplateOf(string name) => name switch
    {
        "Ashape" => Ashape, "Bshape" => Bshape, "Cshape" => Cshape, "Dshape" => Dshape, "Eshape" => Eshape,
        "Fshape" => Fshape, "Hshape" => Hshape, "Kshape" => Kshape, "Lshape" => Lshape, "Pshape" => Pshape,
        "Sshape" => Sshape, "Tshape" => Tshape, "Ushape" => Ushape, "Vshape" => Vshape, "Yshape" => Yshape,
        "Zshape" => Zshape, "Xshape" => Xshape, "Eightshape" => Eightshape, "Plusshape" => Plusshape,
        "Rhombusshape" => Rhombusshape, "BigRhombusshape" => BigRhombusshape, "RightLineshape" => RightLineshape,
        "MiddleLineshape" => MiddleLineshape, "LeftLineshape" => LeftLineshape, "ThreeLineshape" => ThreeLineshape,
        "ReverseCshape" => ReverseCshape, "ReverseUshape" => ReverseUshape, "Rectangleshape" => Rectangleshape,
        "Squareshape" => Squareshape,
        _ => throw new ArgumentException($"no shape template '{name}'", nameof(name)),
    };
}

/// <summary>
/// One piece of a shape: takes its colours and picture from the stored appearance when its shape appears,
/// and on release scores for the round and vanishes with a short pop over its trace.
/// </summary>
public sealed class FinishShapeGameButtonScript : Controller
{
    /// <summary>The piece pictures by resource name, from the same set as the press target's.</summary>
    public static readonly TapLook.ShapePictures Pictures = new("TapButton", "DeltoidImage", "StarImage", "HeartImage", "TriangleImage", "PentagonImage", "HexagonImage");

    public GameObject TapClickImage = null!, TapImage = null!;
    [FoundAtStart] public GameObject Script = null!;
    [FoundAtStart] public Image TapClick = null!, Tap = null!;
    public string AppFilePath = "";
    /// <summary>The pop shown where the piece was.</summary>
    public GameObject Burst = null!;

    private string data = "";
    private IReadOnlyList<string> fileData = [];
    private FinishShapeGameScript _round = null!;

    public override void Start()
    {
        TapClickImage.SetActive(false);
        Burst.SetActive(false);
        Script = Scene.FindWithTag(FinishShapeGameScript.ScriptTag) ?? throw new InvalidOperationException("no round on this screen");
        _round = Script.Require<FinishShapeGameScript>();
        Tap = TapImage.Require<Image>();
        TapClick = TapClickImage.Require<Image>();
        // The appearance comes last: a record that cannot be read leaves the template's look, and the piece still plays.
        AppFilePath = Runtime.Data().PathOf(DataFiles.App);
        (data, fileData) = Runtime.Data().Read(DataFiles.App);
        TapLook.Apply(fileData, Pictures, Tap, TapClick);
    }

    public void TapClickDown()
    {
        TapClickImage.SetActive(true);
        Runtime.Services.Audio.Play(_round.DownClickAudio);
    }

    public void TapClickUp()
    {
        // Counts once: not for a second pointer on the same piece, nor for a release after the shape has gone.
        if (!TapImage.ActiveInHierarchy) return;
        _round.Click += 1;
        _round.Score += 1;
        TapClickImage.SetActive(false);
        TapImage.SetActive(false);
        _round.AnimationStart2 = true;
        var burst = Burst.Require<Image>();
        burst.Picture = Tap.Picture;
        burst.Color = Tap.Color;
        Burst.SetActive(true);
    }
}

/// <summary>The finish-shape timer bar: runs from the first finished shape.</summary>
public sealed class FinishShapeProgressBar : TimerBarDriver
{
    public FinishShapeGameScript OtherScript = null!;
    protected override bool Running => OtherScript.AnimationStart;
    protected override float Speed => OtherScript.LeftTime;
}

/// <summary>The finish-shape score pop: runs from the first released piece.</summary>
public sealed class FinishShapeScoreTextAnimation : ScorePopDriver
{
    public FinishShapeGameScript OtherScript = null!;
    protected override bool Running => OtherScript.AnimationStart1;
}

/// <summary>The finish-shape wave banner.</summary>
public sealed class FinishShapeGameWaveTextAnimation : WaveBannerDriver
{
    public FinishShapeGameScript OtherScript = null!;
    protected override bool Running => OtherScript.AnimationStart3;
    protected override Label WaveLabel => OtherScript.WaveText;
}

/// <summary>The finish-shape mode's round end: the shape goes with the lost round.</summary>
public sealed class FinishShapeGameOutButtonScript : RoundEndScript
{
    public FinishShapeGameScript OtherScript = null!;
    protected override RoundMode Mode => FinishShapeGameMode.Entry;
    protected override IRound Round => OtherScript;

    protected override void FirstStep()
    {
        OtherScript.FullPress = true;
        if (OtherScript.ShapeObject != null) Scene.Destroy(OtherScript.ShapeObject);
    }
}

/// <summary>The finish-shape mode's game-over texts.</summary>
public sealed class FinishShapeGameLanguage : GameScreenLanguage
{
    public FinishShapeGameScript OtherScript = null!;
    public FinishShapeGameOutButtonScript OutOtherScript = null!;
    protected override RoundMode Mode => FinishShapeGameMode.Entry;
    protected override IRound Round => OtherScript;
    protected override RoundEndScript RoundEnd => OutOtherScript;
}

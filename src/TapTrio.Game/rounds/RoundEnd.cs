using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Rounds;

/// <summary>What the round end and the game-over texts read from a mode's round controller.</summary>
public interface IRound
{
    int Score { get; }
    int WaweValue { get; }
    int MoneyX { get; }
    bool ConnectionCheck { get; set; }
}

/// <summary>
/// The round end of every mode: stores a new best score, credits money and experience, and swaps the playing
/// panel for the game-over panel. A mode supplies its first step and its figures.
/// </summary>
public abstract class RoundEndScript : Controller
{
    /// <summary>One more than the settlements so far in this scene; from the second on the continue button goes.</summary>
    public int Lose = 1;
    public GameObject GameCanvas = null!, LoseGameCanvas = null!;
    public Label XpText = null!, MoneyText = null!;
    public GameObject RewardedAdsButton = null!, RedBackground = null!;
    public int ScoreValue;
    public double DoubleScoreValue;
    public double WaveDivide;

    protected string data = "", data2 = "", data3 = "", data4 = "";
    protected IReadOnlyList<string> fileData = [], fileData2 = [], fileData3 = [];
    protected readonly char split = DataFiles.Split;

    protected abstract RoundMode Mode { get; }
    protected abstract IRound Round { get; }

    /// <summary>The mode's own first step of the settlement.</summary>
    protected virtual void FirstStep() { }

    public override void Start() => RedBackground.SetActive(false);

    public override void FrameStep(float deltaTime)
    {
        ScoreValue = Round.Score;
        DoubleScoreValue = ScoreValue;
    }

    public void OutButtonDown() => RedBackground.SetActive(true);

    public void OutButtonUp() => RedBackground.SetActive(false);

    /// <summary>The settlement: bound to the out button and called by the round when it is lost.</summary>
    public void OutButton()
    {
        // The figures of this very moment, even if no frame step has copied them yet.
        ScoreValue = Round.Score;
        DoubleScoreValue = ScoreValue;
        FirstStep();
        var store = Runtime.Data();

        (data, fileData) = store.Read(DataFiles.Player);
        if (ScoreValue > Numbers.ParseInt(fileData[Mode.BestField]))
        {
            var best = new[] { fileData[0], fileData[1], fileData[2] };
            best[Mode.BestField] = Numbers.Text(ScoreValue);
            data2 = string.Join(split, best);
            store.Write(DataFiles.Player, data2);
        }

        if (Mode.Divisor(Round.WaweValue) is { } divisor) WaveDivide = divisor;

        (data3, fileData3) = store.Read(DataFiles.Game);
        int money = Numbers.ParseInt(fileData3[0]), experience = Numbers.ParseInt(fileData3[1]);
        long moneyGain = Settlement.MoneyGain(Mode, DoubleScoreValue, Round.MoneyX);
        long experienceGain = Settlement.ExperienceGain(ScoreValue, WaveDivide);
        data4 = string.Join(split,
            Numbers.Text(Numbers.SaturatingAdd(money, moneyGain)), Numbers.Text(Numbers.SaturatingAdd(experience, experienceGain)),
            fileData3[2], fileData3[3], fileData3[4]);
        store.Write(DataFiles.Game, data4);

        GameCanvas.SetActive(false);
        LoseGameCanvas.SetActive(true);
        if (Lose == 2) RewardedAdsButton.SetActive(false);
        Lose++;
    }
}

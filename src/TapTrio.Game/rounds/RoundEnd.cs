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

/// <summary>What a settlement actually added to the stored money and experience, and the money multiplier it paid at.</summary>
public readonly record struct Credit(long Money, long Experience, int MoneyX);

/// <summary>
/// The round end of every mode: stores a new best score, credits money and experience, and swaps the playing
/// panel for the game-over panel. A mode supplies its first step and its figures.
/// </summary>
/// <remarks>
/// A record that cannot be read or written does not keep the round from ending: whatever can be credited is,
/// the rest is logged and left on disk as it was, and the game-over panel shows what was credited.
/// </remarks>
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
    /// <summary>What the last settlement of this scene credited, once it is on the disk; none before the first.</summary>
    public Credit? Credited { get; private set; }
    /// <summary>The best score of this mode as the last settlement found or stored it; none when it could not tell.</summary>
    public string? BestOnDisk { get; private set; }
    /// <summary>The last settlement stored a score above the best before it: the game-over panel marks the moment.</summary>
    public bool NewBest { get; private set; }

    // The settlement's write still on its way to the disk (0: none), and what it credits once there.
    private long _writing;
    private (Credit Credit, string? Best) _onItsWay;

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
        // Once per loss: the settlement hides the playing panel, and only a continue shows it again.
        if (!GameCanvas.ActiveSelf) return;
        // The figures of this very moment, even if no frame step has copied them yet.
        ScoreValue = Round.Score;
        DoubleScoreValue = ScoreValue;
        Credited = new Credit(0, 0, Round.MoneyX);
        try
        {
            FirstStep();
            Settle();
        }
        finally
        {
            // Whatever failed above, the round is over and the player gets the panel with its way out.
            // No figure shows before the disk holds it: the panel's figures come once it does.
            ShowFigures(_writing == 0);
            GameCanvas.SetActive(false);
            LoseGameCanvas.SetActive(true);
            if (Lose == 2) RewardedAdsButton.SetActive(false);
            Lose++;
        }
    }

    /// <summary>
    /// A new best score and the round's money and experience, as one change: a death at any moment leaves the best
    /// stored only with its credit. A game record the wallet cannot change settles nothing; a best record that cannot
    /// be read only keeps the best from being stored.
    /// </summary>
    private void Settle()
    {
        BestOnDisk = null;
        NewBest = false;
        _writing = 0;
        string? best = null;
        if (TryRead(BestScores.File, BestScores.Fields, out data, out fileData))
        {
            // An unreadable best compares as 0, so a scoring round writes a sound figure over it.
            int stored = Numbers.TryParseInt(fileData[Mode.BestField], out var b) ? b : 0;
            BestOnDisk = Numbers.Text(stored);
            if (ScoreValue > stored) best = data2 = RecordLine.With(fileData, BestScores.Fields, Mode.BestField, Numbers.Text(ScoreValue));
        }

        if (Mode.Divisor(Round.WaweValue) is { } divisor) WaveDivide = divisor;
        int moneyX = Round.MoneyX;
        long moneyGain = Settlement.MoneyGain(Mode, DoubleScoreValue, moneyX);
        long experienceGain = Settlement.ExperienceGain(ScoreValue, WaveDivide);
        var store = Runtime.Data();
        if (!Wallet.TryChange(store, moneyGain, experienceGain, out var credit)) return;
        data4 = credit.Line;
        long queued = store.LastQueued;
        bool written = best == null
            ? store.TryWrite(GameRecord.File, data4)
            : store.TryCommit((BestScores.File, best), (GameRecord.File, data4));
        if (!written) return;
        _onItsWay = (new Credit(credit.Money, credit.Experience, moneyX), best == null ? null : Numbers.Text(ScoreValue));
        // Behind the frame the round end's frame never waits for the disk: the panel learns how it went a frame or two on.
        if (store.LastQueued != queued) _writing = store.LastQueued;
        else Credit();
    }

    /// <summary>
    /// True while the last settlement's records are on their way to the disk: the panel shows no figure of it yet.
    /// Once they are there it credited what it wrote; when the disk refused them it credited nothing (the store said why).
    /// </summary>
    public bool Settling()
    {
        if (_writing == 0) return false;
        if (Runtime.Data().ReachedDisk(_writing) is not { } done) return true;
        _writing = 0;
        if (done) Credit();
        ShowFigures(true);
        return false;
    }

    // Hidden, not emptied: in the usual case the texts they hold are the ones credited, made again for nothing.
    private void ShowFigures(bool shown)
    {
        XpText.GameObject.SetActive(shown);
        MoneyText.GameObject.SetActive(shown);
    }

    private void Credit()
    {
        Credited = _onItsWay.Credit;
        if (_onItsWay.Best is not { } best) return;
        BestOnDisk = best;
        NewBest = true;
    }

    /// <summary>A record with at least the fields the settlement uses; the store logs a record it cannot read.</summary>
    private bool TryRead(string file, int count, out string line, out IReadOnlyList<string> fields)
    {
        (line, fields) = ("", []);
        if (!Runtime.Data().TryRead(file, out var record)) return false;
        (line, fields) = (record.Line, record.Fields);
        if (fields.Count >= count) return true;
        Runtime.Log.Error($"{ControllerName}: {file} has {fields.Count} fields, not {count}; nothing of it is settled");
        return false;
    }

}

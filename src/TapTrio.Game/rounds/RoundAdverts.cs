using TapTrio.Engine;
using TapTrio.Game.Connectivity;
using TapTrio.Game.Data;

namespace TapTrio.Game.Rounds;

/// <summary>
/// A round's check: the round pays double while online; the rewarded advert and the banner are asked for once per
/// online period, and the banner goes at every failed check.
/// </summary>
public sealed class GameConnectionCheck : ConnectionCheckLoop
{
    public Banner BannerScript = null!;
    public IRound Round = null!;
    public WatchAndContinueAds Rewarded = null!;

    protected override float Pause => 5f;

    protected override void Online()
    {
        Round.ConnectionCheck = true;
        if (AdExists) return;
        try
        {
            Rewarded.LoadRewardedAd();
            BannerScript.LoadAd();
            AdExists = true;
        }
        catch (Exception)
        {
            // Both are asked for again at the next successful check.
        }
    }

    protected override void Offline()
    {
        Round.ConnectionCheck = false;
        AdExists = false;
        BannerScript.DestroyAd();
    }
}

/// <summary>
/// Watch and continue: a lost round goes on where it stopped once the advert has paid. What the round end credited
/// for it is taken back first, since the continued round is settled again in full at its next end.
/// </summary>
public sealed class WatchAndContinueAds : RewardedAdController
{
    public GameObject GameCanvas = null!, LoseGameCanvas = null!;
    public int ScoreValue;
    public double DoubleScoreValue;
    public double WaveDivide;
    public RoundMode Mode = null!;
    public IRound Round = null!;
    public RoundEndScript RoundEnd = null!;

    /// <summary>The line under the button that says why a press did nothing: set by the scene.</summary>
    public GameObject NoConnectionNote = null!;
    private bool _noConnection;

    protected override void Rewarded() => GiveReward();

    /// <summary>
    /// The button: shows the advert. Offline with none to show, nothing happens (no advert, the round stays over) but
    /// the line under the button says why, until the connection comes back.
    /// </summary>
    public void WatchAndContinue()
    {
        if (TryShowRewardedAd()) _noConnection = false;
        else if (!Round.ConnectionCheck) _noConnection = true;
    }

    public override void FrameStep(float deltaTime)
    {
        if (_noConnection && Round.ConnectionCheck) _noConnection = false;
        if (NoConnectionNote.ActiveSelf != _noConnection) NoConnectionNote.SetActive(_noConnection);
    }

    /// <summary>
    /// Takes back exactly what the last settlement credited, never below zero, then shows the playing panel again.
    /// A take-back that cannot be written leaves the round over, so nothing is paid twice.
    /// </summary>
    public void GiveReward()
    {
        // The round goes on only once the take-back is on the disk, so a failed one never shows as a continue; and
        // the settlement before it is on the disk by then too, so what it credited is known.
        using var onDisk = Runtime.Data().WritesNow();
        // Only a round settled once and waiting on its game-over panel goes on: one continue per scene load, as the
        // round end hides the button from the second settlement on.
        if (GameCanvas.ActiveSelf || !LoseGameCanvas.ActiveSelf || RoundEnd.Lose != 2 || RoundEnd.Settling() || RoundEnd.Credited is not { } credited) return;
        ScoreValue = Round.Score;
        DoubleScoreValue = ScoreValue;
        if (Mode.Divisor(Round.WaweValue) is { } divisor) WaveDivide = divisor;
        // The wallet stops a take-back at 0 (only a hand-edited record holds less than the round just added).
        if (!Wallet.TryApply(Runtime.Data(), -credited.Money, -credited.Experience, out _))
        {
            Runtime.Log.Error($"{ControllerName}: the credit could not be taken back; the round is not continued");
            return;
        }
        LoseGameCanvas.SetActive(false);
        GameCanvas.SetActive(true);
        Mode.Continue(Round);
    }
}

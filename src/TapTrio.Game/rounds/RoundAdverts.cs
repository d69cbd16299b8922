using System.Collections;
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
        else if (!Round.ConnectionCheck)
        {
            _noConnection = true;
            Wake();
        }
    }

    public override void FrameStep(float deltaTime)
    {
        if (_noConnection && Round.ConnectionCheck) _noConnection = false;
        if (NoConnectionNote.ActiveSelf != _noConnection) NoConnectionNote.SetActive(_noConnection);
        // With no line to show or to take away, nothing to do until a press finds no connection.
        if (!_noConnection) Rest();
    }

    /// <summary>
    /// Takes back exactly what the last settlement credited, never below zero, then shows the playing panel again.
    /// A take-back that cannot be written leaves the round over, so nothing is paid twice.
    /// </summary>
    public void GiveReward()
    {
        // One at a time: a second reward while the first waits on the disk would take the credit back twice.
        if (_continuing) return;
        _continuing = true;
        // On the frame every step is done at once; behind it the round goes on only once the disk holds the take-back.
        StartRoutine(Continuing());
    }

    private bool _continuing;

    private IEnumerator Continuing()
    {
        try
        {
            // What the settlement credited is known once its records are on the disk.
            while (RoundEnd.Settling()) yield return null;
            // Only a round settled once and waiting on its game-over panel goes on: one continue per scene load, as the
            // round end hides the button from the second settlement on.
            if (GameCanvas.ActiveSelf || !LoseGameCanvas.ActiveSelf || RoundEnd.Lose != 2 || RoundEnd.Credited is not { } credited) yield break;
            ScoreValue = Round.Score;
            DoubleScoreValue = ScoreValue;
            if (Mode.Divisor(Round.WaweValue) is { } divisor) WaveDivide = divisor;
            var store = Runtime.Data();
            long queued = store.LastQueued;
            // The wallet stops a take-back at 0 (only a hand-edited record holds less than the round just added).
            bool taken = Wallet.TryApply(store, -credited.Money, -credited.Experience, out _);
            long write = taken && store.LastQueued != queued ? store.LastQueued : 0;
            bool? saved = null;
            while (write != 0 && (saved = store.ReachedDisk(write)) == null) yield return null;
            if (!taken || saved == false)
            {
                Runtime.Log.Error($"{ControllerName}: the credit could not be taken back; the round is not continued");
                yield break;
            }
            LoseGameCanvas.SetActive(false);
            GameCanvas.SetActive(true);
            Mode.Continue(Round);
        }
        finally
        {
            _continuing = false;
        }
    }
}

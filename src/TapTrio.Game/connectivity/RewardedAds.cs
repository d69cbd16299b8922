using System.Globalization;
using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Platform;
using TapTrio.Game.Rounds;
using TapTrio.Game.Rounds.FinishShape;
using TapTrio.Game.Rounds.Press;
using TapTrio.Game.Rounds.Rain;

namespace TapTrio.Game.Connectivity;

/// <summary>
/// A rewarded advert: loaded when the advertising service is ready (and again whenever asked), shown on the
/// screen's button, and replaced after it closes or fails. What the reward gives is the screen's own.
/// </summary>
public abstract class RewardedAdController : Controller
{
    protected string _adUnitId = "";
    protected IRewardedAd? rewardedAd;
    private string _keyword = "";
    // The advert last shown, and the last one that paid.
    private IRewardedAd? _shown, _paid;

    /// <summary>The advert that a press of the button would show, if one has loaded.</summary>
    public IRewardedAd? Loaded => rewardedAd;

    private IAdPlatform Ads => AdPlatform.Of(Runtime);

    public override void Awake()
    {
        var adverts = BuildSettings.Of(Runtime).Adverts;
        _adUnitId = adverts.RewardedAdUnitId;
        _keyword = adverts.Keyword;
    }

    public override void Start() => Ads.Initialize(_ => LoadRewardedAd());

    public void LoadRewardedAd()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Runtime.Log.Info("Loading the rewarded ad.");
        var adRequest = new AdRequest().AddKeyword(_keyword);
        Ads.LoadRewardedAd(_adUnitId, adRequest, (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Runtime.Log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            Runtime.Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            // Two loads on their way (the service's start and the connection check) keep only the later advert.
            if (rewardedAd != null && rewardedAd != ad) rewardedAd.Destroy();
            rewardedAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    /// <summary>
    /// Shows the loaded advert once: a second press before it covers the screen (two clicks in one frame) does nothing,
    /// and it pays at most once whatever the service calls back.
    /// </summary>
    public void ShowRewardedAd()
    {
        var ad = rewardedAd;
        if (ad == null || ad == _shown || !ad.CanShowAd()) return;
        _shown = ad;
        ad.Show(_ =>
        {
            if (_paid == ad) return;
            _paid = ad;
            Rewarded();
        });
    }

    /// <summary>The reward callback: the screen's GiveReward.</summary>
    protected abstract void Rewarded();

    private void RegisterEventHandlers(IRewardedAd ad)
    {
        var log = Runtime.Log;
        ad.OnAdPaid += adValue => log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", adValue.Value, adValue.CurrencyCode));
        ad.OnAdImpressionRecorded += () => log.Info("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => log.Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => log.Info("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            log.Info("Rewarded ad full screen content closed.");
            LoadRewardedAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            log.Error("Rewarded ad failed to open full screen content with error : " + error);
            LoadRewardedAd();
        };
    }
}

/// <summary>
/// Watch and continue: a lost round goes on where it stopped once the advert has paid. What the round end credited
/// for it is taken back first, since the continued round is settled again in full at its next end.
/// </summary>
public abstract class WatchAndContinueAds : RewardedAdController
{
    public GameObject GameCanvas = null!, LoseGameCanvas = null!;
    public int ScoreValue;
    public double DoubleScoreValue;
    public double WaveDivide;
    protected abstract RoundMode Mode { get; }
    protected abstract IRound Round { get; }
    protected abstract RoundEndScript RoundEnd { get; }

    /// <summary>The mode's own step once the playing panel is back.</summary>
    protected virtual void Continue() { }

    protected override void Rewarded() => GiveReward();

    /// <summary>
    /// Takes back exactly what the last settlement credited, never below zero, then shows the playing panel again.
    /// A take-back that cannot be written leaves the round over, so nothing is paid twice.
    /// </summary>
    public void GiveReward()
    {
        // Only a round settled once and waiting on its game-over panel goes on: one continue per scene load, as the
        // round end hides the button from the second settlement on.
        if (GameCanvas.ActiveSelf || !LoseGameCanvas.ActiveSelf || RoundEnd.Lose != 2 || RoundEnd.Credited is not { } credited) return;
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
        Continue();
    }
}

/// <summary>Watch and continue in the press mode: the round goes on when its playing panel is back.</summary>
public sealed class RewardedAds : WatchAndContinueAds
{
    public PressGameScript OtherScript = null!;
    public PressGameOutButtonScript OutOtherScript = null!;
    protected override RoundMode Mode => RoundMode.Press;
    protected override IRound Round => OtherScript;
    protected override RoundEndScript RoundEnd => OutOtherScript;
}

/// <summary>Watch and continue in the finish-shape mode: a fresh shape, and the timer bar runs again.</summary>
public sealed class FinishShapeRewardedAds : WatchAndContinueAds
{
    public FinishShapeGameScript OtherScript = null!;
    public FinishShapeGameOutButtonScript OutOtherScript = null!;
    protected override RoundMode Mode => RoundMode.FinishShape;
    protected override IRound Round => OtherScript;
    protected override RoundEndScript RoundEnd => OutOtherScript;

    protected override void Continue()
    {
        OtherScript.CreateNew();
        OtherScript.FullPress = false;
        OtherScript.AnimationStart = true;
    }
}

/// <summary>Watch and continue in the rain mode: the targets fall again.</summary>
public sealed class RainGameRewardedAds : WatchAndContinueAds
{
    public RainGameScript OtherScript = null!;
    public RainGameOutButtonScript OutOtherScript = null!;
    protected override RoundMode Mode => RoundMode.Rain;
    protected override IRound Round => OtherScript;
    protected override RoundEndScript RoundEnd => OutOtherScript;

    protected override void Continue() => OtherScript.Game = true;
}

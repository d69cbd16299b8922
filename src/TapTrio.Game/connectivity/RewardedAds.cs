using System.Globalization;
using TapTrio.Engine;
using TapTrio.Game.Platform;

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
    public void ShowRewardedAd() => TryShowRewardedAd();

    /// <summary>As <see cref="ShowRewardedAd"/>; false when there was no advert to show, so the press did nothing.</summary>
    public bool TryShowRewardedAd()
    {
        var ad = rewardedAd;
        if (ad == null || !ad.CanShowAd()) return false;
        if (ad == _shown) return true;
        _shown = ad;
        ad.Show(_ =>
        {
            if (_paid == ad) return;
            _paid = ad;
            Rewarded();
        });
        return true;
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

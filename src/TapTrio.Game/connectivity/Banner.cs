using System.Globalization;
using TapTrio.Engine;
using TapTrio.Game.Platform;

namespace TapTrio.Game.Connectivity;

/// <summary>
/// The banner along the bottom edge: created and loaded when the advertising service is ready, destroyed by the
/// connection check when the connection goes and loaded again when it comes back. At most one banner at a time.
/// </summary>
public sealed class Banner : Controller
{
    private string _adUnitId = "";
    private IBannerView? _bannerView;
    private string _keyword = "";

    /// <summary>The banner there is now, if any.</summary>
    public IBannerView? View => _bannerView;

    private IAdPlatform Ads => AdPlatform.Of(Runtime);

    public override void Awake()
    {
        var adverts = BuildSettings.Of(Runtime).Adverts;
        _adUnitId = adverts.BannerAdUnitId;
        _keyword = adverts.Keyword;
    }

    public override void Start() => Ads.Initialize(_ =>
    {
        CreateBannerView();
        LoadAd();
    });

    public void CreateBannerView()
    {
        if (_bannerView != null) DestroyAd();
        var adaptiveSize = Ads.AnchoredAdaptiveBannerSize(AdSize.FullWidth);
        _bannerView = Ads.CreateBannerView(_adUnitId, adaptiveSize, AdPosition.Bottom);
        ListenToAdEvents();
    }

    public void LoadAd()
    {
        if (_bannerView == null) CreateBannerView();
        var adRequest = new AdRequest().AddKeyword(_keyword);
        _bannerView!.LoadAd(adRequest);
    }

    public void DestroyAd()
    {
        if (_bannerView == null) return;
        _bannerView.Destroy();
        _bannerView = null;
    }

    private void ListenToAdEvents()
    {
        var view = _bannerView!;
        var log = Runtime.Log;
        view.OnBannerAdLoaded += () => log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.OnBannerAdLoadFailed += error => log.Error("Banner view failed to load an ad with error : " + error);
        view.OnAdPaid += adValue => log.Info(string.Format(CultureInfo.InvariantCulture, "Banner view paid {0} {1}.", adValue.Value, adValue.CurrencyCode));
        view.OnAdImpressionRecorded += () => log.Info("Banner view recorded an impression.");
        view.OnAdClicked += () => log.Info("Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => log.Info("Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => log.Info("Banner view full screen content closed.");
    }
}

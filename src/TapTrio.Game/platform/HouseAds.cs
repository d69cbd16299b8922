using System.Collections;
using System.Globalization;
using TapTrio.Engine;

namespace TapTrio.Game.Platform;

/// <summary>
/// The desktop's own advertising service: house adverts for the maker's three other games. Loading one asks the
/// advert server (a GET; any success serves the next creative in turn), as a real service needs the network.
/// Every result is delivered on the main thread, inside the scene that asked: a scene that ends takes its pending
/// loads, its banners and an open advert with it.
/// </summary>
public sealed class HouseAds(Runtime runtime) : IAdPlatform
{
    /// <summary>Above every instance a scene creates, so nothing is drawn over an open advert or takes its input.</summary>
    public const int OverlayOrder = 1000;
    /// <summary>The tag of the banner strip, for what the window draws over the screen to keep clear of it.</summary>
    public const string BannerTag = "Banner";
    /// <summary>An adaptive banner is the 320 x 50 shape at the screen's width, between 50 and 90 device points high.</summary>
    public const float DevicePoint = Runtime.ReferenceWidth / 411f;

    private int _next;

    internal Runtime Runtime { get; } = runtime;

    public void Initialize(Action<InitializationStatus> initCompleteAction) =>
        Pump().StartRoutine(NextFrame(() => initCompleteAction(new InitializationStatus())));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> adLoadCallback) =>
        Pump().StartRoutine(Fetch(adUnitId, (creative, info, error) =>
            adLoadCallback(creative != null ? new HouseRewardedAd(this, creative, info!) : null, error)));

    public AdSize AnchoredAdaptiveBannerSize(int width)
    {
        float w = width == AdSize.FullWidth ? Runtime.ReferenceWidth : Math.Max(1, width);
        return new AdSize(w, MathF.Round(Math.Clamp(w * 50f / 320f, 50 * DevicePoint, 90 * DevicePoint)));
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var scene = Runtime.Scene ?? throw new InvalidOperationException("a banner needs a scene");
        return HouseAdLook.Banner(this, scene, adUnitId, size);
    }

    internal HouseAdsPump Pump()
    {
        var scene = Runtime.Scene ?? throw new InvalidOperationException("adverts need a scene");
        return scene.Controller<HouseAdsPump>() ?? scene.Root.Add(new HouseAdsPump());
    }

    private static IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    /// <summary>Asks the advert server; on success the next of the three creatives, else an error saying why.</summary>
    internal IEnumerator Fetch(string adUnitId, Action<HouseCreative?, ResponseInfo?, AdError?> done)
    {
        var address = BuildSettings.Of(Runtime).AdServerUrl;
        using var request = WebRequest.Get(Runtime.Services.Http, address);
        yield return request.SendWebRequest();
        var result = request.Result;
        if (!result.Success)
        {
            done(null, null, new AdError($"house ad unit {adUnitId}: no advert from {address}: {result.Error}"));
            yield break;
        }
        var creative = HouseCreative.All[_next];
        _next = (_next + 1) % HouseCreative.All.Count;
        done(creative, new ResponseInfo($"house advert {creative.Name} for ad unit {adUnitId} from {address} (HTTP {result.StatusCode.ToString(CultureInfo.InvariantCulture)})"), null);
    }

    /// <summary>Opens a sibling's store page, as a click on its advert does.</summary>
    internal void OpenStore(HouseCreative creative) => Links.Open(Runtime, creative.Link);
}

/// <summary>Runs a scene's advert deliveries as its routines, so they end with it.</summary>
internal sealed class HouseAdsPump : Controller;

/// <summary>One of the maker's other games as an advert: its name, its picture's colours and icon, its line and store page.</summary>
public sealed record HouseCreative(string Name, string Icon, Color Top, Color Bottom, int Line, Func<LinkSettings, string> Link)
{
    public static readonly IReadOnlyList<HouseCreative> All =
    [
        new("GardenKeeper", "icon-flower", Color.FromHex("#5BD98A"), Color.FromHex("#1E7A5A"), HouseAdTexts.GardenKeeperLine, l => l.GardenKeeper),
        new("BubbleSorter", "icon-bubbles", Color.FromHex("#FF8FC8"), Color.FromHex("#7A3FD1"), HouseAdTexts.BubbleSorterLine, l => l.BubbleSorter),
        new("CloudHarvest", "icon-cloud", Color.FromHex("#8FD3FF"), Color.FromHex("#3556C9"), HouseAdTexts.CloudHarvestLine, l => l.CloudHarvest),
    ];
}

/// <summary>A house rewarded advert: shown once, full screen, paying when its countdown has run.</summary>
internal sealed class HouseRewardedAd(HouseAds ads, HouseCreative creative, ResponseInfo info) : IRewardedAd
{
    private readonly Scene? _scene = ads.Runtime.Scene;
    private bool _shown, _destroyed;

    public HouseCreative Creative => creative;

    public bool CanShowAd() => !_shown && !_destroyed && ads.Runtime.Scene == _scene;

    public void Show(Action<AdReward> userRewardEarnedCallback)
    {
        if (!CanShowAd())
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError(_destroyed ? "the advert was destroyed" : _shown ? "the advert has been shown already" : "the advert belongs to another screen"));
            return;
        }
        _shown = true;
        HouseAdLook.Overlay(ads, _scene!, this, userRewardEarnedCallback);
    }

    public void Destroy() => _destroyed = true;

    public ResponseInfo? GetResponseInfo() => info;

    // House adverts earn nothing, so nothing is ever paid.
    public event Action<AdValue>? OnAdPaid { add { } remove { } }
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    internal void Opened()
    {
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
    }

    internal void Clicked()
    {
        OnAdClicked?.Invoke();
        ads.OpenStore(creative);
    }

    internal void Closed() => OnAdFullScreenContentClosed?.Invoke();
}

/// <summary>A house banner view: a strip at the bottom of the screen, empty until an advert has loaded into it.</summary>
internal sealed class HouseBannerView(HouseAds ads, string adUnitId, HouseBannerStrip strip) : IBannerView
{
    private ResponseInfo? _info;
    private bool _destroyed;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed || strip.GameObject.IsDestroyed) return;
        // On the scene's pump, not the strip: a banner taken away by a failed check while its load is on the way
        // still says why it got no advert (offline, the two fail together and the check's answer often comes first).
        ads.Pump().StartRoutine(ads.Fetch(adUnitId, (creative, info, error) =>
        {
            if (creative == null)
            {
                OnBannerAdLoadFailed?.Invoke(error!);
                return;
            }
            if (_destroyed || strip.GameObject.IsDestroyed) return;
            _info = info;
            strip.ShowCreative(creative, ads.Runtime.TextLanguage);
            OnBannerAdLoaded?.Invoke();
            OnAdImpressionRecorded?.Invoke();
        }));
    }

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        if (!strip.GameObject.IsDestroyed) strip.Scene.Destroy(strip.GameObject);
    }

    public ResponseInfo? GetResponseInfo() => _info;

    internal void Clicked(HouseCreative creative)
    {
        OnAdClicked?.Invoke();
        ads.OpenStore(creative);
    }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    // House banners earn nothing and open the store in the browser, never in a full-screen view of their own.
    public event Action<AdValue>? OnAdPaid { add { } remove { } }
    public event Action? OnAdFullScreenContentOpened { add { } remove { } }
    public event Action? OnAdFullScreenContentClosed { add { } remove { } }
}

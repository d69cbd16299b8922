using System.Runtime.CompilerServices;
using TapTrio.Engine;

namespace TapTrio.Game.Platform;

/// <summary>
/// What the game asks of an advertising service. The desktop build runs <see cref="HouseAds"/>; a real service of
/// another device goes behind the same operations. Results that change the game (initialisation, load results, the
/// reward, closed and failed) must arrive on the main thread; events that only get logged may come on any thread.
/// </summary>
public interface IAdPlatform
{
    /// <summary>Initialises the service once per caller; the callback runs when it is ready.</summary>
    void Initialize(Action<InitializationStatus> initCompleteAction);

    /// <summary>Loads a rewarded advert; the callback gets the advert or an error.</summary>
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> adLoadCallback);

    /// <summary>The size of an anchored adaptive banner of the given width for the current orientation.</summary>
    AdSize AnchoredAdaptiveBannerSize(int width);

    /// <summary>Creates an empty banner view; it shows an advert once one has been loaded into it.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
}

/// <summary>A loaded rewarded advert.</summary>
public interface IRewardedAd
{
    bool CanShowAd();
    /// <summary>Shows the advert; the callback runs when the player has earned the reward.</summary>
    void Show(Action<AdReward> userRewardEarnedCallback);
    void Destroy();
    ResponseInfo? GetResponseInfo();

    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
}

/// <summary>A banner strip; the result of a load arrives through its loaded or failed event.</summary>
public interface IBannerView
{
    void LoadAd(AdRequest request);
    void Destroy();
    ResponseInfo? GetResponseInfo();

    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
}

/// <summary>An advert request and the targeting keywords it carries.</summary>
public sealed class AdRequest
{
    private readonly List<string> _keywords = new();
    public IReadOnlyList<string> Keywords => _keywords;
    public AdRequest AddKeyword(string keyword)
    {
        _keywords.Add(keyword);
        return this;
    }
}

public sealed record InitializationStatus;

/// <summary>What a rewarded advert pays out (the game rewards in its own way and does not read it).</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>What an impression earned, in micro-units of a currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>Why an advert did not load or show; its text is what the log shows.</summary>
public sealed class AdError(string message)
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}

/// <summary>Who served an advert and how; its text is what the log shows.</summary>
public sealed class ResponseInfo(string text)
{
    public override string ToString() => text;
}

/// <summary>A banner size in reference units.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>Asks for the full width of the screen.</summary>
    public const int FullWidth = -1;
}

public enum AdPosition { Bottom }

/// <summary>The advertising service of a running game.</summary>
public static class AdPlatform
{
    private static readonly ConditionalWeakTable<Runtime, IAdPlatform> ByRuntime = new();

    /// <summary>Puts another service (a test's scripted one) behind a runtime's adverts.</summary>
    public static void Use(Runtime runtime, IAdPlatform platform) => ByRuntime.AddOrUpdate(runtime, platform);

    /// <summary>The runtime's service: the house adverts unless another was put in.</summary>
    public static IAdPlatform Of(Runtime runtime) => ByRuntime.GetValue(runtime, rt => new HouseAds(rt));
}

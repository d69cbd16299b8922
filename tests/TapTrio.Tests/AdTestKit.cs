/*
 * Lets tests drive advertising by hand and wait for work that finishes in real time. The scripted
 * service stores the callbacks the game passes in and answers none by itself, so a test decides
 * when start-up completes, when a load succeeds or fails, and when a shown advert pays or closes.
 * A load must have been asked for before it can be answered, and an advert must have been shown
 * before its reward can be earned. The adverts and banners handed out keep counts and flags for
 * the test to check.
 */
using TapTrio.Engine.Headless;
using TapTrio.Game.Platform;

namespace TapTrio.Tests;

/// <summary>Steps a host in real time until something holds, for work that runs off the main thread.</summary>
public static class RealTime
{
    /// <summary>
    /// The condition is checked before each step, so one that already holds returns true without
    /// moving the host at all.
    /// </summary>
    public static bool Until(HeadlessHost host, Func<bool> done, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (done()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        // One last look, since the condition may have come true during the final step or sleep.
        return done();
    }
}

/// <summary>An advertising service a test drives by hand: it records what the game asks and answers when told.</summary>
public sealed class ScriptedAds : IAdPlatform
{
    public readonly List<Action<InitializationStatus>> Inits = new();
    public readonly List<(string Unit, AdRequest Request, Action<IRewardedAd?, AdError?> Done)> Loads = new();
    public readonly List<ScriptedBanner> Banners = new();
    /// <summary>Makes the next rewarded loads throw, as a service that is not there.</summary>
    public bool LoadThrows;

    public void Initialize(Action<InitializationStatus> initCompleteAction) => Inits.Add(initCompleteAction);

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> adLoadCallback)
    {
        // Throwing comes before recording, so a refused call leaves no entry in Loads to answer
        // later.
        if (LoadThrows) throw new InvalidOperationException("advertising service missing");
        Loads.Add((adUnitId, request, adLoadCallback));
    }

    public AdSize AnchoredAdaptiveBannerSize(int width) => new(1080, 169);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new ScriptedBanner(adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    public void CompleteInits()
    {
        // Copied and emptied before the calls, so a callback may ask for Initialize again without
        // breaking the loop, and a second CompleteInits does not answer the same callers twice.
        var inits = Inits.ToArray();
        Inits.Clear();
        foreach (var i in inits) i(new InitializationStatus());
    }

    /// <summary>Answers the latest load with an advert.</summary>
    public ScriptedAd Deliver()
    {
        var ad = new ScriptedAd();
        // The request stays in Loads after its answer, so the count tells how many were ever asked
        // for. With no request yet, the index throws.
        Loads[^1].Done(ad, null);
        return ad;
    }

    public void Fail(string why) => Loads[^1].Done(null, new AdError(why));

    /// <summary>
    /// Filtered anew at each enumeration, so a banner destroyed later drops out, while Banners
    /// still holds it.
    /// </summary>
    public IEnumerable<ScriptedBanner> Live => Banners.Where(b => !b.Destroyed);
}

public sealed class ScriptedAd : IRewardedAd
{
    public bool Showable = true, Destroyed;
    public int Shows;
    public Action<AdReward>? Reward;

    public bool CanShowAd() => Showable && !Destroyed;
    public void Show(Action<AdReward> userRewardEarnedCallback)
    {
        Shows++;
        Reward = userRewardEarnedCallback;
    }
    public void Destroy() => Destroyed = true;
    public ResponseInfo? GetResponseInfo() => new("scripted response");

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>
    /// Needs an earlier Show, which stores the callback. Destroy leaves the callback in place, so a
    /// test can send the reward after the close.
    /// </summary>
    public void Earn() => Reward!(new AdReward("coins", 1));
    public void Paid(long value, string currency) => OnAdPaid?.Invoke(new AdValue(value, currency));
    public void Impression() => OnAdImpressionRecorded?.Invoke();
    public void Click() => OnAdClicked?.Invoke();
    public void Opened() => OnAdFullScreenContentOpened?.Invoke();
    public void Closed() => OnAdFullScreenContentClosed?.Invoke();
    public void Failed(string why) => OnAdFullScreenContentFailed?.Invoke(new AdError(why));
}

public sealed class ScriptedBanner(string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;
    public readonly List<AdRequest> Requests = new();
    public bool Destroyed;

    public void LoadAd(AdRequest request) => Requests.Add(request);
    public void Destroy() => Destroyed = true;
    public ResponseInfo? GetResponseInfo() => new("banner response");

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>
    /// Raises the load's success and its failure one after the other, which lets a single call
    /// reach both handlers. Tests that compare log lines rely on this order.
    /// </summary>
    public void FireAll()
    {
        OnBannerAdLoaded?.Invoke();
        OnBannerAdLoadFailed?.Invoke(new AdError("no fill"));
        OnAdPaid?.Invoke(new AdValue(7, "EUR"));
        OnAdImpressionRecorded?.Invoke();
        OnAdClicked?.Invoke();
        OnAdFullScreenContentOpened?.Invoke();
        OnAdFullScreenContentClosed?.Invoke();
    }
}

/*
 * Fits the shared continue and connection check to this mode by overriding their getters to return
 * typed fields, which must be assigned before a getter is read.
 */
namespace TapTrio.Game.Rounds.FinishShape;

/// <summary>Watch and continue in the finish-shape mode: a fresh shape, and the timer bar runs again.</summary>
public sealed class FinishShapeRewardedAds : WatchAndContinueAds
{
    public FinishShapeGameScript OtherScript = null!;
    public FinishShapeGameOutButtonScript OutOtherScript = null!;
    protected override RoundMode Mode => FinishShapeGameMode.Entry;
    protected override IRound Round => OtherScript;
    protected override RoundEndScript RoundEnd => OutOtherScript;

    /// <summary>
    /// Repeats the three steps of Continue in FinishShapeGameMode.Entry, so a change to one belongs
    /// in the other.
    /// </summary>
    protected override void Continue()
    {
        OtherScript.CreateNew();
        OtherScript.FullPress = false;
        OtherScript.AnimationStart = true;
    }
}

public sealed class FinishShapeConnectionCheck : GameConnectionCheck
{
    public FinishShapeGameScript OtherScript = null!;
    /// <summary>
    /// Nothing here checks that its OtherScript is the same round as the one above.
    /// </summary>
    public FinishShapeRewardedAds RewardedAdsScript = null!;
    protected override IRound Round => OtherScript;
    protected override WatchAndContinueAds Rewarded => RewardedAdsScript;
}

/*
 * Binds the shared watch-and-continue and connection-check bases to one rain round; the check
 * reaches the continue step through the rewarded ads object.
 */
namespace TapTrio.Game.Rounds.Rain;

/// <summary>Watch and continue in the rain mode: the targets fall again.</summary>
public sealed class RainGameRewardedAds : WatchAndContinueAds
{
    public RainGameScript OtherScript = null!;
    public RainGameOutButtonScript OutOtherScript = null!;
    protected override RoundMode Mode => RainGameMode.Entry;
    protected override IRound Round => OtherScript;
    protected override RoundEndScript RoundEnd => OutOtherScript;

    /// <summary>
    /// Losing already put the targets back on the top row, so setting this flag alone resumes the
    /// fall with score and speed kept.
    /// </summary>
    protected override void Continue() => OtherScript.Game = true;
}

public sealed class RainGameConnectionCheck : GameConnectionCheck
{
    public RainGameScript OtherScript = null!;
    public RainGameRewardedAds RewardedAdsScript = null!;
    protected override IRound Round => OtherScript;
    protected override WatchAndContinueAds Rewarded => RewardedAdsScript;
}

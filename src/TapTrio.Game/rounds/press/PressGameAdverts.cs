namespace TapTrio.Game.Rounds.Press;

/// <summary>Watch and continue in the press mode: the round goes on when its playing panel is back.</summary>
public sealed class RewardedAds : WatchAndContinueAds
{
    public PressGameScript OtherScript = null!;
    public PressGameOutButtonScript OutOtherScript = null!;
    protected override RoundMode Mode => PressGameMode.Entry;
    protected override IRound Round => OtherScript;
    protected override RoundEndScript RoundEnd => OutOtherScript;
}

public sealed class PressGameConnectionCheck : GameConnectionCheck
{
    public PressGameScript OtherScript = null!;
    public RewardedAds RewardedAdsScript = null!;
    protected override IRound Round => OtherScript;
    protected override WatchAndContinueAds Rewarded => RewardedAdsScript;
}

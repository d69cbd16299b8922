using TapTrio.Engine;
using TapTrio.Game.Connectivity;
using TapTrio.Game.Data;

namespace TapTrio.Game.Rewards;

/// <summary>Watch and win: every advert watched to its reward pays 50 money, as often as the player likes.</summary>
public sealed class RewardRewardedAds : RewardedAdController
{
    public const int Money = 50;

    protected override void Rewarded() => GiveReward();

    /// <summary>Pays through the wallet: a game record it cannot change pays nothing and stays as it was.</summary>
    public void GiveReward() => Wallet.TryApply(Runtime.Data(), Money, 0, out _);
}

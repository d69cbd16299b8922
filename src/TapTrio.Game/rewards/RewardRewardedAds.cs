using TapTrio.Engine;
using TapTrio.Game.Connectivity;
using TapTrio.Game.Data;

namespace TapTrio.Game.Rewards;

/// <summary>Watch and win: every advert watched to its reward pays 50 money, as often as the player likes.</summary>
public sealed class RewardRewardedAds : RewardedAdController
{
    public const int Money = 50;

    private string data = "", newData = "";
    private readonly char split = DataFiles.Split;
    private IReadOnlyList<string> fileData = [];

    protected override void Rewarded() => GiveReward();

    /// <summary>A record that cannot be read, rewritten or whose money is not a number pays nothing and stays as it was.</summary>
    private void GiveReward()
    {
        var store = Runtime.Data();
        if (!store.TryRead(DataFiles.Game, out var record)) return;
        (data, fileData) = (record.Line, record.Fields);
        if (fileData.Count < 5)
        {
            Runtime.Log.Error($"{ControllerName}: {DataFiles.Game} has {fileData.Count} fields, not 5; the advert pays nothing");
            return;
        }
        if (!Numbers.TryParseInt(fileData[0], out var money))
        {
            Runtime.Log.Error($"{ControllerName}: {DataFiles.Game} money {LogText.Quote(fileData[0])} is not a whole number; the advert pays nothing");
            return;
        }
        newData = Numbers.Text(Numbers.SaturatingAdd(money, Money));
        store.TryWrite(DataFiles.Game, string.Join(split, newData, fileData[1], fileData[2], fileData[3], fileData[4]));
    }
}

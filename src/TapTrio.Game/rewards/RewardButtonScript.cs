using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Platform;

namespace TapTrio.Game.Rewards;

/// <summary>
/// The rewards screen's buttons: ten claims, each opening its page, marking its reward claimed and paying its money,
/// and three that only open a sibling game's store page.
/// </summary>
public sealed class RewardButtonScript : Controller
{
    private string data = "", newData = "", data2 = "", newData2 = "";
    private IReadOnlyList<string> fileData = [];

    public void PlayStoreStarComment() => Claim(RewardList.PlayStoreStarComment);
    public void PlayStore() => Claim(RewardList.PlayStore);
    public void Youtube() => Claim(RewardList.Youtube);
    public void Instagram() => Claim(RewardList.Instagram);
    public void Twitter() => Claim(RewardList.Twitter);
    public void Facebook() => Claim(RewardList.Facebook);
    public void Discord() => Claim(RewardList.Discord);
    public void GardenKeeper() => Claim(RewardList.GardenKeeper);
    public void BubbleSorter() => Claim(RewardList.BubbleSorter);
    public void CloudHarvest() => Claim(RewardList.CloudHarvest);

    public void OpenGardenKeeper() => Links.Open(Runtime, RewardList.GardenKeeper.Link);
    public void OpenBubbleSorter() => Links.Open(Runtime, RewardList.BubbleSorter.Link);
    public void OpenCloudHarvest() => Links.Open(Runtime, RewardList.CloudHarvest.Link);

    /// <summary>
    /// Opens the page and pays at once, once: a reward whose flag is already set does nothing, since two clicks in one
    /// frame both reach the button before the screen hides it. The flag and the money change as one: a death at any
    /// moment leaves the reward open and unpaid or claimed and paid. A damaged reward record, or a game record the
    /// wallet cannot change, stops the claim and leaves both files as they were.
    /// </summary>
    private void Claim(Reward reward)
    {
        var store = Runtime.Data();
        bool read = store.TryRead(RewardFlags.File, out var rewards);
        if (read && reward.Field < rewards.Fields.Count && rewards.Fields[reward.Field] == Flag.Yes) return;
        // The page opens whatever else the records hold: the tap asked for it. A damaged record only stops the payment.
        Links.Open(Runtime, reward.Link);
        if (!read) return;
        (data, fileData) = rewards;

        newData = Flag.Yes;
        if (fileData.Count < RewardFlags.Fields)
            throw new InvalidDataException($"{RewardFlags.File} has {fileData.Count} fields, {RewardFlags.Fields} expected; {reward.Name} is not recorded");
        if (!Wallet.TryChange(store, reward.Money, 0, out var paid))
        {
            Runtime.Log.Error($"{ControllerName}: {reward.Name} is not claimed: its money cannot be paid into {GameRecord.File}");
            return;
        }
        (data2, newData2) = (store.ReadLine(GameRecord.File), paid.Line);
        store.TryCommit((RewardFlags.File, RecordLine.With(fileData, RewardFlags.Fields, reward.Field, newData)), (GameRecord.File, newData2));
    }
}

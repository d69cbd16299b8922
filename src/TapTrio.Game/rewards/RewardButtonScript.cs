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
    private readonly char split = DataFiles.Split;
    private IReadOnlyList<string> fileData = [], fileData2 = [];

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
    /// frame both reach the button before the screen hides it. A damaged or unreadable record, or money that is not a
    /// number, stops the claim and leaves that file as it was.
    /// </summary>
    private void Claim(Reward reward)
    {
        var store = Runtime.Data();
        bool read = store.TryRead(DataFiles.Reward, out var rewards);
        if (read && reward.Field < rewards.Fields.Count && rewards.Fields[reward.Field] == "1") return;
        // The page opens whatever else the records hold: the tap asked for it. A damaged record only stops the payment.
        Links.Open(Runtime, reward.Link);
        if (!read) return;
        (data, fileData) = rewards;

        newData = "1";
        if (fileData.Count < RewardList.Fields)
            throw new InvalidDataException($"{DataFiles.Reward} has {fileData.Count} fields, {RewardList.Fields} expected; {reward.Name} is not recorded");
        var flags = new string[RewardList.Fields];
        for (int i = 0; i < flags.Length; i++) flags[i] = fileData[i];
        flags[reward.Field] = newData;
        store.Write(DataFiles.Reward, string.Join(split, flags));

        if (!store.TryRead(DataFiles.Game, out var game)) return;
        (data2, fileData2) = game;
        if (fileData2.Count < 5)
            throw new InvalidDataException($"{DataFiles.Game} has {fileData2.Count} fields, 5 expected; {reward.Name} pays nothing");
        if (!Numbers.TryParseInt(fileData2[0], out var money))
            throw new InvalidDataException($"{DataFiles.Game}: money {LogText.Quote(fileData2[0])} is not a whole number; {reward.Name} pays nothing");
        newData2 = Numbers.Text(Numbers.SaturatingAdd(money, reward.Money));
        store.Write(DataFiles.Game, string.Join(split, newData2, fileData2[1], fileData2[2], fileData2[3], fileData2[4]));
    }
}

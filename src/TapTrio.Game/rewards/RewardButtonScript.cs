using System.Globalization;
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
    private string[] fileData = [], fileData2 = [];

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
    /// Opens the page and pays at once. The flag is not looked at: once it is set the screen no longer offers the
    /// claim. A record too short to rewrite, or money that is not a number, stops the claim and leaves that file as it was.
    /// </summary>
    private void Claim(Reward reward)
    {
        var dir = Runtime.Services.Platform.PersistentDataPath;
        var rewardPath = DataFiles.PathOf(dir, DataFiles.Reward);
        data = DataFiles.ReadLine(rewardPath);
        fileData = data.Split(split);

        Links.Open(Runtime, reward.Link);

        newData = "1";
        if (fileData.Length < RewardList.Fields)
            throw new InvalidDataException($"{DataFiles.Reward} has {fileData.Length} fields, {RewardList.Fields} expected; {reward.Name} is not recorded");
        var flags = fileData[..RewardList.Fields];
        flags[reward.Field] = newData;
        DataFiles.WriteLine(rewardPath, string.Join(split, flags));

        var gamePath = DataFiles.PathOf(dir, DataFiles.Game);
        data2 = DataFiles.ReadLine(gamePath);
        fileData2 = data2.Split(split);
        if (fileData2.Length < 5)
            throw new InvalidDataException($"{DataFiles.Game} has {fileData2.Length} fields, 5 expected; {reward.Name} pays nothing");
        if (!int.TryParse(fileData2[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var money))
            throw new InvalidDataException($"{DataFiles.Game}: money '{fileData2[0]}' is not a whole number; {reward.Name} pays nothing");
        newData2 = Numbers.Text(Numbers.SaturatingAdd(money, reward.Money));
        DataFiles.WriteLine(gamePath, string.Join(split, newData2, fileData2[1], fileData2[2], fileData2[3], fileData2[4]));
    }
}

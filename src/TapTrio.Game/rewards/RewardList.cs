using TapTrio.Game.Platform;

namespace TapTrio.Game.Rewards;

/// <summary>One of the ten one-time rewards: its claimed flag in the rewards record, its money and its page.</summary>
public sealed record Reward(int Field, string Name, int Money, Func<LinkSettings, string> Link)
{
    /// <summary>The claimed image shown in place of the claim button.</summary>
    public string ImageName => Name + "Image";
}

/// <summary>The ten rewards in the order of their flags.</summary>
public static class RewardList
{
    public const int Fields = Data.RewardFlags.Fields;

    public static readonly Reward PlayStoreStarComment = new(0, nameof(PlayStoreStarComment), 250, l => l.PlayStoreStarComment);
    public static readonly Reward PlayStore = new(1, nameof(PlayStore), 50, l => l.PlayStore);
    public static readonly Reward Youtube = new(2, nameof(Youtube), 50, l => l.Youtube);
    public static readonly Reward Instagram = new(3, nameof(Instagram), 50, l => l.Instagram);
    public static readonly Reward Twitter = new(4, nameof(Twitter), 50, l => l.Twitter);
    public static readonly Reward Facebook = new(5, nameof(Facebook), 50, l => l.Facebook);
    public static readonly Reward Discord = new(6, nameof(Discord), 50, l => l.Discord);
    public static readonly Reward GardenKeeper = new(7, nameof(GardenKeeper), 100, l => l.GardenKeeper);
    public static readonly Reward BubbleSorter = new(8, nameof(BubbleSorter), 100, l => l.BubbleSorter);
    public static readonly Reward CloudHarvest = new(9, nameof(CloudHarvest), 100, l => l.CloudHarvest);

    public static readonly IReadOnlyList<Reward> All =
        [PlayStoreStarComment, PlayStore, Youtube, Instagram, Twitter, Facebook, Discord, GardenKeeper, BubbleSorter, CloudHarvest];

    /// <summary>The maker's developer and social pages, which the info screen links to as well.</summary>
    public static readonly IReadOnlyList<Reward> SocialMedia = [PlayStore, Youtube, Instagram, Twitter, Facebook, Discord];

    /// <summary>The maker's other games.</summary>
    public static readonly IReadOnlyList<Reward> Games = [GardenKeeper, BubbleSorter, CloudHarvest];
}

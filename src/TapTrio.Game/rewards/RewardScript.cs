using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Rewards;

/// <summary>
/// Keeps the rewards screen in line with the data files every frame: a claim button for each open reward,
/// its claimed image once claimed, and the five captions in the stored language.
/// </summary>
public sealed class RewardScript : Controller
{
    public GameObject PlayStoreStarComment = null!, PlayStore = null!, Youtube = null!, Instagram = null!, Twitter = null!,
        Facebook = null!, Discord = null!, GardenKeeper = null!, BubbleSorter = null!, CloudHarvest = null!;
    public GameObject PlayStoreStarCommentImage = null!, PlayStoreImage = null!, YoutubeImage = null!, InstagramImage = null!,
        TwitterImage = null!, FacebookImage = null!, DiscordImage = null!, GardenKeeperImage = null!, BubbleSorterImage = null!,
        CloudHarvestImage = null!;
    private string data = "", data3 = "";
    private IReadOnlyList<string> fileData = [], fileData3 = [];
    public Label RewardsText = null!, WatchAndWinText = null!, PlayStoreStarCommentText = null!, SocialMediaText = null!, GameRewardsText = null!;
    /// <summary>The store tile's caption.</summary>
    public Label StoreText = null!;

    private GameObject[] _buttons = [], _images = [];

    public override void Start()
    {
        _buttons = [PlayStoreStarComment, PlayStore, Youtube, Instagram, Twitter, Facebook, Discord, GardenKeeper, BubbleSorter, CloudHarvest];
        _images = [PlayStoreStarCommentImage, PlayStoreImage, YoutubeImage, InstagramImage, TwitterImage, FacebookImage, DiscordImage,
            GardenKeeperImage, BubbleSorterImage, CloudHarvestImage];
    }

    public override void FrameStep(float deltaTime)
    {
        // The store hands back the same record while the file is unchanged: the screen changes only when a record does.
        var store = Runtime.Data();
        // A claim shows once the disk holds it.
        if (store.TryRead(DataFiles.Reward, out var rewards, saved: true) && !ReferenceEquals(rewards.Fields, fileData))
        {
            data = rewards.Line;
            fileData = rewards.Fields;
            ShowClaims();
        }
        if (store.TryRead(DataFiles.Settings, out var settings) && !ReferenceEquals(settings.Fields, fileData3))
        {
            data3 = settings.Line;
            fileData3 = settings.Fields;
            RewardTexts.Table.Apply(fileData3[0], SetCaptions);
            StoreTexts.Table.Apply(fileData3[0], t => StoreText.Text = t[0]);
        }
    }

    private void ShowClaims()
    {
        for (int i = 0; i < _buttons.Length; i++)
        {
            // A flag that is neither "1" nor "0", or none at all, leaves that reward as it was.
            var flag = i < fileData.Count ? fileData[i] : null;
            if (flag == "1")
            {
                _buttons[i].SetActive(false);
                _images[i].SetActive(true);
            }
            else if (flag == "0")
            {
                _buttons[i].SetActive(true);
                _images[i].SetActive(false);
            }
        }
    }

    private void SetCaptions(IReadOnlyList<string> t)
    {
        RewardsText.Text = t[RewardTexts.Rewards];
        WatchAndWinText.Text = t[RewardTexts.WatchAndWin];
        PlayStoreStarCommentText.Text = t[RewardTexts.PlayStoreStarComment];
        SocialMediaText.Text = t[RewardTexts.SocialMedia];
        GameRewardsText.Text = t[RewardTexts.GameRewards];
    }
}

/*
 * Builds the rewards screen from top to bottom, with a running offset placing one block under
 * another. Two controllers share the work without calling each other: RewardButtonScript handles
 * the claim clicks and writes the records, and RewardScript watches those records and swaps a
 * claim button for its claimed image. Build hands RewardScript its labels as they are made and
 * fills most of its button and image fields by name at the end, once the objects exist.
 */
using TapTrio.Engine;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Rewards;

/// <summary>
/// The rewards screen: the watch-and-win button, the rating reward, the six social-media rewards and the three
/// game rewards, each with its money and either its claim button or its claimed image.
/// </summary>
public static class RewardScreen
{
    public const float WatchTop = 270, WatchHeight = 150, RatingHeight = 230, Gap = Ui.Gap, TileHeight = 350;

    public static void Build(Scene s)
    {
        Ui.Background(s);
        var nav = SceneManagerScript.AddTo(s);
        var screen = s.Root.Add(new RewardScript());
        var buttons = s.Root.Add(new RewardButtonScript());
        // The money the claims pay, as the shop shows it.
        screen.RewardsText = Ui.TitleBar(s, "Rewards", nav.Menu, chip: true);
        MoneyChip.AddTo(s);

        // Until an advert has loaded the button does nothing.
        var ads = s.Root.Add(new RewardRewardedAds());
        var watch = Ui.PillButton(s, null, "WatchAndWinButton", "Watch And Win",
            RectLayout.At(0.5f, 1, 0, -WatchTop - WatchHeight / 2, RewardCards.Width, WatchHeight), ads.ShowRewardedAd, accent: true, icon: "icon-video");
        // The English words stand until RewardScript applies the stored language, which it can
        // only do through the labels handed over here.
        screen.WatchAndWinText = Ui.Caption(watch);

        // Distance from the screen's top to the next block. The rating card starts at 270 + 150 +
        // Gap, and each block then adds its own height and a Gap.
        float top = WatchTop + WatchHeight + Gap;
        BuildRating(s, screen, buttons, top);
        top += RatingHeight + Gap;

        // Six tiles at three to a row need two rows: 30 + 70 + 24 + 2 * 350 + 24 + 30 = 878 high.
        var social = RewardCards.Card(s, "SocialMediaCard", top, RewardCards.CardHeight(2, TileHeight));
        screen.SocialMediaText = RewardCards.Heading(s, social, "SocialMediaText", "Social Media Rewards");
        // The amounts on every tile share one size, so "+50" and "+100" look alike from card to card.
        var amounts = new List<Label>();
        // Paired with RewardList.SocialMedia by index, so both must keep the same order; otherwise
        // a tile would show one reward and claim another.
        Action[] socialClaims = [buttons.PlayStore, buttons.Youtube, buttons.Instagram, buttons.Twitter, buttons.Facebook, buttons.Discord];
        for (int i = 0; i < RewardList.SocialMedia.Count; i++)
        {
            var reward = RewardList.SocialMedia[i];
            // The suffix leaves the bare reward name to the claim button, which SetReferences
            // looks up.
            var tile = RewardCards.Tile(s, social, reward.Name + "Tile", i, TileHeight);
            var caption = RewardCards.PageFace(s, tile, reward.Name);
            // Only the store's caption is translated; the other tiles show names.
            if (reward == RewardList.PlayStore) screen.StoreText = caption;
            Claim(s, tile, reward, socialClaims[i], amounts);
        }
        top += RewardCards.CardHeight(2, TileHeight) + Gap;

        var games = RewardCards.Card(s, "GameRewardsCard", top, RewardCards.CardHeight(1, TileHeight));
        screen.GameRewardsText = RewardCards.Heading(s, games, "GameRewardsText", "Game Rewards");
        // Both arrays follow the order of RewardList.Games, as the loop indexes all three
        // together.
        Action[] gameClaims = [buttons.GardenKeeper, buttons.BubbleSorter, buttons.CloudHarvest];
        Action[] gameOpens = [buttons.OpenGardenKeeper, buttons.OpenBubbleSorter, buttons.OpenCloudHarvest];
        for (int i = 0; i < RewardList.Games.Count; i++)
        {
            var reward = RewardList.Games[i];
            var tile = RewardCards.Tile(s, games, reward.Name + "Tile", i, TileHeight);
            // The game's picture and name open its store page whether or not the reward has been claimed.
            var open = s.Create("Open" + reward.Name, tile, RectLayout.At(0.5f, 1, 0, -93, RewardCards.TileWidth - 16, 170));
            open.Add(new Image { Color = Palette.Clear, CornerRadius = Ui.PanelRadius - 16 });
            open.Add(new Button()).Click.Add(gameOpens[i]);
            // The clickable area already begins 8 below the tile's top (93 - 170 / 2), so the icon
            // gets a smaller top margin than on the social tiles.
            RewardCards.PageFace(s, open, reward.Name, 8);
            Claim(s, tile, reward, gameClaims[i], amounts);
        }
        // Runs after both loops because the spread copies the list as it is now: two labels for
        // each of the nine tiles.
        _ = new TextSizeGroup([.. amounts]);
        SetReferences(s, screen);
    }

    private static void BuildRating(Scene s, RewardScript screen, RewardButtonScript buttons, float top)
    {
        var card = RewardCards.Card(s, "RatingCard", top, RatingHeight);
        // The star, the text and the claim button keep the card's inset from its sides and a gap between them.
        const float inset = 36, starSize = 100, gap = 24;
        var star = s.Create("RatingStar", card, RectLayout.At(0, 0.5f, inset + starSize / 2, 0, starSize, starSize));
        star.Add(new Image { Picture = "icon-star", Color = Palette.Money });
        const float claimW = 250;
        float textLeft = inset + starSize + gap, textRight = inset + claimW + gap;
        // Stretched over the card less 160 on the left and 310 on the right; the offset of (160 -
        // 310) / 2 = -75 moves its centre to suit.
        screen.PlayStoreStarCommentText = Ui.Text(s, card, "PlayStoreStarCommentText", "Write comment and give star +250",
            new RectLayout
            {
                AnchorMin = new(0, 0), AnchorMax = new(1, 1),
                Offset = new((textLeft - textRight) / 2, 0), Size = new(-(textLeft + textRight), -40),
            }, Ui.BodySize, align: TextAlign.Left, wrap: true);
        var reward = RewardList.PlayStoreStarComment;
        // No amounts list is passed, so this wider pill stays out of the shared text size.
        var (button, claimed) = RewardCards.Claim(s, card, reward, RectLayout.At(1, 0.5f, -inset - claimW / 2, 0, claimW, Ui.ButtonHeight),
            buttons.PlayStoreStarComment);
        // Taken straight from the returned pair, which is why SetReferences leaves this reward
        // out.
        screen.PlayStoreStarComment = button.GameObject;
        screen.PlayStoreStarCommentImage = claimed;
    }

    /// <summary>
    /// Anchored to the tile's bottom edge, 16 above it and 16 in from either side, clear of the
    /// icon and name at the top.
    /// </summary>
    private static void Claim(Scene s, GameObject tile, Reward reward, Action onClick, List<Label> amounts)
    {
        RewardCards.Claim(s, tile, reward,
            RectLayout.At(0.5f, 0, 0, 16 + Ui.ButtonHeight / 2, RewardCards.TileWidth - 32, Ui.ButtonHeight), onClick, amounts);
    }

    /// <summary>
    /// Each field's name doubles as the object's name, so renaming a field or a reward alone breaks
    /// the lookup. RewardScript.Start copies these fields into arrays, so they must be set before
    /// it runs.
    /// </summary>
    private static void SetReferences(Scene s, RewardScript screen)
    {
        screen.PlayStore = s.Get(nameof(screen.PlayStore));
        screen.Youtube = s.Get(nameof(screen.Youtube));
        screen.Instagram = s.Get(nameof(screen.Instagram));
        screen.Twitter = s.Get(nameof(screen.Twitter));
        screen.Facebook = s.Get(nameof(screen.Facebook));
        screen.Discord = s.Get(nameof(screen.Discord));
        screen.GardenKeeper = s.Get(nameof(screen.GardenKeeper));
        screen.BubbleSorter = s.Get(nameof(screen.BubbleSorter));
        screen.CloudHarvest = s.Get(nameof(screen.CloudHarvest));
        // These match Reward.ImageName, the reward's name followed by "Image".
        screen.PlayStoreImage = s.Get(nameof(screen.PlayStoreImage));
        screen.YoutubeImage = s.Get(nameof(screen.YoutubeImage));
        screen.InstagramImage = s.Get(nameof(screen.InstagramImage));
        screen.TwitterImage = s.Get(nameof(screen.TwitterImage));
        screen.FacebookImage = s.Get(nameof(screen.FacebookImage));
        screen.DiscordImage = s.Get(nameof(screen.DiscordImage));
        screen.GardenKeeperImage = s.Get(nameof(screen.GardenKeeperImage));
        screen.BubbleSorterImage = s.Get(nameof(screen.BubbleSorterImage));
        screen.CloudHarvestImage = s.Get(nameof(screen.CloudHarvestImage));
    }
}

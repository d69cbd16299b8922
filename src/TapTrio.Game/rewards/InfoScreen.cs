using TapTrio.Engine;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Rewards;

/// <summary>The info screen: a block about the game and the maker's six pages under their heading.</summary>
public static class InfoScreen
{
    public const float ContentTop = 320, ContentHeight = 820, TileHeight = 360;

    /// <summary>What the game is, in one language as placed in the scene.</summary>
    public const string About =
        "TapTrio is a tapping game in three modes: tap the button wherever it jumps, finish each shape piece by piece, " +
        "or catch the falling targets before they land. Every round pays money and experience; spend the money on " +
        "colours and shapes for your button in the shop.";

    public static void Build(Scene s)
    {
        Ui.Background(s);
        var nav = SceneManagerScript.AddTo(s);
        var info = s.Root.Add(new InfoScript());
        var links = s.Root.Add(new InfoSceneButtonLinks());
        Ui.TitleBar(s, "TapTrio", nav.Menu);

        var content = RewardCards.Card(s, "ContentCard", ContentTop, ContentHeight);
        var mark = s.Create("InfoMark", content, RectLayout.At(0.5f, 1, 0, -170, 600, 200));
        IntroScreen.Trio(s, mark, 0, 0, 140, 190);
        // The text starts under the mark and keeps an inset from the card's sides.
        const float textTop = 310, textH = 480, textInset = 60;
        info.ContentText = Ui.Text(s, content, "ContentText", About,
            RectLayout.At(0.5f, 1, 0, -textTop - textH / 2, RewardCards.Width - 2 * textInset, textH), Ui.BodySize, Palette.Primary, wrap: true);
        // Written in English whatever the language, so it reads from the left with its full stops at the ends.
        info.ContentText.Language = Data.Languages.Fallback;

        float top = ContentTop + ContentHeight + Ui.Gap;
        var card = RewardCards.Card(s, "SocialMediaCard", top, RewardCards.CardHeight(2, TileHeight));
        info.SocialMediaText = RewardCards.Heading(s, card, "SocialMediaText", "Social Media");
        (string Page, string Button, Action Open)[] row =
        [
            (RewardList.Facebook.Name, "FacebookButton", links.Facebook),
            (RewardList.PlayStore.Name, "PlayStoreButton", links.PlayStore),
            (RewardList.Instagram.Name, "İnstagramButton", links.İnstagram),
            (RewardList.Twitter.Name, "TwitterButton", links.Twitter),
            (RewardList.Youtube.Name, "YoutubeButton", links.Youtube),
            (RewardList.Discord.Name, "DiscordButton", links.Discord),
        ];
        for (int i = 0; i < row.Length; i++)
        {
            var tile = RewardCards.Tile(s, card, row[i].Button, i, TileHeight);
            tile.Require<Image>().Color = Palette.ButtonFill;
            tile.Add(new Button()).Click.Add(row[i].Open);
            var caption = RewardCards.PageFace(s, tile, row[i].Page, (TileHeight - 162) / 2);
            if (row[i].Page == RewardList.PlayStore.Name) info.StoreText = caption;
        }
    }
}

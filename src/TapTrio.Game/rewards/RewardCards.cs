using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Rewards;

/// <summary>The pieces both link screens are made of: group cards, link tiles, claim buttons and claimed images.</summary>
public static class RewardCards
{
    public const float Width = ReferenceScreen.ContentWidth;
    public const float TileGap = 24, HeadingHeight = 70, Inset = 30;
    public const float TileWidth = (Width - 2 * Inset - 2 * TileGap) / 3;
    public const float TitleSize = Ui.CaptionSize;

    /// <summary>
    /// What each page is called on its tile, and its icon; names of services stay as they are in every language, the
    /// store's word is written in the stored one (<see cref="StoreTexts"/>).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string Title, string Icon)> Pages = new Dictionary<string, (string, string)>
    {
        [RewardList.PlayStoreStarComment.Name] = ("Rate", "icon-star"),
        [RewardList.PlayStore.Name] = ("Store", "icon-store"),
        [RewardList.Youtube.Name] = ("YouTube", "icon-channel"),
        [RewardList.Instagram.Name] = ("Instagram", "icon-camera"),
        [RewardList.Twitter.Name] = ("Twitter", "icon-bird"),
        [RewardList.Facebook.Name] = ("Facebook", "icon-people"),
        [RewardList.Discord.Name] = ("Discord", "icon-chat"),
        [RewardList.GardenKeeper.Name] = ("GardenKeeper", "icon-flower"),
        [RewardList.BubbleSorter.Name] = ("BubbleSorter", "icon-bubbles"),
        [RewardList.CloudHarvest.Name] = ("CloudHarvest", "icon-cloud"),
    };

    /// <summary>A card of the content column whose top edge sits this far below the screen's top.</summary>
    public static GameObject Card(Scene s, string name, float top, float height) =>
        Ui.Panel(s, null, name, RectLayout.At(0.5f, 1, 0, -top - height / 2, Width, height));

    /// <summary>The heading at the top of a group card.</summary>
    public static Label Heading(Scene s, GameObject card, string name, string text) =>
        Ui.Text(s, card, name, text, RectLayout.At(0.5f, 1, 0, -Inset - HeadingHeight / 2, Width - 2 * Inset, HeadingHeight),
            Ui.BodySize, bold: true);

    /// <summary>A tile of a group card's grid, counted left to right, top to bottom.</summary>
    public static GameObject Tile(Scene s, GameObject card, string name, int index, float height)
    {
        int col = index % 3, row = index / 3;
        float x = Inset + col * (TileWidth + TileGap) + TileWidth / 2;
        float y = Inset + HeadingHeight + TileGap + row * (height + TileGap) + height / 2;
        var tile = s.Create(name, card, RectLayout.At(0, 1, x, -y, TileWidth, height));
        tile.Add(new Image { Color = Palette.Tile, CornerRadius = Ui.PanelRadius });
        return tile;
    }

    /// <summary>The height of a group card holding this many rows of tiles.</summary>
    public static float CardHeight(int rows, float tileHeight) =>
        Inset + HeadingHeight + TileGap + rows * tileHeight + (rows - 1) * TileGap + Inset;

    /// <summary>A page's icon and name in the upper part of a tile; returns the name.</summary>
    public static Label PageFace(Scene s, GameObject tile, string page, float iconTop = 22)
    {
        var (title, icon) = Pages[page];
        var ic = s.Create(page + "Icon", tile, RectLayout.At(0.5f, 1, 0, -iconTop - 50, 100, 100));
        ic.Add(new Image { Picture = icon, Color = Palette.Primary });
        // One size for every tile's name, small enough for the longest.
        return Ui.Text(s, tile, page + "Title", title, RectLayout.At(0.5f, 1, 0, -iconTop - 134, TileWidth - 12, 62), TitleSize, Palette.Secondary);
    }

    /// <summary>
    /// A reward's claim button (named after the reward) and, in the same place, its claimed image; the rewards
    /// screen shows one of the two.
    /// </summary>
    public static (Button Claim, GameObject Claimed) Claim(Scene s, GameObject parent, Reward reward, RectLayout layout, Action onClick, List<Label>? amounts = null)
    {
        var money = "+" + reward.Money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var o = s.Create(reward.Name, parent, layout);
        o.Add(new Image { Color = Palette.ButtonFill, CornerRadius = 10_000 });
        var button = o.Add(new Button());
        button.Click.Add(onClick);
        var amount = PillFace(s, o, reward.Name, "icon-coin", money, Palette.Money);

        var claimed = s.Create(reward.ImageName, parent, layout.Clone());
        claimed.FadeOnShow = true;
        claimed.Add(new Image { Color = Palette.Spent, CornerRadius = 10_000 });
        var spent = PillFace(s, claimed, reward.ImageName, "icon-check", money, Palette.Secondary);
        amounts?.AddRange([amount, spent]);
        claimed.SetActive(false);
        return (button, claimed);
    }

    /// <summary>An icon at the left end of a pill and a short figure beside it, named apart from the tile's own icon and text.</summary>
    private static Label PillFace(Scene s, GameObject pill, string name, string icon, string text, Color color)
    {
        float h = pill.Layout.Size.Y, w = pill.Layout.Size.X;
        float iconSize = h * 0.42f, iconLeft = h * 0.16f, textLeft = iconLeft + iconSize + 10, textRight = h * 0.22f;
        var ic = s.Create(name + "AmountIcon", pill, RectLayout.At(0, 0.5f, iconLeft + iconSize / 2, 0, iconSize, iconSize));
        ic.Add(new Image { Picture = icon, Color = color });
        return Ui.Text(s, pill, name + "AmountText", text, RectLayout.At(0, 0.5f, (textLeft + w - textRight) / 2, 0, w - textRight - textLeft, h * 0.6f),
            Ui.BodySize, color, bold: true);
    }
}

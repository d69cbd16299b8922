/*
 * Drives the rewards screen through a headless host, from the record files on disk to the buttons,
 * captions and pages opened. Screen writes the three records, starts the game, loads a scene and
 * runs one frame; Rewards does so for the reward scene. The tests then tap objects by name or
 * rewrite a record under the running screen, step a frame and compare what is shown with what is
 * stored. A claim touches two files, the flag in RewardData.txt and the money in GameData.txt, and
 * many tests check the pair together. The last test measures the layout at several screen sizes.
 */
using TapTrio.Engine;
using TapTrio.Game;
using TapTrio.Game.Platform;
using TapTrio.Game.Rewards;

namespace TapTrio.Tests;

/// <summary>
/// A claimed reward swaps its button for a picture, which is why the tests look at two objects for
/// one reward: the button by the reward's name, and the picture under that name with "Image" after
/// it.
/// </summary>
public class RewardTests
{
    /// <summary>
    /// One flag for each of the ten rewards, 0 for open and 1 for claimed. The position decides
    /// which reward a flag belongs to: Youtube is the third, Discord the seventh, GardenKeeper the
    /// eighth and CloudHarvest the tenth.
    /// </summary>
    private const string Unclaimed = "0 0 0 0 0 0 0 0 0 0\n";
    /// <summary>
    /// The links a build without its own settings uses; expected pages are taken from here, so a
    /// changed default address needs no change in the tests.
    /// </summary>
    private static readonly LinkSettings Links = new();

    /// <summary>The game started on these files, then the rewards screen, with its first frame run.</summary>
    internal static GameFixture Screen(string scene, string reward = Unclaimed, string game = "0 0 0 0 0\n", string settings = "en 0 100 100\n",
        BuildSettings? build = null)
    {
        // The records go in before the game starts, so the start-up and the first frame already
        // see them. A test that needs a record to go bad later writes it after this method
        // returns.
        var g = new GameFixture(files: new Dictionary<string, string>
        {
            ["RewardData.txt"] = reward, ["GameData.txt"] = game, ["SettingsData.txt"] = settings,
        });
        TapTrioGame.Start(g.Host.Runtime, build);
        g.Host.Runtime.LoadScene(scene);
        g.Host.Step();
        return g;
    }

    private static GameFixture Rewards(string reward = Unclaimed, string game = "0 0 0 0 0\n", string settings = "en 0 100 100\n", BuildSettings? build = null) =>
        Screen("Reward", reward, game, settings, build);

    /// <summary>
    /// Looks at the whole chain of parents, so an object that is itself active under a hidden
    /// parent counts as not shown.
    /// </summary>
    private static bool Shown(GameFixture g, string name) => g.Host.Object(name).ActiveInHierarchy;

    [Fact]
    public void Every_tiles_amount_claimed_or_not_shares_one_text_size_from_card_to_card()
    {
        using var g = Rewards();
        var group = g.Host.Scene.Find("PlayStoreAmountText")!.Require<Label>().SizeGroup;
        Assert.NotNull(group);
        foreach (var reward in RewardList.SocialMedia.Concat(RewardList.Games))
        {
            // Same compares the reference: two groups with equal settings would each pick their
            // own size, and the tiles would no longer match.
            Assert.Same(group, g.Host.Scene.Find(reward.Name + "AmountText")!.Require<Label>().SizeGroup);
            // The amount on the claimed picture is looked up among the group's members by its
            // object name, so both faces of a tile are tied to the one size.
            Assert.Contains(group.Members, m => m.GameObject.Name == reward.ImageName + "AmountText");
        }
    }

    /// <summary>
    /// Each row changes one flag and adds that reward's amount to the first field of the game
    /// record: Discord turns the seventh flag to 1 and 1200 into 1250, and Youtube's 50 takes -20
    /// to 30. GardenKeeper starts 47 below the largest int, so a larger amount stops at 2147483647.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Claims => new()
    {
        // button, rewards before, game before, rewards after, game after, page opened
        { "PlayStoreStarComment", Unclaimed, "0 0 0 0 0\n", "1 0 0 0 0 0 0 0 0 0\n", "250 0 0 0 0\n", Links.PlayStoreStarComment },
        { "Discord", Unclaimed, "1200 0 0 0 0\n", "0 0 0 0 0 0 1 0 0 0\n", "1250 0 0 0 0\n", Links.Discord },
        { "CloudHarvest", "1 1 0 0 0 0 0 0 0 0\n", "300 77 0 0 0\n", "1 1 0 0 0 0 0 0 0 1\n", "400 77 0 0 0\n", Links.CloudHarvest },
        // The unused fields are copied through; fields past the format are dropped.
        { "Youtube", "0 0 0 0 0 0 0 0 0 0 x y\n", "-20 40 1 2 3 9\n", "0 0 1 0 0 0 0 0 0 0\n", "30 40 1 2 3\n", Links.Youtube },
        // Money at the 32-bit edge stays there instead of turning negative.
        { "GardenKeeper", Unclaimed, "2147483600 0 0 0 0\n", "0 0 0 0 0 0 0 1 0 0\n", "2147483647 0 0 0 0\n", Links.GardenKeeper },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_opens_its_page_records_the_flag_pays_and_then_shows_as_claimed(
        string button, string before, string gameBefore, string after, string gameAfter, string page)
    {
        using var g = Rewards(before, gameBefore);
        Assert.True(Shown(g, button));
        Assert.False(Shown(g, button + "Image"));
        // The title bar's chip shows the money the claims pay into, as stored.
        Assert.Equal(gameBefore.Split(' ')[0], g.Text("Money"));

        // The files are compared straight after the tap, with no extra frame, because the claim
        // writes them itself. The button, the picture and the money are checked only after the
        // next step, when the screen has followed the files.
        g.Host.Tap(button);
        Assert.Equal([page], g.Host.Platform.Opened);
        Assert.Equal(after, g.Read("RewardData.txt"));
        Assert.Equal(gameAfter, g.Read("GameData.txt"));

        g.Host.Step();
        Assert.False(Shown(g, button));
        Assert.True(Shown(g, button + "Image"));
        Assert.Equal(gameAfter.Split(' ')[0], g.Text("Money"));
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void Claiming_all_ten_pays_850_once_each_and_leaves_nothing_to_claim()
    {
        using var g = Rewards(game: "5 0 0 0 0\n");
        foreach (var reward in RewardList.All)
        {
            // The frame after each tap lets the screen take in the new flag before the next claim.
            // The start of 5 plus 850 gives the 855 below.
            g.Host.Tap(reward.Name);
            g.Host.Step();
        }
        Assert.Equal("1 1 1 1 1 1 1 1 1 1\n", g.Read("RewardData.txt"));
        Assert.Equal("855 0 0 0 0\n", g.Read("GameData.txt"));
        // Compares the order too: the pages must open in the order of RewardList.All, one for each
        // claim.
        Assert.Equal(RewardList.All.Select(r => r.Link(Links)), g.Host.Platform.Opened);
        // Two rewards that shared an address would pass the comparison above, since both sides
        // would hold it twice; the distinct count catches that.
        Assert.Equal(10, g.Host.Platform.Opened.Distinct().Count());

        // Tapping where the buttons were reaches nothing that pays.
        foreach (var reward in RewardList.All) g.Host.Tap(reward.Name + "Image");
        Assert.Equal("855 0 0 0 0\n", g.Read("GameData.txt"));
        Assert.All(RewardList.All, r => Assert.True(Shown(g, r.ImageName) && !Shown(g, r.Name)));
    }

    [Fact]
    public void A_claim_whose_flag_is_set_does_nothing_even_when_its_handler_is_reached()
    {
        using var g = Rewards("0 0 0 0 0 0 1 0 0 0\n", "40 0 0 0 0\n");
        // Calls the handler on the controller directly, past the hidden button, so it is the
        // handler's own look at the flag that is tested. The second call shows that the first left
        // nothing changed.
        var buttons = g.Host.Controller<RewardButtonScript>();
        buttons.Discord();
        buttons.Discord();
        Assert.Empty(g.Host.Platform.Opened);
        Assert.Equal("40 0 0 0 0\n", g.Read("GameData.txt"));
        Assert.Equal("0 0 0 0 0 0 1 0 0 0\n", g.Read("RewardData.txt"));
    }

    [Theory]
    [InlineData("OpenGardenKeeper", "GardenKeeper")]
    [InlineData("OpenBubbleSorter", "BubbleSorter")]
    [InlineData("OpenCloudHarvest", "CloudHarvest")]
    public void A_game_picture_opens_the_same_page_as_its_claim_and_changes_no_file(string open, string claim)
    {
        using var g = Rewards(game: "70 3 0 0 0\n");
        // Single throws unless exactly one reward has the name, so a renamed reward fails here and
        // not with a misleading page.
        var page = RewardList.All.Single(r => r.Name == claim).Link(Links);
        g.Host.Tap(open);
        Assert.Equal([page], g.Host.Platform.Opened);
        Assert.Equal((Unclaimed, "70 3 0 0 0\n"), (g.Read("RewardData.txt"), g.Read("GameData.txt")));
        g.Host.Step();
        Assert.True(Shown(g, claim));

        // Still there, and still paying nothing, once the reward is claimed.
        g.Host.Tap(claim);
        // Taken after the claim has paid, so the comparison at the end shows that the second tap
        // on the picture added nothing to it.
        var files = (g.Read("RewardData.txt"), g.Read("GameData.txt"));
        g.Host.Step();
        g.Host.Tap(open);
        // Three pages in all: the picture, the claim, and the picture again.
        Assert.Equal([page, page, page], g.Host.Platform.Opened);
        Assert.Equal(files, (g.Read("RewardData.txt"), g.Read("GameData.txt")));
    }

    [Fact]
    public void A_flag_other_than_0_or_1_leaves_the_reward_as_it_was()
    {
        // Starts claimed, so that "left as it was" can be told from "shown as open". The 2 must
        // keep the picture up for several frames, and a proper 0 must then bring the button back,
        // which shows that the screen was still reading the file.
        using var g = Rewards("1 0 0 0 0 0 0 0 0 0\n");
        Assert.False(Shown(g, "PlayStoreStarComment"));
        g.Write("RewardData.txt", "2 0 0 0 0 0 0 0 0 0\n");
        g.Host.Step(3);
        Assert.False(Shown(g, "PlayStoreStarComment"));
        Assert.True(Shown(g, "PlayStoreStarCommentImage"));
        g.Write("RewardData.txt", "0 0 0 0 0 0 0 0 0 0\n");
        g.Host.Step();
        Assert.True(Shown(g, "PlayStoreStarComment"));
        Assert.False(Shown(g, "PlayStoreStarCommentImage"));

        // A short record leaves the rewards it lacks as they are, too.
        g.Write("RewardData.txt", "1 1\n");
        g.Host.Step();
        // The record "1 1" ends before Youtube's flag, the third, so Youtube keeps the open state
        // the full record before it gave.
        Assert.True(Shown(g, "PlayStoreImage") && Shown(g, "Youtube") && !Shown(g, "YoutubeImage"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("\u0000\u0001\u0002")]
    public void A_reward_record_with_no_record_in_it_still_opens_the_page_and_pays_nothing(string damaged)
    {
        // The screen opens on a good record and loses it afterwards, so the Discord button is
        // already up and can still be tapped.
        using var g = Rewards(game: "10 0 0 0 0\n");
        g.Write("RewardData.txt", damaged);
        g.Host.Step();
        g.Host.Tap("Discord");
        Assert.Equal([Links.Discord], g.Host.Platform.Opened);
        // The damaged text must come back exactly as written: the claim may not replace it with a
        // fresh record, nor pay without a flag to set.
        Assert.Equal((damaged, "10 0 0 0 0\n"), (g.Read("RewardData.txt"), g.Read("GameData.txt")));
    }

    [Theory]
    // A record too short to rewrite, or money that is not a number: the page still opens, and the reward stays open
    // and unpaid (a flag set without its money could never be claimed again).
    [InlineData("0 0 0 0 0 0 0 0 0\n", "10 0 0 0 0\n", "0 0 0 0 0 0 0 0 0\n", "10 0 0 0 0\n")]
    [InlineData(Unclaimed, "10 0 0 0\n", Unclaimed, "10 0 0 0\n")]
    [InlineData(Unclaimed, "ten 0 0 0 0\n", Unclaimed, "ten 0 0 0 0\n")]
    [InlineData(Unclaimed, "99999999999 0 0 0 0\n", Unclaimed, "99999999999 0 0 0 0\n")]
    public void A_damaged_record_stops_the_claim_before_its_file_is_rewritten(string reward, string game, string rewardAfter, string gameAfter)
    {
        // Nine flags still include Discord's, the seventh, so it is the length of the record that
        // stops the claim. In the other rows the reward record is good and the money is at fault:
        // four fields for five, a word, or a number beyond 32 bits. The flag must then stay 0 as
        // well, so the money has to be checked before the flag is stored.
        using var g = Rewards(reward, game);
        g.Host.Tap("Discord");
        Assert.Equal([Links.Discord], g.Host.Platform.Opened);
        Assert.Equal((rewardAfter, gameAfter), (g.Read("RewardData.txt"), g.Read("GameData.txt")));
        // Exactly one error may come from the reward controller for one tap; errors from elsewhere
        // are not counted.
        Assert.Single(g.Host.Log.Errors, e => e.StartsWith("RewardButtonScript", StringComparison.Ordinal));
        // No temporary file may be left in the data folder by a claim that gave up.
        Assert.Empty(Directory.GetFiles(g.DataDir, "*.tmp"));
        Assert.Equal("Reward", g.Host.Scene.Name);
    }

    [Theory]
    [InlineData("en", "Rewards", "Watch And Win", "Write comment and give star +250", "Social Media Rewards", "Game Rewards", "Store")]
    [InlineData("fr", "Récompenses", "Regardez Et Gagnez", "Commentaire Et Donner Des étoiles +250", "Récompenses \u200B\u200BDes Médias Sociaux", "Récompenses Du Jeu", "Boutique")]
    [InlineData("ar-XA", "الجوائز", "شاهد واربح", "إعطاء النجومو تعليق +250 ", "جوائز وسائل التواصل الاجتماعي", "جوائز اللعبة", "المتجر")]
    [InlineData("pl", "Nagrody", "Oglądaj \u0130 Wygrywaj", "Napisz Komentarz \u0130 Daj Gwiazdki +250", "Nagrody Mediów Społecznościowych", "Nagrody W Grach", "Sklep")]
    [InlineData("ja", "受賞歴", "見て勝てよ", "コメントを書いて星を付けてください +250", "ソーシャルメディア賞", "ゲーム賞", "ストア")]
    public void Captions_follow_the_stored_language(string code, string title, string watch, string rating, string social, string games, string store)
    {
        using var g = Rewards(settings: code + " 0 100 100\n");
        // The comparison is exact, so the zero-width spaces in the French row, the trailing space
        // in the Arabic one and the dotted capitals in the Polish one count as part of the
        // caption.
        Assert.Equal((title, watch, rating, social, games, store),
            (g.Text("TitleText"), g.Text("WatchAndWinButtonText"), g.Text("PlayStoreStarCommentText"), g.Text("SocialMediaText"), g.Text("GameRewardsText"), g.Text("PlayStoreTitle")));
    }

    [Fact]
    public void The_store_has_its_own_word_in_every_language_but_english()
    {
        foreach (var code in TapTrio.Game.Data.Languages.Codes.Where(c => c != "en"))
            Assert.True(StoreTexts.Table.TryGet(code, out var t) && t[0] != "Store", $"the store tile reads \"Store\" in {code}");
    }

    [Fact]
    public void The_captions_carry_their_invisible_characters_and_the_dotted_capital()
    {
        Assert.True(RewardTexts.Table.TryGet("fr", out var fr) && fr[RewardTexts.SocialMedia].Count(c => c == '\u200B') == 2);
        Assert.True(RewardTexts.Table.TryGet("ar-XA", out var ar) && ar[RewardTexts.PlayStoreStarComment].EndsWith("+250 ", StringComparison.Ordinal));
        Assert.True(RewardTexts.Table.TryGet("pl", out var pl) && pl[RewardTexts.WatchAndWin].Contains(" \u0130 ") && !pl[RewardTexts.PlayStoreStarComment].Contains(" I "));
        // The method's name starts with U+0130, which the comparison does not take for a plain I;
        // renaming it to the usual spelling fails here.
        Assert.Contains(typeof(InfoSceneButtonLinks).GetMethods(), m => m.Name == "\u0130nstagram");
    }

    [Fact]
    public void A_language_change_shows_on_the_next_frame_and_an_unknown_code_keeps_what_is_shown()
    {
        using var g = Rewards(settings: "EN 0 100 100\n");
        Assert.Equal(("Rewards", "Game Rewards"), (g.Text("TitleText"), g.Text("GameRewardsText")));
        g.Write("SettingsData.txt", "de 0 100 100\n");
        g.Host.Step();
        Assert.Equal(("Auszeichnungen", "Spielpreise"), (g.Text("TitleText"), g.Text("GameRewardsText")));
        // This code has no captions of its own, so the German ones stay up; falling back to
        // English would fail the check below.
        g.Write("SettingsData.txt", "el 0 100 100\n");
        g.Host.Step();
        Assert.Equal(("Auszeichnungen", "Zuschauen Und Dewinnen"), (g.Text("TitleText"), g.Text("WatchAndWinButtonText")));
    }

    [Fact]
    public void Links_come_from_the_build_settings()
    {
        // Only Discord is set, so BubbleSorter must keep its default: a partial Links block
        // replaces single links, not the whole set. The query with its & must reach the platform
        // unaltered.
        var build = BuildSettings.Parse("""{ "Links": { "Discord": "https://discord.example/invite/Ab1?x=1&y=2" } }""", new TapTrio.Engine.Headless.MemoryLog());
        using var g = Rewards(build: build);
        g.Host.Tap("Discord");
        g.Host.Tap("OpenBubbleSorter");
        Assert.Equal(["https://discord.example/invite/Ab1?x=1&y=2", Links.BubbleSorter], g.Host.Platform.Opened);
    }

    [Theory]
    [InlineData("Reward", 1080, 2340, 14)]
    [InlineData("Reward", 360, 780, 14)]
    [InlineData("Reward", 1600, 900, 14)]
    [InlineData("Info", 1080, 2340, 6)]
    [InlineData("Info", 700, 2000, 6)]
    public void Every_tap_target_is_big_enough_clear_of_the_strips_and_of_each_other(string scene, int w, int h, int buttons)
    {
        using var g = Screen(scene);
        // The size is changed after the scene has loaded, so the rectangles below are right only
        // if the layout follows the screen. Unit is read after the change for the same reason.
        g.Host.Screen.Width = w;
        g.Host.Screen.Height = h;
        var unit = g.Host.Runtime.Unit;
        // The edges of a 2340 unit high area centred on the screen, with y growing upwards. At a
        // height of 2340 and a unit of 1, top is 2340 and bottom 0, so targets must lie between
        // 175 and 2090.
        float top = (h + 2340 * unit) / 2, bottom = (h - 2340 * unit) / 2;
        var targets = g.Host.Scene.AllObjects().Where(o => o.ActiveInHierarchy && o.Get<Button>() != null && o.Name != "HomeButton").ToList();
        // The exact count keeps the loops below from passing on an empty list, and makes whoever
        // adds a button update the rows above.
        Assert.Equal(buttons, targets.Count);
        foreach (var t in targets)
        {
            var r = t.ScreenRect;
            Assert.True(r.Height >= 140 * unit - 0.5f, $"{t.Name} is {r.Height / unit} high");
            Assert.True(r.Y >= bottom + 175 * unit - 0.5f && r.Y + r.Height <= top - 250 * unit + 0.5f, $"{t.Name} reaches into a strip");
        }
        // A button inside another one overlaps it by design, so such pairs are skipped in both
        // directions.
        foreach (var a in targets)
            foreach (var b in targets)
                if (a != b && !IsInside(a, b) && !IsInside(b, a))
                    Assert.False(Overlap(a.ScreenRect, b.ScreenRect), $"{a.Name} overlaps {b.Name}");
    }

    /// <summary>
    /// Climbs the parents from the child, so any depth counts, while an object is not inside
    /// itself.
    /// </summary>
    private static bool IsInside(GameObject child, GameObject parent)
    {
        for (var o = child.Parent; o != null; o = o.Parent) if (o == parent) return true;
        return false;
    }

    /// <summary>
    /// Half a pixel of slack lets neighbours touch after rounding: with a from 0 to 100, a b
    /// starting at 99.6 is clear of it and one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}

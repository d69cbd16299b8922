using TapTrio.Game.Data;
using TapTrio.Game.Rewards;
using TapTrio.Game.Rounds;
using TapTrio.Game.Rounds.Press;

namespace TapTrio.Tests;

/// <summary>
/// As the window writes, with the disk work on the writer thread: a write the disk refuses there is said once, as on
/// the frame, and no screen ever shows its action as made.
/// </summary>
public class WriteBehindOutcomeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_whose_write_failed_is_said_once_not_again_as_missing(bool behind)
    {
        using var g = new GameFixture().Start();
        g.Host.Step();
        var store = g.Host.Runtime.Data();
        if (behind) store.WriteBehind();
        File.Delete(g.DataDir + DataFiles.Player);
        store.RefuseWrite = f => f == DataFiles.Player;
        // Behind the frame the write is taken at once; the disk refuses it a moment later.
        Assert.Equal(behind, store.TryWrite(DataFiles.Player, "1 2 3"));
        store.Flush();
        for (int i = 0; i < 2; i++)
        {
            Assert.False(store.TryRead(DataFiles.Player, out _));
            g.Host.Step();
        }
        Assert.Throws<UnwrittenRecordException>(() => store.Read(DataFiles.Player));
        Assert.True(store.WriteFailed);
        Assert.Equal("PlayerData.txt could not be written: No space left on device", Assert.Single(g.Host.Log.Errors, e => e.Contains(DataFiles.Player)).Split("data: ")[1]);
    }

    /// <summary>A file beside the records goes in order with them; one that fails for a reason of its own is said, and the writer goes on.</summary>
    [Fact]
    public void A_file_beside_the_records_that_fails_on_the_writer_is_said_and_the_writer_goes_on()
    {
        using var g = new GameFixture().Start();
        g.Host.Step();
        var store = g.Host.Runtime.Data();
        store.WriteBehind();
        var order = new List<string>();
        store.WriteBeside(() => { lock (order) order.Add("first"); throw new InvalidOperationException("no such thing"); });
        Assert.True(store.TryWrite(DataFiles.Player, "1 2 3"));
        store.WriteBeside(() => { lock (order) order.Add("after"); });
        store.Flush();
        Assert.Equal(["first", "after"], order);
        Assert.Equal("1 2 3\n", g.Read(DataFiles.Player));
        Assert.Equal("a file beside the records could not be written: InvalidOperationException: no such thing", Assert.Single(g.Host.Log.Errors).Split("data: ")[1]);
        Assert.False(store.WriteFailed);
    }

    private static readonly Dictionary<string, string> Records = new()
    {
        [DataFiles.App] = "white lime white circle\n",
        // Red is owned, so choosing it is a write of its own.
        [DataFiles.Shop] = "0 1 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0\n",
        [DataFiles.Reward] = "0 0 0 0 0 0 0 0 0 0\n",
        [DataFiles.Game] = "1200 40 0 0 0\n",
        [DataFiles.Player] = "0 0 0\n",
        [DataFiles.Settings] = "en 0 100 100\n",
    };

    private static void Round(GameFixture g)
    {
        for (int i = 0; i < 12; i++) g.Host.Tap("TapImage");
    }

    private static bool Shown(GameFixture g, string name) => g.Host.Object(name).ActiveInHierarchy;

    /// <summary>The game-over panel shows a credit or the new best's moment.</summary>
    private static bool Credits(GameFixture g)
    {
        var end = g.Host.Controller<PressGameOutButtonScript>();
        static bool Credit(TapTrio.Engine.Label l) => l.GameObject.ActiveInHierarchy && !(l.Text is "" || l.Text.EndsWith("+0"));
        return Shown(g, "NewBestMoment") || g.Text("BestText").EndsWith("12") || Credit(end.XpText) || Credit(end.MoneyText);
    }

    private sealed record Case(string Scene, string Refused, Action<GameFixture> Before, Action<GameFixture> Act, Func<GameFixture, bool> ShownMade);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["purchase"] = new("Shop", DataFiles.Shop, _ => { }, g => g.Host.Tap("BuyPinkButton"),
            g => !Shown(g, "BuyPinkButton") || Shown(g, "CheckedButtonPink") || g.Text("Money") != "1200"),
        ["choice"] = new("Shop", DataFiles.App, _ => { }, g => g.Host.Tap("RedButton"), g => Shown(g, "CheckedButtonRed")),
        ["claim"] = new("Reward", DataFiles.Reward, _ => { }, g => g.Host.Tap("Youtube"), g => !Shown(g, "Youtube") || g.Text("Money") != "1200"),
        ["watch-and-win"] = new("Reward", DataFiles.Game, _ => { }, g => g.Host.Controller<RewardRewardedAds>().GiveReward(), g => g.Text("Money") != "1200"),
        // A new best and its credit, as one change.
        ["settlement"] = new("PressGameScene", DataFiles.Game, Round, g => g.Host.Tap("OutButton"), Credits),
        ["continue"] = new("PressGameScene", DataFiles.Game, g => { Round(g); g.Host.Tap("OutButton"); },
            g => g.Host.Controller<WatchAndContinueAds>().GiveReward(), g => g.Host.Object("GameCanvas").ActiveSelf),
    };

    public static TheoryData<string, bool> Actions()
    {
        var data = new TheoryData<string, bool>();
        foreach (var action in Cases.Keys)
            foreach (var refused in new[] { true, false }) data.Add(action, refused);
        return data;
    }

    private static Dictionary<string, string> Snapshot(string dir) => DataFiles.All.ToDictionary(f => f, f => File.ReadAllText(dir + f));

    [Theory]
    [MemberData(nameof(Actions))]
    public void An_action_shows_as_made_only_once_the_disk_holds_it_and_never_when_the_disk_refuses_it(string action, bool refused)
    {
        var c = Cases[action];
        using var g = new GameFixture(files: Records).Start();
        var store = g.Host.Runtime.Data();
        store.WriteBehind();
        g.Host.Runtime.LoadScene(c.Scene);
        g.Host.Step();
        c.Before(g);
        store.Flush();
        g.Host.Step();
        var before = Snapshot(g.DataDir);
        if (refused) store.RefuseWrite = f => f == c.Refused;

        c.Act(g);
        // Frame by frame while the writer works and after its outcome is taken in.
        for (int frame = 0; frame < 6; frame++)
        {
            bool onDisk = !Snapshot(g.DataDir).SequenceEqual(before);
            Assert.True(onDisk || !c.ShownMade(g), $"{action} shown as made at frame {frame}, not on the disk");
            if (frame == 2) store.Flush();
            g.Host.Step();
        }
        if (!refused)
        {
            Assert.True(c.ShownMade(g), $"{action} not shown once on the disk");
            Assert.Empty(g.Host.Log.Errors);
            return;
        }
        Assert.Equal(before, Snapshot(g.DataDir));
        Assert.True(store.WriteFailed);
        Assert.Single(g.Host.Log.Errors, e => e.Contains($"{c.Refused} could not be written"));
        // A refused purchase shakes its price, as on the frame.
        if (action == "purchase") Assert.Same(g.Host.Object("BuyPinkButtonPrice"), g.Host.Controller<TapTrio.Game.Shop.ShopPriceShake>().Shaking);
        // The round is over all the same, on its panel with its ways out.
        if (c.Scene == "PressGameScene") Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
    }
}

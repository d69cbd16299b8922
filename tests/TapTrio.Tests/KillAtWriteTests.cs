using TapTrio.Engine.Headless;
using TapTrio.Game;
using TapTrio.Game.Data;
using TapTrio.Game.Rewards;
using TapTrio.Game.Rounds;

namespace TapTrio.Tests;

/// <summary>
/// The game dies at each step of each action that changes money or what it buys (every flush, rename and removal,
/// through the store's seam); the next start on the same folder must find every record as before the action or
/// every record as after it, and say when it finished a change.
/// </summary>
public class KillAtWriteTests
{
    private static readonly Dictionary<string, string> Records = new()
    {
        [DataFiles.App] = "pink lime white star\n",
        [DataFiles.Shop] = "1 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 1 0 0 0 0 0 0 0 0 0\n",
        [DataFiles.Reward] = "0 1 0 0 0 0 0 0 0 0\n",
        [DataFiles.Game] = "90000 4321 0 0 0\n",
        [DataFiles.Player] = "0 0 0\n",
        [DataFiles.Settings] = "en 1 80 60\n",
    };

    private sealed record Action(string Scene, Action<GameFixture> Before, Action<GameFixture> Act);

    private static void Round(GameFixture g)
    {
        for (int i = 0; i < 12; i++) g.Host.Tap("TapImage");
    }

    private static readonly Dictionary<string, Action> Actions = new()
    {
        ["purchase"] = new("Shop", _ => { }, g => g.Host.Tap("BuyRedButton")),
        ["claim"] = new("Reward", _ => { }, g => g.Host.Tap("Youtube")),
        // A new best and its credit.
        ["settlement"] = new("PressGameScene", Round, g => g.Host.Tap("OutButton")),
        ["continue"] = new("PressGameScene", g => { Round(g); g.Host.Tap("OutButton"); }, g => g.Host.Controller<WatchAndContinueAds>().GiveReward()),
        ["watch-and-win"] = new("Reward", _ => { }, g => g.Host.Controller<RewardRewardedAds>().GiveReward()),
    };

    /// <summary>
    /// Plays an action on fresh records; the store dies at its write boundary <paramref name="dieAt"/> (0: never).
    /// Returns the boundaries it passed and the records just before the action.
    /// </summary>
    private static (int Seen, Dictionary<string, string> Before) Play(GameFixture g, string action, int dieAt, bool behind = false)
    {
        var a = Actions[action];
        g.Start();
        // As the window writes: the disk work on the writer thread, the death there.
        if (behind) g.Host.Runtime.Data().WriteBehind();
        g.Host.Runtime.LoadScene(a.Scene);
        g.Host.Step();
        a.Before(g);
        g.Host.Step();
        g.Host.Runtime.Data().Flush();
        var before = Snapshot(g.DataDir);
        int seen = 0;
        g.Host.Runtime.Data().DieAt = _ => ++seen == dieAt;
        // A handler the engine calls has its death logged; one the advertising library calls back throws here.
        try { a.Act(g); }
        catch (DataStore.DiedException) { }
        g.Host.Runtime.Data().Flush();
        return (seen, before);
    }

    private static Dictionary<string, string> Snapshot(string dir) =>
        DataFiles.All.ToDictionary(f => f, f => File.Exists(dir + f) ? File.ReadAllText(dir + f) : "");

    /// <summary>The records after the action ran to its end, and how many write boundaries it has.</summary>
    private static (Dictionary<string, string> After, int Boundaries) Whole(string action)
    {
        using var g = new GameFixture(files: Records);
        var (n, _) = Play(g, action, 0);
        return (Snapshot(g.DataDir), n);
    }

    public static TheoryData<string, int, bool> Boundaries()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var action in Actions.Keys)
            for (int k = 1; k <= Whole(action).Boundaries; k++)
                foreach (var behind in new[] { false, true }) data.Add(action, k, behind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void A_death_at_any_write_leaves_the_records_of_before_or_after_and_the_next_start_says_what_it_finished(string action, int boundary, bool behind)
    {
        var (after, _) = Whole(action);
        using var g = new GameFixture(files: Records);
        var (seen, before) = Play(g, action, boundary, behind);
        Assert.Equal(boundary, seen);
        Assert.NotEqual(before, after);
        bool intentLeft = File.Exists(g.DataDir + DataFiles.Intent);

        // The next start on the same folder, as the desktop program makes it: the lock clears what a killed write left.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(g.DataDir, out var held, out _));
        using (held)
        {
            var next = new HeadlessHost(g.DataDir);
            TapTrioGame.Start(next.Runtime);
            next.Step();
            var now = Snapshot(g.DataDir);
            Assert.True(now.SequenceEqual(before) || now.SequenceEqual(after),
                $"a mix after a death at {boundary}: " + string.Join(" | ", now.Select(r => $"{r.Key}={r.Value.TrimEnd()}")));
            Assert.Equal(intentLeft, next.Log.Infos.Any(l => l.Contains("an unfinished change was finished at start")));
            if (intentLeft) Assert.Equal(after, now);
            Assert.Empty(next.Log.Errors);
            Assert.Equal(DataFiles.All.Order(), Directory.GetFiles(g.DataDir).Select(Path.GetFileName).Order());
        }
    }

    /// <summary>A whole intent as the game writes it: the one a purchase left when it died just after writing it.</summary>
    private static string WholeIntent()
    {
        using var g = new GameFixture(files: Records);
        // Boundary 3: the intent is renamed into place, no record is replaced yet.
        Play(g, "purchase", 3);
        return File.ReadAllText(g.DataDir + DataFiles.Intent);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a changed record")]
    [InlineData("a file that is not a record")]
    [InlineData("empty")]
    [InlineData("a pipe")]
    [InlineData("a folder")]
    public void A_torn_intent_is_discarded_and_logged_and_the_records_stay_as_they_were(string damage)
    {
        var intent = WholeIntent();
        Assert.Contains("GameData.txt 89500 4321 0 0 0\n", intent);
        var torn = damage switch
        {
            "cut short" => intent[..(intent.Length - 5)],
            "a changed record" => intent.Replace("89500", "99500"),
            "a file that is not a record" => intent.Replace("AppData.txt", "Other.txt"),
            _ => "",
        };
        using var g = new GameFixture(files: Records);
        if (damage == "a folder") Directory.CreateDirectory(g.DataDir + DataFiles.Intent);
        else if (damage == "a pipe") Assert.Equal(0, DataFileTests.MakeFifo(g.DataDir + DataFiles.Intent, 0x1b6));
        else g.Write(DataFiles.Intent, torn);
        g.Start();
        g.Host.Step();
        Assert.Equal(Records, Snapshot(g.DataDir));
        Assert.False(File.Exists(g.DataDir + DataFiles.Intent));
        Assert.Single(g.Host.Log.Errors, e => e.Contains("Change.txt is torn"));
    }
}

/*
 * Plays press rounds on damaged, missing or unwritable records and checks that each still reaches
 * the game-over panel and then the menu. Round starts the game on good files, overwrites them and
 * only then loads the scene; Tap scores points. A round ends either by itself, when the tests step
 * frames until the game canvas goes, or at once through OutButton. EndsOnThePanelAndGoesHome is
 * the common last step and leaves the scene, so the panel's texts and the round's objects must be
 * checked before it.
 */
using System.Diagnostics;
using TapTrio.Game.Look;
using TapTrio.Game.Rounds.Press;

namespace TapTrio.Tests;

/// <summary>A round always ends on the game-over panel with a way out, whatever state its records are in.</summary>
public class RoundEndFailureTests
{
    /// <summary>A press round on records written after the start-up check, as if damaged while the game runs.</summary>
    private static GameFixture Round(string game = "1000 200 0 0 0\n", string player = "0 0 0\n", string app = "white lime white circle\n")
    {
        // The start-up runs on good files, and the damage is written after it but before the scene
        // loads, so it is the round that meets the bad records.
        var g = new GameFixture(files: new Dictionary<string, string> { ["SettingsData.txt"] = "en 0 100 100\n" }).Start();
        g.Write("GameData.txt", game);
        g.Write("PlayerData.txt", player);
        g.Write("AppData.txt", app);
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step();
        return g;
    }

    private static void Tap(GameFixture g, int times)
    {
        for (int i = 0; i < times; i++) g.Host.Tap("TapImage");
    }

    /// <summary>The panel is up, the settlement ran once, nothing more is logged, and the menu is one tap away.</summary>
    private static void EndsOnThePanelAndGoesHome(GameFixture g)
    {
        var end = g.Host.Controller<PressGameOutButtonScript>();
        // Waits at most 300 steps for the round to end by itself, and not at all if it is already
        // over; a round that never ends fails on the next line instead of hanging the test.
        for (int i = 0; i < 60 * 5 && g.Host.Object("GameCanvas").ActiveSelf; i++) g.Host.Step();
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        Assert.False(g.Host.Object("GameCanvas").ActiveSelf);
        // Counted only once the panel is up, as the settlement may log errors of its own. 120 more
        // frames must then add none and leave Lose at 2, so nothing is retried frame after frame.
        int errors = g.Host.Log.Errors.Count;
        g.Host.Step(120);
        Assert.Equal(2, end.Lose);
        Assert.Equal(errors, g.Host.Log.Errors.Count);
        g.Host.Tap("ReturnMenuButton");
        Assert.Equal("Menu", g.Host.Scene.Name);
    }

    /// <summary>
    /// With readable money, a score of 12 pays 1 money and 4 experience: 1000 200 becomes 1001 204.
    /// The best goes into the first field of the player record and the other two, 5 and 6, are
    /// kept. A player record with no fields is left as it is, but the credit is still paid.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> DamagedRecords => new()
    {
        // game before, player before, game after, player after, experience shown, money shown
        // A game record that cannot take the credit settles nothing: the best is stored only with its settlement.
        { "NaN 0 0 0 0\n", "0 0 0\n", "NaN 0 0 0 0\n", "0 0 0\n", "Experience: +0", "1x Money: +0" },
        { "1000 x 0 0 0\n", "0 0 0\n", "1000 x 0 0 0\n", "0 0 0\n", "Experience: +0", "1x Money: +0" },
        { "1000 200 0\n", "0 0 0\n", "1000 200 0\n", "0 0 0\n", "Experience: +0", "1x Money: +0" },
        { "", "0 0 0\n", "", "0 0 0\n", "Experience: +0", "1x Money: +0" },
        // An unreadable best compares as 0, so the round's score replaces it.
        { "1000 200 0 0 0\n", "NaN 5 6\n", "1001 204 0 0 0\n", "12 5 6\n", "Experience: +4", "1x Money: +1" },
        { "1000 200 0 0 0\n", "\n", "1001 204 0 0 0\n", "\n", "Experience: +4", "1x Money: +1" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_credits_what_it_can_and_the_panel_shows_what_was_credited(
        string game, string player, string gameAfter, string playerAfter, string xp, string money)
    {
        using var g = Round(game, player);
        Tap(g, 12);
        EndsOnThePanelAndGoesHomeAfter(g, () =>
        {
            Assert.Equal((gameAfter, playerAfter), (g.Read("GameData.txt"), g.Read("PlayerData.txt")));
            Assert.Equal((xp, money, "Score: 12"), (g.Text("XpText"), g.Text("MoneyText"), g.Text("GameOverScoreText")));
            Assert.NotEmpty(g.Host.Log.Errors);
        });
    }

    private static void EndsOnThePanelAndGoesHomeAfter(GameFixture g, Action check)
    {
        // The taps have stopped, so the round runs out by itself. One more frame follows before
        // the check, and the check comes before the way home, because the tap on the menu button
        // replaces the scene whose texts it reads.
        for (int i = 0; i < 60 * 5 && g.Host.Object("GameCanvas").ActiveSelf; i++) g.Host.Step();
        g.Host.Step();
        check();
        EndsOnThePanelAndGoesHome(g);
    }

    [Fact]
    public void The_data_folder_deleted_mid_round_still_ends_on_the_panel()
    {
        using var g = Round();
        Tap(g, 12);
        // The round is already running on what it has loaded; the folder is gone by the time the
        // settlement wants to read and write it, so the panel must show zeros.
        Directory.Delete(g.DataDir, recursive: true);
        g.Host.Tap("OutButton");
        Assert.Equal(("Experience: +0", "1x Money: +0", "Best: 0"), (g.Text("XpText"), g.Text("MoneyText"), g.Text("BestText")));
        EndsOnThePanelAndGoesHome(g);
    }

    [Fact]
    public void A_read_only_data_folder_leaves_the_records_as_they_were()
    {
        using var g = Round();
        Tap(g, 12);
        // The inner using ends first, so the folder can be written again before the fixture is
        // disposed. The whole way home is run while it still refuses writes.
        using (ReadOnly(g.DataDir))
        {
            g.Host.Tap("OutButton");
            g.Host.Step();
            Assert.Equal(("1000 200 0 0 0\n", "0 0 0\n"), (g.Read("GameData.txt"), g.Read("PlayerData.txt")));
            Assert.Equal(("Experience: +0", "1x Money: +0", "Best: 0"), (g.Text("XpText"), g.Text("MoneyText"), g.Text("BestText")));
            // The failure has to be logged with the name of the file that could not be written,
            // not just shown as a credit of 0.
            Assert.Contains(g.Host.Log.Errors, e => e.Contains("GameData.txt") && e.Contains("written"));
            EndsOnThePanelAndGoesHome(g);
        }
    }

    /// <summary>Makes a folder refuse new files, also for root (which ignores the mode bits), until disposed.</summary>
    private static IDisposable ReadOnly(string dir)
    {
        dir = dir.TrimEnd(Path.DirectorySeparatorChar);
        bool root = Environment.UserName == "root";
        if (root) Run("chattr", "+i", dir);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Proves that the folder really refuses new files. If the write goes through, the
        // exception from Assert.Fail is not one the filter below lets pass, so the test fails
        // instead of going on with a writable folder.
        var probe = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            Assert.Fail("the test cannot make a read-only folder here");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // Undoes the same branch that was taken above, using the user name read then.
        return new Undo(() =>
        {
            if (root) Run("chattr", "-i", dir);
            else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        });
    }

    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        // A tool that fails stops the test with its own error text.
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    // Two losses in one frame (two falling targets reaching the edge together) are one loss.
    [Fact]
    public void A_second_call_before_a_continue_settles_nothing()
    {
        using var g = Round();
        Tap(g, 12);
        var end = g.Host.Controller<PressGameOutButtonScript>();
        // Both calls come with no frame between them, so the first must mark the round as settled
        // at once. Paying twice would give 1002 208 in place of 1001 204.
        end.OutButton();
        end.OutButton();
        Assert.Equal(("1001 204 0 0 0\n", 2), (g.Read("GameData.txt"), end.Lose));
        Assert.True(g.Host.Object("RewardedAdsButton").ActiveSelf);
        EndsOnThePanelAndGoesHome(g);
    }

    [Theory]
    [InlineData("")]
    [InlineData("white")]
    public void An_unreadable_appearance_record_still_starts_the_round_in_the_default_look(string app)
    {
        using var g = Round(app: app);
        var round = g.Host.Controller<PressGameScript>();
        Assert.False(g.Host.Object("TapClickImage").ActiveSelf);
        Assert.False(g.Host.Object("WaveTextAnimation").ActiveSelf);
        Assert.False(g.Host.Object("ScoreTextAnimation").ActiveSelf);
        Assert.Equal(("circle", Palette.White, Palette.Lime),
            (round.Tap.Picture, round.Tap.Color, round.TapClick.Color));
        // The range for a 300 wide target on a 1080 by 2340 screen. The look has fallen back to
        // its defaults, but the target must still be placed within bounds and each of the five
        // taps must score.
        var range = Placement.TapRange(1080, 2340, 300);
        Tap(g, 5);
        var p = g.Host.Object("TapImage").Position;
        Assert.InRange(p.X, range.MinX, range.MaxX);
        Assert.InRange(p.Y, range.MinY, range.MaxY);
        Assert.Equal(5, round.Score);
    }
}

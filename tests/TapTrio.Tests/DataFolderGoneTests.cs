using System.Runtime.Versioning;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Tests;

public class DataFolderGoneTests
{
    [Fact]
    public void A_folder_deleted_mid_round_sets_the_save_notice_and_is_logged_once_for_every_round_after()
    {
        using var g = new GameFixture(files: new Dictionary<string, string> { ["SettingsData.txt"] = "en 0 100 100\n" }).Start();
        var store = g.Host.Runtime.Data();
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step();
        Directory.Delete(g.DataDir, recursive: true);
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 5; i++) g.Host.Tap("TapImage");
            for (int i = 0; i < 60 * 8 && g.Host.Object("GameCanvas").ActiveSelf; i++) g.Host.Step();
            Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
            Assert.True(store.WriteFailed);
            // A write that is tried fails for the same cause, and says nothing more.
            Assert.False(store.TryWrite(DataFiles.Game, "1 2 0 0 0"));
            g.Host.Tap("TryAgainButton");
            g.Host.Step();
        }
        Assert.Equal("PressGameScene", g.Host.Scene.Name);
        var error = Assert.Single(g.Host.Log.Errors);
        Assert.Contains("data folder", error);
        Assert.Contains("is gone", error);
        Assert.False(Directory.Exists(g.DataDir));
    }
}

public class DataFolderLockGateTests
{
    [SystemFact(Needs.Unix, "the folder is made read-only through Unix permissions"), UnsupportedOSPlatform("windows")]
    public void A_copy_started_on_a_read_only_folder_writes_nothing_once_it_is_writable_beside_the_copy_with_the_lock()
    {
        var files = new Dictionary<string, string>
        {
            ["GameData.txt"] = "1000 0 0 0 0\n", ["ShopData.txt"] = ShopCatalogue.DefaultRecord + "\n",
            ["AppData.txt"] = "white lime white circle\n", ["SettingsData.txt"] = "en 0 100 100\n", ["PlayerData.txt"] = "0 0 0\n",
        };
        using var first = new GameFixture(files: files);
        var store = first.Host.Runtime.Data();
        using (first.ReadOnlyFolder())
        {
            // As the desktop starts on a folder that refuses a file: it takes no lock, so it is read-only for the run.
            store.KeepReadOnly("no lock");
            first.Start();
            first.Host.Runtime.LoadScene("Shop");
            first.Host.Step();
        }
        // The folder takes files again, and a second copy starts on it with the lock.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(first.DataDir, out var held, out _));
        using (held)
        {
            var second = new TapTrio.Engine.Headless.HeadlessHost(first.DataDir);
            TapTrio.Game.Platform.AdPlatform.Use(second.Runtime, new ScriptedAds());
            TapTrio.Game.TapTrioGame.Start(second.Runtime);
            second.Runtime.LoadScene("Shop");
            second.Step();

            first.Host.Tap("BuyPinkButton");
            first.Host.Step();
            second.Tap("BuyStarButton");
            second.Step();
            Assert.Empty(second.Log.Errors);
        }
        // Only the purchase of the copy with the lock landed: the star, paid once.
        var star = ShopCatalogue.DefaultRecord.Split(' ');
        star[17] = "1";
        Assert.Equal(string.Join(' ', star) + "\n", first.Read(DataFiles.Shop));
        Assert.Equal("0 0 0 0 0\n", first.Read(DataFiles.Game));
        Assert.Equal("white lime white star\n", first.Read(DataFiles.App));
        Assert.True(store.WriteFailed);
        // What failed says why: the run is read-only, not the disk; the shop only adds that nothing was bought.
        Assert.Contains(first.Host.Log.Errors, e => e.Contains("no lock"));
        Assert.All(first.Host.Log.Errors, e => Assert.True(e.Contains("no lock") || e.EndsWith("was not bought"), e));
    }
}

public class ReadOnlyStartTests
{
    public static TheoryData<string> Scenes => new() { "Intro", "Menu", "Shop", "Settings", "Reward", "Info", "Market", "PressGameScene", "FinishShapeGame", "RainGame" };

    /// <summary>
    /// An empty folder that takes no file, as the desktop meets it: it says so once and holds no lock, so the store
    /// is read-only. Every screen then runs on the missing records without a line of its own about each of them.
    /// </summary>
    [SystemTheory(Needs.Unix, "the folder is made read-only through Unix permissions"), UnsupportedOSPlatform("windows")]
    [MemberData(nameof(Scenes))]
    public void A_start_on_an_empty_folder_that_takes_no_file_adds_no_line_to_the_one_that_said_so(string scene)
    {
        using var g = new GameFixture();
        using (g.ReadOnlyFolder())
        {
            g.Host.Runtime.Data().KeepReadOnly("the folder refused a file at start");
            g.Start();
            g.Host.Runtime.LoadScene(scene);
            g.Host.Run(1f);
            foreach (var tap in new[] { "BuyPinkButton", "TapImage", "Discord", "SoundSlider" })
                if (g.Host.Scene.Find(tap) is { ActiveInHierarchy: true }) g.Host.Tap(tap);
            g.Host.Run(1f);
        }
        Assert.True(g.Host.Runtime.Data().WriteFailed);
        Assert.Empty(Directory.GetFiles(g.DataDir));
        Assert.All(g.Host.Log.Errors, e => Assert.True(e.EndsWith("was not bought", StringComparison.Ordinal), e));
    }

    [Fact]
    public void A_data_folder_below_a_file_is_named_as_such()
    {
        var root = Directory.CreateTempSubdirectory("taptrio-blocked-").FullName;
        try
        {
            var file = Path.Combine(root, "a-file");
            File.WriteAllText(file, "");
            var problem = TapTrio.Desktop.DataFolder.WriteProblem(Path.Combine(file, "data", "TapTrio") + Path.DirectorySeparatorChar);
            Assert.Equal($"{file} is a file, not a folder", problem);
            Assert.Null(TapTrio.Desktop.DataFolder.WriteProblem(Path.Combine(root, "fine") + Path.DirectorySeparatorChar));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

using TapTrio.Game.Data;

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

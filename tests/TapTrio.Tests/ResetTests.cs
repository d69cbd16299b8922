/*
 * Runs Reset.Run on a data folder with typed answers from a StringReader, and checks its exit
 * code, its printed text and the files left behind. Played makes the folder a game has used, with
 * an unfinished intent, a window place and a mute setting in it. One test goes through the answers
 * to the question, the other holds the folder's lock while the reset is tried.
 */
using TapTrio.Desktop;
using TapTrio.Game.Data;

namespace TapTrio.Tests;

/// <summary>--reset: the records go only after the player said yes, and never under a running copy.</summary>
public class ResetTests
{
    private static GameFixture Played()
    {
        var g = new GameFixture().StartAtMenu();
        g.Write(DataFiles.Game, "500 40 0 0 0\n");
        g.Write(DataFiles.Intent, "half a change");
        g.Write(WindowMemory.FileName, "1 2 540 1170 0\n");
        g.Write(MuteSwitch.FileName, "1\n");
        return g;
    }

    /// <summary>
    /// The answer may have spaces round it, be in capitals or run on after the yes. The third row
    /// is input that ends at once, without even the empty line of the second.
    /// </summary>
    [Theory]
    [InlineData("n\n", false)]
    [InlineData("\n", false)]
    [InlineData("", false)]
    [InlineData("yes please\n", true)]
    [InlineData(" Y\n", true)]
    public void The_records_are_named_and_deleted_only_on_a_yes(string answer, bool deleted)
    {
        using var g = Played();
        var output = new StringWriter();
        Assert.Equal(0, Reset.Run(g.DataDir, new StringReader(answer), output));
        foreach (var f in Reset.Files)
        {
            Assert.Contains("  " + f + Environment.NewLine, output.ToString());
            Assert.Equal(!deleted, File.Exists(g.DataDir + f));
        }
        // The window's place, the mute and the logs are not progress: they stay.
        Assert.True(File.Exists(g.DataDir + WindowMemory.FileName) && File.Exists(g.DataDir + MuteSwitch.FileName));
        Assert.Contains(deleted ? "Deleted 7 files" : "Nothing was deleted.", output.ToString());
    }

    [Fact]
    public void Nothing_is_deleted_while_a_copy_of_the_game_runs_on_the_folder()
    {
        using var g = Played();
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(g.DataDir, out var running, out _));
        using (running)
        {
            var output = new StringWriter();
            // The answer given is a yes, so only the held lock can stop the deletion; exit code 1
            // tells this from a "no", which returns 0.
            Assert.Equal(1, Reset.Run(g.DataDir, new StringReader("y\n"), output));
            Assert.Contains("already running", output.ToString());
        }
        Assert.All(Reset.Files, f => Assert.True(File.Exists(g.DataDir + f), f));
        // And a folder without records has nothing to ask about.
        var empty = Directory.CreateTempSubdirectory("taptrio-reset-").FullName + Path.DirectorySeparatorChar;
        Assert.Equal(0, Reset.Run(empty, new StringReader("y\n"), TextWriter.Null));
        // A non-recursive delete throws on a folder with anything in it, so this also checks that
        // the reset left no file behind.
        Directory.Delete(empty);
    }
}

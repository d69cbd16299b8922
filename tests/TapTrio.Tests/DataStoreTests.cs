using System.Runtime.Versioning;
using TapTrio.Game.Data;
using TapTrio.Game.Rounds.Press;

namespace TapTrio.Tests;

public class DataStoreTests
{
    private static readonly DateTime LongAgo = DateTime.UtcNow.AddHours(-1);

    /// <summary>Makes every record look written an hour ago, so the store trusts its stamps alone.</summary>
    private static void Settle(GameFixture g)
    {
        foreach (var name in DataFiles.All) File.SetLastWriteTimeUtc(g.DataDir + name, LongAgo);
    }

    [Fact]
    public void A_write_through_the_store_is_the_next_read_and_an_unchanged_record_keeps_its_fields()
    {
        using var g = new GameFixture().Start();
        var store = g.Host.Runtime.Data();
        var first = store.Read(DataFiles.Game);
        var again = store.Read(DataFiles.Game);
        Assert.Same(first.Line, again.Line);
        Assert.Same(first.Fields, again.Fields);

        store.Write(DataFiles.Game, "120 45 0 0 0");
        Assert.Equal("120 45 0 0 0", store.ReadLine(DataFiles.Game));
        Assert.Equal("120 45 0 0 0\n", g.Read(DataFiles.Game));

        store.WriteField(DataFiles.Game, 1, "46");
        Assert.Equal(["120", "46", "0", "0", "0"], store.ReadFields(DataFiles.Game));
        Assert.True(store.TryWriteField(DataFiles.Game, 0, "7"));
        Assert.True(store.TryReadInt(DataFiles.Game, 0, out int money));
        Assert.Equal(7, money);
        Assert.Equal("7 46 0 0 0\n", g.Read(DataFiles.Game));
    }

    [Fact]
    public void Writes_behind_the_frame_are_read_back_at_once_reach_the_disk_in_order_and_a_failure_there_is_taken_in()
    {
        using var g = new GameFixture().Start();
        var store = g.Host.Runtime.Data();
        store.WriteBehind();
        // The disk work waits on the writer thread until the test lets it go: the reads below come first.
        var go = new ManualResetEventSlim();
        store.DieAt = _ => { go.Wait(); return false; };
        Assert.True(store.TryCommit((DataFiles.Game, "500 40 0 0 0"), (DataFiles.Player, "3 4 5")));
        store.Write(DataFiles.Game, "600 40 0 0 0");
        Assert.Equal("600 40 0 0 0", store.ReadLine(DataFiles.Game));
        Assert.Equal("3 4 5", store.ReadLine(DataFiles.Player));
        go.Set();
        store.Flush();
        Assert.Equal("600 40 0 0 0\n", g.Read(DataFiles.Game));
        Assert.Equal("3 4 5\n", g.Read(DataFiles.Player));
        Assert.False(File.Exists(store.IntentPath));
        Assert.False(store.WriteFailed);
        Assert.Empty(g.Host.Log.Errors);

        // A record that cannot be renamed into place (a folder stands there): the change is taken back on the disk,
        // logged, the flag set, and the copy reads the disk again.
        store.DieAt = null;
        File.Delete(g.DataDir + DataFiles.Player);
        Directory.CreateDirectory(g.DataDir + DataFiles.Player);
        Assert.True(store.TryCommit((DataFiles.Game, "700 40 0 0 0"), (DataFiles.Player, "6 7 8")));
        store.Flush();
        Assert.True(store.WriteFailed);
        Assert.Contains(g.Host.Log.Errors, l => l.Contains("a change of GameData.txt, PlayerData.txt was not made") && l.Contains("the records are as they were"));
        Assert.Equal("600 40 0 0 0\n", g.Read(DataFiles.Game));
        Assert.Equal("600 40 0 0 0", store.ReadLine(DataFiles.Game));
        Assert.False(File.Exists(store.IntentPath));
    }

    public enum Outside { InPlaceAtOnce, InPlaceWithOldTimePutBack, RenamedOverWithOldTime, OtherLength, Deleted }

    [Theory]
    [InlineData(Outside.InPlaceAtOnce, false)]
    [SystemInlineData(Needs.Linux, "elsewhere only the last write time and length are compared", Outside.InPlaceWithOldTimePutBack, true)]
    [InlineData(Outside.RenamedOverWithOldTime, true)]
    [InlineData(Outside.OtherLength, true)]
    [InlineData(Outside.Deleted, true)]
    public void A_change_made_outside_the_game_is_seen_on_the_next_read(Outside how, bool settled)
    {
        using var g = new GameFixture().Start();
        var path = g.DataDir + DataFiles.Player;
        g.Write(DataFiles.Player, "11 22 33\n");
        if (settled) File.SetLastWriteTimeUtc(path, LongAgo);
        var store = g.Host.Runtime.Data();
        Assert.Equal("11 22 33", store.ReadLine(DataFiles.Player));
        Assert.Equal("11 22 33", store.ReadLine(DataFiles.Player));

        switch (how)
        {
            case Outside.InPlaceAtOnce:
                // Within the file system's timestamp step the stamp may not move: the young record is compared afresh.
                File.WriteAllText(path, "99 22 33\n");
                break;
            case Outside.InPlaceWithOldTimePutBack:
                // Last write time and length as before (a copy that keeps times, a coarse clock): the inode change time tells.
                File.WriteAllText(path, "99 22 33\n");
                File.SetLastWriteTimeUtc(path, LongAgo);
                break;
            case Outside.RenamedOverWithOldTime:
                File.WriteAllText(path + ".new", "99 22 33\n");
                File.SetLastWriteTimeUtc(path + ".new", LongAgo);
                File.Move(path + ".new", path, overwrite: true);
                break;
            case Outside.OtherLength:
                File.WriteAllText(path, "99 22 333\n");
                File.SetLastWriteTimeUtc(path, LongAgo);
                break;
            case Outside.Deleted:
                File.Delete(path);
                Assert.Throws<FileNotFoundException>(() => store.Read(DataFiles.Player));
                Assert.False(store.TryRead(DataFiles.Player, out _));
                Assert.False(store.TryRead(DataFiles.Player, out _));
                Assert.Single(g.Host.Log.Errors, e => e.Contains("PlayerData.txt is missing"));
                return;
        }
        Assert.Equal(how == Outside.OtherLength ? "99 22 333" : "99 22 33", store.ReadLine(DataFiles.Player));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reading_an_unchanged_record_allocates_nothing(bool settled)
    {
        using var g = new GameFixture().Start();
        string[] files = [DataFiles.Settings, DataFiles.Player, DataFiles.Game];
        if (settled) Settle(g);
        else foreach (var f in files) File.SetLastWriteTimeUtc(g.DataDir + f, DateTime.UtcNow.AddHours(1)); // young for the whole test
        var store = g.Host.Runtime.Data();
        void ReadAll()
        {
            foreach (var f in files)
                if (store.TryReadInt(f, 1, out _)) _ = store.Read(f)[0];
        }
        ReadAll(); // the first parse sets up the invariant number format once
        for (int i = 0; i < 100; i++) ReadAll();
        // The best of three tries: an allocation of the read path shows in every one; the runtime's own one-time work
        // (a method compiled again mid-loop, late on a loaded machine) in one at most.
        long allocated = long.MaxValue, reads = 0;
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            long start = store.DiskReads;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) ReadAll();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            reads = store.DiskReads - start;
        }
        // Whatever the store logged while reading says where bytes went.
        Assert.True(allocated == 0, $"{allocated} B allocated; logged: {string.Join(" | ", g.Host.Log.Errors)}");
        // A settled record is answered by its stamp alone; a young one is read again and compared byte for byte.
        Assert.Equal(settled ? 0 : 2 * 300 * files.Length, reads); // a young one: two reads a file a turn
    }

    [Fact]
    public void A_press_round_reads_its_records_from_the_copy_frame_after_frame()
    {
        using var g = new GameFixture(files: new Dictionary<string, string> { ["SettingsData.txt"] = "de 0 100 100\n" }).Start();
        Settle(g);
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step();
        for (int i = 0; i < 12; i++) g.Host.Tap("TapImage"); // past the first banner, which reads the settings
        Assert.True(g.Host.Object("WaveTextAnimation").ActiveSelf);
        var store = g.Host.Runtime.Data();
        var settings = store.Read(DataFiles.Settings);
        long reads = store.DiskReads;

        for (int i = 0; i < 300; i++)
        {
            if (i % 20 == 0) g.Host.Tap("TapImage"); // a steady player keeps the bar from filling
            else g.Host.Step();
        }
        Assert.True(g.Host.Object("GameCanvas").ActiveSelf);
        Assert.Equal(reads, store.DiskReads);
        Assert.Same(settings.Fields, store.Read(DataFiles.Settings).Fields);
        Assert.StartsWith("Welle", g.Text("WaveAnimationText"));

        g.Host.Tap("OutButton"); // the game-over texts read two records every frame
        g.Host.Step(300);
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        Assert.True(store.DiskReads - reads <= 2 * 3 * 60, "only the just-written best score is read again, until its stamp settles");

        // A language set from outside shows on the next frame.
        g.Write(DataFiles.Settings, "fr 0 100 100\n");
        g.Host.Step();
        Assert.Equal("Jeu Terminé!", g.Text("GameOverText"));
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void A_frame_looks_at_each_file_once_and_the_next_frame_sees_an_outside_change()
    {
        using var g = new GameFixture().Start();
        Settle(g);
        g.Host.Runtime.LoadScene("PressGameScene");
        g.Host.Step();
        for (int i = 0; i < 12; i++) g.Host.Tap("TapImage");
        var store = g.Host.Runtime.Data();
        g.Host.Tap("OutButton");
        g.Host.Step(30);
        // The game-over panel reads the settings and the best scores every frame.
        long checks = store.StampChecks;
        g.Host.Step(10);
        Assert.InRange(store.StampChecks - checks, 10, 10 * 2); // each record read at most once a frame
        Settle(g);
        g.Host.Step();

        // Between frames every read looks at the file; the settings rewritten with the same length and an old time.
        var path = g.DataDir + DataFiles.Settings;
        var line = store.ReadLine(DataFiles.Settings);
        Assert.StartsWith("en ", line);
        File.WriteAllText(path, "fr" + line[2..] + "\n");
        File.SetLastWriteTimeUtc(path, LongAgo);
        g.Host.Step();
        Assert.Equal("Jeu Terminé!", g.Text("GameOverText"));
        Assert.Empty(g.Host.Log.Errors);
    }
}

public class DataFolderTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_is_turned_away_until_the_first_lets_go()
    {
        using var g = new GameFixture();
        File.WriteAllText(g.DataDir + "GameData.txt.4242-7.tmp", "half");
        File.WriteAllText(g.DataDir + "GameData.txt.tmp", "older build");
        File.WriteAllText(g.DataDir + "notes.tmp", "the player's own");
        // A file the desktop keeps beside the records, written the same crash-safe way.
        File.WriteAllText(g.DataDir + "Window.txt.4242-8.tmp", "half");

        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(g.DataDir, out var first, out _, ["Window.txt"]));
        using (first)
        {
            Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryTake(g.DataDir, out var second, out var message));
            Assert.Null(second);
            Assert.Contains("already running", message);
            Assert.Contains(g.DataDir, message);
        }
        // The folder keeps only what was there (on Unix the folder itself is locked, with no file of its own).
        var left = OperatingSystem.IsWindows() ? Directory.GetFiles(g.DataDir, "*.tmp") : Directory.GetFiles(g.DataDir);
        Assert.Equal(["notes.tmp"], left.Select(Path.GetFileName));
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(g.DataDir, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_failed_write_removes_its_temporary_file_and_is_logged_once()
    {
        using var g = new GameFixture().Start();
        var store = g.Host.Runtime.Data();
        File.Delete(g.DataDir + DataFiles.Game);
        Directory.CreateDirectory(g.DataDir + DataFiles.Game + Path.DirectorySeparatorChar + "in the way");
        Assert.False(store.TryWrite(DataFiles.Game, "1 2 0 0 0"));
        Assert.False(store.TryWrite(DataFiles.Game, "1 2 0 0 0"));
        Assert.Throws<IOException>(() => store.Write(DataFiles.Game, "1 2 0 0 0"));
        Assert.Empty(Directory.GetFiles(g.DataDir, "*.tmp"));
        Assert.Single(g.Host.Log.Errors, e => e.Contains("GameData.txt could not be written"));
    }

    [SystemFact(Needs.Unix, "the folder is made read-only through Unix permissions"), UnsupportedOSPlatform("windows")]
    public void Writes_into_a_read_only_folder_fail_the_same_way_each_time_and_are_logged_once()
    {
        using var g = new GameFixture().Start();
        var store = g.Host.Runtime.Data();
        using (g.ReadOnlyFolder())
        {
            for (int i = 0; i < 5; i++) Assert.False(store.TryWrite(DataFiles.Game, $"{i} 0 0 0 0"));
            Assert.False(store.TryWriteField(DataFiles.Player, 0, "9"));
        }
        Assert.Equal("0 0 0 0 0\n", g.Read(DataFiles.Game));
        Assert.Equal("0 0 0\n", g.Read(DataFiles.Player));
        Assert.Single(g.Host.Log.Errors, e => e.Contains("GameData.txt could not be written"));
        Assert.Single(g.Host.Log.Errors, e => e.Contains("PlayerData.txt could not be written"));
        Assert.Equal(2, g.Host.Log.Errors.Count);
    }

    [SystemFact(Needs.Unix, "the folder is made read-only through Unix permissions"), UnsupportedOSPlatform("windows")]
    public void A_failed_write_sets_the_stores_flag_for_the_rest_of_the_run()
    {
        using var g = new GameFixture().Start();
        var store = g.Host.Runtime.Data();
        Assert.True(store.TryWrite(DataFiles.Game, "1 0 0 0 0"));
        Assert.False(store.WriteFailed);
        using (g.ReadOnlyFolder())
        {
            Assert.False(store.TryWriteField(DataFiles.Player, 0, "9"));
            Assert.True(store.WriteFailed);
        }
        // A later success does not hide that progress was lost.
        Assert.True(store.TryWrite(DataFiles.Game, "2 0 0 0 0"));
        Assert.True(store.WriteFailed);
    }

    [Fact]
    public void The_save_notice_speaks_the_stored_language_else_the_systems()
    {
        using (var g = new GameFixture(systemLanguage: "ja-JP", files: new Dictionary<string, string> { [DataFiles.Settings] = "de 2 100 100\n" }).Start())
        {
            var code = SaveNotice.Language(g.Host.Runtime.Data(), "ja-JP");
            Assert.Equal("de", code);
            Assert.Equal("Fortschritt kann nicht gespeichert werden", SaveNotice.Text(code));
        }
        using (var g = new GameFixture(systemLanguage: "ja-JP").Start())
        {
            File.Delete(g.DataDir + DataFiles.Settings);
            Assert.Equal("ja", SaveNotice.Language(g.Host.Runtime.Data(), "ja-JP"));
            g.Write(DataFiles.Settings, "xx 2 100 100\n");
            Assert.Equal("en", SaveNotice.Language(g.Host.Runtime.Data(), "sv-SE"));
        }
    }

    [Fact]
    public async Task Writers_racing_on_one_folder_never_leave_a_reader_an_empty_or_half_record()
    {
        using var g = new GameFixture().Start();
        var stores = new[] { new DataStore(g.DataDir, g.Host.Log), new DataStore(g.DataDir, g.Host.Log) };
        var writers = stores.Select((s, n) => Task.Run(() =>
        {
            for (int i = 0; i < 300; i++) s.Write(DataFiles.Game, $"{n} {i} 0 0 0");
        })).ToArray();
        var reader = new DataStore(g.DataDir, new Engine.Headless.MemoryLog());
        var bad = new List<string>();
        while (!writers.All(w => w.IsCompleted))
        {
            var (ok, line) = (reader.TryRead(DataFiles.Game, out var r), r.Line);
            if (!ok || r.Count != 5) bad.Add(line ?? "(unreadable)");
        }
        await Task.WhenAll(writers);
        Assert.Empty(bad);
        Assert.Empty(Directory.GetFiles(g.DataDir, "*.tmp"));
    }
}

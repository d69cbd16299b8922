/*
 * Plants awkward things under the names the game reads (pipes, folders, a link to an endless
 * device, a file of 2 GiB) and checks that the readers refuse them quickly. Plant makes the file,
 * Soon runs the read on another thread with a time limit, and the test then looks at the result,
 * the log or what is left on disk. The first tests take BoundedFile directly; later ones go
 * through window memory, build settings, fonts, the menu, the start-up profile, game records and
 * the data folder's write check.
 */
using System.Runtime.InteropServices;
using TapTrio.Desktop;
using TapTrio.Engine.Headless;
using TapTrio.Game.Data;
using TapTrio.Game.Platform;

namespace TapTrio.Tests;

/// <summary>Files that are not what they seem: pipes, devices, folders, huge files, links. None may stall the game or fill its memory.</summary>
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// Ends in a separator because the tests append file names to it directly.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("taptrio-hostile-").FullName + Path.DirectorySeparatorChar;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The .NET library has no call to make a pipe. It returns 0 on success; SetLastError keeps the
    /// error number for the exception message in Plant.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts a file of the kind at the path.</summary>
    private static void Plant(string path, string kind, string content = "hello\n")
    {
        // Kinds are strings so that a failing case shows its name. An unknown kind throws, so a
        // misspelt case cannot pass as a missing file.
        switch (kind)
        {
            case "regular": File.WriteAllText(path, content); return;
            case "missing": return;
            case "directory": Directory.CreateDirectory(path); return;
            case "huge":
                // Sparse: 2 GiB that take no room on the disk.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(2L << 30);
                return;
            case "link-to-regular":
                // The link's target lies beside it, under the same name with .target added.
                File.WriteAllText(path + ".target", content);
                File.CreateSymbolicLink(path, path + ".target");
                return;
            case "fifo":
                // Octal 644 is 420: the owner may read and write, others may read. Opening such a
                // pipe to read normally waits until a writer comes.
                if (MakeFifo(path, Convert.ToUInt32("644", 8)) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
                return;
            case "dev-zero-link":
                File.CreateSymbolicLink(path, "/dev/zero");
                return;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs a read on another thread, so one that waits on a pipe fails the test instead of hanging it.</summary>
    private static T Soon<T>(Func<T> read) => Task.Run(read).WaitAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();

    [Theory]
    [InlineData("regular", FileKind.Regular)]
    [InlineData("link-to-regular", FileKind.Regular)]
    [InlineData("missing", FileKind.Missing)]
    [InlineData("directory", FileKind.NotRegular)]
    [SystemInlineData(Needs.Unix, "no pipes in the file system elsewhere", "fifo", FileKind.NotRegular)]
    [SystemInlineData(Needs.Unix, "no /dev/zero elsewhere", "dev-zero-link", FileKind.NotRegular)]
    [InlineData("huge", FileKind.TooLarge)]
    public void The_bounded_read_takes_only_a_small_regular_file_and_never_waits(string kind, FileKind expected)
    {
        var path = _dir + "file";
        Plant(path, kind);
        var (got, bytes, allocated) = Soon(() =>
        {
            // The counter belongs to the current thread, so both readings must be taken inside the
            // function that Soon runs elsewhere.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var k = BoundedFile.ReadAll(path, 1024 * 1024, out var b);
            return (k, b, GC.GetAllocatedBytesForCurrentThread() - before);
        });
        Assert.Equal(expected, got);
        // A refused file gives an empty array rather than null or a part of its content.
        Assert.Equal(expected == FileKind.Regular ? "hello\n"u8.ToArray() : [], bytes);
        // The bound of 64 KiB is far below the 1 MiB limit passed in, so a buffer sized to the
        // limit or to the file would fail here, even for the kinds that are refused.
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated reading a {kind}");
    }

    [Theory]
    [InlineData("regular")]
    [InlineData("link-to-regular")]
    [InlineData("missing")]
    [InlineData("directory")]
    [SystemInlineData(Needs.Unix, "no pipes in the file system elsewhere", "fifo")]
    [SystemInlineData(Needs.Unix, "no /dev/zero elsewhere", "dev-zero-link")]
    [InlineData("huge")]
    public void The_bounded_stream_opens_only_a_small_regular_file_and_never_waits(string kind)
    {
        var path = _dir + "file";
        Plant(path, kind);
        var (text, error) = Soon(() =>
        {
            // IOException alone is caught. Any other type, such as the UnauthorizedAccessException
            // .NET tends to throw on opening a folder, passes through Soon and fails the test.
            try
            {
                using var s = BoundedFile.OpenStreamOrThrow(path, 1024 * 1024);
                return ((string?)new StreamReader(s).ReadToEnd(), (Exception?)null);
            }
            catch (IOException e)
            {
                return ((string?)null, (Exception?)e);
            }
        });
        if (kind is "regular" or "link-to-regular") Assert.Equal("hello\n", text);
        else Assert.IsAssignableFrom<IOException>(error);
        // FileNotFoundException derives from IOException, so a missing file meets both checks, and
        // callers can still tell it from a refused one.
        if (kind == "missing") Assert.IsType<FileNotFoundException>(error);
    }

    [Fact]
    public void The_bounded_stream_seeks_and_reads_no_further_than_the_file_was_when_opened()
    {
        var path = _dir + "file";
        var content = new byte[200_000];
        new Random(3).NextBytes(content);
        File.WriteAllBytes(path, content);
        using var s = BoundedFile.OpenStreamOrThrow(path, 1024 * 1024);
        Assert.Equal(content.Length, s.Length);
        // Grown after the open: what was added is not read.
        using (var more = new FileStream(path, FileMode.Append)) more.Write(new byte[1000]);
        var got = new byte[300_000];
        s.Position = 150_000;
        // The file now holds 201,000 bytes, but from 150,000 the stream may give just the 50,000
        // that were there at the open, though 300,000 are asked for.
        Assert.Equal(50_000, s.ReadAtLeast(got, 300_000, throwOnEndOfStream: false));
        Assert.Equal(content.AsSpan(150_000).ToArray(), got.AsSpan(0, 50_000).ToArray());
        s.Position = 7;
        Assert.Equal(10, s.Read(got, 0, 10));
        Assert.Equal(content.AsSpan(7, 10).ToArray(), got.AsSpan(0, 10).ToArray());
        // Reading 10 bytes from position 7 must leave the stream at 17.
        Assert.Equal(17, s.Position);
        // Seeking to the end must land on the length taken at the open, not on the grown file's.
        Assert.Equal(0, new BinaryReader(s).BaseStream.Seek(0, SeekOrigin.End) - s.Length);
    }

    [Theory]
    [InlineData("directory")]
    [SystemInlineData(Needs.Unix, "no pipes in the file system elsewhere", "fifo")]
    [SystemInlineData(Needs.Unix, "no /dev/zero elsewhere", "dev-zero-link")]
    [InlineData("huge")]
    public void A_window_file_build_settings_or_font_that_is_no_small_regular_file_is_refused_at_once_and_said_once(string kind)
    {
        var window = _dir + WindowMemory.FileName;
        var settings = _dir + "settings.json";
        Plant(window, kind);
        Plant(settings, kind);

        var windowLog = new MemoryLog();
        // A refused window file reads as null, as if nothing were remembered, and leaves one error
        // naming it.
        Assert.Null(Soon(() => WindowMemory.Load(_dir, windowLog)));
        Assert.Contains(WindowMemory.FileName, Assert.Single(windowLog.Errors));

        var settingsLog = new MemoryLog();
        var read = Soon(() => BuildSettings.Load(settings, settingsLog));
        // Refused settings fall back to the default address instead of stopping the start.
        Assert.Equal(BuildSettings.DefaultConnectionCheckUrl, read.ConnectionCheckUrl);
        Assert.Contains("settings.json", Assert.Single(settingsLog.Errors));

        // The game's own files beside it go through the same read: a font so planted is refused, not waited on.
        var font = _dir + "font.ttf";
        Plant(font, kind);
        // The exception is recorded inside the timed function and comes back as a value, so a
        // timeout is not mistaken for the refusal.
        Assert.IsAssignableFrom<IOException>(Soon(() => Xunit.Record.Exception(() => FontFace.ReadFile(font))));
    }

    /// <summary>The menu's memory of the level it last showed, planted as no small regular file: the menu starts at once, celebrates nothing, says so once.</summary>
    [Theory]
    [InlineData("directory")]
    [SystemInlineData(Needs.Unix, "no pipes in the file system elsewhere", "fifo")]
    [SystemInlineData(Needs.Unix, "no /dev/zero elsewhere", "dev-zero-link")]
    [InlineData("huge")]
    public void A_level_shown_file_that_is_no_small_regular_file_is_refused_at_once_and_said_once(string kind)
    {
        using var g = new GameFixture(files: new Dictionary<string, string> { ["GameData.txt"] = "0 300 0 0 0\n" });
        // Planted before the start, since the menu reads this file on its way up.
        Plant(g.DataDir + TapTrio.Game.Shell.ShownLevel.FileName, kind);
        Soon(() => g.StartAtMenu());
        Assert.False(g.Host.Object("LevelBurst").ActiveInHierarchy);
        // Counts just the errors that name this file; other log lines do not matter here.
        Assert.Single(g.Host.Log.Errors, e => e.Contains(TapTrio.Game.Shell.ShownLevel.FileName));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("regular")]
    [InlineData("directory")]
    [SystemInlineData(Needs.Unix, "no pipes in the file system elsewhere", "fifo")]
    [SystemInlineData(Needs.Unix, "no /dev/zero elsewhere", "dev-zero-link")]
    [InlineData("huge")]
    public void A_start_up_profile_the_runtime_would_stall_on_is_removed_before_it_reads_it(string kind)
    {
        var record = _dir + "startup.jitprofile";
        Plant(record, kind);
        // The answer is true for all kinds, also when the record had to be removed: what counts is
        // that the path can be used afterwards.
        Assert.True(Soon(() => StartupProfile.Usable(record)));
        // Only a good record stays for the runtime to read.
        Assert.Equal(kind == "regular", Path.Exists(record));
    }

    [Fact]
    public void Build_settings_through_a_link_to_a_regular_file_are_read()
    {
        Plant(_dir + "settings.json", "link-to-regular", """{ "ConnectionCheckUrl": "http://127.0.0.1:9/" }""");
        var log = new MemoryLog();
        Assert.Equal("http://127.0.0.1:9/", BuildSettings.Load(_dir + "settings.json", log).ConnectionCheckUrl);
        Assert.Empty(log.Errors);
    }

    [SystemFact(Needs.Unix, "no pipes in the file system elsewhere")]
    public void A_record_swapped_for_a_pipe_after_its_stamp_was_taken_reads_as_damaged_at_once()
    {
        var path = _dir + DataFiles.Game;
        File.WriteAllText(path, "10 20 0 0 0\n");
        // The stamp is taken while the file is still regular, so a check of the stamp alone would
        // let the pipe through; the open itself has to notice.
        var probe = new StampProbe(path);
        Assert.True(probe.TryGet(out var stamp));
        Assert.True(stamp.Regular);
        // The swap lands between the stamp and the open.
        File.Delete(path);
        Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("644", 8)));

        var (line, damage) = Soon(() =>
        {
            var l = DataFiles.ReadRecord(probe, stamp, default, out _, out _, out var d, out _);
            return (l, d);
        });
        // No line together with a damage text is how the swapped record is reported; nothing is
        // thrown.
        Assert.Null(line);
        Assert.Equal("is not a regular file", damage);
    }

    [SystemFact(Needs.Unix, "links there need rights a player lacks")]
    public void The_write_check_never_follows_a_link_planted_at_its_name_and_leaves_nothing()
    {
        var target = _dir + "precious.txt";
        File.WriteAllText(target, "keep me\n");
        var data = _dir + "data";
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, ".write-check-planted"), target);
        // Supplies the name endings in turn: the first meets the planted link, the second is free.
        // A third request would throw on the empty queue, so the check must succeed on its second
        // name.
        var names = new Queue<string>(["planted", "fresh"]);

        // Null means the folder can be written, so the taken name must not be reported as a
        // problem.
        Assert.Null(DataFolder.WriteProblem(data, names.Dequeue));

        Assert.Equal("keep me\n", File.ReadAllText(target));
        // The probe file under the fresh name is gone again, and the link, which the check did not
        // make, is left in place.
        Assert.Equal([".write-check-planted"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.Equal(target, new FileInfo(Path.Combine(data, ".write-check-planted")).LinkTarget);
    }
}

using TapTrio.Desktop;

namespace TapTrio.Tests;

public class WindowMemoryTests
{
    private static readonly MonitorArea Big = new(0, 0, 2560, 1440), Small = new(0, 0, 1280, 720), Right = new(2560, 0, 1920, 1080);

    public static TheoryData<WindowPlace, MonitorArea[], WindowPlace> Places => new()
    {
        // Whole on its monitor: as it was.
        { new(100, 50, 540, 1170, false), [Big], new(100, 50, 540, 1170, false) },
        // Kept on a big monitor, opened on a small one: shrunk to it and moved onto it.
        { new(1800, 200, 540, 1170, false), [Small], new(740, 0, 540, 720, false) },
        // On a monitor since unplugged: onto the one that is left.
        { new(3000, 100, 540, 1000, true), [Big], new(2020, 100, 540, 1000, true) },
        // Mostly on the right monitor: stays there.
        { new(2400, 100, 540, 900, false), [Big, Right], new(2560, 100, 540, 900, false) },
        // Off the top and the left: pulled in.
        { new(-300, -40, 400, 600, false), [Small], new(0, 0, 400, 600, false) },
        // A tiny place grows to a usable window.
        { new(10, 10, 20, 30, false), [Small], new(10, 10, WindowMemory.MinWidth, WindowMemory.MinHeight, false) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_place_is_clamped_onto_a_monitor_that_exists(WindowPlace kept, MonitorArea[] monitors, WindowPlace opened)
    {
        Assert.Equal(opened, WindowMemory.Clamp(kept, monitors));
    }

    [Fact]
    public void Without_monitors_the_place_is_taken_as_it_is()
    {
        var p = new WindowPlace(5, 6, 700, 800, false);
        Assert.Equal(p, WindowMemory.Clamp(p, []));
    }

    [Theory]
    [InlineData("12 -40 540 1170 1\n", true)]
    [InlineData("12 34 540 1170 0", true)]
    [InlineData("", false)]
    [InlineData("12 34 540 1170", false)]
    [InlineData("12 34 0 1170 0", false)]
    [InlineData("12 34 540 1170 2", false)]
    [InlineData("a b c d e", false)]
    [InlineData("1 2 3 4 5 6", false)]
    public void The_file_is_read_only_when_whole(string text, bool ok)
    {
        Assert.Equal(ok, WindowMemory.Parse(text, out _) == null);
    }

    [Fact]
    public void A_place_written_reads_back_and_a_damaged_file_gives_none_logged_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "taptrio-window-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(dir);
        try
        {
            var log = new TapTrio.Engine.Headless.MemoryLog();
            Assert.Null(WindowMemory.Load(dir, log));
            var p = new WindowPlace(-8, 40, 600, 1300, true);
            WindowMemory.Save(dir, p, log);
            Assert.Equal(p, WindowMemory.Load(dir, log));
            Assert.Equal([WindowMemory.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
            File.WriteAllText(Path.Combine(dir, WindowMemory.FileName), "garbage\n");
            Assert.Null(WindowMemory.Load(dir, log));
            Assert.Single(log.Errors);
            Assert.Empty(log.Infos);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>How a desktop puts a window asked to stand at a place (client area, y down).</summary>
    public enum Desktop
    {
        // No window manager: the client area goes where it is asked.
        Bare,
        // The first place, asked before the window is shown, gets the frame (a title bar of 20 and a border of 1);
        // later ones the client area (SDL knows the frame by then).
        FrameFirst,
        // Every place asked gets the frame.
        FrameAlways,
        // The manager puts every new window at a place of its own.
        OwnPlace,
    }

    private static (int X, int Y) Lands(Desktop desktop, (int X, int Y) asked, int ask) => desktop switch
    {
        Desktop.FrameFirst when ask == 0 => (asked.X + 1, asked.Y + 20),
        Desktop.FrameAlways => (asked.X + 1, asked.Y + 20),
        Desktop.OwnPlace => (700, 400),
        _ => asked,
    };

    /// <summary>
    /// Five starts in a row, each opening the window at the place the last one closed at, as the game does: frames
    /// of a 60th of a second, each move landing a few frames after it is asked. The place each start closed at.
    /// </summary>
    private static List<(int X, int Y)> FiveStarts(Desktop desktop, (int X, int Y) first)
    {
        var closedAt = new List<(int X, int Y)>();
        var kept = first;
        for (int start = 0; start < 5; start++)
        {
            var placer = new WindowPlacer(kept.X, kept.Y);
            int asks = 0;
            var at = (X: 0, Y: 0);
            var pending = (Place: kept, Frames: 3);
            for (int frame = 0; frame < 6 * 60; frame++)
            {
                if (pending.Frames >= 0 && pending.Frames-- == 0) at = Lands(desktop, pending.Place, asks++);
                if (placer.Observe(at.X, at.Y, frame / 60.0) is { } again) pending = (again, 3);
            }
            Assert.True(placer.Done);
            closedAt.Add(at);
            kept = at;
        }
        return closedAt;
    }

    [Theory]
    [InlineData(Desktop.Bare)]
    [InlineData(Desktop.FrameFirst)]
    [InlineData(Desktop.FrameAlways)]
    public void The_window_opens_where_it_closed_start_after_start(Desktop desktop)
    {
        Assert.All(FiveStarts(desktop, (300, 100)), at => Assert.Equal((300, 100), at));
    }

    [Fact]
    public void A_window_manager_that_places_windows_its_own_way_is_left_to_it()
    {
        Assert.All(FiveStarts(Desktop.OwnPlace, (300, 100)), at => Assert.Equal((700, 400), at));
    }

    [Fact]
    public void A_window_the_player_moves_once_it_stands_is_not_pulled_back()
    {
        var placer = new WindowPlacer(300, 100);
        double t = 0;
        for (; t < 1.5; t += 1 / 60.0) Assert.Null(placer.Observe(300, 100, t));
        for (; t < 5; t += 1 / 60.0) Assert.Null(placer.Observe(340, 130, t));
        Assert.True(placer.Done);
    }

    [Theory]
    [InlineData("/p/shots", null, "/home/p/Pictures", "/p/shots")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/p/Pictures", "/home/p/Bilder")]
    [InlineData(null, "# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/media/pics/\"\n", "", "/media/pics")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"\n", "", "/home/p/Pictures")]
    [InlineData(null, "XDG_PICTURES_DIR=\"relative\"\n", "", "/home/p/Pictures")]
    [InlineData(null, null, "", "/home/p/Pictures")]
    [InlineData("", null, "", "/home/p/Pictures")]
    public void Screenshots_go_to_the_pictures_folder_of_the_user_dirs(string? env, string? userDirs, string _, string expected)
    {
        string? Env(string name) => name == "XDG_PICTURES_DIR" ? env : null;
        string? Read(string file) => file == "/home/p/.config/user-dirs.dirs" ? userDirs : null;
        Assert.Equal(expected, PicturesFolder.Find(Env, "/home/p", Read));
    }

    [Fact]
    public void A_second_screenshot_in_the_same_second_gets_a_name_of_its_own()
    {
        var taken = new List<string>();
        var now = new DateTime(2026, 5, 4, 13, 2, 9);
        for (int i = 0; i < 3; i++) taken.Add(PicturesFolder.NewFile("/pics", now, taken.Contains));
        Assert.Equal(["/pics/TapTrio 2026-05-04 13-02-09.png", "/pics/TapTrio 2026-05-04 13-02-09 (2).png", "/pics/TapTrio 2026-05-04 13-02-09 (3).png"], taken);
    }

    [Fact]
    public void The_window_icon_is_halved_by_averaging_until_it_is_at_most_128_wide()
    {
        // 256 x 256: every 2 x 2 square holds 0, 100, 200 and 100 in each channel.
        var rgba = new byte[256 * 256 * 4];
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
                for (int c = 0; c < 4; c++) rgba[(y * 256 + x) * 4 + c] = (byte)(((x & 1) + (y & 1)) * 100);
        var (pixels, w, h) = DesktopGame.Halve(rgba, 256, 256);
        Assert.Equal((128, 128, 128 * 128 * 4), (w, h, pixels.Length));
        Assert.All(pixels, b => Assert.Equal(100, b));
        Assert.Equal((64, 64), (DesktopGame.Halve(new byte[64 * 64 * 4], 64, 64).Width, 64));
    }
}

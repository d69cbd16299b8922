/*
 * Checks how the desktop program turns its arguments and environment into options, folders, a
 * display decision and an audio decision. The code under test takes its surroundings as delegates
 * (environment variables, the default folder, whether argument bytes were lost, whether the X
 * display answers), so these cases supply plain values instead of changing the process's own
 * environment. A bad argument surfaces as a UsageException and an unusable machine as a
 * StartupException, and the messages are checked for the words a player needs. Tests that touch
 * the disk work in temporary folders and delete them afterwards.
 */
using TapTrio.Desktop;

namespace TapTrio.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The names --scene accepts here. They are also handed to the help text, which must list each
    /// one.
    /// </summary>
    private static readonly HashSet<string> Scenes = ["Intro", "Menu", "PressGameScene"];

    /// <summary>
    /// The default-folder delegate returns a fixed path, so finding that path in a result means no
    /// --data-dir was given.
    /// </summary>
    private static Options Parse(params string[] args) => CommandLine.Parse(args, Scenes, () => "/home/p/.local/share/TapTrio/");

    /// <summary>
    /// The first value is the option the message must name. In "--data-dir --size 540x1170" the
    /// next option is not swallowed as a folder name, so the complaint is about --data-dir and not
    /// --size. The joined spelling "--data-dir=--size" is refused as well, and "--frame-stats=1"
    /// fails because that option is a bare switch.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "--data-dir --size 540x1170")]
    [InlineData("--data-dir", "--data-dir=--size")]
    [InlineData("--screenshot", "--screenshot --exit-after 3")]
    [InlineData("--screenshot", "--screenshot /nonexistent-taptrio-folder/x.png")]
    [InlineData("--scene", "--scene --data-dir x")]
    [InlineData("--dump-layout", "--dump-layout")]
    [InlineData("--size", "--size 540")]
    [InlineData("--size", "--size 10x10")]
    [InlineData("--exit-after", "--exit-after -1")]
    [InlineData("--exit-after", "--exit-after NaN")]
    [InlineData("--scene", "--scene Nowhere")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--data-dir", "--data-dir=")]
    [InlineData("--frame-stats", "--frame-stats=1")]
    public void A_bad_command_line_is_refused_naming_the_option(string option, string line)
    {
        var e = Assert.Throws<UsageException>(() => Parse(line.Split(' ')));
        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_is_not_there_is_refused_and_no_folder_made()
    {
        // A fresh GUID in the name means the folder cannot be there already.
        var missing = Path.Combine(Path.GetTempPath(), "taptrio-no-" + Guid.NewGuid().ToString("N"));
        var e = Assert.Throws<UsageException>(() => Parse("--screenshot", Path.Combine(missing, "x.png")));
        Assert.Contains(missing, e.Message);
        Assert.False(Directory.Exists(missing));
        // The same file name in a folder that does exist is accepted and the path comes back
        // unchanged, so the refusal above is due to the folder alone.
        Assert.Equal(Path.Combine(Path.GetTempPath(), "x.png"), Parse("--screenshot", Path.Combine(Path.GetTempPath(), "x.png")).Screenshot);
    }

    [Fact]
    public void Values_are_read_in_both_spellings_and_the_default_folder_is_not_asked_for_when_given()
    {
        // Set only if the parser calls the default-folder delegate, which it must not do once
        // --data-dir is given.
        bool asked = false;
        var o = CommandLine.Parse(
            ["--data-dir", "saves", "--size=540x1170", "--scene", "Menu", "--exit-after", "2.5", "--screenshot", "a.png", "--dump-layout=l.tsv", "--frame-stats"],
            Scenes, () => { asked = true; return "/unused/"; });
        Assert.False(asked);
        // A relative folder is made absolute and ends in a separator, the same shape as the
        // default folder.
        Assert.Equal(Path.GetFullPath("saves") + Path.DirectorySeparatorChar, o.DataDir);
        Assert.Equal((540, 1170), o.Size);
        Assert.Equal(("Menu", 2.5, "a.png", "l.tsv", true), (o.Scene, o.ExitAfter, o.Screenshot, o.DumpLayout, o.FrameStats));
        Assert.Equal("/home/p/.local/share/TapTrio/", Parse().DataDir);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--dump-layout")]
    public void A_path_whose_bytes_are_not_utf8_is_refused_not_replaced(string option)
    {
        // What .NET hands over for "d\xff" and "d\xfe" alike.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse([option, "d\uFFFD"], Scenes, () => "/h/", () => true));
        Assert.Contains(option, e.Message);
        Assert.Contains("UTF-8", e.Message);
        // A name that truly holds the character came through whole, and is used.
        var o = CommandLine.Parse([option, "d\uFFFD"], Scenes, () => "/h/", () => false);
        // Only one of the three properties receives the value, depending on the option under test.
        // Joining them lets one assertion serve the three cases, since a null joins as nothing.
        Assert.Contains("d\uFFFD", (o.DataDir + o.Screenshot + o.DumpLayout));
    }

    [Fact]
    public void The_raw_command_line_tells_lost_bytes_from_a_true_replacement_character()
    {
        // Arguments are laid out as NUL-ended byte strings. 0xFF can never occur in UTF-8, so the
        // first block is undecodable; the second holds the valid three-byte encoding of U+FFFD and
        // must not be mistaken for it.
        Assert.True(RawArguments.Undecodable([.. "game\0--data-dir\0d"u8, 0xFF, 0]));
        Assert.False(RawArguments.Undecodable("game\0--data-dir\0d\uFFFD\0"u8));
    }

    [Fact]
    public void Without_a_home_the_game_says_so_instead_of_using_a_relative_folder()
    {
        // A null default folder is a fault of the machine and not of the arguments, hence
        // StartupException here and not UsageException.
        var e = Assert.Throws<StartupException>(() => CommandLine.Parse([], Scenes, () => null));
        Assert.Contains("--data-dir", e.Message);
        Assert.Contains("HOME", e.Message);
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME wins, even with HOME empty. A relative one is ignored and HOME is
    /// used, which must itself be absolute; with neither usable the result is null.
    /// </summary>
    [SystemTheory(Needs.Linux, "the folder is Linux's")]
    [InlineData("/home/p", null, "/home/p/.local/share/TapTrio/")]
    [InlineData("/home/p", "/xdg", "/xdg/TapTrio/")]
    [InlineData("/home/p", "relative/xdg", "/home/p/.local/share/TapTrio/")]
    [InlineData("", null, null)]
    [InlineData(null, null, null)]
    [InlineData("relative/home", null, null)]
    [InlineData("", "/xdg", "/xdg/TapTrio/")]
    public void The_default_folder_on_linux_is_absolute_or_none(string? home, string? xdg, string? expected)
    {
        // The user database has a home even when HOME is unset (root's /root): the game does not take it.
        var got = DataFolder.Default(f => f == Environment.SpecialFolder.UserProfile ? "/root" : "",
            v => v switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The same rules as for the data folder, applied to XDG_CACHE_HOME, but the result has no
    /// trailing separator.
    /// </summary>
    [SystemTheory(Needs.Linux, "the folder is Linux's")]
    [InlineData("/home/p", null, "/home/p/.cache/TapTrio")]
    [InlineData("/home/p", "/xdg-cache", "/xdg-cache/TapTrio")]
    [InlineData("/home/p", "relative/cache", "/home/p/.cache/TapTrio")]
    [InlineData("", null, null)]
    [InlineData(null, null, null)]
    [InlineData("relative/home", null, null)]
    public void The_start_up_profile_lives_in_the_cache_folder_on_linux_or_nowhere(string? home, string? xdg, string? expected)
    {
        // The /root answer is bait: with HOME unset the result must be null and not a folder under
        // it.
        var got = StartupProfile.Folder(f => f == Environment.SpecialFolder.UserProfile ? "/root" : "",
            v => v switch { "XDG_CACHE_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_start_up_profile_cache_keeps_only_the_current_builds_records()
    {
        var dir = Directory.CreateTempSubdirectory("taptrio-cache-").FullName;
        try
        {
            string[] kept = ["startup-abc.jitprofile", "startup-abc-Menu.jitprofile", "startup-abc-PressGameScene.jitprofile", "startup.lock", "notes.txt"];
            // "startup-abcd" begins with "startup-abc", so matching on the bare prefix would
            // wrongly keep it. The build name has to be followed by "." or "-" to count as the
            // current one.
            string[] gone = ["startup-old.jitprofile", "startup-old-Menu.jitprofile", "startup-abcd.jitprofile", "startup-abcd-Menu.jitprofile"];
            foreach (var f in kept.Concat(gone)) File.WriteAllText(Path.Combine(dir, f), "");
            // Fresh ones too: an old build's record goes however recently it was written.
            StartupProfile.Forget(dir, "abc");
            // Both sides are sorted ordinally because GetFiles promises no order.
            Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_take_a_file_is_reported_and_a_good_one_is_left_as_it_was()
    {
        var root = Directory.CreateTempSubdirectory("taptrio-folder-");
        try
        {
            var file = Path.Combine(root.FullName, "a-file");
            File.WriteAllText(file, "");
            // A folder can't be created beneath a regular file whoever runs the test, whereas a
            // permission-based case would pass for root.
            Assert.NotNull(DataFolder.WriteProblem(Path.Combine(file, "data")));

            var good = Path.Combine(root.FullName, "new", "data");
            // Neither "new" nor "data" exists yet. Null means no problem, and the listing that
            // follows would throw if the folder had not been made, so it proves both that it
            // exists and that no trial file stayed behind.
            Assert.Null(DataFolder.WriteProblem(good));
            Assert.Empty(Directory.EnumerateFileSystemEntries(good));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void Help_lists_every_scene_and_the_default_folder()
    {
        var text = CommandLine.Usage(Scenes, "/home/p/.local/share/TapTrio/");
        Assert.All(Scenes, s => Assert.Contains(s, text));
        Assert.Contains("/home/p/.local/share/TapTrio/", text);
        Assert.Contains("--version", text);
        // Help must still work on a machine where no default folder could be found.
        Assert.Contains("--data-dir", CommandLine.Usage(Scenes, null));
    }
}

/// <summary>
/// Covers the checks that decide whether a window can be shown and whether opening audio is worth
/// trying.
/// </summary>
public class DisplayAndAudioTests
{
    /// <summary>
    /// A name not in the list yields the default tuple, whose Value is null, just like an unset
    /// variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Any one of the three variables is enough to pass. The optional probe of the X display has
    /// three answers: false refuses, while true and null let the start go on.
    /// </summary>
    [SystemFact(Needs.FreeDesktop, "elsewhere the system always has a display")]
    public void No_display_names_the_cause_and_the_cure()
    {
        var e = Assert.Throws<StartupException>(() => Display.Check(Env()));
        Assert.Contains("DISPLAY", e.Message);
        Assert.Contains("xvfb-run", e.Message);
        Display.Check(Env(("DISPLAY", ":0")));
        Display.Check(Env(("WAYLAND_DISPLAY", "wayland-0")));
        Display.Check(Env(("SDL_VIDEODRIVER", "kmsdrm")));

        // An X display nobody answers at is said before SDL goes on to try (and print about) Wayland.
        var dead = Assert.Throws<StartupException>(() => Display.Check(Env(("DISPLAY", ":55")), () => false));
        Assert.Contains("DISPLAY=:55 could not be reached", dead.Message);
        Display.Check(Env(("DISPLAY", ":55")), () => true);
        Display.Check(Env(("DISPLAY", ":55")), () => null); // no Xlib to ask: SDL finds out
        Display.Check(Env(("DISPLAY", ":55"), ("WAYLAND_DISPLAY", "wayland-0")), () => false); // Wayland may still serve
    }

    [Theory]
    [InlineData("offscreen", true)]
    [InlineData("dummy", true)]
    [InlineData("x11", false)]
    [InlineData("wayland", false)]
    [InlineData(null, false)]
    public void A_fallback_to_an_invisible_driver_stops_the_start(string? driver, bool stops)
    {
        var env = Env(("DISPLAY", ":55"));
        // Record.Exception returns null when nothing is thrown, so one call serves both the
        // stopping and the passing cases.
        var e = Record.Exception(() => Display.CheckDriver(driver, env));
        Assert.Equal(stops, e is StartupException);
        if (stops) Assert.Contains("DISPLAY=:55", e!.Message);
        Display.CheckDriver(driver, Env(("SDL_VIDEODRIVER", "offscreen"))); // asked for on purpose
    }

    [SystemFact(Needs.Linux, "the sound cards and servers looked for are Linux's")]
    public void Audio_is_not_opened_without_a_sound_card_or_server()
    {
        var snd = Directory.CreateTempSubdirectory("taptrio-snd-");
        try
        {
            // A control node alone is no playback device, so the first check stays false. The
            // folder is filled step by step and each later assertion depends on what was added
            // before it.
            File.WriteAllText(Path.Combine(snd.FullName, "controlC0"), "");
            Assert.False(DesktopAudio.DeviceLikely(snd.FullName, Env()));
            Assert.False(DesktopAudio.DeviceLikely(Path.Combine(snd.FullName, "none"), Env(("XDG_RUNTIME_DIR", snd.FullName))));
            Assert.True(DesktopAudio.DeviceLikely(snd.FullName, Env(("PULSE_SERVER", "unix:/run/pulse"))));
            Directory.CreateDirectory(Path.Combine(snd.FullName, "pulse"));
            File.WriteAllText(Path.Combine(snd.FullName, "pulse", "native"), "");
            // The same call as the second check above; only the pulse/native file has been added
            // since, so that file turns the answer to true.
            Assert.True(DesktopAudio.DeviceLikely(Path.Combine(snd.FullName, "none"), Env(("XDG_RUNTIME_DIR", snd.FullName))));
            File.WriteAllText(Path.Combine(snd.FullName, "pcmC0D0p"), "");
            Assert.True(DesktopAudio.DeviceLikely(snd.FullName, Env()));
        }
        finally
        {
            snd.Delete(recursive: true);
        }
    }
}

/*
 * Checks the game's way out to web pages: the buttons of the Info screen, the build settings that
 * supply the addresses, and the opener that hands an address to the operating system. The Info
 * tests tap in a fixture and read which addresses its platform recorded. The settings tests feed
 * JSON or a path to BuildSettings and read back both the values and the log, as a bad value is
 * reported and replaced, not thrown. The opener tests run a small shell script in place of the
 * system's opener and poll for its effects, because it runs as a separate process.
 */
using System.Diagnostics;
using TapTrio.Engine;
using TapTrio.Engine.Headless;
using TapTrio.Game.Platform;

namespace TapTrio.Tests;

public class InfoScreenTests
{
    /// <summary>
    /// The built-in addresses serve as the expected pages for the button test.
    /// </summary>
    private static readonly LinkSettings Links = new();

    /// <summary>
    /// Language codes match exactly. "ls" selects the Greek texts, while "el" and the upper-case
    /// "EN" are not known codes and show the English ones.
    /// </summary>
    [Theory]
    [InlineData("en", "Social Media", "Store")]
    [InlineData("ls", "Μεσα ΚΟΙΝΩΝΙΚΗΣ ΔΙΚΤΥΩΣΗΣ", "Κατάστημα")]
    [InlineData("ar-XA", "التواصل الإجتماعي", "المتجر")]
    [InlineData("zho", "社群媒體", "商店")]
    [InlineData("EN", "Social Media", "Store")]
    [InlineData("el", "Social Media", "Store")]
    public void The_heading_and_the_store_follow_the_stored_language(string code, string heading, string store)
    {
        using var g = RewardTests.Screen("Info", settings: code + " 0 100 100\n");
        Assert.Equal((heading, store), (g.Text("SocialMediaText"), g.Text("PlayStoreTitle")));
        Assert.Equal(Game.Rewards.InfoScreen.About, g.Text("ContentText"));
    }

    /// <summary>
    /// The Instagram button's object name begins with a dotted capital I (U+0130). It is written as
    /// an escape because it is easily taken for a plain I, with which the lookup would not find the
    /// object.
    /// </summary>
    public static TheoryData<string, string> Buttons => new()
    {
        { "FacebookButton", Links.Facebook },
        { "PlayStoreButton", Links.PlayStore },
        { "\u0130nstagramButton", Links.Instagram },
        { "TwitterButton", Links.Twitter },
        { "YoutubeButton", Links.Youtube },
        { "DiscordButton", Links.Discord },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_link_button_opens_its_page_and_writes_nothing(string button, string page)
    {
        using var g = RewardTests.Screen("Info", game: "40 9 0 0 0\n");
        // ToList reads the files now; a deferred query would read them after the tap and compare
        // the new state with itself. The write time is kept beside the bytes so that rewriting a
        // file with the same content also counts as a write.
        var before = Directory.GetFiles(g.DataDir).Order().Select(f => (f, File.ReadAllBytes(f), File.GetLastWriteTimeUtc(f))).ToList();
        g.Host.Tap(button);
        g.Host.Step(2);
        Assert.Equal([page], g.Host.Platform.Opened);
        var after = Directory.GetFiles(g.DataDir).Order().Select(f => (f, File.ReadAllBytes(f), File.GetLastWriteTimeUtc(f))).ToList();
        // The names are compared first, so the loop below can pair the two lists by index.
        Assert.Equal(before.Select(b => b.f), after.Select(a => a.f));
        for (int i = 0; i < before.Count; i++)
            Assert.True(before[i].Item2.SequenceEqual(after[i].Item2) && before[i].Item3 == after[i].Item3, before[i].f);
        Assert.Equal("Info", g.Host.Scene.Name);
    }

    [Fact]
    public void The_home_button_returns_to_the_menu()
    {
        using var g = RewardTests.Screen("Info");
        g.Host.Tap("HomeButton");
        Assert.Equal("Menu", g.Host.Scene.Name);
    }
}

public class BuildSettingsTests
{
    [Fact]
    public void The_shipped_file_sets_every_link_and_reads_without_a_complaint()
    {
        var log = new MemoryLog();
        // Reads the copy that lies beside the test binaries.
        var path = Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName);
        var read = BuildSettings.Load(path, log);
        Assert.Empty(log.Errors);
        // Load logs an info line when the file is missing, so an empty list also proves that the
        // file was really found and read.
        Assert.Empty(log.Infos);
        var text = File.ReadAllText(path);
        // Reflection picks up a text link added to LinkSettings later. The raw file is searched
        // for its name because a link missing from the file would silently take the built-in value
        // and still parse as an address.
        foreach (var p in typeof(LinkSettings).GetProperties().Where(p => p.PropertyType == typeof(string)))
        {
            Assert.Contains($"\"{p.Name}\"", text);
            Assert.True(WebAddress.TryParse((string)p.GetValue(read.Links)!, out _), p.Name);
        }
    }

    /// <summary>
    /// The rows go from one bad value through a wrong shape of "Links" to text that is no settings
    /// object at all. A misspelt key is reported under its own spelling, "Links.Youtub", and
    /// Youtube keeps its default.
    /// </summary>
    [Theory]
    [InlineData("{ \"Links\": { \"Youtube\": \"javascript:alert(1)\" } }", "Links.Youtube")]
    [InlineData("{ \"Links\": { \"Youtube\": \"file:///etc/passwd\" } }", "Links.Youtube")]
    [InlineData("{ \"Links\": { \"Youtube\": \"--help\" } }", "Links.Youtube")]
    [InlineData("{ \"Links\": { \"Youtube\": null } }", "Links.Youtube")]
    [InlineData("{ \"Links\": { \"Youtub\": \"https://x.example/\" } }", "Links.Youtub")]
    [InlineData("{ \"Links\": null }", "Links")]
    [InlineData("{ \"Links\": { \"Youtube\": 5 } }", "Links.Youtube is empty or not text")]
    [InlineData("{ \"Links\": { \"Youtube\": [\"https://x.example/\"] } }", "Links.Youtube")]
    [InlineData("{ \"Links\": 7 }", "Links is not an object")]
    [InlineData("{ \"Links\": ", "damaged")]
    [InlineData("", "damaged")]
    [InlineData("[]", "damaged")]
    public void A_bad_value_or_a_damaged_file_is_told_once_and_the_built_in_value_stands(string json, string told)
    {
        var log = new MemoryLog();
        var read = BuildSettings.Parse(json, log);
        Assert.Equal(new LinkSettings().Youtube, read.Links.Youtube);
        Assert.Equal(new LinkSettings().Discord, read.Links.Discord);
        // Exactly one error even when the whole text is unusable, so one cause does not flood the
        // log.
        var error = Assert.Single(log.Errors);
        Assert.Contains(told, error);
    }

    [Fact]
    public void Comments_trailing_commas_and_key_case_are_forgiven_and_a_good_value_kept_beside_a_bad_one()
    {
        // The good and the bad value stand in the same object: the lower-case "youtube" is taken
        // over, while the ftp address is refused and Discord alone falls back. The error uses the
        // property's own spelling.
        var log = new MemoryLog();
        var read = BuildSettings.Parse("""
            // deployment values
            { "links": { "youtube": "https://video.example/c/Maker", "Discord": "ftp://x", }, }
            """, log);
        Assert.Equal("https://video.example/c/Maker", read.Links.Youtube);
        Assert.Equal(new LinkSettings().Discord, read.Links.Discord);
        Assert.Contains("Links.Discord", Assert.Single(log.Errors));
    }

    [Fact]
    public void Without_the_file_the_built_in_values_are_used_and_that_is_said()
    {
        var log = new MemoryLog();
        // The random directory name makes sure that the file does not exist. That is a normal
        // case, so Load reports it as information and not as an error.
        var read = BuildSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N"), BuildSettings.FileName), log);
        Assert.Equal(new LinkSettings().PlayStoreStarComment, read.Links.PlayStoreStarComment);
        Assert.Empty(log.Errors);
        Assert.Single(log.Infos);
    }
}

public class LinkOpenerTests
{
    /// <summary>A log that the opener's exit watcher may write from another thread.</summary>
    private sealed class SharedLog : ILog
    {
        /// <summary>
        /// The list is also the lock object. Each access takes it, since the exit watcher can add a
        /// line while a test is reading.
        /// </summary>
        private readonly List<string> _lines = new();
        public void Info(string message) { lock (_lines) _lines.Add("info " + message); }
        public void Error(string message) { lock (_lines) _lines.Add("error " + message); }
        /// <summary>
        /// Hands out a copy made under the lock, so an assertion can go through it while further
        /// lines arrive.
        /// </summary>
        public string[] Lines { get { lock (_lines) return _lines.ToArray(); } }
    }

    /// <summary>
    /// Writes a shell script with the given body and returns its path. The file name is fixed, so a
    /// second call for the same directory replaces the first script.
    /// </summary>
    private static string Script(string dir, string body)
    {
        var path = Path.Combine(dir, "opener.sh");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Without the execute bit Unix would refuse to start the script. The call is not supported
        // on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Polls every 20 ms for at most 20 s. The condition is asked once more at the end, so one that
    /// came true during the last sleep still counts.
    /// </summary>
    private static bool WaitFor(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
        return done();
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("-a /bin/sh")]
    [InlineData("https://")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_handed_over(string address)
    {
        var dir = Directory.CreateTempSubdirectory("taptrio-opener-").FullName;
        var log = new SharedLog();
        // No such program exists. If the address got past the check, the log would say "cannot
        // start" and not "refusing", and the test would fail.
        var opener = new SystemLinkOpener(log, Path.Combine(dir, "must-not-run"));
        Assert.False(opener.Open(address));
        Assert.Single(log.Lines, l => l.StartsWith("error open link: refusing", StringComparison.Ordinal));
        Directory.Delete(dir, true);
    }

    [SystemFact(Needs.Unix, "the opener is a shell script")]
    public void The_address_reaches_the_opener_as_its_one_argument_untouched_by_any_shell()
    {
        var dir = Directory.CreateTempSubdirectory("taptrio-opener-").FullName;
        var record = Path.Combine(dir, "args");
        var log = new SharedLog();
        // The script writes the number of its arguments and then each argument on its own line. It
        // writes to a ".part" file and renames it, so WaitFor cannot see the record half written.
        var opener = new SystemLinkOpener(log, Script(dir, $"printf '%s\\n' \"$#\" \"$@\" > '{record}.part' && mv '{record}.part' '{record}'"));
        // The address holds characters that a shell would act on: a semicolon, a pipe, a command
        // in $( ) and one in backquotes.
        const string address = "https://x.example/a?q=1;touch%20pwned&r=$(id)|`id`";
        Assert.True(opener.Open(address));
        Assert.True(WaitFor(() => File.Exists(record)));
        // Escaped as an address, never expanded or split.
        Assert.Equal(["1", new Uri(address).AbsoluteUri], File.ReadAllLines(record));
        Assert.Contains("$(id)", File.ReadAllText(record));
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Directory.Delete(dir, true);
    }

    [SystemFact(Needs.Unix, "the opener is a shell script")]
    public void An_opener_that_is_missing_or_fails_is_logged_and_nothing_is_thrown()
    {
        var dir = Directory.CreateTempSubdirectory("taptrio-opener-").FullName;
        var log = new SharedLog();
        // A program that cannot be started is known at once: Open returns false and the error is
        // already logged.
        Assert.False(new SystemLinkOpener(log, Path.Combine(dir, "no-such-opener")).Open("https://x.example/"));
        Assert.Single(log.Lines, l => l.StartsWith("error open link: cannot start", StringComparison.Ordinal));

        // Here the start succeeds, so Open returns true. The exit code comes later from the
        // watcher, and the test has to wait for it.
        Assert.True(new SystemLinkOpener(log, Script(dir, "exit 4")).Open("https://x.example/b"));
        Assert.True(WaitFor(() => log.Lines.Any(l => l.Contains("exit code 4", StringComparison.Ordinal))));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Without_a_named_opener_the_system_one_gets_an_argument_list()
    {
        // StartInfo only describes the process and starts nothing, so the test can run on any
        // machine.
        var start = SystemLinkOpener.StartInfo("https://x.example/");
        if (OperatingSystem.IsWindows())
            Assert.True(start.UseShellExecute);
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
            Assert.False(start.UseShellExecute);
            // The address is one entry of the argument list, which needs no quoting. Arguments has
            // to stay empty, because .NET refuses to start a process that has both set.
            Assert.Equal(["https://x.example/"], start.ArgumentList);
            Assert.Equal("", start.Arguments);
        }
    }
}

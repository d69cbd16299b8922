/*
 * Checks how log lines are thinned, cleaned and held back before they reach a log. Repeated errors
 * are counted per text, both when a controller throws in the frame loop and when a caller logs
 * directly; record text is escaped and cut; and lines said before a log exists wait until one is
 * given. The tests read the results from in-memory lists of errors and infos.
 */
using TapTrio.Engine;
using TapTrio.Engine.Headless;

namespace TapTrio.Tests;

public class LogTests
{
    /// <summary>Fails every frame, with one of two errors in turn.</summary>
    private sealed class Alternating : Controller
    {
        private int _frames;
        public override void FrameStep(float deltaTime)
        {
            // Even counts throw the first error and odd ones the second, so no error directly
            // follows its like; a filter comparing only with the last line would let them all
            // through.
            if (_frames++ % 2 == 0) throw new FormatException("field 0 is not a number");
            throw new FileNotFoundException("GameData.txt is missing");
        }
    }

    [Fact]
    public void Two_errors_met_in_turn_every_frame_are_each_logged_once_then_counted()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        host.Runtime.RegisterScene("A", s => s.Create("Broken").Add(new Alternating()));
        host.Runtime.LoadScene("A");
        // 1199 frames bring the first error 600 times and the second 599, one short of a count
        // line for the first. Three more bring both to 601: one logged line and 600 repeats each.
        // These numbers hang on ErrorRepeats.Every and must move with it.
        host.Step(1199);
        Assert.Equal(2, host.Log.Errors.Count);
        Assert.Contains(host.Log.Errors, e => e.Contains("FormatException"));
        Assert.Contains(host.Log.Errors, e => e.Contains("FileNotFoundException"));
        host.Step(3);
        Assert.Equal(4, host.Log.Errors.Count);
        Assert.All(host.Log.Errors.Skip(2), e => Assert.EndsWith($"(came {ErrorRepeats.Every} more times)", e));
    }

    [Fact]
    public void Errors_from_outside_the_frame_loop_are_counted_the_same_way()
    {
        // The desktop's draw path logs straight into the log it was given.
        var sink = new MemoryLog();
        var log = RepeatFilteredLog.Over(sink);
        // Wrapping a filtered log gives back the same one, so repeats are not counted twice.
        Assert.Same(log, RepeatFilteredLog.Over(log));
        for (int i = 0; i < 500; i++)
        {
            log.Error("draw 'TapImage': picture missing");
            log.Error("text 'Score': no face");
        }
        Assert.Equal(["draw 'TapImage': picture missing", "text 'Score': no face"], sink.Errors);
    }

    [Fact]
    public void Record_text_in_a_log_line_is_cut_short_and_its_control_characters_escaped()
    {
        // The second field is no number, so reading the record fails and its text ends up in the
        // error.
        var record = "0 \u001b[2J\u001b]0;owned\u0007" + new string('9', 5000) + " 0 0 0\n";
        using var g = new GameFixture(files: new Dictionary<string, string> { ["GameData.txt"] = record }).StartAtMenu();
        var error = Assert.Single(g.Host.Log.Errors, e => e.Contains("MenuScript"));
        Assert.DoesNotContain(error, c => char.IsControl(c));
        Assert.Contains("\\u001B[2J", error);
        Assert.True(error.Length <= LogText.MaxMessage + 40, $"{error.Length} characters");

        var quoted = LogText.Quote("a\u202Eb\r\n" + new string('x', 100));
        Assert.Equal("\"a\\u202Eb\\r\\n" + new string('x', LogText.RecordQuote - 12) + "...\"", quoted);
    }

    [Fact]
    public async Task Lines_said_on_another_core_before_the_window_wait_in_order_then_pass_straight_through()
    {
        var held = new TapTrio.Desktop.HeldLog();
        // Awaited, so both lines are already held when the sink is made.
        await Task.Run(() =>
        {
            held.Info("audio: running silent");
            held.Error("build settings: damaged");
        });
        var sink = new MemoryLog();
        sink.Info("window: 540x1170");
        Assert.Empty(sink.Errors);
        held.Release(sink);
        held.Info("scene: Intro");
        // A second release (a restart of the start) neither repeats the held lines nor moves them elsewhere.
        held.Release(new MemoryLog());
        held.Info("frames: 3");
        // The window's line comes first because the sink had it before the release; held lines are
        // added after what is there.
        Assert.Equal(["window: 540x1170", "audio: running silent", "scene: Intro", "frames: 3"], sink.Infos);
        Assert.Equal(["build settings: damaged"], sink.Errors);
    }
}

/*
 * Makes handlers throw while input is played through the headless host, then reads the host's log
 * to see whose name the error carries. One test refuses a settings write under a slider of the
 * real game; the other binds a throwing lambda to a button in a small scene of its own.
 */
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Tests;

/// <summary>What the player's handlers do when they fail: the log names who failed.</summary>
public class HandlerTests
{
    /// <summary>
    /// Goes through the menu first, then loads the scene and steps once so it is running before any
    /// input. The caller disposes the fixture.
    /// </summary>
    private static GameFixture At(string scene, Dictionary<string, string>? files = null)
    {
        var g = new GameFixture(files: files ?? new Dictionary<string, string> { ["SettingsData.txt"] = "en 2 80 60\n" }).StartAtMenu();
        g.Host.Runtime.LoadScene(scene);
        g.Host.Step();
        return g;
    }

    /// <summary>A press on a slider's track at this fraction of its length.</summary>
    private static void PressSlider(GameFixture g, string slider, float at)
    {
        // On a track starting at x = 100 and 400 wide, 0.9 presses at 460. Down and up are both
        // queued before the one step.
        var r = g.Host.Object(slider + "Track").ScreenRect;
        var (x, y) = (r.X + r.Width * at, r.Y + r.Height / 2);
        g.Host.Queue(new PointerEvent(PointerKind.Down, x, y));
        g.Host.Queue(new PointerEvent(PointerKind.Up, x, y));
        g.Host.Step();
    }

    [Theory]
    [InlineData("QualitySlider", "QualitySettingsScript")]
    [InlineData("GameSoundSlider", "SoundSettings")]
    [InlineData("MusicSoundSlider", "SoundSettings")]
    public void A_slider_whose_record_cannot_be_written_is_logged_under_its_controller(string slider, string controller)
    {
        using var g = At("Settings");
        // Refused after the scene is up, so the failing write is the one the slider causes.
        g.Host.Runtime.Data().RefuseWrite = f => f == DataFiles.Settings;
        PressSlider(g, slider, 0.9f);
        var error = Assert.Single(g.Host.Log.Errors);
        Assert.StartsWith(controller + ": IOException: SettingsData.txt could not be written", error);
        // The refused write must leave the old record whole.
        Assert.Equal("en 2 80 60\n", g.Read("SettingsData.txt"));
    }

    [Fact]
    public void A_lambda_bound_to_a_button_is_logged_under_the_button_not_a_name_the_compiler_made()
    {
        var host = new TapTrio.Engine.Headless.HeadlessHost(Path.GetTempPath());
        int fails = 0;
        host.Runtime.RegisterScene("A", s =>
        {
            var o = s.Create("SaveButton", layout: RectLayout.Fill());
            // The counter goes into the message, so the 1 expected below also shows that the
            // logged failure was the handler's first call.
            o.Add(new Button()).Click.Add(() => throw new IOException("disk full " + ++fails));
        });
        host.Runtime.LoadScene("A");
        host.Tap("SaveButton");
        Assert.StartsWith("Button on 'SaveButton': IOException: disk full 1", Assert.Single(host.Log.Errors));
    }
}

/*
 * Plays whole games on a headless host and checks what losing the window's focus and pressing the
 * back key do to rounds, menus and panels. The tests get their game from At, which starts it at
 * the menu with fixed saved files and moves on to the wanted scene. They then drive it with Focus,
 * Tap, Back, Step and Run, and a focus change needs a frame to run before its effect is read.
 * State and Paused read the outcome from scene objects, so a round is proved frozen by comparing
 * two readings taken seconds apart.
 */
using TapTrio.Engine;
using TapTrio.Game.Shell;

namespace TapTrio.Tests;

public class PauseAndBackTests
{
    private static readonly Dictionary<string, string> Files = new()
    {
        ["GameData.txt"] = "1000 200 0 0 0\n", ["PlayerData.txt"] = "0 0 0\n", ["SettingsData.txt"] = "en 0 100 100\n", ["AppData.txt"] = "white lime white circle\n",
    };

    private static GameFixture At(string scene)
    {
        var g = new GameFixture(files: Files).StartAtMenu();
        // StartAtMenu already leaves the game in the menu, so just the other scenes are loaded
        // here, with one frame run before a test looks at their objects.
        if (scene != SceneNames.Menu)
        {
            g.Host.Runtime.LoadScene(scene);
            g.Host.Step();
        }
        return g;
    }

    /// <summary>What a round shows of its state: the bar, where its first target stands, the score.</summary>
    private static (float Bar, Rect Target, string Score) State(GameFixture g, string target) =>
        (g.Host.Object("ProgressBar").Require<Slider>().Value, g.Host.Object(target).ScreenRect, g.Text("ScoreText"));

    /// <summary>
    /// Scenes without a PauseCanvas count as not paused: Find gives null there, and the pattern is
    /// false for null as well as for a hidden canvas.
    /// </summary>
    private static bool Paused(GameFixture g) => g.Host.Scene.Find("PauseCanvas") is { ActiveSelf: true };

    /// <summary>
    /// Each round scene is paired with an object that is both tapped to start it and watched for
    /// movement.
    /// </summary>
    public static TheoryData<string, string> Rounds => new()
    {
        { SceneNames.PressGame, "TapImage" },
        { SceneNames.RainGame, "TapImage1" },
        { SceneNames.FinishShapeGame, "Piece0" },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_round_left_for_another_window_stands_still_and_the_resuming_tap_never_scores(string scene, string target)
    {
        using var g = At(scene);
        // Rain falls only once a target is tapped; start every round moving.
        g.Host.Tap(target);
        // Half a second of play takes the bar and the target off their starting values, so that
        // standing still afterwards means something.
        g.Host.Run(0.5f);
        g.Host.Focus(false);
        g.Host.Step();
        Assert.True(Paused(g));
        // Taken after the frame that paused the round, since that is the state which must hold
        // from here on.
        var before = State(g, target);
        float gameTime = g.Host.Runtime.GameTime;

        // The tuples are compared exactly, so the slightest movement of bar or target during these
        // ten seconds fails the test.
        g.Host.Run(10f);
        Assert.Equal(before, State(g, target));
        // Getting the focus back is not enough to resume: the round must stay paused for another
        // second, until a tap comes.
        g.Host.Focus(true);
        g.Host.Run(1f);
        Assert.True(Paused(g));
        Assert.Equal(before, State(g, target));

        // The tap that resumes lands where a target stands, and scores nothing.
        g.Host.Tap(target);
        Assert.False(Paused(g));
        Assert.Equal(before.Score, g.Text("ScoreText"));
        // Equal to three decimals, less than a frame's worth: the resuming tap must not move the
        // game clock either. The run below then shows that the clock goes again.
        Assert.Equal(gameTime, g.Host.Runtime.GameTime, 3);
        Assert.True(g.Host.Object("GameCanvas").ActiveSelf);
        g.Host.Run(0.1f);
        Assert.NotEqual(gameTime, g.Host.Runtime.GameTime);
    }

    [Fact]
    public void The_next_tap_after_a_resume_scores_and_the_bar_goes_on_from_where_it_stood()
    {
        using var g = At(SceneNames.PressGame);
        g.Host.Tap("TapImage");
        g.Host.Run(0.4f);
        g.Host.Focus(false);
        g.Host.Step();
        float bar = State(g, "TapImage").Bar;
        g.Host.Run(10f);
        g.Host.Focus(true);
        // This tap is spent on resuming. The score of 2 below comes from the tap before the pause
        // and the one after this.
        g.Host.Tap("TapImage");
        g.Host.Step();
        // The margin of 0.05 leaves room for the frames run since the resume, yet would expose a
        // bar that had gone on filling during the ten seconds away.
        Assert.InRange(State(g, "TapImage").Bar, bar, bar + 0.05f);
        g.Host.Tap("TapImage");
        Assert.Equal("2", g.Text("ScoreText"));
    }

    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.Shop)]
    [InlineData(SceneNames.Settings)]
    public void Outside_a_round_time_runs_on_without_focus(string scene)
    {
        using var g = At(scene);
        g.Host.Focus(false);
        g.Host.Step();
        float t = g.Host.Runtime.GameTime;
        g.Host.Run(1f);
        Assert.False(Paused(g));
        // Both signs of a pause are checked, because the canvas and the runtime's flag are
        // separate state.
        Assert.False(g.Host.Runtime.Paused);
        Assert.InRange(g.Host.Runtime.GameTime - t, 0.99f, 1.01f);
    }

    [Fact]
    public void A_round_over_does_not_pause_and_the_next_scene_starts_unpaused()
    {
        using var g = At(SceneNames.PressGame);
        g.Host.Focus(false);
        g.Host.Step();
        // The lost focus has to pause the round first, or the first back key below would end it
        // instead of resuming it.
        Assert.True(g.Host.Runtime.Paused);
        g.Host.Back(); // resumes
        g.Host.Step();
        g.Host.Back(); // out: the round is over
        g.Host.Step();
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf);
        // The focus is regained and lost once more so that the finished round sees a fresh loss,
        // which must not bring up the pause canvas.
        g.Host.Focus(true);
        g.Host.Step();
        g.Host.Focus(false);
        g.Host.Step();
        Assert.False(Paused(g));
        // The flag is raised by hand and read right after LoadScene, with no frame between:
        // loading itself must clear it.
        g.Host.Runtime.Paused = true;
        g.Host.Runtime.LoadScene(SceneNames.Menu);
        Assert.False(g.Host.Runtime.Paused);
    }

    /// <summary>How to reach a screen or panel, and what the back key leaves shown.</summary>
    public static TheoryData<string, string?, string, string> BackCases => new()
    {
        // scene, a button to tap first, the scene after the back key, an object then shown
        { SceneNames.Shop, null, SceneNames.Menu, "MenuCanvas" },
        { SceneNames.Market, null, SceneNames.Menu, "MenuCanvas" },
        { SceneNames.Settings, null, SceneNames.Menu, "MenuCanvas" },
        { SceneNames.Settings, "OpenLanguageButton", SceneNames.Settings, "SettingsCanvas" },
        { SceneNames.Info, null, SceneNames.Menu, "MenuCanvas" },
        { SceneNames.Reward, null, SceneNames.Menu, "MenuCanvas" },
        { SceneNames.Menu, "PlayButton", SceneNames.Menu, "MenuCanvas" },
        { SceneNames.Menu, "ConnectionState", SceneNames.Menu, "MenuCanvas" },
        { SceneNames.Menu, null, SceneNames.Menu, "MenuCanvas" },
        { SceneNames.PressGame, null, SceneNames.PressGame, "LoseGameCanvas" },
        { SceneNames.RainGame, null, SceneNames.RainGame, "LoseGameCanvas" },
        { SceneNames.FinishShapeGame, null, SceneNames.FinishShapeGame, "LoseGameCanvas" },
        { SceneNames.PressGame, "OutButton", SceneNames.Menu, "MenuCanvas" },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void The_back_key_closes_the_open_panel_first_then_leaves_the_screen(string scene, string? open, string after, string shown)
    {
        using var g = At(scene);
        if (open != null) g.Host.Tap(open);
        g.Host.Run(0.3f);
        g.Host.Back();
        g.Host.Run(0.3f);
        Assert.Equal(after, g.Host.Scene.Name);
        Assert.True(g.Host.Object(shown).ActiveInHierarchy);
        // Find gives null for a panel the current scene does not have, and such a panel is passed
        // over.
        foreach (var panel in new[] { "GameModeCanvas", "ConnectionBonusCanvas", "LanguageCanvas" })
            if (g.Host.Scene.Find(panel) is { } p) Assert.False(p.ActiveSelf, panel + " is still open");
    }

    [Theory]
    [InlineData(SceneNames.Shop)]
    [InlineData(SceneNames.Settings)]
    [InlineData(SceneNames.PressGame)]
    [InlineData(SceneNames.RainGame)]
    [InlineData(SceneNames.FinishShapeGame)]
    public void The_back_key_walks_from_every_screen_to_the_menu(string scene)
    {
        using var g = At(scene);
        // A round takes two presses, one to end it and one to leave for the menu. The limit of
        // four makes a screen that never gets there fail at the assertion below instead of looping
        // forever.
        for (int i = 0; i < 4 && g.Host.Scene.Name != SceneNames.Menu; i++)
        {
            g.Host.Back();
            g.Host.Run(0.3f);
        }
        Assert.Equal(SceneNames.Menu, g.Host.Scene.Name);
        Assert.Empty(g.Host.Log.Errors);
    }

    [Theory]
    [InlineData(SceneNames.Menu, "PlayButton", true)]
    [InlineData(SceneNames.Menu, "SettingsButton", true)]
    [InlineData(SceneNames.Shop, "TitleText", false)]
    [InlineData(SceneNames.Settings, "GameSettingsText", false)]
    [InlineData(SceneNames.PressGame, "TapImage", true)]
    [InlineData(SceneNames.PressGame, "ScoreText", false)]
    [InlineData(SceneNames.PressGame, "OutButton", true)]
    public void The_hand_pointer_shows_over_what_a_tap_reaches_and_only_there(string scene, string over, bool hand)
    {
        // Tappable is asked about a point without any tap being sent, so the scene is unchanged by
        // the question.
        using var g = At(scene);
        Assert.Equal(hand, g.Host.Runtime.Tappable(g.Host.CenterOf(over)));
    }

    [Fact]
    public void Over_a_paused_round_every_point_takes_a_tap_that_resumes()
    {
        using var g = At(SceneNames.PressGame);
        g.Host.Focus(false);
        g.Host.Step();
        // ScoreText takes no tap in a running round; here it must, because the whole window
        // resumes the game. The point near the corner shows that no object need be under the
        // pointer.
        Assert.True(g.Host.Runtime.Tappable(g.Host.CenterOf("ScoreText")));
        Assert.True(g.Host.Runtime.Tappable(new System.Numerics.Vector2(1, 1)));
    }
}

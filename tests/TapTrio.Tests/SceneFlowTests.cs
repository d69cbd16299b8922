/*
 * Follows the player's way from scene to scene: out of the intro by waiting, clicking or Esc, and
 * between the menu and the other screens by handlers and by buttons. Each test drives a
 * GameFixture frame by frame with chosen times and input, then compares the current scene's name.
 * Where a scene must be loaded just once, the test keeps the scene object, lets more time pass and
 * checks that the object is still the same.
 */
using TapTrio.Engine;
using TapTrio.Game.Shell;

namespace TapTrio.Tests;

public class SceneFlowTests
{
    [Fact]
    public void Intro_loads_the_menu_after_five_real_seconds_even_when_game_time_stands_still()
    {
        using var g = new GameFixture().Start();
        // Stops game time, so only a wait counted in real time can end the intro.
        g.Host.Runtime.TimeScale = 0;
        Assert.Equal("Intro", g.Host.Scene.Name);
        // The runs add up to 4.9 and then 5.05 seconds, one on each side of the five-second mark.
        g.Host.Run(4.9f);
        Assert.Equal("Intro", g.Host.Scene.Name);
        g.Host.Run(0.15f);
        Assert.Equal("Menu", g.Host.Scene.Name);
        var menu = g.Host.Scene;
        // Longer than the whole intro, so a wait still running would load the menu again and
        // replace the object.
        g.Host.Run(6f);
        Assert.Same(menu, g.Host.Scene); // loaded exactly once
    }

    /// <summary>A click anywhere on the intro, or Esc, goes to the menu at once, with the data files already made; two in one frame load it once.</summary>
    [Theory]
    [InlineData("click", 0.5f, 0.5f)]
    [InlineData("click", 0.02f, 0.98f)]
    [InlineData("click", 0.98f, 0.02f)]
    [InlineData("two clicks", 0.5f, 0.3f)]
    [InlineData("esc", 0f, 0f)]
    public void A_click_or_Esc_skips_the_intro(string how, float fx, float fy)
    {
        using var g = new GameFixture(width: 1000, height: 700).Start();
        g.Host.Run(1f);
        Assert.Equal("Intro", g.Host.Scene.Name);
        var intro = g.Host.Scene;
        // Turns fractions of the 1000 by 700 window into pixels: 0.02 and 0.98 give (20, 686), a
        // corner far outside the centred portrait screen, where a click must count as well.
        float x = 1000 * fx, y = 700 * fy;
        if (how == "esc") g.Host.Back();
        else
            for (int i = 0; i < (how == "two clicks" ? 2 : 1); i++)
            {
                g.Host.Queue(new PointerEvent(PointerKind.Down, x, y));
                g.Host.Queue(new PointerEvent(PointerKind.Up, x, y));
            }
        // All the events were queued before this step, so the two clicks fall into one frame.
        g.Host.Step();
        g.Host.Step();
        Assert.Equal("Menu", g.Host.Scene.Name);
        var menu = g.Host.Scene;
        // Skipping must not outrun the making of the data files, which the menu needs.
        Assert.True(File.Exists(g.DataDir + "GameData.txt"));
        g.Host.Run(6f);
        Assert.Same(menu, g.Host.Scene);
        Assert.NotSame(intro, menu);
    }

    [Fact]
    public void A_stall_counts_in_full_toward_the_intro_real_time_wait()
    {
        using var g = new GameFixture().Start();
        g.Host.Run(1f);
        // A single frame of three seconds. With the runs around it the total is 1 + 3 + 0.9 = 4.9,
        // still the intro; the next 0.15 passes five.
        g.Host.Step(1, 3f); // the window was dragged, the machine slept...
        g.Host.Run(0.9f);
        Assert.Equal("Intro", g.Host.Scene.Name);
        g.Host.Run(0.15f);
        Assert.Equal("Menu", g.Host.Scene.Name);
    }

    /// <summary>
    /// Handler and scene names are paired because they can differ, as with FinishShapeGameScene and
    /// FinishShapeGame.
    /// </summary>
    [Theory]
    [InlineData("PressGameScene", "PressGameScene")]
    [InlineData("FinishShapeGameScene", "FinishShapeGame")]
    [InlineData("RainGameScene", "RainGame")]
    [InlineData("Menu", "Menu")]
    [InlineData("Settings", "Settings")]
    [InlineData("Info", "Info")]
    [InlineData("Reward", "Reward")]
    [InlineData("Shop", "Shop")]
    [InlineData("Market", "Market")]
    public void Each_navigation_handler_loads_its_scene(string handler, string scene)
    {
        using var g = new GameFixture().StartAtMenu();
        var nav = g.Host.Controller<SceneManagerScript>();
        // Called by name through reflection, without arguments, so renaming a handler fails here
        // at run time and not when compiling.
        typeof(SceneManagerScript).GetMethod(handler)!.Invoke(nav, null);
        g.Host.Step();
        Assert.Equal(scene, g.Host.Scene.Name);
    }

    /// <summary>
    /// Each row lists the taps that lead from the menu to a screen. The last value holds the taps
    /// back, parted by spaces: rounds need OutButton and then ReturnMenuButton, other screens use
    /// the default HomeButton.
    /// </summary>
    [Theory]
    [InlineData(new[] { "SettingsButton" }, "Settings")]
    [InlineData(new[] { "InfoButton" }, "Info")]
    [InlineData(new[] { "RewardButton" }, "Reward")]
    [InlineData(new[] { "ShopButton" }, "Shop")]
    [InlineData(new[] { "MoneyChip" }, "Market")]
    [InlineData(new[] { "PlayButton", "GameModePlayButton" }, "PressGameScene", "OutButton ReturnMenuButton")]
    [InlineData(new[] { "PlayButton", "RightButton", "GameModePlayButton" }, "FinishShapeGame", "OutButton ReturnMenuButton")]
    // The carousel's wrap, left from the first to the last mode, is the menu tests'.
    [InlineData(new[] { "PlayButton", "RightButton", "RightButton", "GameModePlayButton" }, "RainGame", "OutButton ReturnMenuButton")]
    public void Menu_buttons_reach_every_screen_and_its_home_button_returns(string[] taps, string scene, string home = "HomeButton")
    {
        using var g = new GameFixture().StartAtMenu();
        foreach (var t in taps) g.Host.Tap(t);
        Assert.Equal(scene, g.Host.Scene.Name);
        Assert.Contains(g.Host.Scene.Controllers, c => c is SceneManagerScript);
        foreach (var t in home.Split(' ')) g.Host.Tap(t);
        Assert.Equal("Menu", g.Host.Scene.Name);
    }

    [Fact]
    public void Settings_applied_at_start_outlive_scene_loads()
    {
        // Level 4 and game volume 30 differ from one another and from the music's 100, so a
        // mixed-up field would show; 30 becomes a master volume of 0.3.
        using var g = new GameFixture(files: new Dictionary<string, string> { ["SettingsData.txt"] = "en 4 30 100\n" }).StartAtMenu();
        g.Host.Tap("SettingsButton");
        g.Host.Tap("HomeButton");
        Assert.Equal(4, g.Host.Quality.Level);
        Assert.Equal(0.3f, g.Host.Audio.MasterVolume, 5);
    }
}

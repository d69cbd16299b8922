using TapTrio.Engine;
using TapTrio.Game.Platform;

namespace TapTrio.Game;

/// <summary>The game's entry: registers every screen and starts the start-up scene.</summary>
public static class TapTrioGame
{
    /// <summary>The first scene of the app; no handler ever loads it again.</summary>
    public const string StartupScene = "Intro";

    public static void Install(Runtime runtime)
    {
        Screens.Register(runtime);
        Look.FocusLook.Install(runtime);
    }

    /// <summary>Registers the screens and loads the start-up scene, whose check prepares the data files.</summary>
    /// <param name="settings">The build's settings as read beside the executable; the built-in values when none.</param>
    public static void Start(Runtime runtime, BuildSettings? settings = null)
    {
        if (settings != null) BuildSettings.Use(runtime, settings);
        Install(runtime);
        runtime.LoadScene(StartupScene);
    }
}

using TapTrio.Engine;

namespace TapTrio.Game;

/// <summary>The game's entry: registers every screen and starts the start-up scene.</summary>
public static class TapTrioGame
{
    /// <summary>The first scene of the app; no handler ever loads it again.</summary>
    public const string StartupScene = "Intro";

    public static void Install(Runtime runtime)
    {
        Screens.Register(runtime);
    }

    /// <summary>Registers the screens and loads the start-up scene, whose check prepares the data files.</summary>
    public static void Start(Runtime runtime)
    {
        Install(runtime);
        runtime.LoadScene(StartupScene);
    }
}

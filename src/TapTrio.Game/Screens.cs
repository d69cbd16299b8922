using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Rewards;
using TapTrio.Game.Shell;
using TapTrio.Game.Shop;

namespace TapTrio.Game;

/// <summary>The scene table: every scene name and the screen content it builds.</summary>
public static class Screens
{
    public static void Register(Runtime runtime)
    {
        void Add(string name, Action<Scene> build) => runtime.RegisterScene(name, s =>
        {
            SetLanguage(s);
            build(s);
        });
        // The start-up scene checks the records first, so it has no language of its own (its texts need none).
        runtime.RegisterScene(TapTrioGame.StartupScene, IntroScreen.Build);
        Add(SceneNames.Menu, s => MenuScreen.Build(s, Modes.All));
        foreach (var mode in Modes.All) Add(mode.Scene, mode.Build);
        Add(SceneNames.Settings, Settings.SettingsScreen.Build);
        Add(SceneNames.Info, InfoScreen.Build);
        Add(SceneNames.Reward, RewardScreen.Build);
        Add(SceneNames.Shop, ShopScreen.Build);
        // The second shop entry opens the same shop.
        Add(SceneNames.Market, ShopScreen.Build);
    }

    /// <summary>The scene's texts are in the stored language from its first frame on; without one, the default faces.</summary>
    private static void SetLanguage(Scene s)
    {
        if (s.Runtime.Data().TryReadField(DataFiles.Settings, 0, out var code) && Languages.Codes.Contains(code)) Languages.Use(s, code);
    }
}

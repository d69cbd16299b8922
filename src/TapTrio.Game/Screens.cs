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
        if (StoredLanguage(s.Runtime) is { } code) Languages.Use(s, code);
    }

    private static string? StoredLanguage(Runtime runtime) =>
        runtime.Data().TryReadField(DataFiles.Settings, 0, out var code) && Languages.Codes.Contains(code) ? code : null;

    /// <summary>
    /// Builds a screen ahead of its load (see <see cref="Runtime.PrepareAhead"/>). Its builders read the stored
    /// language only, so one built in another language than the stored one at the load is built afresh.
    /// </summary>
    public static void PrepareAhead(Runtime runtime, string name) =>
        runtime.PrepareAhead(name, s => s.TextLanguage == (StoredLanguage(s.Runtime) ?? ""));
}

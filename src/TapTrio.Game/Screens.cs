using TapTrio.Engine;
using TapTrio.Game.Rewards;
using TapTrio.Game.Rounds.FinishShape;
using TapTrio.Game.Rounds.Press;
using TapTrio.Game.Shell;
using TapTrio.Game.Shop;

namespace TapTrio.Game;

/// <summary>The scene table: every scene name and the screen content it builds.</summary>
public static class Screens
{
    public static void Register(Runtime runtime)
    {
        runtime.RegisterScene(TapTrioGame.StartupScene, IntroScreen.Build);
        runtime.RegisterScene(SceneNames.Menu, MenuScreen.Build);
        runtime.RegisterScene(SceneNames.PressGame, PressGameScreen.Build);
        runtime.RegisterScene(SceneNames.FinishShapeGame, FinishShapeGameScreen.Build);
        runtime.RegisterScene(SceneNames.RainGame, s => Placeholder.Build(s, "Rain", "icon-play"));
        runtime.RegisterScene(SceneNames.Settings, s => Placeholder.Build(s, "Settings", "icon-settings"));
        runtime.RegisterScene(SceneNames.Info, InfoScreen.Build);
        runtime.RegisterScene(SceneNames.Reward, RewardScreen.Build);
        runtime.RegisterScene(SceneNames.Shop, ShopScreen.Build);
        // The second shop entry opens the same shop.
        runtime.RegisterScene(SceneNames.Market, ShopScreen.Build);
    }
}

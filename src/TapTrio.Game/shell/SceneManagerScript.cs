using TapTrio.Engine;

namespace TapTrio.Game.Shell;

/// <summary>The scene names the game loads.</summary>
public static class SceneNames
{
    public const string Menu = "Menu";
    public const string PressGame = "PressGameScene";
    public const string FinishShapeGame = "FinishShapeGame";
    public const string RainGame = "RainGame";
    public const string Settings = "Settings";
    public const string Info = "Info";
    public const string Reward = "Reward";
    public const string Shop = "Shop";
    public const string Market = "Market";
}

/// <summary>Navigation handlers for the buttons of every screen: each loads one scene by name.</summary>
public sealed class SceneManagerScript : Controller
{
    /// <summary>Adds the navigation controller every screen with buttons carries.</summary>
    public static SceneManagerScript AddTo(Scene s) => s.Root.Add(new SceneManagerScript());

    public void PressGameScene() => Runtime.LoadScene(SceneNames.PressGame);
    public void FinishShapeGameScene() => Runtime.LoadScene(SceneNames.FinishShapeGame);
    public void RainGameScene() => Runtime.LoadScene(SceneNames.RainGame);
    public void Menu() => Runtime.LoadScene(SceneNames.Menu);
    public void Settings() => Runtime.LoadScene(SceneNames.Settings);
    public void Info() => Runtime.LoadScene(SceneNames.Info);
    public void Reward() => Runtime.LoadScene(SceneNames.Reward);
    public void Shop() => Runtime.LoadScene(SceneNames.Shop);
    public void Market() => Runtime.LoadScene(SceneNames.Market);
}

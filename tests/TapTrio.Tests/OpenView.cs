using TapTrio.Engine.Headless;

namespace TapTrio.Tests;

/// <summary>The views the layout tests look at: a scene, or a panel reached from one, opened from the menu: <c>OpenView.From(host, "LanguagePanel")</c>.</summary>
internal static class OpenView
{
    public static void From(HeadlessHost host, string view)
    {
        switch (view)
        {
            case "Menu": break;
            case "ModePanel": host.Tap("PlayButton"); break;
            case "BonusPanel": host.Tap("ConnectionState"); break;
            case "LanguagePanel":
                host.Runtime.LoadScene("Settings");
                host.Step();
                host.Tap("OpenLanguageButton");
                break;
            case "PressGameOver" or "RainGameOver":
                host.Runtime.LoadScene(view == "PressGameOver" ? "PressGameScene" : "RainGame");
                host.Step();
                host.Tap("OutButton");
                break;
            default:
                host.Runtime.LoadScene(view);
                host.Step();
                break;
        }
    }
}

/*
 * Shows or hides one canvas object through two parameterless methods; ConnectionBonusCanvas must
 * be assigned before either is called.
 */
using TapTrio.Engine;

namespace TapTrio.Game.Connectivity;

/// <summary>Opens and closes the menu's connection-bonus panel.</summary>
public sealed class ConnectionButtons : Controller
{
    public GameObject ConnectionBonusCanvas = null!;

    public void OpenConnectionBonus() => ConnectionBonusCanvas.SetActive(true);

    public void CloseConnectionBonus() => ConnectionBonusCanvas.SetActive(false);
}

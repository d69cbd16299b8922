using System.Collections;
using TapTrio.Engine;

namespace TapTrio.Game.Shell;

/// <summary>Shows the intro for five seconds of real time, then loads the menu; a click or Esc goes there at once.</summary>
public sealed class IntroScript : Controller
{
    public const float IntroSeconds = 5f;

    /// <summary>Real seconds into the intro when the menu is built ahead: past the first frames, which start the game.</summary>
    public const float MenuAheadSeconds = 0.4f;

    public override void Start()
    {
        StartRoutine(İntroGeç());
        StartRoutine(MenuAhead());
    }

    // The menu's tree is built while the intro idles, so the frame that shows it only starts its controllers.
    private IEnumerator MenuAhead()
    {
        yield return new WaitRealSeconds(MenuAheadSeconds);
        Screens.PrepareAhead(Runtime, SceneNames.Menu);
    }

    /// <summary>Skips the rest of the intro. The data check ran when the scene started, so the menu finds its files.</summary>
    public void Skip() => Runtime.LoadScene(SceneNames.Menu);

    // The load replaces this scene and ends the routine, so the menu is loaded once.
    private IEnumerator İntroGeç()
    {
        while (true)
        {
            yield return new WaitRealSeconds(IntroSeconds);
            Runtime.LoadScene(SceneNames.Menu);
        }
    }
}

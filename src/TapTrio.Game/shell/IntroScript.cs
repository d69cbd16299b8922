using System.Collections;
using TapTrio.Engine;

namespace TapTrio.Game.Shell;

/// <summary>Shows the intro for five seconds of real time, then loads the menu.</summary>
public sealed class IntroScript : Controller
{
    public const float IntroSeconds = 5f;

    public override void Start() => StartRoutine(İntroGeç());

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

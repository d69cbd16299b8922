using System.Collections;
using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shell;

/// <summary>Behind the menu, a tap button pops up at a random place, is pressed, vanishes, and comes back elsewhere.</summary>
public sealed class MenuLiveBackground : Controller
{
    public GameObject Tap = null!, TapClickImage = null!, TapClickImageRect = null!;
    [FoundAtStart] public GameObject TapImage = null!;
    public int TapClickImageRectValue, ScreenWidth, ScreenHeight;
    public int min1, max1, RandomXRange, RandomYRange;

    public override void Start()
    {
        TapImage = Tap;
        ScreenWidth = Placement.ScreenWidth(Runtime);
        ScreenHeight = Placement.ScreenHeight(Runtime);
        TapClickImageRectValue = Placement.Nearest(TapClickImageRect.Layout.Size.X);
        StartRoutine(TiklaFunc());
        TapClickImage.SetActive(false);
        Tap.SetActive(false);
    }

    private IEnumerator TiklaFunc()
    {
        var random = Runtime.Services.Random;
        // One wait, set anew each time: the menu's frames allocate nothing.
        var wait = new WaitSeconds(0);
        while (true)
        {
            wait.Seconds = random.Range(0.25f, 1.5f);
            yield return wait;
            Tap.SetActive(true);
            var range = Placement.TapRange(ScreenWidth, ScreenHeight, TapClickImageRectValue);
            min1 = range.MinX;
            max1 = range.MaxX;
            RandomXRange = random.Range(min1, max1);
            RandomYRange = random.Range(range.MinY, range.MaxY);
            TapImage.Position = Placement.OnScreen(Runtime, RandomXRange, RandomYRange);
            wait.Seconds = random.Range(0.5f, 1.0f);
            yield return wait;
            TapClickImage.SetActive(true);
            wait.Seconds = random.Range(0.5f, 0.75f);
            yield return wait;
            TapClickImage.SetActive(false);
            Tap.SetActive(false);
        }
    }
}

using System.Collections;
using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shell;

/// <summary>
/// Behind the menu, a tap button pops up at a random place, is pressed, vanishes, and comes back elsewhere. It pops
/// only where it stays clear of every shown element of the interface, so it reads as motion behind the panels,
/// never as something showing through a card, a text or a button.
/// </summary>
public sealed class MenuLiveBackground : Controller
{
    /// <summary>Draws of a place per pop before the pop is skipped: enough that a free place is nearly always found.</summary>
    public const int PlaceTries = 24;
    /// <summary>Room kept between the tap and the interface, reference units.</summary>
    public const float Clearance = Ui.Gap / 2;
    /// <summary>Room kept between the tap and a button: close beside one, a disc reads as a second, disabled button.</summary>
    public const float ButtonClearance = 2 * Ui.Gap;

    public GameObject Tap = null!, TapClickImage = null!, TapClickImageRect = null!;
    [FoundAtStart] public GameObject TapImage = null!;
    public int TapClickImageRectValue, ScreenWidth, ScreenHeight;
    public int min1, max1, RandomXRange, RandomYRange;
    /// <summary>The interface the tap keeps clear of, where shown: set by the scene.</summary>
    public List<GameObject> KeepClear = new();
    /// <summary>The buttons among it, which the tap keeps further from: set by the scene.</summary>
    public List<GameObject> Buttons = new();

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
            if (!Place(random)) continue;
            Tap.SetActive(true);
            wait.Seconds = random.Range(0.5f, 1.0f);
            yield return wait;
            // Not when a panel switch has sent the tap away meanwhile.
            if (Tap.ActiveSelf) TapClickImage.SetActive(true);
            wait.Seconds = random.Range(0.5f, 0.75f);
            yield return wait;
            TapClickImage.SetActive(false);
            Tap.SetActive(false);
        }
    }

    public override void FrameStep(float deltaTime)
    {
        // A panel switched in over a tap already shown sends it away rather than show it through the panel.
        if (!Tap.ActiveSelf) return;
        if (Clear(Tap.ScreenRect)) return;
        TapClickImage.SetActive(false);
        Tap.SetActive(false);
    }

    /// <summary>Draws places in the tap range until one is clear of the interface; false when none was.</summary>
    private bool Place(IRandom random)
    {
        // The window may have changed size since the last pop.
        Placement.Follow(Runtime, ref ScreenWidth, ref ScreenHeight);
        var range = Placement.TapRange(ScreenWidth, ScreenHeight, TapClickImageRectValue);
        min1 = range.MinX;
        max1 = range.MaxX;
        float half = Placement.PixelSize(ScreenWidth, ScreenHeight, TapClickImageRectValue) / 2f;
        for (int i = 0; i < PlaceTries; i++)
        {
            RandomXRange = random.Range(min1, max1);
            RandomYRange = random.Range(range.MinY, range.MaxY);
            var at = Placement.OnScreen(Runtime, RandomXRange, RandomYRange);
            if (!Clear(new Rect(at.X - half, at.Y - half, 2 * half, 2 * half))) continue;
            TapImage.Position = at;
            return true;
        }
        return false;
    }

    /// <summary>Whether a tap standing here keeps its room from every shown element and its wider room from every shown button.</summary>
    private bool Clear(in Rect tap) =>
        Clear(KeepClear, tap, Clearance * Runtime.Unit) && Clear(Buttons, tap, ButtonClearance * Runtime.Unit);

    private static bool Clear(List<GameObject> elements, in Rect tap, float room)
    {
        var r = new Rect(tap.X - room, tap.Y - room, tap.Width + 2 * room, tap.Height + 2 * room);
        for (int i = 0; i < elements.Count; i++)
        {
            var o = elements[i];
            if (!o.ActiveInHierarchy) continue;
            var k = o.ScreenRect;
            if (r.X < k.Right && k.X < r.Right && r.Y < k.Top && k.Y < r.Top) return false;
        }
        return true;
    }
}

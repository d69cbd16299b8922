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

    public GameObject Tap = null!, TapClickImage = null!, TapClickImageRect = null!;
    [FoundAtStart] public GameObject TapImage = null!;
    public int TapClickImageRectValue, ScreenWidth, ScreenHeight;
    public int min1, max1, RandomXRange, RandomYRange;
    /// <summary>The interface the tap keeps clear of, where shown: set by the scene.</summary>
    public List<GameObject> KeepClear = new();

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
        float room = Clearance * Runtime.Unit;
        var r = Tap.ScreenRect;
        if (Clear(new Rect(r.X - room, r.Y - room, r.Width + 2 * room, r.Height + 2 * room))) return;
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
        int size = Placement.PixelSize(ScreenWidth, ScreenHeight, TapClickImageRectValue);
        float room = size / 2f + Clearance * Runtime.Unit;
        for (int i = 0; i < PlaceTries; i++)
        {
            RandomXRange = random.Range(min1, max1);
            RandomYRange = random.Range(range.MinY, range.MaxY);
            var at = Placement.OnScreen(Runtime, RandomXRange, RandomYRange);
            if (!Clear(new Rect(at.X - room, at.Y - room, 2 * room, 2 * room))) continue;
            TapImage.Position = at;
            return true;
        }
        return false;
    }

    private bool Clear(in Rect r)
    {
        for (int i = 0; i < KeepClear.Count; i++)
        {
            var o = KeepClear[i];
            if (!o.ActiveInHierarchy) continue;
            var k = o.ScreenRect;
            if (r.X < k.Right && k.X < r.Right && r.Y < k.Top && k.Y < r.Top) return false;
        }
        return true;
    }
}

using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Game.Rounds;

/// <summary>
/// A round left for another window stands still: game time stops (the timer bar, the targets and their animations with
/// it) and a dimmed layer with the pause sign covers the round until a tap. The tap that resumes lands on the layer, so
/// it never scores. Only the playing panel pauses; the game-over panel has nothing running against the player.
/// </summary>
public sealed class RoundPause : Controller
{
    /// <summary>Below an open advert, above every shape a round instantiates.</summary>
    public const int LayerOrder = Platform.HouseAds.OverlayOrder - 1;

    public GameObject GameCanvas = null!;
    private GameObject? _layer;

    public bool IsPaused => _layer is { ActiveSelf: true };

    // A top-level instance, so the shapes a round creates later are drawn and hit under it.
    public override void Start() => _layer = Scene.Instantiate(new Template("PauseCanvas", BuildLayer));

    public override void FocusChanged(bool focused)
    {
        if (focused || IsPaused || !GameCanvas.ActiveInHierarchy) return;
        Runtime.Paused = true;
        _layer?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        _layer?.SetActive(false);
        Runtime.Paused = false;
    }

    /// <summary>The hidden layer over everything else of the round: a window-wide dim that takes every tap, and the sign.</summary>
    private GameObject BuildLayer(Scene s)
    {
        var canvas = s.Create("PauseCanvas", layout: RectLayout.Fill());
        canvas.SortOrder = LayerOrder;
        canvas.FadeOnShow = true;
        var dim = s.Create("PauseDim", canvas, RectLayout.Fill());
        dim.FillsWindow = true;
        dim.Add(new Image { Color = Palette.Dim, RaycastTarget = true });
        var sign = s.Create("PauseSign", canvas, RectLayout.At(0.5f, 0.5f, 0, 0, 360, 360));
        sign.Add(new Image { Color = Palette.Card, CornerRadius = 10_000, Shadow = true });
        var icon = s.Create("PauseIcon", sign, RectLayout.At(0.5f, 0.5f, 0, 0, 180, 180));
        icon.Add(new Image { Picture = "icon-pause", Color = Palette.Primary });
        // The whole layer is one button: a tap anywhere resumes, and so does the back key.
        var button = dim.Add(new Button { Back = true, PressSound = null });
        button.Click.Add(Resume);
        canvas.SetActive(false);
        return canvas;
    }
}

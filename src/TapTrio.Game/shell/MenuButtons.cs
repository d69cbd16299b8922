using TapTrio.Engine;

namespace TapTrio.Game.Shell;

/// <summary>Switches between the menu panel and the mode carousel, turns the carousel and starts the shown mode.</summary>
public sealed class MenuButtons : Controller
{
    public GameObject MenuCanvas = null!, GameModeCanvas = null!;
    /// <summary>The carousel's modes, in order, and each one's card: its best score, its name and its picture.</summary>
    public IReadOnlyList<IModeCard> Modes = [];
    public readonly List<(GameObject Best, GameObject Name, GameObject Image)> Cards = [];

    /// <summary>The mode shown, counting from 1 in the carousel's order. Every menu load starts on the first.</summary>
    public int ChoiceNumber = 1;

    public void MenuPlayButton()
    {
        MenuCanvas.SetActive(false);
        GameModeCanvas.SetActive(true);
    }

    public void ReturnMenuPlayButton()
    {
        MenuCanvas.SetActive(true);
        GameModeCanvas.SetActive(false);
    }

    private bool Shown => ChoiceNumber >= 1 && ChoiceNumber <= Modes.Count;

    public void LeftButton()
    {
        if (Shown) ChoiceNumber = ChoiceNumber == 1 ? Modes.Count : ChoiceNumber - 1;
    }

    public void RightButton()
    {
        if (Shown) ChoiceNumber = ChoiceNumber == Modes.Count ? 1 : ChoiceNumber + 1;
    }

    public void GameModePlayButton()
    {
        if (Shown) Runtime.LoadScene(Modes[ChoiceNumber - 1].Scene);
    }

    /// <summary>
    /// Seconds a panel stays as it is before what it may open next is built ahead: the round of the carousel card shown,
    /// or from the menu panel the shop, the heaviest screen. Turning past cards builds none.
    /// </summary>
    public const float AheadSeconds = 0.3f;

    /// <summary>
    /// Seconds the mouse rests on (or the keys' focus stays on) a menu panel button that opens a screen before that
    /// screen is built ahead instead of the shop: only one is kept, and this is the one the next click will likely open.
    /// </summary>
    public const float AimSeconds = 0.1f;

    /// <summary>The menu panel's buttons that open a screen, each with the screen it opens.</summary>
    public readonly List<(GameObject Button, string Scene)> Opens = [];

    // What is seen: the card shown in the carousel (from 1), the menu panel (0), or on it the button aimed at (from -1,
    // by its place in Opens).
    private int _seen;
    private float _seenFor;

    public override void FrameStep(float deltaTime)
    {
        if (!Shown) return;
        for (int i = 0; i < Cards.Count; i++) Show(ChoiceNumber == i + 1, Cards[i].Best, Cards[i].Name, Cards[i].Image);
        BuildAhead(deltaTime);
    }

    // Built while the menu idles, so the frame that opens it only starts it; its controllers still read their records then.
    private void BuildAhead(float deltaTime)
    {
        bool carousel = GameModeCanvas.ActiveSelf;
        int seen = carousel ? ChoiceNumber : -1 - Aimed();
        if (seen != _seen)
        {
            (_seen, _seenFor) = (seen, 0f);
            return;
        }
        _seenFor += deltaTime;
        if (_seenFor < (seen < 0 ? AimSeconds : AheadSeconds)) return;
        // Once a showing: a screen whose build fails is not tried again every frame.
        _seenFor = float.NegativeInfinity;
        var next = carousel ? Modes[ChoiceNumber - 1].Scene : seen < 0 ? Opens[-1 - seen].Scene : SceneNames.Shop;
        if (Runtime.Ahead?.Name != next) Screens.PrepareAhead(Runtime, next);
    }

    // The place in Opens of the button the shown focus ring or else the mouse is on, or -1.
    private int Aimed()
    {
        var aim = Runtime.FocusShown && Runtime.Focused is Button focused ? focused.GameObject : Runtime.HoveredButton()?.GameObject;
        if (aim == null) return -1;
        for (int i = 0; i < Opens.Count; i++)
            if (Opens[i].Button == aim) return i;
        return -1;
    }

    private static void Show(bool shown, GameObject best, GameObject name, GameObject image)
    {
        best.SetActive(shown);
        name.SetActive(shown);
        image.SetActive(shown);
    }
}

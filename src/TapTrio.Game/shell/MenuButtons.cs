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

    /// <summary>Seconds a card stays in the carousel before its round is built ahead: turning past cards builds none.</summary>
    public const float RoundAheadSeconds = 0.3f;

    private int _seenChoice;
    private float _seenFor;

    public override void FrameStep(float deltaTime)
    {
        if (!Shown) return;
        for (int i = 0; i < Cards.Count; i++) Show(ChoiceNumber == i + 1, Cards[i].Best, Cards[i].Name, Cards[i].Image);
        BuildRoundAhead(deltaTime);
    }

    // The round of the card the player stays on is built while the carousel idles, so the frame that starts it only
    // starts it; its controllers still read their records then.
    private void BuildRoundAhead(float deltaTime)
    {
        if (!GameModeCanvas.ActiveSelf || ChoiceNumber != _seenChoice)
        {
            (_seenChoice, _seenFor) = (GameModeCanvas.ActiveSelf ? ChoiceNumber : 0, 0f);
            return;
        }
        _seenFor += deltaTime;
        var round = Modes[ChoiceNumber - 1].Scene;
        if (_seenFor < RoundAheadSeconds) return;
        // Once a showing: a round whose build fails is not tried again every frame.
        _seenFor = float.NegativeInfinity;
        if (Runtime.Ahead?.Name != round) Screens.PrepareAhead(Runtime, round);
    }

    private static void Show(bool shown, GameObject best, GameObject name, GameObject image)
    {
        best.SetActive(shown);
        name.SetActive(shown);
        image.SetActive(shown);
    }
}

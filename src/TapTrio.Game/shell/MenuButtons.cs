using TapTrio.Engine;

namespace TapTrio.Game.Shell;

/// <summary>Switches between the menu panel and the mode carousel, turns the carousel and starts the shown mode.</summary>
public sealed class MenuButtons : Controller
{
    public GameObject MenuCanvas = null!, GameModeCanvas = null!;
    public GameObject PressGameModeBestText = null!, PressGameModeText = null!, PressGameModeImage = null!;
    public GameObject FinishShapeModeBestText = null!, FinishShapeModeText = null!, FinishShapeModeImage = null!;
    public GameObject RainGameModeBestText = null!, RainGameModeText = null!, RainGameModeImage = null!;

    /// <summary>The mode shown: 1 press, 2 finish-shape, 3 rain. Every menu load starts on the press mode.</summary>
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

    public void LeftButton()
    {
        if (ChoiceNumber is >= 1 and <= 3) ChoiceNumber = ChoiceNumber == 1 ? 3 : ChoiceNumber - 1;
    }

    public void RightButton()
    {
        if (ChoiceNumber is >= 1 and <= 3) ChoiceNumber = ChoiceNumber == 3 ? 1 : ChoiceNumber + 1;
    }

    public void GameModePlayButton()
    {
        switch (ChoiceNumber)
        {
            case 1: Runtime.LoadScene(SceneNames.PressGame); break;
            case 2: Runtime.LoadScene(SceneNames.FinishShapeGame); break;
            case 3: Runtime.LoadScene(SceneNames.RainGame); break;
        }
    }

    public override void FrameStep(float deltaTime)
    {
        if (ChoiceNumber is < 1 or > 3) return;
        Show(ChoiceNumber == 1, PressGameModeBestText, PressGameModeText, PressGameModeImage);
        Show(ChoiceNumber == 2, FinishShapeModeBestText, FinishShapeModeText, FinishShapeModeImage);
        Show(ChoiceNumber == 3, RainGameModeBestText, RainGameModeText, RainGameModeImage);
    }

    private static void Show(bool shown, GameObject best, GameObject name, GameObject image)
    {
        best.SetActive(shown);
        name.SetActive(shown);
        image.SetActive(shown);
    }
}

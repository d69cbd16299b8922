using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Shell;

/// <summary>Fills the main menu's texts once, when the menu starts: money, level, progress, best scores and labels.</summary>
public sealed class MenuScript : Controller
{
    public Label PlayText1 = null!;
    public Label MoneyText = null!, Money = null!, Level = null!, LevelProgress = null!;
    public Label MoneyText2 = null!, Money2 = null!, Level2 = null!, LevelProgress2 = null!;
    public Label PressGameBestScoreValue = null!, FinishShapeGameBestScoreValue = null!, RainGameBestScoreValue = null!;
    public Label PressGameModeText = null!, FinishShapeGameModeText = null!, RainGameModeText = null!;
    public Label ConnectionAvailableText = null!, ConnectionNotAvailableText = null!, ConnectionBonusText = null!;
    public Label Money1xText = null!, Money2xText = null!;
    /// <summary>The level progress bars of the two panels (fill 0..1 through the current level).</summary>
    public Image? LevelProgressBar, LevelProgressBar2;

    private string data1 = "", data2 = "", data3 = "";
    private IReadOnlyList<string> fileData1 = [], fileData2 = [], fileData3 = [];
    public int LevelProgressValue;

    public override void Start()
    {
        (data1, fileData1) = Runtime.Data().Read(DataFiles.Game);
        Money.Text = fileData1[0];
        LevelProgressValue = Numbers.ParseInt(fileData1[1]);

        int level = ExperienceLevels.LevelOf(LevelProgressValue);
        LevelProgress.Text = ExperienceLevels.ProgressText(LevelProgressValue);
        Level.Text = Numbers.Text(level);
        float fill = ExperienceLevels.Progress(LevelProgressValue);

        (data2, fileData2) = Runtime.Data().Read(DataFiles.Player);
        (data3, fileData3) = Runtime.Data().Read(DataFiles.Settings);
        try
        {
            MenuTexts.Table.Apply(Runtime, fileData3[0], SetTexts);
        }
        finally
        {
            // The second panel copies the first, whatever the language did.
            MoneyText2.Text = MoneyText.Text;
            Money2.Text = Money.Text;
            Level2.Text = Level.Text;
            LevelProgress2.Text = LevelProgress.Text;
            if (LevelProgressBar != null) LevelProgressBar.FillAmount = fill;
            if (LevelProgressBar2 != null) LevelProgressBar2.FillAmount = fill;
        }
    }

    private void SetTexts(IReadOnlyList<string> t)
    {
        var best = t[MenuTexts.BestLabel];
        PressGameBestScoreValue.Text = best + fileData2[0];
        FinishShapeGameBestScoreValue.Text = best + fileData2[1];
        RainGameBestScoreValue.Text = best + fileData2[2];
        PressGameModeText.Text = t[MenuTexts.PressMode];
        FinishShapeGameModeText.Text = t[MenuTexts.FinishShapeMode];
        RainGameModeText.Text = t[MenuTexts.RainMode];
        PlayText1.Text = t[MenuTexts.Play];
        MoneyText.Text = t[MenuTexts.Money];
        ConnectionAvailableText.Text = t[MenuTexts.ConnectionAvailable];
        ConnectionNotAvailableText.Text = t[MenuTexts.ConnectionNotAvailable];
        ConnectionBonusText.Text = t[MenuTexts.ConnectionBonus];
        Money1xText.Text = t[MenuTexts.Money1x];
        Money2xText.Text = t[MenuTexts.Money2x];
    }
}

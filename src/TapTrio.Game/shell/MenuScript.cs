using System.Collections;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Shell;

/// <summary>Fills the main menu's texts once, when the menu starts: money, level, progress, best scores and labels.</summary>
public sealed class MenuScript : Controller
{
    public Label PlayText1 = null!;
    public Label MoneyText = null!, Money = null!, Level = null!, LevelProgress = null!;
    public Label MoneyText2 = null!, Money2 = null!, Level2 = null!, LevelProgress2 = null!;
    /// <summary>The carousel's modes and, by mode, its best-score and name labels.</summary>
    public IReadOnlyList<IModeCard> Modes = [];
    public Label[] BestScoreValues = [], ModeTexts = [];
    public Label ConnectionAvailableText = null!, ConnectionNotAvailableText = null!, ConnectionBonusText = null!;
    public Label Money1xText = null!, Money2xText = null!;
    /// <summary>The level progress bars of the two panels (fill 0..1 through the current level).</summary>
    public Image? LevelProgressBar, LevelProgressBar2;
    /// <summary>The new level's moment on the level chip.</summary>
    public LevelUpBurst? LevelBurst;

    private string data1 = "", data2 = "", data3 = "";
    private IReadOnlyList<string> fileData1 = [], fileData2 = [], fileData3 = [];
    public int LevelProgressValue;

    public override void Start()
    {
        // Each record fills only its own figures: one that cannot be read (logged once by the store) leaves the
        // scene's defaults in its place, and the rest of the menu still shows.
        var store = Runtime.Data();
        float fill = 0;
        if (store.TryRead(DataFiles.Game, out var game))
        {
            (data1, fileData1) = (game.Line, game.Fields);
            Money.Text = fileData1[GameRecord.Money];
            if (fileData1.Count > GameRecord.Experience && Numbers.TryParseInt(fileData1[GameRecord.Experience], out LevelProgressValue))
            {
                LevelProgress.Text = ExperienceLevels.ProgressText(LevelProgressValue);
                Level.Text = Numbers.Text(ExperienceLevels.LevelOf(LevelProgressValue));
                fill = ExperienceLevels.Progress(LevelProgressValue);
                // A level the menu shows for the first time gets its moment.
                if (ShownLevel.IsNew(Runtime, ExperienceLevels.LevelOf(LevelProgressValue))) LevelBurst?.Play();
            }
            else Runtime.Log.Error($"{ControllerName}: {DataFiles.Game} field {GameRecord.Experience} is not a whole number: {LogText.Quote(fileData1.Count > GameRecord.Experience ? fileData1[GameRecord.Experience] : "")}; the level shows its default");
        }
        if (store.TryRead(DataFiles.Player, out var player)) (data2, fileData2) = (player.Line, player.Fields);
        if (store.TryRead(DataFiles.Settings, out var settings)) (data3, fileData3) = (settings.Line, settings.Fields);
        // Without a readable language the scene's own texts, in English, stay and get their figures.
        MenuTexts.Table.Apply(fileData3.Count > 0 ? fileData3[SettingsFields.Language] : Languages.Fallback, SetTexts);
        StartRoutine(RoundTextsAhead(fileData3.Count > 0 ? fileData3[SettingsFields.Language] : Runtime.TextLanguage));

        // The second panel copies the first.
        MoneyText2.Text = MoneyText.Text;
        Money2.Text = Money.Text;
        Level2.Text = Level.Text;
        LevelProgress2.Text = LevelProgress.Text;
        if (LevelProgressBar != null) LevelProgressBar.FillAmount = fill;
        if (LevelProgressBar2 != null) LevelProgressBar2.FillAmount = fill;
    }

    /// <summary>Real seconds after the menu shows when the rounds' score texts are begun beside it.</summary>
    public const float RoundTextsSeconds = 0.25f;

    // The rounds' score texts are made beside the menu, not in the frame that starts the first round; not in the
    // menu's own first frame either, where the collection their making brings would stop it.
    private IEnumerator RoundTextsAhead(string language)
    {
        yield return new WaitRealSeconds(RoundTextsSeconds);
        foreach (var mode in Modes)
            if (mode is Rounds.RoundMode round) Rounds.GameScreenLanguage.MakeAhead(round, language, BestOf(mode.BestField));
    }

    /// <summary>A best score as stored, or 0 when the record cannot tell.</summary>
    private string BestOf(int field) => field < fileData2.Count ? fileData2[field] : "0";

    /// <summary>The menu's words in a language, with the best scores read so far (none: 0) after their label.</summary>
    internal void SetTexts(IReadOnlyList<string> t)
    {
        var best = t[MenuTexts.BestLabel];
        for (int i = 0; i < Modes.Count; i++)
        {
            BestScoreValues[i].Text = best + BestOf(Modes[i].BestField);
            ModeTexts[i].Text = t[Modes[i].MenuTextColumn];
        }
        PlayText1.Text = t[MenuTexts.Play];
        MoneyText.Text = t[MenuTexts.Money];
        ConnectionAvailableText.Text = t[MenuTexts.ConnectionAvailable];
        ConnectionNotAvailableText.Text = t[MenuTexts.ConnectionNotAvailable];
        ConnectionBonusText.Text = t[MenuTexts.ConnectionBonus];
        Money1xText.Text = t[MenuTexts.Money1x];
        Money2xText.Text = t[MenuTexts.Money2x];
    }
}

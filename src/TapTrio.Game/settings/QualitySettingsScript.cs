using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Settings;

/// <summary>
/// Keeps the quality slider and its level name in line with the stored level, and stores and applies
/// a level the player picks.
/// </summary>
public sealed class QualitySettingsScript : Controller
{
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5"];

    public Label QualityValueText = null!;
    public Slider QualitySlider = null!;
    private string data1 = "", data2 = "";
    private IReadOnlyList<string> fileData1 = [], fileData2 = [];
    public string newData = "";
    // Empty until a language code has matched.
    public string VeryLow = "", Low = "", Medium = "", High = "", VeryHigh = "", Ultra = "";

    private Action<IReadOnlyList<string>> _setNames = null!;

    public override void Awake() => _setNames = SetNames;

    public override void FrameStep(float deltaTime)
    {
        // A damaged record is logged once by the store; slider and caption stay as they are.
        if (!Runtime.Data().TryRead(DataFiles.Settings, out var record)) return;
        (data1, fileData1) = record;
        SettingsTexts.QualityLevels.Apply(fileData1[SettingsFields.Language], _setNames);
        if (fileData1.Count <= SettingsFields.Quality) return;
        var stored = fileData1[SettingsFields.Quality];
        for (int level = 0; level < Digits.Length; level++)
        {
            if (stored != Digits[level]) continue;
            // Following the record is not a move of the player's: nothing is written back.
            QualitySlider.SetValueWithoutNotify(level);
            QualityValueText.Text = LevelName(level);
        }
    }

    /// <summary>Stores the slider's level, then applies it when it is a whole level from 0 to 5.</summary>
    public void SetQualitySettings()
    {
        var store = Runtime.Data();
        (data2, fileData2) = store.Read(DataFiles.Settings);
        float value = QualitySlider.Value;
        newData = SettingsRecord.Line(fileData2, SettingsFields.Quality, Numbers.Text(value));
        store.Write(DataFiles.Settings, newData);
        for (int level = 0; level < Digits.Length; level++)
        {
            if (value != level) continue;
            Runtime.Services.Quality.SetLevel(level, applyExpensiveChanges: true);
            QualityValueText.Text = LevelName(level);
        }
    }

    private void SetNames(IReadOnlyList<string> t)
    {
        VeryLow = t[0];
        Low = t[1];
        Medium = t[2];
        High = t[3];
        VeryHigh = t[4];
        Ultra = t[5];
    }

    private string LevelName(int level) => level switch
    {
        0 => VeryLow,
        1 => Low,
        2 => Medium,
        3 => High,
        4 => VeryHigh,
        _ => Ultra,
    };
}

using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Settings;

/// <summary>
/// Keeps the labels of both settings panels in the stored language, read afresh every frame,
/// and marks the current language's button on the language panel.
/// </summary>
public sealed class SettingsScript : Controller
{
    public Label GameSettingsText = null!, QualitySettingsText = null!, SoundSettingsText = null!;
    public Label GameSoundSettingText = null!, MusicSoundSettingText = null!, LanguageSettingsText = null!;
    public Label LanguageText = null!, LanguageText2 = null!, ChooseLanguageText = null!;
    /// <summary>The marks of the language buttons, in the order of the language codes; the stored one is shown.</summary>
    public GameObject?[] LanguageMarks = [];

    private string data1 = "";
    private IReadOnlyList<string> fileData1 = [];
    private Action<IReadOnlyList<string>> _setTexts = null!;
    private string? _markedCode;

    public override void Awake() => _setTexts = SetTexts;

    public override void FrameStep(float deltaTime)
    {
        // A damaged record is logged once by the store; the labels keep what they show.
        if (!Runtime.Data().TryRead(DataFiles.Settings, out var record)) return;
        (data1, fileData1) = record;
        var code = fileData1[0];
        // The language can change while this screen is shown, so the scene's faces and direction follow it here.
        if (SettingsTexts.Table.Apply(code, _setTexts)) Languages.Use(Scene, code);
        Mark(code);
    }

    private void SetTexts(IReadOnlyList<string> t)
    {
        GameSettingsText.Text = t[SettingsTexts.GameSettings];
        QualitySettingsText.Text = t[SettingsTexts.QualitySettings];
        SoundSettingsText.Text = t[SettingsTexts.SoundSettings];
        GameSoundSettingText.Text = t[SettingsTexts.GameSound];
        MusicSoundSettingText.Text = t[SettingsTexts.MusicSound];
        LanguageSettingsText.Text = t[SettingsTexts.LanguageSettings];
        LanguageText.Text = t[SettingsTexts.Language];
        LanguageText2.Text = t[SettingsTexts.Language];
        ChooseLanguageText.Text = t[SettingsTexts.ChooseLanguage];
    }

    private void Mark(string code)
    {
        if (code == _markedCode) return;
        _markedCode = code;
        for (int i = 0; i < LanguageMarks.Length; i++)
            LanguageMarks[i]?.SetActive(i < Languages.Codes.Count && Languages.Codes[i] == code);
    }
}

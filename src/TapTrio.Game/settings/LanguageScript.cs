using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Settings;

/// <summary>Switches between the settings and language panels and stores the language the player picks.</summary>
public sealed class LanguageScript : Controller
{
    public GameObject SettingsCanvas = null!, LanguageCanvas = null!;
    public string newData = "";

    private string data1 = "";
    private IReadOnlyList<string> fileData1 = [];

    public void OpenLanguage()
    {
        SettingsCanvas.SetActive(false);
        LanguageCanvas.SetActive(true);
    }

    public void CloseLanguage()
    {
        SettingsCanvas.SetActive(true);
        LanguageCanvas.SetActive(false);
    }

    public void SetEnglish() => SetLanguage("en");
    public void SetTurkish() => SetLanguage("tr");
    public void SetFrench() => SetLanguage("fr");
    public void SetGerman() => SetLanguage("de");
    public void SetRussian() => SetLanguage("ru");
    public void SetArabic() => SetLanguage("ar-XA");
    public void SetBulgarian() => SetLanguage("bg");
    public void SetGreek() => SetLanguage("ls");
    public void SetSpanish() => SetLanguage("es");
    public void SetHindi() => SetLanguage("hi");
    public void SetItalian() => SetLanguage("it");
    public void SetJapanese() => SetLanguage("ja");
    public void SetKorean() => SetLanguage("ko");
    public void SetPolish() => SetLanguage("pl");
    public void SetChineseSimplified() => SetLanguage("chi");
    public void SetChineseTraditional() => SetLanguage("zho");

    /// <summary>The setters in the order of the language codes, for the panel's buttons.</summary>
    public IReadOnlyList<Action> Setters =>
    [
        SetEnglish, SetTurkish, SetFrench, SetGerman, SetRussian, SetArabic, SetBulgarian, SetGreek,
        SetSpanish, SetHindi, SetItalian, SetJapanese, SetKorean, SetPolish, SetChineseSimplified, SetChineseTraditional,
    ];

    /// <summary>
    /// Rewrites the whole record with the new language; quality and volumes stay as they are. A record that already
    /// reads so (the language chosen again, a second click in the same frame) is left as it is.
    /// </summary>
    public void SetLanguage(string Data)
    {
        var store = Runtime.Data();
        (data1, fileData1) = store.Read(DataFiles.Settings);
        newData = SettingsRecord.Line(fileData1, SettingsFields.Language, Data);
        if (newData == data1) return;
        store.Write(DataFiles.Settings, newData);
    }
}

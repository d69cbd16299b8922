namespace TapTrio.Game.Data;

/// <summary>The strip's line while nothing the player earns can be written, and the language it is shown in.</summary>
public static class SaveNotice
{
    public static readonly TextTable Table = new(1,
        ("en", ["Progress cannot be saved"]),
        ("tr", ["İlerleme kaydedilemiyor"]),
        ("fr", ["Impossible d'enregistrer la progression"]),
        ("de", ["Fortschritt kann nicht gespeichert werden"]),
        ("ru", ["Не удаётся сохранить прогресс"]),
        ("ar-XA", ["لا يمكن حفظ التقدم"]),
        ("bg", ["Напредъкът не може да бъде запазен"]),
        ("ls", ["Η πρόοδος δεν μπορεί να αποθηκευτεί"]),
        ("es", ["No se puede guardar el progreso"]),
        ("hi", ["प्रगति सहेजी नहीं जा सकती"]),
        ("it", ["Impossibile salvare i progressi"]),
        ("ja", ["進行状況を保存できません"]),
        ("ko", ["진행 상황을 저장할 수 없습니다"]),
        ("pl", ["Nie można zapisać postępów"]),
        ("chi", ["无法保存进度"]),
        ("zho", ["無法儲存進度"]));

    /// <summary>The stored language when its record can be read, else the system's, else English.</summary>
    public static string Language(DataStore store, string systemLanguage) =>
        store.TryReadField(DataFiles.Settings, 0, out var code) && Table.TryGet(code, out _)
            ? code
            : Languages.FromSystemLanguage(systemLanguage);

    public static string Text(string code) => Table.TryGet(code, out var texts) ? texts[0] : Text(Languages.Fallback);
}

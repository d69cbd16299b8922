using TapTrio.Engine;

namespace TapTrio.Game.Data;

/// <summary>The sixteen interface language codes and how the first one is chosen from the system language.</summary>
public static class Languages
{
    /// <summary>The codes in the order every screen tests them.</summary>
    public static readonly IReadOnlyList<string> Codes =
        ["en", "tr", "fr", "de", "ru", "ar-XA", "bg", "ls", "es", "hi", "it", "ja", "ko", "pl", "chi", "zho"];

    public const string Fallback = "en";

    private static readonly Dictionary<string, string> ByIsoLanguage = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "en", ["tr"] = "tr", ["fr"] = "fr", ["de"] = "de", ["ru"] = "ru", ["ar"] = "ar-XA", ["bg"] = "bg",
        ["el"] = "ls", ["es"] = "es", ["hi"] = "hi", ["it"] = "it", ["ja"] = "ja", ["ko"] = "ko", ["pl"] = "pl",
    };

    /// <summary>
    /// The code for a system language given as a culture name ("el-GR", "zh-TW", "zh-Hant").
    /// Chinese needs its script, stated or implied by the region; a bare "zh" and anything unknown give English.
    /// </summary>
    public static string FromSystemLanguage(string cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName)) return Fallback;
        var name = cultureName.Trim().Replace('_', '-');
        int dot = name.IndexOfAny(['.', '@']);
        if (dot >= 0) name = name[..dot];
        var parts = name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return Fallback;
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase)) return ChineseScript(parts);
        return ByIsoLanguage.GetValueOrDefault(parts[0], Fallback);
    }

    private static string ChineseScript(string[] parts)
    {
        foreach (var p in parts.Skip(1))
        {
            switch (p.ToUpperInvariant())
            {
                case "HANS": case "CN": case "SG": return "chi";
                case "HANT": case "TW": case "HK": case "MO": return "zho";
            }
        }
        return Fallback;
    }

    /// <summary>Whether the language is read from the right (Arabic): its screens are mirrored.</summary>
    public static bool ReadsFromRight(string code) => Bidi.LanguageLevel(code) == 1;

    /// <summary>Puts a scene's texts in a language, and its layout in that language's direction.</summary>
    public static void Use(Scene scene, string code)
    {
        scene.TextLanguage = code;
        scene.Mirrored = ReadsFromRight(code);
    }

    /// <summary>The stored interface language: field 0 of the settings record, as it is now.</summary>
    public static string StoredCode(Runtime runtime) => runtime.Data().Read(DataFiles.Settings)[0];
}

/// <summary>
/// One screen's texts: a row of literals per language code. A code that is not in the table
/// matches nothing, so the screen keeps what it showed before: there is no fallback here.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string[]> _rows = new(StringComparer.Ordinal);

    public TextTable(int columns, params (string Code, string[] Texts)[] rows)
    {
        Columns = columns;
        foreach (var (code, texts) in rows)
        {
            if (texts.Length != columns) throw new ArgumentException($"row '{code}' has {texts.Length} texts, {columns} expected");
            if (!Languages.Codes.Contains(code)) throw new ArgumentException($"'{code}' is not a language code");
            _rows.Add(code, texts);
        }
    }

    public int Columns { get; }
    public IReadOnlyCollection<string> Codes => _rows.Keys;

    public bool TryGet(string code, out IReadOnlyList<string> texts)
    {
        var found = _rows.TryGetValue(code, out var row);
        texts = row ?? [];
        return found;
    }

    /// <summary>Picks the row of the stored language and hands it to the screen; an unknown code changes nothing.</summary>
    public bool Apply(Runtime runtime, Action<IReadOnlyList<string>> set) => Apply(Languages.StoredCode(runtime), set);

    public bool Apply(string code, Action<IReadOnlyList<string>> set)
    {
        if (!TryGet(code, out var texts)) return false;
        set(texts);
        return true;
    }
}

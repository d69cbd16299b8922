/*
 * Holds the wording of the settings screen as static data built once, with a language code as the
 * key of each row. SettingsScript passes the code from the stored settings record to Table.Apply
 * with its SetTexts callback, which picks texts out of the row it is given by the column
 * constants. The quality level names sit in a second table of the same shape, where the position
 * in a row is the level number. Endonyms is a plain list of pairs instead, since a language's own
 * name does not depend on the language in use. All three list the same sixteen codes in the same
 * order, so a language added to one belongs in the others too.
 */
using TapTrio.Game.Data;

namespace TapTrio.Game.Settings;

/// <summary>The settings screen's labels in the sixteen languages.</summary>
public static class SettingsTexts
{
    // Columns: the screen title, the three section labels, the two volume labels, the language entry,
    // the current language (shown twice), and the language panel's title.
    public const int GameSettings = 0, QualitySettings = 1, SoundSettings = 2, GameSound = 3, MusicSound = 4,
        LanguageSettings = 5, Language = 6, ChooseLanguage = 7;

    /// <summary>
    /// The 8 is the number of texts in each row, one for each column constant. A text is tied to
    /// its label by position alone: with "de" stored, t[Language] is entry 6 of that row, "Sprache
    /// : Deutsch", and SetTexts writes it to two labels. Two texts swapped within a row would still
    /// compile and show under the wrong labels. A new column therefore needs its constant, a text
    /// at the same place in all sixteen rows, a higher count here and an assignment in SetTexts.
    /// The codes are keys matched against the settings record, so they stay as stored: Greek is
    /// under "ls", Simplified Chinese under "chi" and Traditional under "zho".
    /// </summary>
    public static readonly TextTable Table = new(8,
        ("en", ["Game Settings", "Quality Setting", "Sound Settings", "Game Sound", "Music Sound", "Language Setting", "Language : English", "Choose Language"]),
        ("tr", ["Oyun Ayarları", "Kalite Ayarı", "Ses ayarları", "Oyun Sesi", "Müzik Sesi", "Dil Ayarı", "Dil : Türkçe", "Dil Seçiniz"]),
        ("fr", ["Paramètres de jeu", "Ajustement de la qualité", "Paramètres Sonores", "Son Du Jeu", "Son De Musique", "Paramètres De Langue", "Langue : Français", "Choisir La Langue"]),
        ("de", ["Spieleinstellungen", "Qualitätsanpassung", "Toneinstellungen", "Spielsound", "Musikklang", "Die Spracheinstellung", "Sprache : Deutsch", "Sprache Auswählen"]),
        ("ru", ["Игровые настройки", "Настройка качества", "Настройки звука", "Звук игры", "Музыкальный звук", "Языковая настройка", "Язык : Русский", "Выберите язык"]),
        ("ar-XA", ["إعدادات اللعبة", "إعداد الجودة", "إعدادات الصوت", "لعبة الصوت", "صوت الموسيقى", "إعداد اللغة", "اللغة: العربية", "اختار اللغة"]),
        ("bg", ["Игрови настройки", "Настройка на качеството", "Настройки на звука", "Звук на играта", "Музикален звук", "Езиковата настройка", "Език : български", "Избери език"]),
        ("ls", ["Ρυθμίσεις παιχνιδιού", "Ρύθμιση ποιότητας", "Ρυθμίσεις ήχου", "Ήχος παιχνιδιού", "Ήχος Μουσικής", "Η ρύθμιση της γλώσσας", "Γλώσσα : Ελληνικά", "Επιλέξτε γλώσσα"]),
        ("es", ["Configuraciones De Juego", "Configuración De Calidad", "Ajustes De Sonido", "Sonido Del Juego", "Sonido De La Música", "La Configuración Del Idioma", "Idioma : Español", "Seleccione El Idioma"]),
        ("hi", ["खेल सेटिंग्स", "गुणवत्ता सेटिंग", "ध्वनि सेटिंग", "खेल ध्वनि", "संगीत ध्वनि", "भाषा सेटिंग", "भाषा : हिंदी", "भाषा चुने"]),
        ("it", ["Impostazioni Di Gioco", "Impostazione Della Qualità", "Impostazioni Audio", "Suono Del Gioco", "Suono Musicale", "L'impostazione Della Lingua", "Lingua : italiano", "Seleziona La Lingua"]),
        ("ja", ["ゲームの設定", "品質設定", "サウンド設定", "ゲームサウンド", "音楽サウンド", "言語設定", "言語 : 日本語", "言語を選択する"]),
        ("ko", ["게임 설정", "품질 설정", "사운드 설정", "게임 사운드", "음악 소리", "언어 설정", "언어 : 한국어", "언어 선택"]),
        ("pl", ["Ustawienia gry", "Ustawienia jakości", "Ustawienia Dźwięku", "Dźwięk Gry", "Dźwięk Muzyki", "Ustawienie Języka", "Język : Polski", "Wybierz Język"]),
        ("chi", ["游戏设置", "质量设置", "声音设置", "游戏音效", "音乐声音", "语言设置", "语言 ：简体中文", "选择语言"]),
        ("zho", ["遊戲設定", "品質設定", "聲音設定", "遊戲音效", "音樂聲音", "語言設定", "語言 ：繁體中文", "選擇語言"]));

    /// <summary>The six quality level names, levels 0 to 5, by language.</summary>
    public static readonly TextTable QualityLevels = new(6,
        ("en", ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"]),
        ("tr", ["Çok Az", "Az", "Orta", "Yüksek", "Çok Yüksek", "Ultra"]),
        ("fr", ["Très Peu", "Petit", "Milieu", "Haut", "Très Haut", "Ultra"]),
        ("de", ["Sehr Wenig", "Wenig", "Mitte", "Hoch", "Sehr Hoch", "Ultra"]),
        ("ru", ["Очень мало", "Маленький", "Середина", "Высокий", "Очень высоко", "Ультра"]),
        ("ar-XA", ["قليل جدا", "قليل", "وسط", "عالي", "عالي جدا", "فائقة"]),
        ("bg", ["Много малко", "Малко", "Среден", "Високо", "Много високо", "Ултра"]),
        ("ls", ["Πολύ λίγο", "Λίγο", "Μέση", "Υψηλός", "Πολύ ψηλά", "Υπερ"]),
        ("es", ["Muy Poco", "Pequeño", "Medio", "Alto", "Muy Alto", "Ultra"]),
        ("hi", ["ज़रा सा", "थोड़ा", "मध्य", "उच्च", "बहुत ऊँचा", "अत्यंत"]),
        ("it", ["Molto Poco", "Poco", "Mezzo", "Alto", "Molto Alto", "Ultra"]),
        ("ja", ["ごくわずか", "少し", "真ん中", "高い", "すごく高い", "ウルトラ"]),
        ("ko", ["아주 작은", "작은", "가운데", "높은", "매우 높음", "극단론자"]),
        ("pl", ["Bardzo Mało", "Mały", "Środek", "Wysoki", "Bardzo Wysoko", "Ultra"]),
        ("chi", ["很少", "小的", "中间", "高的", "很高", "极端主义者"]),
        ("zho", ["很少", "小的", "中間", "高的", "很高", "極端主義者"]));

    /// <summary>Each language's own name, for its button on the language panel, in the order the codes are tested.</summary>
    public static readonly IReadOnlyList<(string Code, string Endonym)> Endonyms =
    [
        ("en", "English"), ("tr", "Türkçe"), ("fr", "Français"), ("de", "Deutsch"), ("ru", "Русский"), ("ar-XA", "العربية"),
        ("bg", "Български"), ("ls", "Ελληνικά"), ("es", "Español"), ("hi", "हिन्दी"), ("it", "Italiano"), ("ja", "日本語"),
        ("ko", "한국어"), ("pl", "Polski"), ("chi", "简体中文"), ("zho", "繁體中文"),
    ];
}

/*
 * Holds the menu's words as one table, with a row for each language and a column for each text.
 * The constants name the columns, and MenuScript's SetTexts receives a whole row and picks its
 * texts by them. The mode names are reached differently: each mode card carries its own column
 * number in MenuTextColumn. MenuScreen also reads the table while building, first the fallback row
 * for the card names and then the scene's language, so the menu has its words before MenuScript
 * starts.
 */
using TapTrio.Game.Data;

namespace TapTrio.Game.Shell;

/// <summary>The main menu's texts in the sixteen languages.</summary>
public static class MenuTexts
{
    // Columns: best-score label, press, finish-shape and rain mode names, play, money,
    // connection available, not available, bonus, 1x money, 2x money.
    public const int BestLabel = 0, PressMode = 1, FinishShapeMode = 2, RainMode = 3, Play = 4, Money = 5,
        ConnectionAvailable = 6, ConnectionNotAvailable = 7, ConnectionBonus = 8, Money1x = 9, Money2x = 10;

    /// <summary>
    /// The 11 is the number of columns, 0 to 10, so a new text needs a new constant, a higher count
    /// and an entry in every row. Entries are found by position alone: in the "de" row, column 4
    /// (Play) is "Spielen". The first column ends in a colon and a space because SetTexts puts the
    /// score straight after it, giving "Best: 120" for a stored 120. The keys are matched with the
    /// language field of the settings record, so they have to stay spelled as they are stored,
    /// including "ls" for the Greek row.
    /// </summary>
    public static readonly TextTable Table = new(11,
        ("en", ["Best: ", "Press Game Mode", "Finish Shape Game Mode", "Rain Game Mode", "Play", "Money", "Connection Available", "Connection Not Available", "Connection Bonus", "1x Money", "2x Money"]),
        ("tr", ["En İyi: ", "Tıklama Oyun Modu", "Şekil Bitirme Oyun Modu", "Yağmur Oyun Modu", "Oyna", "Para", "İnternet Var", "İnternet Yok", "Bağlantı Bonusu", "1x Para", "2x Para"]),
        ("fr", ["Le Meilleur: ", "Mode de jeu Clicker", "Mode de jeu de finition de figurine", "Mode De Jeu Pluie", "Jouer", "Argent", "Internet Disponible", "Pas D'Internet", "Bonus De Lien", "1x Argent", "2x Argent"]),
        ("de", ["Der Beste: ", "Clicker-Spielmodus", "Figuren-Finishing-Spielmodus", "Regenspielmodus", "Spielen", "Geld", "Internet Verfügbar", "Kein Internet", "Link-Bonus", "1x Geld", "2x Geld"]),
        ("ru", ["Лучшее: ", "Режим игры-кликера", "Рисунок Завершение игрового режима", "Pежим игры дождь", "Играть", "Деньги", "Доступен Интернет", "Без интернета", "Бонус за ссылку", "1x Деньги", "2x Деньги"]),
        ("ar-XA", ["الاحسن: ", "وضع لعبة الفرس", "وضع لعبة تشطيب الشكل", "وضع لعبة المطر", "يلعب", "مال", "الإنترنت متاح", "لا انترنت", "مكافأة الارتباط", "1x مال", "2x مال"]),
        ("bg", ["Най-доброто: ", "Режим на игра Clicker", "Режим на игра за завършване на фигура", "Pежим на игра дъжд", "Играйте", "Пари", "Наличен интернет", "Няма интернет", "Бонус за връзка", "1x Пари", "2x Пари"]),
        ("ls", ["Το καλύτερο: ", "Λειτουργία παιχνιδιού με κλικ", "Λειτουργία παιχνιδιού Figure Finishing", "Λειτουργία παιχνιδιού βροχής", "Παίζω", "Χρήματα", "Διαθέσιμο Διαδίκτυο", "Χωρίς Διαδίκτυο", "Μπόνους συνδέσμου", "1x Χρήματα", "2x Χρήματα"]),
        ("es", ["El mejor: ", "Modo de juego con clic", "Modo de juego de acabado de figura", "Modo De Juego De Lluvia", "Jugar", "Dinero", "Internet Disponible", "Sin İnternet", "Bono De Enlace", "1x Dinero", "2x Dinero"]),
        ("hi", ["सर्वश्रेष्ठ: ", "क्लिकर गेम मोड", "चित्रा फिनिशिंग गेम मोड", "वर्षा खेल मोड", "खेल", "धन", "इंटरनेट उपलब्ध है", "कोई इंटरनेट नहीं", "लिंक बोनस", "1x धन", "2x धन"]),
        ("it", ["Il migliore: ", "Modalità di gioco con clic", "Figura Finitura della modalità di gioco", "Modalità Di Gioco Pioggia", "Giocare", "Soldi", "Internet Disponibile", "Senza İnternet", "Bonus Di Collegamento", "1x Soldi", "2x Soldi"]),
        ("ja", ["最高の: ", "クリッカーゲームモード", "フィギュアフィニッシュゲームモード", "レインゲームモード", "遊ぶ", "お金", "インターネット利用可能", "インターネットがない", "リンクボーナス", "1x お金", "2x お金"]),
        ("ko", ["최고: ", "클리커 게임 모드", "피규어 마무리 게임 모드", "레인 게임 모드", "놀다", "돈", "인터넷 이용 가능", "인터넷 없음", "링크 보너스", "1x 돈", "2x 돈"]),
        ("pl", ["Najlepsze: ", "Tryb gry Clicker", "Tryb gry kończący figurkę", "Tryb Gry Deszcz", "Grać", "Pieniądze", "Dostęp Do Internetu", "Brak İnternetu", "Bonus Za Połączenie", "1x Pieniądze", "2x Pieniądze"]),
        ("chi", ["最好的: ", "唱首歌游戏模式", "人物整理游戏模式", "雨游戏模式", "玩", "钱", "可以上网", "没有互联网", "链接奖励", "1x 钱", "2x 钱"]),
        ("zho", ["最好的: ", "唱首歌遊戲模式", "人物整理遊戲模式", "雨遊戲模式", "玩", "錢", "可以上網", "沒有網路", "連結獎勵", "1x 錢", "2x 錢"]));
}

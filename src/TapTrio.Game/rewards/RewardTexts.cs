using TapTrio.Game.Data;

namespace TapTrio.Game.Rewards;

/// <summary>The rewards screen's five captions in the sixteen languages.</summary>
public static class RewardTexts
{
    public const int Rewards = 0, WatchAndWin = 1, PlayStoreStarComment = 2, SocialMedia = 3, GameRewards = 4;

    // The French social-media caption carries two zero-width spaces and the Arabic rating caption a trailing space;
    // the Polish conjunction is the dotted capital İ. They are the captions as written, kept exactly.
    public static readonly TextTable Table = new(5,
        ("en", ["Rewards", "Watch And Win", "Write comment and give star +250", "Social Media Rewards", "Game Rewards"]),
        ("tr", ["Ödüller", "İzle Ve Kazan", "Yorum yaz ve yıldız ver +250", "Sosyal Medya Ödülleri", "Oyun Ödülleri"]),
        ("fr", ["Récompenses", "Regardez Et Gagnez", "Commentaire Et Donner Des étoiles +250", "Récompenses \u200B\u200BDes Médias Sociaux", "Récompenses Du Jeu"]),
        ("de", ["Auszeichnungen", "Zuschauen Und Dewinnen", "Kommentar Und Gib Sterne +250", "Social-Media-Auszeichnungen", "Spielpreise"]),
        ("ru", ["Награды", "Смотри и выигрывай", "Комментарий И дайте звезды +250", "Награды в социальных сетях", "Игровые награды"]),
        ("ar-XA", ["الجوائز", "شاهد واربح", "إعطاء النجومو تعليق +250 ", "جوائز وسائل التواصل الاجتماعي", "جوائز اللعبة"]),
        ("bg", ["Награди", "Гледайте и печелете", "Коментирайте И дайте звезди +250", "Награди за социални медии", "Награди за игри"]),
        ("ls", ["Βραβεία", "Παρακολουθήστε και κερδίστε", "Σχόλιο Και δώσε αστέρια +250", "Βραβεία κοινωνικής δικτύωσης", "Βραβεία παιχνιδιών"]),
        ("es", ["Premios", "Mira Y Gana", "Comentario Y Dar Estrellas +250", "Premios De Redes Sociales", "Premios Del Juego"]),
        ("hi", ["पुरस्कार", "देखो और जीतो", "टिप्पणी और सितारे दो +250", "सोशल मीडिया पुरस्कार", "खेल पुरस्कार"]),
        ("it", ["Ricompensas", "Guarda E Vinci", "Commento E Dare Stelle +250", "Ricompensas Sui Social Media", "Ricompensas Di Gioco"]),
        ("ja", ["受賞歴", "見て勝てよ", "コメントを書いて星を付けてください +250", "ソーシャルメディア賞", "ゲーム賞"]),
        ("ko", ["수상 내역", "지켜보고 승리하세요", "댓글을 작성하고 별점을 주세요 +250", "소셜 미디어 어워드", "게임 어워드"]),
        ("pl", ["Nagrody", "Oglądaj \u0130 Wygrywaj", "Napisz Komentarz \u0130 Daj Gwiazdki +250", "Nagrody Mediów Społecznościowych", "Nagrody W Grach"]),
        ("chi", ["奖项", "观看并获胜", "写评论并给星星 +250", "社交媒体奖", "游戏奖项"]),
        ("zho", ["獎項", "觀看並獲勝", "寫評論並給星星 +250", "社群媒體獎", "遊戲獎項"]));
}

/// <summary>The info screen's heading of the link row in the sixteen languages.</summary>
public static class InfoTexts
{
    public static readonly TextTable Table = new(1,
        ("en", ["Social Media"]),
        ("tr", ["Sosyal Medya"]),
        ("fr", ["Réseaux sociaux"]),
        ("de", ["Sozialen Medien"]),
        ("ru", ["Социальные медиа"]),
        ("ar-XA", ["التواصل الإجتماعي"]),
        ("bg", ["Социална медия"]),
        ("ls", ["Μεσα ΚΟΙΝΩΝΙΚΗΣ ΔΙΚΤΥΩΣΗΣ"]),
        ("es", ["Medios de comunicación social"]),
        ("hi", ["सामाजिक मीडिया"]),
        ("it", ["Mezzi sociali"]),
        ("ja", ["ソーシャルメディア"]),
        ("ko", ["소셜 미디어"]),
        ("pl", ["Media społecznościowe"]),
        ("chi", ["社交媒体"]),
        ("zho", ["社群媒體"]));
}

/// <summary>
/// The caption of the store page's tile on the rewards and info screens in the sixteen languages; the other pages'
/// captions are names, the same in every language.
/// </summary>
public static class StoreTexts
{
    public static readonly TextTable Table = new(1,
        ("en", ["Store"]),
        ("tr", ["Mağaza"]),
        ("fr", ["Boutique"]),
        ("de", ["App-Store"]),
        ("ru", ["Магазин"]),
        ("ar-XA", ["المتجر"]),
        ("bg", ["Магазин"]),
        ("ls", ["Κατάστημα"]),
        ("es", ["Tienda"]),
        ("hi", ["स्टोर"]),
        ("it", ["Negozio"]),
        ("ja", ["ストア"]),
        ("ko", ["상점"]),
        ("pl", ["Sklep"]),
        ("chi", ["商店"]),
        ("zho", ["商店"]));
}

using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Rounds;

/// <summary>
/// The game-over panel's texts of every mode, rewritten each frame from the round's current figures,
/// the stored best score and the stored language.
/// </summary>
public abstract class GameScreenLanguage : Controller
{
    public const int GameOver = 0, Best = 1, ScorePrefix = 2, ReturnMenu = 3, TryAgain = 4, WatchAndContinue = 5, XpPrefix = 6, MoneyLabel = 7;

    public static readonly TextTable Table = new(8,
        ("en", ["Game Over!", "Best: ", "Score: ", "Return Menu", "Try Again", "Watch And Continue", "Experience: +", "Money: +"]),
        ("tr", ["Oyun Bitti!", "En İyi: ", "Skor: ", "Menüye Dön", "Yeniden Başla", "İzle Ve Devam Et", "Deneyim: +", "Para: +"]),
        ("fr", ["Jeu Terminé!", "Meilleure: ", "Score: ", "Menu De Retour", "Essayer à Nouveau", "Regarder Et Continuer", "Expérience: +", "Argent: +"]),
        ("de", ["Spiel Vorbei!", "Am Besten: ", "Punktzahl: ", "Zurück Zum Menü", "Versuchen Sie Es Erneut", "Anschauen Und Weitermachen", "Erfahrung: +", "Geld: +"]),
        ("ru", ["Игра закончена!", "Лучший: ", "Счет: ", "Меню возврата", "Попробуйте еще раз", "Смотри и продолжай", "Опыт: +", "Деньги: +"]),
        ("ar-XA", ["!انتهت اللعبة", "أفضل :", "نتيجة :", "قائمة العودة", "حاول ثانية", "شاهد وتابع", "خبرة: +", "مال: +"]),
        ("bg", ["Играта приключи!", "Най-доброто: ", "резултат: ", "Меню за връщане", "Опитай пак", "Гледайте и продължете", "Опит: +", "Пари: +"]),
        ("ls", ["Τέλος παιχνιδιού!", "Καλύτερος: ", "Σκορ: ", "Επιστροφή Μενού", "Προσπάθησε ξανά", "Παρακολουθήστε και συνεχίστε", "Εμπειρία: +", "Χρήματα: +"]),
        ("es", ["Juego Terminado!", "La Mejor: ", "Puntaje: ", "Menú Volver", "Intentar Otra Vez", "Mira y Continúa", "Experiencia: +", "Dinero: +"]),
        ("hi", ["खेल खत्म!", "श्रेष्ठ: ", "अंक: ", "वापसी मेनू", "पुनः प्रयास करें", "देखें और जारी रखें", "अनुभव: +", "धन: +"]),
        ("it", ["Gioco Finito!", "Migliore: ", "Punto: ", "Menù Ritorno", "Riprova", "Guarda e Continua", "Esperienza: +", "Soldi: +"]),
        ("ja", ["ゲームオーバー!", "最高: ", "スコア: ", "戻るメニュー", "もう一度やり直してください", "見て続けてください", "経験: +", "お金: +"]),
        ("ko", ["게임 끝!", "최상의: ", "점수: ", "복귀 메뉴", "다시 시도하십시오", "시청하고 계속하기", "경험: +", "돈: +"]),
        ("pl", ["Koniec Gry!", "Najlepsze: ", "Wynik: ", "Powrót Do Menu", "Spróbuj Ponownie", "Obejrzyj i Kontynuuj", "Doświadczenie: +", "Pieniądze: +"]),
        ("chi", ["游戏结束!", "最好的: ", "分数: ", "返回菜单", "再试一次", "观看并继续", "经验: +", "钱: +"]),
        ("zho", ["遊戲結束!", "最好的: ", "分數: ", "返回選單", "再試一次", "觀看並繼續", "經驗: +", "錢: +"]));

    public Label GameOverText = null!, BestText = null!, ScoreText = null!;
    public Label ReturnMenuText = null!, TryAgainText = null!, WatchAndContinueText = null!;
    public int ScoreValue;
    public double DoubleScoreValue;
    public double WaveDivide;
    public string Xp = "", Money = "", MoneyXValue = "";

    protected string data1 = "", data2 = "";
    protected IReadOnlyList<string> fileData1 = [], fileData2 = [];
    protected readonly char split = DataFiles.Split;

    protected abstract RoundMode Mode { get; }
    protected abstract IRound Round { get; }
    protected abstract RoundEndScript RoundEnd { get; }

    public override void FrameStep(float deltaTime)
    {
        var round = Round;
        ScoreValue = round.Score;
        DoubleScoreValue = ScoreValue;
        if (Mode.Divisor(round.WaweValue) is { } divisor) WaveDivide = divisor;
        Xp = Numbers.Text((int)Settlement.ExperienceGain(ScoreValue, WaveDivide));
        Money = Settlement.MoneyGain(Mode, DoubleScoreValue, round.MoneyX).ToString(System.Globalization.CultureInfo.InvariantCulture);

        (data1, fileData1) = Runtime.Data().Read(DataFiles.Settings);
        (data2, fileData2) = Runtime.Data().Read(DataFiles.Player);
        MoneyXValue = round.ConnectionCheck ? "2x " : "1x ";

        Table.Apply(Runtime, fileData1[0], t =>
        {
            GameOverText.Text = t[GameOver];
            BestText.Text = t[Best] + fileData2[Mode.BestField];
            ScoreText.Text = t[ScorePrefix] + Numbers.Text(ScoreValue);
            ReturnMenuText.Text = t[ReturnMenu];
            TryAgainText.Text = t[TryAgain];
            WatchAndContinueText.Text = t[WatchAndContinue];
            RoundEnd.XpText.Text = t[XpPrefix] + Xp;
            RoundEnd.MoneyText.Text = MoneyXValue + t[MoneyLabel] + Money;
        });
    }
}

using System.Globalization;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Game.Rounds;

/// <summary>
/// The game-over panel's texts of every mode, kept up to date each frame from the round's current figures
/// (or, once settled, the credited ones), the stored best score and the stored language.
/// </summary>
public abstract class GameScreenLanguage : Controller
{
    public const int GameOver = 0, Best = 1, ScorePrefix = 2, ReturnMenu = 3, TryAgain = 4, WatchAndContinue = 5, XpPrefix = 6, MoneyLabel = 7, NoConnection = 8;

    public static readonly TextTable Table = new(9,
        ("en", ["Game Over!", "Best: ", "Score: ", "Return Menu", "Try Again", "Watch And Continue", "Experience: +", "Money: +", "No connection"]),
        ("tr", ["Oyun Bitti!", "En İyi: ", "Skor: ", "Menüye Dön", "Yeniden Başla", "İzle Ve Devam Et", "Deneyim: +", "Para: +", "Bağlantı yok"]),
        ("fr", ["Jeu Terminé!", "Meilleure: ", "Score: ", "Menu De Retour", "Essayer à Nouveau", "Regarder Et Continuer", "Expérience: +", "Argent: +", "Pas de connexion"]),
        ("de", ["Spiel Vorbei!", "Am Besten: ", "Punktzahl: ", "Zurück Zum Menü", "Versuchen Sie Es Erneut", "Anschauen Und Weitermachen", "Erfahrung: +", "Geld: +", "Keine Verbindung"]),
        ("ru", ["Игра закончена!", "Лучший: ", "Счет: ", "Меню возврата", "Попробуйте еще раз", "Смотри и продолжай", "Опыт: +", "Деньги: +", "Нет соединения"]),
        ("ar-XA", ["!انتهت اللعبة", "أفضل :", "نتيجة :", "قائمة العودة", "حاول ثانية", "شاهد وتابع", "خبرة: +", "مال: +", "لا يوجد اتصال"]),
        ("bg", ["Играта приключи!", "Най-доброто: ", "резултат: ", "Меню за връщане", "Опитай пак", "Гледайте и продължете", "Опит: +", "Пари: +", "Няма връзка"]),
        ("ls", ["Τέλος παιχνιδιού!", "Καλύτερος: ", "Σκορ: ", "Επιστροφή Μενού", "Προσπάθησε ξανά", "Παρακολουθήστε και συνεχίστε", "Εμπειρία: +", "Χρήματα: +", "Χωρίς σύνδεση"]),
        ("es", ["Juego Terminado!", "La Mejor: ", "Puntaje: ", "Menú Volver", "Intentar Otra Vez", "Mira y Continúa", "Experiencia: +", "Dinero: +", "Sin conexión"]),
        ("hi", ["खेल खत्म!", "श्रेष्ठ: ", "अंक: ", "वापसी मेनू", "पुनः प्रयास करें", "देखें और जारी रखें", "अनुभव: +", "धन: +", "कोई कनेक्शन नहीं"]),
        ("it", ["Gioco Finito!", "Migliore: ", "Punto: ", "Menù Ritorno", "Riprova", "Guarda e Continua", "Esperienza: +", "Soldi: +", "Nessuna connessione"]),
        ("ja", ["ゲームオーバー!", "最高: ", "スコア: ", "戻るメニュー", "もう一度やり直してください", "見て続けてください", "経験: +", "お金: +", "接続がありません"]),
        ("ko", ["게임 끝!", "최상의: ", "점수: ", "복귀 메뉴", "다시 시도하십시오", "시청하고 계속하기", "경험: +", "돈: +", "연결 없음"]),
        ("pl", ["Koniec Gry!", "Najlepsze: ", "Wynik: ", "Powrót Do Menu", "Spróbuj Ponownie", "Obejrzyj i Kontynuuj", "Doświadczenie: +", "Pieniądze: +", "Brak połączenia"]),
        ("chi", ["游戏结束!", "最好的: ", "分数: ", "返回菜单", "再试一次", "观看并继续", "经验: +", "钱: +", "无网络连接"]),
        ("zho", ["遊戲結束!", "最好的: ", "分數: ", "返回選單", "再試一次", "觀看並繼續", "經驗: +", "錢: +", "無網路連線"]));

    public Label GameOverText = null!, BestText = null!, ScoreText = null!;
    public Label ReturnMenuText = null!, TryAgainText = null!, WatchAndContinueText = null!, NoConnectionText = null!;
    public int ScoreValue;
    public double DoubleScoreValue;
    public double WaveDivide;
    public string Xp = "", Money = "", MoneyXValue = "";

    protected string data2 = "";
    protected IReadOnlyList<string> fileData2 = [];
    protected readonly char split = DataFiles.Split;

    protected abstract RoundMode Mode { get; }
    protected abstract IRound Round { get; }
    protected abstract RoundEndScript RoundEnd { get; }

    private (int Score, long Xp, long Money, bool Doubled, string Best, string Language)? _shown;
    private bool _bestProblem;
    private string? _best, _language;

    /// <summary>How far past the mode's best score a round's texts are made ahead, and how far ahead of the score they are kept.</summary>
    public const int ReachPastBest = 1_000;
    /// <summary>Texts are kept for scores below this; past it each is made as it comes.</summary>
    public const int MaxReach = 9_999;

    /// <summary>The highest score whose texts are made ahead when the best so far is this.</summary>
    public static int ScoreReach(int best) => (int)Math.Clamp(best + (long)ReachPastBest, ReachPastBest, MaxReach);

    private int _reach;
    private TextsAhead? _ahead;

    // Every text a tap can bring up to the reach, the round's score label's and this panel's, made now while the
    // screen starts: a scoring tap then only picks texts. Made once for the run; later rounds find them made. A round
    // that comes within half the distance of the reach has the next thousand made on another thread, outside the frames.
    public override void Start()
    {
        _reach = ScoreReach(Numbers.TryParseInt(StoredBest(), out var best) ? best : 0);
        _ahead = new TextsAhead(Mode);
        TextsAhead.Make(Mode, Table.TryGet(CurrentLanguage(Runtime), out var t) ? t : null, _reach);
    }

    // By mode, language and reach; string keys, whose set was compiled ahead with the framework.
    private static readonly HashSet<string> MadeElsewhere = new(StringComparer.Ordinal);

    /// <summary>
    /// From another screen (the menu): has a mode's texts made on a pool thread as far as its round's start would make
    /// them with this best and language, so the first round's start finds them made instead of making them in its frame.
    /// </summary>
    public static void MakeAhead(RoundMode mode, string language, string storedBest)
    {
        int reach = ScoreReach(Numbers.TryParseInt(storedBest, out var best) ? best : 0);
        lock (MadeElsewhere)
            if (!MadeElsewhere.Add(string.Create(CultureInfo.InvariantCulture, $"{mode.Name}\n{language}\n{reach}"))) return;
        var row = Table.TryGet(language, out var t) ? t : null;
        ThreadPool.UnsafeQueueUserWorkItem(_ => TextsAhead.Make(mode, row, reach), null);
    }

    /// <summary>The texts of a round's scores up to a reach: the numbers, and the panel's lines in one language.</summary>
    private sealed class TextsAhead(RoundMode mode) : IThreadPoolWorkItem
    {
        private int _busy;
        private IReadOnlyList<string>? _row;
        private int _upTo;

        public static void Make(RoundMode mode, IReadOnlyList<string>? row, int upTo)
        {
            CachedText.MakeAhead(upTo);
            if (row == null) return;
            CachedText.MakeAhead(row[ScorePrefix], "", upTo);
            CachedText.MakeAhead(row[XpPrefix], "", Settlement.ExperienceGain(upTo, mode.Divisor(mode.LastWave) ?? 1));
            CachedText.MakeAhead("1x ", row[MoneyLabel], Settlement.MoneyGain(mode, upTo, 1));
            CachedText.MakeAhead("2x ", row[MoneyLabel], Settlement.MoneyGain(mode, upTo, 2));
        }

        /// <summary>Has the texts made on a pool thread; false while the last ones are still being made.</summary>
        public bool TryQueue(IReadOnlyList<string>? row, int upTo)
        {
            if (Interlocked.CompareExchange(ref _busy, 1, 0) != 0) return false;
            (_row, _upTo) = (row, upTo);
            // The work item is this object, so asking allocates nothing.
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            return true;
        }

        public void Execute()
        {
            try { Make(mode, _row, _upTo); }
            finally { Volatile.Write(ref _busy, 0); }
        }
    }

    private void KeepTextsAhead(int score, string language)
    {
        if (_ahead == null || _reach >= MaxReach || score + ReachPastBest / 2 <= _reach) return;
        int next = (int)Math.Min(MaxReach, _reach + (long)ReachPastBest);
        if (_ahead.TryQueue(Table.TryGet(language, out var t) ? t : null, next)) _reach = next;
    }

    public override void FrameStep(float deltaTime)
    {
        // The settlement's figures show once the disk holds them; until then the panel keeps what is there.
        if (RoundEnd.Settling())
        {
            _shown = null;
            return;
        }
        var round = Round;
        ScoreValue = round.Score;
        DoubleScoreValue = ScoreValue;
        if (Mode.Divisor(round.WaweValue) is { } divisor) WaveDivide = divisor;
        long xp = Settlement.ExperienceGain(ScoreValue, WaveDivide), money = Settlement.MoneyGain(Mode, DoubleScoreValue, round.MoneyX);
        bool doubled = round.ConnectionCheck;
        // Once settled, the panel shows what the round end credited (less than the round's worth when a record failed)
        // and the multiplier it was credited at, whatever the connection does after.
        if (!RoundEnd.GameCanvas.ActiveSelf && RoundEnd.Credited is { } credited)
            (xp, money, doubled) = (credited.Experience, credited.Money, credited.MoneyX == 2);
        // The records are read only while the panel shows. Hidden, it is filled in as the round goes with the best and
        // the language last read, so its texts are laid out before it shows; the round end shows it before this step,
        // so its first frame reads them afresh.
        if (RoundEnd.LoseGameCanvas.ActiveSelf || _language == null) (_best, _language) = (StoredBest(), CurrentLanguage(Runtime));
        var best = _best!;
        var language = _language;
        KeepTextsAhead(ScoreValue, language);
        var shown = (ScoreValue, xp, money, doubled, best, language);
        if (_shown == shown) return;
        _shown = shown;

        Xp = _xp.Of(xp);
        Money = _money.Of(money);
        MoneyXValue = doubled ? "2x " : "1x ";
        // An unknown code changes nothing.
        if (!Table.TryGet(language, out var t)) return;
        GameOverText.Text = t[GameOver];
        BestText.Text = _bestText.Of(t[Best], best);
        ScoreText.Text = _scoreText.Of(t[ScorePrefix], ScoreValue);
        ReturnMenuText.Text = t[ReturnMenu];
        TryAgainText.Text = t[TryAgain];
        WatchAndContinueText.Text = t[WatchAndContinue];
        NoConnectionText.Text = t[NoConnection];
        RoundEnd.XpText.Text = _xpText.Of(t[XpPrefix], xp);
        RoundEnd.MoneyText.Text = _moneyText.Of(MoneyXValue, t[MoneyLabel], money);
    }

    // Each text is made again only when its own parts change: a tap makes the score's, not all eight.
    private readonly CachedText _xp = new(), _money = new(), _bestText = new(), _scoreText = new(), _xpText = new(), _moneyText = new();

    /// <summary>The stored language, read each frame through the store; the scene's own when the record cannot tell.</summary>
    public static string CurrentLanguage(Runtime runtime) =>
        runtime.Data().TryReadField(DataFiles.Settings, 0, out var code) ? code : runtime.TextLanguage;

    /// <summary>The mode's best score as stored; when the record cannot tell, what the round end last knew, else 0.</summary>
    private string StoredBest()
    {
        // The store logs a record it cannot read, once.
        if (Runtime.Data().TryRead(DataFiles.Player, out var record))
        {
            (data2, fileData2) = (record.Line, record.Fields);
            if (Mode.BestField < fileData2.Count && Numbers.TryParseInt(fileData2[Mode.BestField], out _))
            {
                _bestProblem = false;
                return fileData2[Mode.BestField];
            }
            if (!_bestProblem) Runtime.Log.Error($"{ControllerName}: {DataFiles.Player} field {Mode.BestField} is not a best score; the panel shows the best the round end knew");
            _bestProblem = true;
        }
        return RoundEnd.BestOnDisk ?? "0";
    }
}

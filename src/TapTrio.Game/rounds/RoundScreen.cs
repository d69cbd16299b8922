using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Connectivity;
using TapTrio.Game.Look;

namespace TapTrio.Game.Rounds;

/// <summary>
/// The parts every round screen shares. A mode builds its scene in three calls: <see cref="PlayingPanel"/>, then its
/// own targets inside that panel, then <see cref="Build"/>, which lays the top bar, the timer bar, the wave banner and
/// the game-over panel over them and binds the round end and the game-over texts.
/// </summary>
public static class RoundScreen
{
    /// <summary>Seconds the timer bar takes to fill at speed 1: relaxed in wave 1, hard at 3.5 times that speed in wave 11.</summary>
    public const float BarFillSeconds = 2f;

    /// <summary>
    /// The wave banner passes where no target and no score can be: never over the top bar. A mode keeps a band under
    /// the top bar free of targets for it, or, when its targets may reach the top bar, it passes in the bottom strip.
    /// </summary>
    public const float BannerWidth = 560, BannerHeight = 150;

    /// <summary>The band under the top bar that a mode keeps free of targets for the banner, with a margin round it.</summary>
    public const float BannerBand = BannerHeight + Ui.Gap;

    /// <summary>The banner's centre in that band, reference units above the screen's centre.</summary>
    public const float BandBannerY = ReferenceScreen.Height - ReferenceScreen.TopStrip - BannerBand / 2 - ReferenceScreen.CentreY;

    /// <summary>The banner's centre in the bottom strip, reference units above the screen's centre (below it).</summary>
    public const float BottomBannerY = ReferenceScreen.BottomStrip / 2 - ReferenceScreen.CentreY;

    public static readonly Color BarCalm = Palette.Experience, BarMidway = Palette.Money, BarNearlyFull = Palette.Danger;

    /// <summary>The objects a mode binds to its round controller and its drivers.</summary>
    public sealed record Pieces(
        GameObject GameCanvas, GameObject LoseGameCanvas, GameObject RewardedAdsButton,
        Label ScoreText, Label WaveText, GameObject ScorePop, GameObject RedBackground,
        GameObject ProgressBar, Slider ProgressBarSlider, GameObject WaveBanner, Label WaveBannerText);

    /// <summary>The darkened background and the playing panel, which fades in when shown again after a continue.</summary>
    public static GameObject PlayingPanel(Scene s)
    {
        Ui.Background(s, darken: 0.12f);
        var gameCanvas = s.Create("GameCanvas", layout: RectLayout.Fill());
        gameCanvas.FadeOnShow = true;
        return gameCanvas;
    }

    /// <summary>
    /// The shared pieces over the mode's targets. Binds the round end's panels, out button, figures and continue button,
    /// the game-over texts' labels, the continue, the banner and the connection check; try again and menu are the two scene loads of the game-over panel.
    /// The mode says where its banner passes (<see cref="BandBannerY"/> or <see cref="BottomBannerY"/>).
    /// </summary>
    public static Pieces Build(Scene s, GameObject gameCanvas, RoundMode mode, IRound round, RoundEndScript roundEnd, GameScreenLanguage language, Action tryAgain, Action menu,
        float bannerY)
    {
        var (score, wave, scorePop, red) = BuildTopBar(s, gameCanvas, roundEnd);
        var (bar, slider) = BuildTimerBar(s, gameCanvas);
        // Last on the playing panel, over anything decorative in its band.
        var (banner, bannerText) = BuildWaveBanner(s, gameCanvas, bannerY);
        // Watch and continue joins the scene after the pause, with the banner and the connection check that asks for both.
        var ads = new WatchAndContinueAds { GameCanvas = gameCanvas, Mode = mode, Round = round, RoundEnd = roundEnd };
        var (lose, watch) = BuildGameOver(s, language, roundEnd, ads.WatchAndContinue, tryAgain, menu);
        ads.NoConnectionNote = language.NoConnectionText.GameObject;
        s.Root.Add(new RoundPause { GameCanvas = gameCanvas });
        ads.LoseGameCanvas = lose;
        s.Root.Add(ads);
        var adBanner = s.Root.Add(new Banner());
        s.Root.Add(new GameConnectionCheck { Round = round, Rewarded = ads, BannerScript = adBanner });

        roundEnd.GameCanvas = gameCanvas;
        roundEnd.LoseGameCanvas = lose;
        roundEnd.RewardedAdsButton = watch;
        roundEnd.RedBackground = red;
        return new Pieces(gameCanvas, lose, watch, score, wave, scorePop, red, bar, slider, banner, bannerText);
    }

    /// <summary>The score's box in the top bar: wide enough for six digits, eight when shrunk.</summary>
    public const float ScoreWidth = 400;

    private static (Label Score, Label Wave, GameObject ScorePop, GameObject RedBackground) BuildTopBar(Scene s, GameObject canvas, RoundEndScript roundEnd)
    {
        var bar = s.Create("RoundTopBar", canvas, RectLayout.TopStrip(ReferenceScreen.TopStrip));

        var outButton = s.Create("OutButton", bar, RectLayout.At(0, 1, ReferenceScreen.Margin + 70, -105, 140, 140));
        var red = s.Create("RedBackground", outButton, RectLayout.Fill(-10, -10, -10, -10));
        red.Add(new Image { Color = Palette.Danger, CornerRadius = 10_000 });
        var face = s.Create("OutButtonFace", outButton, RectLayout.Fill());
        face.Add(new Image { Color = Palette.ButtonFill, CornerRadius = 10_000 });
        Ui.Text(s, face, "OutButtonText", "×", RectLayout.Fill(0, 8, 0, 0), 96, bold: true);
        var button = outButton.Add(new Button { Back = true });
        button.Click.Add(roundEnd.OutButton);
        var trigger = outButton.Add(new PointerTrigger());
        trigger.PointerDown.Add(roundEnd.OutButtonDown);
        trigger.PointerUp.Add(roundEnd.OutButtonUp);

        // The score's box ends short of the pop beside it, which grows to 130% and still keeps clear of it and of the badge.
        var score = Ui.Text(s, bar, "ScoreText", "0", RectLayout.At(0.5f, 1, 0, -105, ScoreWidth, 150), Ui.ScoreSize, bold: true);
        var pop = Ui.Text(s, bar, "ScoreTextAnimation", "+1", RectLayout.At(0.5f, 1, ScoreWidth / 2 + 20 + 50, -70, 100, 80), Ui.CaptionSize, Palette.Money, bold: true);
        pop.GameObject.Add(new Animator(new Clip(0.25f, (o, t) =>
        {
            o.Scale = 1f + 0.3f * MathF.Sin(t * MathF.PI);
            o.Alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        })));

        var waveBadge = s.Create("WaveBadge", bar, RectLayout.At(1, 1, -ReferenceScreen.Margin - 70, -105, 140, 140));
        waveBadge.Add(new Image { Color = Palette.Experience.WithAlpha(0.9f), CornerRadius = 10_000 });
        var wave = Ui.Text(s, waveBadge, "WaveText", "1", RectLayout.Fill(14, 14, 14, 14), Ui.BodySize, Palette.OnAccent, bold: true);
        return (score, wave, pop.GameObject, red);
    }

    /// <summary>The timer bar: a slider the fill animation moves from 0 to 1, turning from cyan to red near the end.</summary>
    private static (GameObject Bar, Slider Slider) BuildTimerBar(Scene s, GameObject canvas)
    {
        var bar = s.Create("ProgressBar", canvas, RectLayout.At(0.5f, 1, 0, -222, ReferenceScreen.ContentWidth, 30));
        // A clock, not a row: it fills from the left in every language.
        bar.KeepsDirection = true;
        bar.Add(new Image { Color = Palette.ButtonFill, CornerRadius = 15 });
        var slider = bar.Add(new Slider { Interactable = false });
        var fill = s.Create("ProgressBarFill", bar, RectLayout.Fill());
        var fillImage = fill.Add(new Image { Color = BarCalm, CornerRadius = 15, Fill = ImageFill.Horizontal, FillAmount = 0 });
        bar.Add(new Animator(new Clip(BarFillSeconds, (o, t) =>
        {
            o.Require<Slider>().SetValueWithoutNotify(t);
            fillImage.FillAmount = t;
            fillImage.Color = BarColour(Math.Clamp((t - 0.55f) / 0.4f, 0f, 1f));
        })));
        return (bar, slider);
    }

    /// <summary>The timer bar's colour from calm (0) to nearly full (1): by way of gold, as a straight blend of cyan and red goes grey halfway.</summary>
    public static Color BarColour(float u) =>
        u < 0.5f ? Color.Lerp(BarCalm, BarMidway, u * 2) : Color.Lerp(BarMidway, BarNearlyFull, u * 2 - 1);

    /// <summary>
    /// The wave banner: slides in from the right while it fades in, holds, and leaves to the left fading out. It slides
    /// only as far as the screen's side edges, so it never shows outside the portrait screen.
    /// </summary>
    private static (GameObject Banner, Label Text) BuildWaveBanner(Scene s, GameObject canvas, float y)
    {
        var banner = s.Create("WaveTextAnimation", canvas, RectLayout.At(0.5f, 0.5f, 0, y, BannerWidth, BannerHeight));
        banner.Add(new Image { Color = Palette.Card, CornerRadius = BannerHeight / 2, Shadow = true });
        var text = Ui.Text(s, banner, "WaveAnimationText", " 1", RectLayout.Fill(40, 16, 40, 16), Ui.TitleSize, bold: true);
        banner.Add(new Animator(new Clip(1.6f, (o, t) =>
        {
            static float Ease(float x) => 1 - (1 - x) * (1 - x) * (1 - x);
            float slide = Math.Max(0, (ReferenceScreen.Width - o.Layout.Size.X) / 2);
            float come = t < 0.2f ? 1 - Ease(t / 0.2f) : 0, go = t > 0.8f ? 1 - Ease((1 - t) / 0.2f) : 0;
            o.Layout.Offset = new Vector2(slide * (come - go), y);
            o.Alpha = 1 - Math.Max(come, go);
        })));
        return (banner, text);
    }

    /// <summary>How long the new best's burst takes, seconds; its glow goes on pulsing after it.</summary>
    public const float BurstSeconds = 0.9f;
    public const int Sparks = 8;

    /// <summary>
    /// A new best's moment behind the score: a gold well round the score and the best, a glow that swells and then
    /// breathes, a ring that bursts outwards and stars that fly off it. Shown only after a round that set a new best.
    /// </summary>
    private static GameObject BuildNewBestMoment(Scene s, GameObject card)
    {
        var moment = s.Create("NewBestMoment", card, RectLayout.At(0.5f, 1, 0, -310, 0, 0));
        // A gold well round the score and the best, lit while the panel shows.
        var band = s.Create("NewBestBand", moment, RectLayout.At(0.5f, 0.5f, 0, -60, ReferenceScreen.ContentWidth - 2 * Ui.PanelPadding, 330));
        band.Add(new Image { Color = Palette.Money.WithAlpha(0.14f), CornerRadius = Ui.PanelRadius });
        var glow = s.Create("NewBestGlow", moment, RectLayout.At(0.5f, 0.5f, 0, 0, 900, 520));
        glow.Add(new Image { Picture = "glow", Color = Palette.Money.WithAlpha(0.5f) });
        glow.Add(new Animator(new Clip(1.8f, (o, t) =>
        {
            float swell = Math.Clamp(t * 4f, 0f, 1f);
            o.Scale = (0.5f + 0.5f * swell) * (1f + 0.06f * MathF.Sin(t * 2 * MathF.PI));
            o.Alpha = swell;
        }, loop: true), playOnShow: true));
        var ring = s.Create("NewBestRing", moment, RectLayout.At(0.5f, 0.5f, 0, 0, 360, 360));
        ring.Add(new Image { Picture = "ring", Color = Palette.Money });
        ring.Add(new Animator(new Clip(BurstSeconds, (o, t) =>
        {
            float e = 1 - (1 - t) * (1 - t);
            o.Scale = 0.3f + 1.2f * e;
            o.Alpha = 1 - t;
        }), playOnShow: true));
        // Wider than tall, like the score it flies from.
        Ui.Sparks(s, moment, "NewBestSpark", Sparks, BurstSeconds, 400, 190, 64);
        moment.SetActive(false);
        return moment;
    }

    /// <summary>The game-over panel with its figures and its three buttons.</summary>
    private static (GameObject Canvas, GameObject RewardedAdsButton) BuildGameOver(Scene s, GameScreenLanguage language, RoundEndScript roundEnd, Action watchAndContinue, Action tryAgain, Action menu)
    {
        const float w = ReferenceScreen.ContentWidth;
        var canvas = s.Create("LoseGameCanvas", layout: RectLayout.Fill());
        canvas.FadeOnShow = true;
        var card = Ui.Panel(s, canvas, "LoseCard", RectLayout.At(0.5f, 0.5f, 0, 300, w, 960));
        // Under the texts, so the burst lights them from behind.
        var moment = BuildNewBestMoment(s, card);
        // Room for a second line, so a long title never goes below 70% of its size.
        language.GameOverText = Ui.Text(s, card, "GameOverText", "Game Over!", RectLayout.At(0.5f, 1, 0, -120, 860, 170), Ui.TitleSize, bold: true, wrap: true);
        language.ScoreText = Ui.Text(s, card, "GameOverScoreText", "Score: 0", RectLayout.At(0.5f, 1, 0, -310, 860, 170), Ui.ScoreSize, bold: true);
        language.BestText = Ui.Text(s, card, "BestText", "Best: 0", RectLayout.At(0.5f, 1, 0, -460, 860, 90), Ui.BodySize, Palette.Secondary);
        canvas.Add(new NewBestMoment { RoundEnd = roundEnd, Moment = moment, BestText = language.BestText });

        var figures = s.Create("Figures", card, RectLayout.At(0.5f, 0, 0, 200, w - 2 * Ui.PanelPadding, 300));
        figures.Add(new Image { Color = Palette.Shade, CornerRadius = Ui.PanelRadius });
        // The figures start right of their icons.
        const float figureLeft = 160, figureW = 680;
        var xpIcon = s.Create("XpIcon", figures, RectLayout.At(0, 0.5f, 90, 70, 84, 84));
        xpIcon.Add(new Image { Picture = "icon-star", Color = Palette.Experience });
        roundEnd.XpText = Ui.Text(s, figures, "XpText", "Experience: +0", RectLayout.At(0, 0.5f, figureLeft + figureW / 2, 70, figureW, 100), Ui.BodySize, Palette.Experience, bold: true, align: TextAlign.Left);
        var moneyIcon = s.Create("MoneyIcon", figures, RectLayout.At(0, 0.5f, 90, -70, 84, 84));
        moneyIcon.Add(new Image { Picture = "icon-coin", Color = Palette.Money });
        roundEnd.MoneyText = Ui.Text(s, figures, "MoneyText", "1x Money: +0", RectLayout.At(0, 0.5f, figureLeft + figureW / 2, -70, figureW, 100), Ui.BodySize, Palette.Money, bold: true, align: TextAlign.Left);

        const float watchY = -390, watchH = Ui.ButtonHeight + 10, noteH = 64;
        var watch = Ui.PillButton(s, canvas, "RewardedAdsButton", "Watch And Continue", RectLayout.At(0.5f, 0.5f, 0, watchY, w, watchH), watchAndContinue, accent: true, icon: "icon-video");
        language.WatchAndContinueText = Ui.Caption(watch);
        // Under the button, the line that says why a press did nothing (no connection); the buttons below leave it room.
        float noteY = watchY - watchH / 2 - 8 - noteH / 2;
        language.NoConnectionText = Ui.Text(s, canvas, "NoConnectionText", "No connection", RectLayout.At(0.5f, 0.5f, 0, noteY, w, noteH), Ui.CaptionSize, Palette.Danger, bold: true);
        language.NoConnectionText.GameObject.SetActive(false);
        float step = Ui.ButtonHeight + Ui.Gap, againY = noteY - noteH / 2 - Ui.Gap / 2 - Ui.ButtonHeight / 2;
        var again = Ui.PillButton(s, canvas, "TryAgainButton", "Try Again", RectLayout.At(0.5f, 0.5f, 0, againY, w, Ui.ButtonHeight), tryAgain, icon: "icon-replay");
        language.TryAgainText = Ui.Caption(again);
        var home = Ui.PillButton(s, canvas, "ReturnMenuButton", "Return Menu", RectLayout.At(0.5f, 0.5f, 0, againY - step, w, Ui.ButtonHeight), menu, icon: "icon-home");
        home.Back = true;
        language.ReturnMenuText = Ui.Caption(home);
        return (canvas, watch.GameObject);
    }
}

/// <summary>Shows the new best's moment, and the best in gold, on the game-over panel of a round that set one.</summary>
public sealed class NewBestMoment : Controller
{
    public RoundEndScript RoundEnd = null!;
    public GameObject Moment = null!;
    public Label BestText = null!;

    public override void FrameStep(float deltaTime)
    {
        bool best = RoundEnd.NewBest;
        if (Moment.ActiveSelf != best) Moment.SetActive(best);
        BestText.Color = best ? Palette.Money : Palette.Secondary;
    }
}

/*
 * Assembles the press round's scene and wires its scripts together. The round script sits on the
 * game canvas, while the round-end and language scripts sit on the scene root. Pointer events on
 * the target go to the round, and the timer bar, score and wave scripts each hold a reference to
 * it. The scripts are created first, because the builders and triggers need them, and receive
 * their scene objects at the end.
 */
using TapTrio.Engine;
using TapTrio.Game.Rounds;

namespace TapTrio.Game.Content;

/// <summary>The press mode: a playing panel with one jumping target and the game-over panel.</summary>
public static class PressGameScreen
{
    public const float TargetSize = 300;

    public static void Build(Scene s)
    {
        Ui.Background(s, darken: 0.12f);
        var nav = Ui.Navigation(s);

        var gameCanvas = s.Create("GameCanvas", layout: RectLayout.Fill());
        gameCanvas.FadeOnShow = true;
        var round = gameCanvas.Add(new PressGameScript());
        // Round and round-end refer to each other, so this side is set here and the round's side
        // once both exist.
        var roundEnd = s.Root.Add(new PressGameOutButtonScript { OtherScript = round });
        var language = s.Root.Add(new PressGameLanguage { OtherScript = round, OutOtherScript = roundEnd });

        // The target starts in the middle; each scoring release moves it.
        var target = s.Create("TapImage", gameCanvas, RectLayout.Centered(540, 1170, TargetSize, TargetSize));
        target.Add(new Image { Picture = "circle", Color = Color.White });
        var trigger = target.Add(new PointerTrigger());
        trigger.PointerDown.Add(round.TapClickDown);
        trigger.PointerUp.Add(round.TapClickUp);
        // As a child filling the target, the glow moves with it when the target jumps.
        var pressed = s.Create("TapClickImage", target, RectLayout.Fill());
        pressed.Add(new Image { Picture = "glow", Color = new Color(0, 1, 0) });

        var top = RoundScreen.BuildTopBar(s, gameCanvas, roundEnd);
        var (bar, slider) = RoundScreen.BuildTimerBar(s, gameCanvas);
        bar.Add(new PressGameProgressBar { OtherScript = round });
        top.ScorePop.Add(new PressGameScoreTextAnimation { OtherScript = round });
        var (banner, bannerText) = RoundScreen.BuildWaveBanner(s, gameCanvas);
        banner.Add(new PressGameWaveTextAnimation { OtherScript = round, WaveAnimationText = bannerText });

        // The game-over panel takes the language and round-end scripts, so both must exist by now;
        // its replay action loads this same scene.
        var lose = RoundScreen.BuildGameOver(s, language, roundEnd, nav.PressGameScene, nav);

        round.TapImage = target;
        round.TapClickImage = pressed;
        // The round gets the target itself here, not the glow, so both this field and TapImage
        // name the same object.
        round.TapClickImageRect = target;
        round.ScoreText = top.Score;
        round.WaveText = top.Wave;
        round.GameCanvas = gameCanvas;
        round.LoseGameCanvas = lose.Canvas;
        round.ProgressBar = bar;
        round.ProgressBarSlider = slider;
        round.OtherScript = roundEnd;
        round.WaveTextAnimation = banner;
        round.ScoreTextAnimation = top.ScorePop;

        roundEnd.GameCanvas = gameCanvas;
        roundEnd.LoseGameCanvas = lose.Canvas;
        roundEnd.RewardedAdsButton = lose.RewardedAdsButton;
        roundEnd.RedBackground = top.RedBackground;
    }
}

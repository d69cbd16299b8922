using TapTrio.Engine;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Rounds.Press;

/// <summary>The press mode: a playing panel with one jumping target and the game-over panel.</summary>
public static class PressGameScreen
{
    public const float TargetSize = 300;

    public static void Build(Scene s)
    {
        var gameCanvas = RoundScreen.PlayingPanel(s);
        var nav = SceneManagerScript.AddTo(s);
        var round = gameCanvas.Add(new PressGameScript());
        var roundEnd = s.Root.Add(new PressGameOutButtonScript { OtherScript = round });
        var language = s.Root.Add(new PressGameLanguage { OtherScript = round, OutOtherScript = roundEnd });

        // The target starts in the middle; each scoring release moves it.
        var target = s.Create("TapImage", gameCanvas, RectLayout.Centered(ReferenceScreen.CentreX, ReferenceScreen.CentreY, TargetSize, TargetSize));
        target.KeepsDirection = true;
        target.Add(new Image { Picture = "circle", Color = Palette.White });
        var trigger = target.Add(new PointerTrigger());
        trigger.PointerDown.Add(round.TapClickDown);
        trigger.PointerUp.Add(round.TapClickUp);
        var pressed = s.Create("TapClickImage", target, RectLayout.Fill());
        pressed.Add(new Image { Picture = "glow", Color = Palette.Lime });

        // The target may stand anywhere up to the top bar, never in the bottom strip: the banner passes there.
        var p = RoundScreen.Build(s, gameCanvas, PressGameMode.Entry, round, roundEnd, language, nav.PressGameScene, nav.Menu, RoundScreen.BottomBannerY);

        p.ProgressBar.Add(new PressGameProgressBar { OtherScript = round });
        p.ScorePop.Add(new PressGameScoreTextAnimation { OtherScript = round });
        p.WaveBanner.Add(new PressGameWaveTextAnimation { OtherScript = round, WaveAnimationText = p.WaveBannerText });

        round.TapImage = target;
        round.TapClickImage = pressed;
        round.TapClickImageRect = target;
        round.ScoreText = p.ScoreText;
        round.WaveText = p.WaveText;
        round.GameCanvas = gameCanvas;
        round.LoseGameCanvas = p.LoseGameCanvas;
        round.ProgressBar = p.ProgressBar;
        round.ProgressBarSlider = p.ProgressBarSlider;
        round.OtherScript = roundEnd;
        round.WaveTextAnimation = p.WaveBanner;
        round.ScoreTextAnimation = p.ScorePop;
    }
}

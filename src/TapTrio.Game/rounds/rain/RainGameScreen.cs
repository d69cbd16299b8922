using TapTrio.Engine;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Rounds.Rain;

/// <summary>The rain mode: a playing panel with five targets on the top row, the first of them falling, and the game-over panel.</summary>
public static class RainGameScreen
{
    public const float TargetSize = 180;

    /// <summary>
    /// The top row's centre, reference units above the reference screen's bottom edge, under the top strip and the
    /// banner's band: targets only ever fall from it, so nothing rises into the band.
    /// </summary>
    public const float TopRowY = ReferenceScreen.Height - ReferenceScreen.TopStrip - RoundScreen.BannerBand - Ui.Gap / 2 - TargetSize / 2;

    /// <summary>How red the bottom edge glows at the very edge.</summary>
    public const float EdgeGlowAlpha = 0.22f;

    /// <summary>Where the five targets wait, by target: the first in the middle, the others beside it, all inside the margins.</summary>
    public static readonly float[] StartX = [0, -192, 192, -384, 384];

    public static void Build(Scene s)
    {
        var gameCanvas = RoundScreen.PlayingPanel(s);
        var nav = SceneManagerScript.AddTo(s);
        var round = gameCanvas.Add(new RainGameScript());
        var roundEnd = s.Root.Add(new RainGameOutButtonScript { OtherScript = round });
        var language = s.Root.Add(new RainGameLanguage { OtherScript = round, OutOtherScript = roundEnd });

        // A faint red glow along the bottom edge, where a target that gets past ends the round; drawn under the targets.
        var edge = s.Create("BottomEdgeGlow", gameCanvas, RectLayout.BottomStrip(ReferenceScreen.BottomStrip));
        edge.Add(new Image { Color = Palette.Danger.WithAlpha(0f), BottomColor = Palette.Danger.WithAlpha(EdgeGlowAlpha) });

        var targets = new GameObject[RainGameScript.Targets];
        var pressed = new GameObject[RainGameScript.Targets];
        (Action Down, Action Up)[] handlers =
        [
            (round.TapClickDown1, round.TapClickUp1), (round.TapClickDown2, round.TapClickUp2), (round.TapClickDown3, round.TapClickUp3),
            (round.TapClickDown4, round.TapClickUp4), (round.TapClickDown5, round.TapClickUp5),
        ];
        for (int i = 0; i < targets.Length; i++)
        {
            int n = i + 1;
            var target = s.Create("TapImage" + n, gameCanvas, RectLayout.At(0.5f, 0.5f, StartX[i], TopRowY - ReferenceScreen.CentreY, TargetSize, TargetSize));
            target.KeepsDirection = true;
            target.Add(new Image { Picture = "circle", Color = Palette.White });
            target.Add(new Body2D());
            var trigger = target.Add(new PointerTrigger());
            trigger.PointerDown.Add(handlers[i].Down);
            trigger.PointerUp.Add(handlers[i].Up);
            pressed[i] = s.Create("TapClickImage" + n, target, RectLayout.Fill());
            pressed[i].Add(new Image { Picture = "glow", Color = Palette.Lime });
            targets[i] = target;
        }

        // The banner runs in its band above the top row; targets never rise above that row, so it can never cover one.
        var p = RoundScreen.Build(s, gameCanvas, RainGameMode.Entry, round, roundEnd, language, nav.RainGameScene, nav.Menu, RoundScreen.BandBannerY);

        // No timer bar here: the bottom edge is the clock.
        p.ProgressBar.SetActive(false);
        p.ScorePop.Add(new RainGameScoreTextAnimation { OtherScript = round });
        p.WaveBanner.Add(new RainGameWaveTextAnimation { OtherScript = round, WaveAnimationText = p.WaveBannerText });
        // The targets over everything else on the playing panel, so nothing drawn there can hide one.
        foreach (var target in targets) gameCanvas.AddChild(target);

        round.TapImage1 = targets[0]; round.TapClickImage1 = pressed[0];
        round.TapImage2 = targets[1]; round.TapClickImage2 = pressed[1];
        round.TapImage3 = targets[2]; round.TapClickImage3 = pressed[2];
        round.TapImage4 = targets[3]; round.TapClickImage4 = pressed[3];
        round.TapImage5 = targets[4]; round.TapClickImage5 = pressed[4];
        round.TapClickImageRect = targets[0];
        round.ScoreText = p.ScoreText;
        round.WaveText = p.WaveText;
        round.GameCanvas = gameCanvas;
        round.LoseGameCanvas = p.LoseGameCanvas;
        round.OtherScript = roundEnd;
        round.WaveTextAnimation = p.WaveBanner;
        round.ScoreTextAnimation = p.ScorePop;
    }
}

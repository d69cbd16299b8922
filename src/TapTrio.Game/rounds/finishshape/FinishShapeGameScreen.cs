using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Look;
using TapTrio.Game.Shell;

namespace TapTrio.Game.Rounds.FinishShape;

/// <summary>The finish-shape mode: a playing panel, one shape of tap pieces at a time, and the game-over panel.</summary>
public static class FinishShapeGameScreen
{
    /// <summary>Where the shapes stand, reference units with y up: inside the side margins, between the bottom strip and the banner band.</summary>
    public static readonly (float Left, float Bottom, float Right, float Top) PlayArea = (ReferenceScreen.Margin, ReferenceScreen.BottomStrip + Ui.Gap,
        ReferenceScreen.Width - ReferenceScreen.Margin, ReferenceScreen.Height - ReferenceScreen.TopStrip - RoundScreen.BannerBand);

    /// <summary>The faint ring each piece leaves, so a letter stays readable while it empties.</summary>
    public static readonly Color TraceColor = Palette.Track;

    public static void Build(Scene s)
    {
        var gameCanvas = RoundScreen.PlayingPanel(s);
        var nav = SceneManagerScript.AddTo(s);
        gameCanvas.Tag = FinishShapeGameScript.ScriptTag;
        var round = gameCanvas.Add(new FinishShapeGameScript());
        var roundEnd = s.Root.Add(new FinishShapeGameOutButtonScript { OtherScript = round });
        var language = s.Root.Add(new FinishShapeGameLanguage { OtherScript = round, OutOtherScript = roundEnd });

        var bonus = BuildBonusPop(s, gameCanvas);

        // The banner passes in its band under the top bar; no piece ever stands there.
        var p = RoundScreen.Build(s, gameCanvas, FinishShapeGameMode.Entry, round, roundEnd, language, nav.FinishShapeGameScene, nav.Menu, RoundScreen.BandBannerY);

        p.ProgressBar.Add(new FinishShapeProgressBar { OtherScript = round });
        p.ScorePop.Add(new FinishShapeScoreTextAnimation { OtherScript = round });
        p.WaveBanner.Add(new FinishShapeGameWaveTextAnimation { OtherScript = round, WaveAnimationText = p.WaveBannerText });

        round.ScoreText = p.ScoreText;
        round.WaveText = p.WaveText;
        round.OtherScript = roundEnd;
        round.ProgressBar = p.ProgressBar;
        round.ProgressBarSlider = p.ProgressBarSlider;
        round.WaveTextAnimation = p.WaveBanner;
        round.ScoreTextAnimation = p.ScorePop;
        round.ScoreTextAnimation10 = bonus;
        SetTemplates(round);

        // The round does not switch panels at its start: the scene opens on the playing panel.
        p.LoseGameCanvas.SetActive(false);
    }

    private static void SetTemplates(FinishShapeGameScript r)
    {
        static Template T(string name) => ShapeTemplate(ShapeTemplates.Find(name)!);
        r.Ashape = T("Ashape"); r.Bshape = T("Bshape"); r.Cshape = T("Cshape"); r.Dshape = T("Dshape"); r.Eshape = T("Eshape");
        r.Fshape = T("Fshape"); r.Hshape = T("Hshape"); r.Kshape = T("Kshape"); r.Lshape = T("Lshape"); r.Pshape = T("Pshape");
        r.Sshape = T("Sshape"); r.Tshape = T("Tshape"); r.Ushape = T("Ushape"); r.Vshape = T("Vshape"); r.Yshape = T("Yshape");
        r.Zshape = T("Zshape"); r.Xshape = T("Xshape"); r.Eightshape = T("Eightshape"); r.Plusshape = T("Plusshape");
        r.Rhombusshape = T("Rhombusshape"); r.BigRhombusshape = T("BigRhombusshape"); r.RightLineshape = T("RightLineshape");
        r.MiddleLineshape = T("MiddleLineshape"); r.LeftLineshape = T("LeftLineshape"); r.ThreeLineshape = T("ThreeLineshape");
        r.ReverseCshape = T("ReverseCshape"); r.ReverseUshape = T("ReverseUshape"); r.Rectangleshape = T("Rectangleshape");
        r.Squareshape = T("Squareshape");
    }

    /// <summary>
    /// A shape's template: a root tagged "Shape" that fills the window from its origin, and one piece per grid cell laid out
    /// in the play area of the reference screen, which sits centred in any window. Reusable: a round makes a shape every
    /// few seconds, and a finished one comes back as new when its shape is drawn again.
    /// </summary>
    public static Template ShapeTemplate(ShapeTemplate shape) => new(shape.Name, reusable: true, build: s =>
    {
        var root = s.Create(shape.Name, layout: new RectLayout { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = Vector2.Zero });
        root.Tag = FinishShapeGameScript.ShapeTag;
        // A letter reads the same in every language.
        root.KeepsDirection = true;
        var (left, bottom, right, top) = PlayArea;
        var layout = ShapeTemplates.Lay(shape, left, bottom, right, top);
        for (int i = 0; i < layout.Centres.Count; i++)
            BuildPiece(s, root, i, layout.Centres[i], layout.Size, layout.Centres.Count);
        return root;
    });

    private static void BuildPiece(Scene s, GameObject root, int i, Vector2 centre, float size, int count)
    {
        var piece = s.Create("Piece" + i, root, RectLayout.At(0.5f, 0.5f,
            centre.X - ReferenceScreen.CentreX, centre.Y - ReferenceScreen.CentreY, size, size));
        // The shape arrives piece after piece in reading order, each growing in.
        const float grow = 0.2f, stagger = 0.02f;
        float delay = i * stagger, length = grow + (count - 1) * stagger;
        piece.Add(new Animator(new Clip(length, (o, t) =>
        {
            float k = Math.Clamp((t * length - delay) / grow, 0f, 1f);
            o.Scale = 0.6f + 0.4f * EaseOutBack(k);
            o.Alpha = k;
        }), playOnShow: true));

        var trace = s.Create("PieceTrace" + i, piece, RectLayout.Fill());
        trace.Add(new Image { Picture = "ring", Color = TraceColor });

        var image = s.Create("PieceImage" + i, piece, RectLayout.Fill());
        image.Add(new Image { Picture = "TapButton", Color = Palette.White });
        var pressed = s.Create("PieceClick" + i, image, RectLayout.Fill());
        pressed.Add(new Image { Picture = "glow", Color = Palette.Lime });

        // A tapped piece goes with a short pop that leaves its trace behind.
        var burst = s.Create("PieceBurst" + i, piece, RectLayout.Fill());
        burst.Add(new Image { Picture = "TapButton", Color = Palette.White });
        burst.Add(new Animator(new Clip(0.2f, (o, t) =>
        {
            o.Scale = 1f + 0.2f * (1 - (1 - t) * (1 - t));
            o.Alpha = 0.9f * (1 - t) * (1 - t);
        }), playOnShow: true));

        var button = piece.Add(new FinishShapeGameButtonScript { TapImage = image, TapClickImage = pressed, Burst = burst });
        var trigger = image.Add(new PointerTrigger());
        trigger.PointerDown.Add(button.TapClickDown);
        trigger.PointerUp.Add(button.TapClickUp);
    }

    /// <summary>
    /// The shape bonus: "+10" pops in the banner's band beside the banner's place, where no piece and no score can be,
    /// and rises a little as it fades. The next shape appears at once, so the pop never passes over the play area.
    /// </summary>
    private static GameObject BuildBonusPop(Scene s, GameObject canvas)
    {
        const float w = BonusWidth, h = RoundScreen.BannerHeight, rise = 24;
        float x = ReferenceScreen.Width - ReferenceScreen.Margin - w / 2 - ReferenceScreen.CentreX;
        var pop = s.Create("ScoreTextAnimation10", canvas, RectLayout.At(0.5f, 0.5f, x, RoundScreen.BandBannerY - rise / 2, w, h - rise));
        var text = Ui.Text(s, pop, "ScoreText10", "+" + FinishShapeGameScript.ShapeBonus, RectLayout.Fill(), Ui.TitleSize, Palette.Money, bold: true);
        pop.Add(new Animator(new Clip(0.8f, (o, t) =>
        {
            o.Scale = t < 0.3f ? 1f + 0.1f * MathF.Sin(t / 0.3f * MathF.PI) : 1f;
            o.Alpha = t < 0.55f ? 1f : 1f - (t - 0.55f) / 0.45f;
            text.GameObject.Layout.Offset = new Vector2(0, rise * (1 - (1 - t) * (1 - t)));
        }), playOnShow: true));
        return pop;
    }

    /// <summary>The bonus pop's width: what the band leaves beside the banner, inside the side margin.</summary>
    public const float BonusWidth = (ReferenceScreen.Width - RoundScreen.BannerWidth) / 2 - ReferenceScreen.Margin - 16;

    private static float EaseOutBack(float x)
    {
        const float c = 1.70158f;
        float y = x - 1;
        return 1 + (c + 1) * y * y * y + c * y * y;
    }
}

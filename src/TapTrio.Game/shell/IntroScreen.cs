using TapTrio.Engine;
using TapTrio.Game.Data;
using TapTrio.Game.Look;

namespace TapTrio.Game.Shell;

/// <summary>The start-up scene: the game's name over three tap buttons that pop in turn while the data files are checked.</summary>
public static class IntroScreen
{
    private static readonly Color[] TrioColors = [Palette.Danger, Palette.Money, Palette.Experience];
    private static readonly string[] Shapes = ["circle", "star", "heart"];

    /// <summary>The three tap buttons of the game's mark, popping one after another.</summary>
    public static void Trio(Scene s, GameObject parent, float x, float y, float size, float spacing)
    {
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            var dot = s.Create("Trio" + (i + 1), parent, RectLayout.At(0.5f, 0.5f, x + (i - 1) * spacing, y, size, size));
            dot.Add(new Image { Picture = Shapes[i], Color = TrioColors[i] });
            // The logo's order is its own, in every language.
            dot.KeepsDirection = true;
            // Each button pops a third of a beat after the one before, forever.
            var anim = dot.Add(new Animator(new Clip(1.2f, (o, t) =>
            {
                float p = (t - k / 6f + 1f) % 1f;
                float pop = p < 0.25f ? MathF.Sin(p / 0.25f * MathF.PI) : 0f;
                o.Scale = 1f + 0.22f * pop;
            }, loop: true)));
            anim.SetBool(Animator.StartParameter, true);
        }
    }

    public static void Build(Scene s)
    {
        Ui.Background(s);
        s.Root.Add(new FileCheck(ShopCatalogue.DefaultRecord));
        var intro = s.Root.Add(new IntroScript());
        // A click anywhere, or Esc, skips the intro.
        var skip = s.Create("IntroSkip", layout: RectLayout.Fill());
        skip.FillsWindow = true;
        var button = skip.Add(new Button { Back = true });
        button.Click.Add(intro.Skip);

        Trio(s, s.Root, 0, 330, 200, 250);

        var title = Ui.Text(s, null, "IntroTitle", "TapTrio", RectLayout.At(0.5f, 0.5f, 0, 0, 960, 220), Ui.ScoreSize, bold: true);
        title.GameObject.Add(new Animator(new Clip(0.9f, (o, t) =>
        {
            float e = 1 - (1 - t) * (1 - t);
            o.Alpha = e;
            o.Scale = 0.9f + 0.1f * e;
        }))).SetBool(Animator.StartParameter, true);
    }
}

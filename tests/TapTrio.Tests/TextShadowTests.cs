using TapTrio.Desktop;
using TapTrio.Engine;
using TapTrio.Game.Look;

namespace TapTrio.Tests;

/// <summary>The titles' drop shadow goes under light text only: under the dark caption of an accent button it smears.</summary>
public class TextShadowTests
{
    [Fact]
    public void No_dark_caption_on_an_accent_casts_a_shadow_and_the_titles_still_do()
    {
        var onAccent = new List<string>();
        var titles = new List<string>();
        foreach (var view in new[] { "Menu", "ModePanel", "PressGameOver", "Shop", "Settings", "Reward", "Info" })
        {
            using var g = ScreenShapeTests.Open(view, 1080, 2340);
            foreach (var o in g.Host.Scene.AllObjects().Where(o => o.ActiveInHierarchy))
            {
                if (o.Get<Label>() is not { Text.Length: > 0 } label) continue;
                if (OnAccent(o))
                {
                    onAccent.Add($"{view}/{o.Name}");
                    Assert.False(Renderer.CastsShadow(label), $"{view}: '{label.Text}' ({o.Name}) is dark on an accent and casts a shadow");
                }
                else if (o.Name == "TitleText" && Renderer.CastsShadow(label)) titles.Add(view);
            }
        }
        // The big Play buttons and the buy buttons are among them; the screens' titles keep their shadow.
        Assert.Contains("Menu/PlayButtonText", onAccent);
        Assert.Contains("Shop", titles);
    }

    /// <summary>Whether the nearest filled shape under an object is an accent fill.</summary>
    private static bool OnAccent(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Get<Image>() is { Picture: null, Color.A: > 0.5f } fill) return fill.Color == Palette.Accent;
        return false;
    }
}

/*
 * Opens each listed view in one language at two screen sizes, lays out its visible titles with the
 * real fonts and compares the results with the boxes they sit in. The theory runs once per
 * language code, and a fresh game is started for each view and size with that language already in
 * its settings file. Misfits are collected rather than asserted one by one, so a failure lists
 * them all for the language.
 */
using TapTrio.Desktop;
using TapTrio.Engine;
using TapTrio.Engine.Headless;
using TapTrio.Game.Data;
using Ui = TapTrio.Game.Look.Ui;

namespace TapTrio.Tests;

/// <summary>
/// Titles keep their size: laid out with the bundled fonts as the renderer lays them out, every title of every
/// titled screen in every language stays at 70% of the title size at least, taking a second line first, inside its bar.
/// </summary>
public sealed class TitleFloorTests : IDisposable
{
    private readonly Text _text = new(Path.Combine(FontCoverageTests.RepoRoot(), "assets", "fonts"), new MemoryLog());

    public void Dispose() => _text.Dispose();

    private static readonly string[] Views = ["ModePanel", "BonusPanel", "Settings", "LanguagePanel", "Reward", "Info", "Shop", "PressGameOver"];

    public static TheoryData<string> AllLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var code in Languages.Codes) data.Add(code);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_title_keeps_seventy_percent_of_its_size_and_fits_its_bar(string language)
    {
        var faults = new List<string>();
        int titles = 0;
        foreach (var view in Views)
            foreach (var (w, h) in new[] { (1080, 2340), (360, 640) })
            {
                using var g = Open(view, language, w, h);
                float unit = g.Host.Runtime.Unit;
                foreach (var o in g.Host.Scene.AllObjects())
                {
                    // A title is recognised by its style, bold at the title size, not by its
                    // object name.
                    if (!o.ActiveInHierarchy || o.Get<Label>() is not { Bold: true, FontSize: Ui.TitleSize } label || label.Text.Length == 0) continue;
                    titles++;
                    var box = o.ScreenRect;
                    float size = label.FontSize * unit;
                    var lang = label.Language ?? g.Host.Runtime.TextLanguage;
                    // A label in a size group is laid out at the size worked out for the group, so
                    // that size is what gets measured.
                    var layout = label.SizeGroup is { } group
                        ? _text.Layout(label, lang, _text.SharedSize(group, lang, size, box.Width, box.Height), box.Width, box.Height, shared: true)
                        : _text.Layout(label, lang, size, box.Width, box.Height);
                    Assert.NotNull(layout);
                    // Rounded to whole pixels first, then down: 51.3 px becomes 51, 70% of it is
                    // 35.7, and the floor is 35.
                    int floor = (int)MathF.Floor((int)MathF.Round(size) * 0.7f);
                    if (layout.Size < floor)
                        faults.Add($"{view} {w}x{h} {o.Name} \"{label.Text}\" at {layout.Size} px of {size:F0} (floor {floor})");
                    // Height counts every line, so wrapping to a second line must still fit the
                    // box; half a pixel of overrun is tolerated.
                    if (layout.Width > box.Width + 0.5f || layout.Lines.Length * layout.LineHeight > box.Height + 0.5f)
                        faults.Add($"{view} {w}x{h} {o.Name} \"{label.Text}\" {layout.Width:F0}x{layout.Lines.Length * layout.LineHeight:F0} in {box.Width:F0}x{box.Height:F0}");
                }
            }
        // Eight views at two sizes need at least 16 titles in total, so a filter that matches
        // nothing cannot pass.
        Assert.True(titles >= Views.Length * 2, $"only {titles} titles seen");
        Assert.True(faults.Count == 0, language + ": " + string.Join("; ", faults));
    }

    private static GameFixture Open(string view, string language, int w, int h)
    {
        // The caller owns the returned fixture and disposes it.
        var g = new GameFixture(width: w, height: h, files: new Dictionary<string, string> { ["SettingsData.txt"] = $"{language} 0 100 100\n" });
        g.StartAtMenu();
        var host = g.Host;
        OpenView.From(host, view);
        host.Run(0.5f);
        return g;
    }
}

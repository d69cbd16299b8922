using System.Globalization;
using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game;
using TapTrio.Game.Data;
using TapTrio.Game.Rounds.FinishShape;
using TapTrio.Game.Rounds.Rain;

namespace TapTrio.Tests;

/// <summary>
/// How these tests play one mode: a row of the tables over the mode catalogue. The figures are written out as the
/// records state them, not taken from the catalogue entry, so a wrong entry fails here.
/// </summary>
/// <param name="BestField">The mode's field of the best-score record.</param>
/// <param name="Scores">The score <paramref name="Play"/> reaches in a fresh round.</param>
/// <param name="Settled">The game record after that score is settled offline from "1000 200 0 0 0".</param>
/// <param name="Prepare">Runs after the scene is loaded, before its first frame.</param>
/// <param name="Hold">Presses a target and keeps it down; gives the point pressed.</param>
/// <param name="Targets">Every target on screen with its pressed image.</param>
/// <param name="Picture">The picture a target shows for a shape of the shop.</param>
public sealed record ModePlay(int BestField, int Scores, string Settled, Action<GameFixture> Prepare, Action<GameFixture> Play,
    Func<GameFixture, Vector2> Hold, Func<GameFixture, IEnumerable<(Image Tap, Image Pressed)>> Targets, Func<string, string> Picture)
{
    private static readonly Dictionary<string, string> PiecePictures = new()
    {
        ["circle"] = "TapButton", ["star"] = "StarImage", ["hexagon"] = "HexagonImage", ["heart"] = "HeartImage",
        ["deltoid"] = "DeltoidImage", ["pentagon"] = "PentagonImage", ["triangle"] = "TriangleImage",
    };

    private static readonly Dictionary<string, ModePlay> Rows = new()
    {
        ["press"] = new(0, 12, "1001 204 0 0 0\n", _ => { },
            g => { for (int i = 0; i < 12; i++) g.Host.Tap("TapImage"); },
            g => Press(g, g.Host.CenterOf("TapImage")),
            g => [(g.Host.Object("TapImage").Require<Image>(), g.Host.Object("TapClickImage").Require<Image>())],
            shape => shape),
        ["finish-shape"] = new(1, 14, "1001 203 0 0 0\n", g => g.Host.Controller<FinishShapeGameScript>().Shape = "Rhombusshape",
            g =>
            {
                for (int i = 0; i < 4; i++) g.Host.Tap("PieceImage" + i);
                g.Host.Step();
            },
            g => Press(g, g.Host.CenterOf("PieceImage0")),
            g => Pieces(g).Select(p => (p.Find("PieceImage" + p.Name[5..])!.Require<Image>(), p.Find("PieceClick" + p.Name[5..])!.Require<Image>())),
            shape => PiecePictures[shape]),
        ["rain"] = new(2, 5, "1001 201 0 0 0\n", _ => { },
            g => RainRoundTests.PlayTo(g, 5),
            g => Press(g, g.UncoveredPoint(g.Host.Object("TapImage1")) ?? throw new InvalidOperationException("target 1 is covered everywhere")),
            g => Enumerable.Range(1, RainGameScript.Targets)
                .Select(n => (g.Host.Object("TapImage" + n).Require<Image>(), g.Host.Object("TapClickImage" + n).Require<Image>())),
            shape => shape),
    };

    /// <summary>The row of a mode; a mode the tests cannot play yet fails every table until it has one.</summary>
    public static ModePlay Of(string mode) =>
        Rows.TryGetValue(mode, out var row) ? row : throw new InvalidOperationException($"no test row for the mode '{mode}'");

    /// <summary>Every mode of the catalogue, by name.</summary>
    public static TheoryData<string> Every => new(Modes.All.Select(m => m.Name));

    private static Vector2 Press(GameFixture g, Vector2 at)
    {
        g.Host.Queue(new PointerEvent(PointerKind.Down, at.X, at.Y));
        g.Host.Step();
        return at;
    }

    private static IEnumerable<GameObject> Pieces(GameFixture g) =>
        (g.Host.Scene.FindWithTag(FinishShapeGameScript.ShapeTag) ?? throw new InvalidOperationException("no shape on screen"))
        .Children.Where(c => c.Name.StartsWith("Piece", StringComparison.Ordinal) && c.Name[5..].All(char.IsAsciiDigit));
}

public class EveryModeTests
{
    private static (GameFixture G, ModePlay Play) Round(string mode, string player = "0 0 0\n", string app = "white lime white circle\n")
    {
        var g = new GameFixture(files: new Dictionary<string, string>
        {
            ["GameData.txt"] = "1000 200 0 0 0\n", ["PlayerData.txt"] = player, ["SettingsData.txt"] = "en 0 100 100\n", ["AppData.txt"] = app,
        }).Start();
        var play = ModePlay.Of(mode);
        g.Host.Runtime.LoadScene(Modes.All.Single(m => m.Name == mode).Scene);
        play.Prepare(g);
        g.Host.Step();
        return (g, play);
    }

    private static bool Playing(GameFixture g) => g.Host.Object("GameCanvas").ActiveSelf && !g.Host.Object("LoseGameCanvas").ActiveSelf;

    private static void LetItEnd(GameFixture g)
    {
        for (int i = 0; i < 60 * 15 && g.Host.Object("GameCanvas").ActiveSelf; i++) g.Host.Step();
        Assert.True(g.Host.Object("LoseGameCanvas").ActiveSelf, "the round did not end");
    }

    /// <summary>The best-score record with the mode's field set and the others holding figures of their own.</summary>
    private static string Player(ModePlay play, int best) =>
        string.Join(' ', Enumerable.Range(0, BestScores.Fields).Select(i => i == play.BestField ? best : 30 + i)) + "\n";

    /// <summary>The panel shows what the records took: the score, the best and the settled experience and money.</summary>
    private static void PanelMatchesTheRecords(GameFixture g, int score, int best)
    {
        var settled = g.Read("GameData.txt").Split(' ').Select(int.Parse).ToArray();
        Assert.Equal(($"Score: {score}", $"Best: {best}", $"Experience: +{settled[1] - 200}", $"1x Money: +{settled[0] - 1000}"),
            (g.Text("GameOverScoreText"), g.Text("BestText"), g.Text("XpText"), g.Text("MoneyText")));
    }

    [Theory]
    [MemberData(nameof(ModePlay.Every), MemberType = typeof(ModePlay))]
    public void A_release_after_the_loss_scores_nothing_and_the_files_match_the_panel(string mode)
    {
        var (g, play) = Round(mode, Player(ModePlay.Of(mode), 0));
        using var _ = g;
        play.Play(g);
        var at = play.Hold(g);
        LetItEnd(g);
        g.Host.Queue(new PointerEvent(PointerKind.Up, at.X, at.Y));
        g.Host.Step(2);
        // The playing panel's score is the one a continue goes on from.
        Assert.Equal(play.Scores.ToString(CultureInfo.InvariantCulture), g.Text("ScoreText"));
        Assert.Equal((play.Settled, Player(play, play.Scores)), (g.Read("GameData.txt"), g.Read("PlayerData.txt")));
        PanelMatchesTheRecords(g, play.Scores, play.Scores);
    }

    public static TheoryData<string, int, bool> BestCases()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var mode in Modes.All)
            // The stored best above the score, equal to it, below it, and nothing scored over nothing stored.
            foreach (var (over, played) in new[] { (1, true), (0, true), (-1, true), (0, false) })
                data.Add(mode.Name, over, played);
        return data;
    }

    [Theory]
    [MemberData(nameof(BestCases))]
    public void The_best_is_written_only_when_beaten_and_only_in_the_modes_field(string mode, int over, bool played)
    {
        var play = ModePlay.Of(mode);
        int score = played ? play.Scores : 0, stored = score + over;
        var (g, _) = Round(mode, Player(play, stored));
        using var _g = g;
        if (played) play.Play(g);
        g.Host.Tap("OutButton");
        int best = Math.Max(score, stored);
        Assert.Equal((Player(play, best), played ? play.Settled : "1000 200 0 0 0\n"), (g.Read("PlayerData.txt"), g.Read("GameData.txt")));
        g.Host.Step();
        PanelMatchesTheRecords(g, score, best);
    }

    public static TheoryData<string, string, string, string, string> LookCases()
    {
        var data = new TheoryData<string, string, string, string, string>();
        foreach (var mode in Modes.All)
            foreach (var (app, shape, color, pressed) in new[]
            {
                ("red blue white star\n", "star", "red", "blue"),
                ("orange lime white hexagon\n", "hexagon", "orange", "lime"),
                ("green aqua white heart\n", "heart", "green", "aqua"),
                ("blue pink white deltoid\n", "deltoid", "blue", "pink"),
                // Names are compared exactly: a word in another case leaves that part in the scene's own look.
                ("Red blue white Star\n", "circle", "white", "blue"),
                ("yellow Lime white pentagon\n", "pentagon", "yellow", "lime"),
                // A short record is applied as far as it goes.
                ("orange\n", "circle", "orange", "lime"),
            })
                data.Add(mode.Name, app, shape, color, pressed);
        return data;
    }

    [Theory]
    [MemberData(nameof(LookCases))]
    public void Every_target_takes_its_look_from_the_appearance_record_and_the_round_plays_on(string mode, string app, string shape,
        string color, string pressed)
    {
        // The colour values as the look table states them, not as the code spells them.
        var rgb = new Dictionary<string, (float, float, float)>
        {
            ["white"] = (1, 1, 1), ["pink"] = (1, 0, 1), ["red"] = (1, 0, 0), ["orange"] = (1, 155 / 255f, 0), ["yellow"] = (1, 1, 0),
            ["green"] = (0, 155 / 255f, 0), ["lime"] = (0, 1, 0), ["aqua"] = (0, 1, 1), ["blue"] = (0, 0, 1),
        };
        var (g, play) = Round(mode, app: app);
        using var _ = g;
        var targets = play.Targets(g).ToList();
        Assert.NotEmpty(targets);
        Assert.All(targets, t => Assert.Equal((play.Picture(shape), rgb[color], rgb[pressed]),
            (t.Tap.Picture, (t.Tap.Color.R, t.Tap.Color.G, t.Tap.Color.B), (t.Pressed.Color.R, t.Pressed.Color.G, t.Pressed.Color.B))));
        play.Play(g);
        Assert.Equal((true, play.Scores.ToString(CultureInfo.InvariantCulture)), (Playing(g), g.Text("ScoreText")));
    }

    [Theory]
    [MemberData(nameof(ModePlay.Every), MemberType = typeof(ModePlay))]
    public void Try_again_starts_a_fresh_round_that_settles_on_its_own_and_return_goes_to_the_menu(string mode)
    {
        var (g, play) = Round(mode);
        using var _ = g;
        string scene = g.Host.Scene.Name;
        play.Play(g);
        g.Host.Tap("OutButton");
        Assert.Equal(play.Settled, g.Read("GameData.txt"));
        g.Host.Tap("TryAgainButton");
        play.Prepare(g);
        g.Host.Step();
        Assert.Equal((scene, true, "0"), (g.Host.Scene.Name, Playing(g), g.Text("ScoreText")));
        // The fresh round plays as the first did and adds its own settlement to the first's.
        play.Play(g);
        g.Host.Tap("OutButton");
        var once = play.Settled.Split(' ').Select(int.Parse).ToArray();
        Assert.Equal($"{2 * once[0] - 1000} {2 * once[1] - 200} 0 0 0\n", g.Read("GameData.txt"));
        g.Host.Step();
        Assert.Equal(($"Score: {play.Scores}", $"Best: {play.Scores}"), (g.Text("GameOverScoreText"), g.Text("BestText")));
        g.Host.Tap("ReturnMenuButton");
        Assert.Equal("Menu", g.Host.Scene.Name);
    }
}

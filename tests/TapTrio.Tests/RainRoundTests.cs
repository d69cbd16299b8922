using System.Numerics;
using TapTrio.Engine;
using TapTrio.Game.Look;
using TapTrio.Game.Rounds.Rain;

namespace TapTrio.Tests;

public class RainRoundTests
{
    private static GameFixture Round(string game = "1000 200 0 0 0\n", string player = "0 0 0\n", string settings = "en 0 100 100\n",
        string app = "white lime white circle\n", int w = 1080, int h = 2340)
    {
        var g = new GameFixture(width: w, height: h, files: new Dictionary<string, string>
        {
            ["GameData.txt"] = game, ["PlayerData.txt"] = player, ["SettingsData.txt"] = settings, ["AppData.txt"] = app,
        }).Start();
        g.Host.Runtime.LoadScene("RainGame");
        return g;
    }

    private static RainGameScript R(GameFixture g) => g.Host.Controller<RainGameScript>();
    private static GameObject Target(GameFixture g, int n) => g.Host.Object("TapImage" + n);
    private static bool Lost(GameFixture g) => g.Host.Object("LoseGameCanvas").ActiveSelf && !g.Host.Object("GameCanvas").ActiveSelf;

    /// <summary>Presses and releases target n where no other target covers it, in one frame, and runs that frame.</summary>
    private static void TapTarget(GameFixture g, int n)
    {
        if (!TryTap(g, n)) throw new InvalidOperationException($"target {n} is covered everywhere");
    }

    private static bool TryTap(GameFixture g, int n)
    {
        var target = Target(g, n);
        var r = target.ScreenRect;
        for (float fy = 0.5f; fy > 0.05f; fy -= 0.1f)
            for (float fx = 0.5f; fx > 0.05f; fx -= 0.1f)
                foreach (var p in new[] { new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy), new Vector2(r.X + r.Width * (1 - fx), r.Y + r.Height * (1 - fy)) })
                {
                    if (g.Host.Runtime.HitTest(p) != target) continue;
                    g.Host.Queue(new PointerEvent(PointerKind.Down, p.X, p.Y));
                    g.Host.Queue(new PointerEvent(PointerKind.Up, p.X, p.Y));
                    g.Host.Step();
                    return true;
                }
        return false;
    }

    /// <summary>Plays like a player who always saves the lowest falling target, one tap a frame, up to a score.</summary>
    private static void PlayTo(GameFixture g, int score)
    {
        var round = R(g);
        while (round.Score < score)
        {
            // A target just sent up may sit under one waiting on the top row: the next lowest gets the tap then.
            var byHeight = Enumerable.Range(1, RainGameScript.Targets).Where(n => round.Falls(n - 1)).OrderBy(n => Target(g, n).Position.Y)
                .Concat(Enumerable.Range(1, RainGameScript.Targets));
            Assert.True(byHeight.Any(n => TryTap(g, n)), "no target can be tapped");
            Assert.False(Lost(g), $"lost at score {round.Score}");
        }
    }

    /// <summary>A window whose scene puts the top row, and so target 1, at this height in pixels.</summary>
    private static (int W, int H) WindowForTopRow(int tapImageY, int h)
    {
        // The width sets the scale when the window is taller than the reference shape.
        float above = RainGameScreen.TopRowY - ReferenceScreen.CentreY;
        int w = (int)Math.Round((tapImageY - h / 2f) * ReferenceScreen.Width / above);
        Assert.True(w / ReferenceScreen.Width < h / ReferenceScreen.Height);
        return (w, h);
    }

    public static TheoryData<int, int, int[]> SpeedTables => new()
    {
        { 2000, 2400, [666, 749, 832, 916, 999, 1082] },
        { 1500, 1800, [500, 562, 625, 688, 750, 812] },
    };

    [Theory]
    [MemberData(nameof(SpeedTables))]
    public void Targets_join_then_all_speed_up_by_the_table_and_285_changes_nothing(int tapImageY, int h, int[] speeds)
    {
        var (w, _) = WindowForTopRow(tapImageY, h);
        using var g = Round(w: w, h: h);
        g.Host.Step();
        var round = R(g);
        Assert.Equal((tapImageY, speeds[0]), (round.TapImageY, round.Speed));
        var banner = g.Host.Object("WaveTextAnimation").Require<Animator>();
        var banners = new List<int>();
        var at = new Dictionary<int, (int Speed, int Falling)>();
        while (round.Score < 300)
        {
            PlayTo(g, round.Score + 1);
            if (round.AnimationStart2 && banner.Time <= 1.01f / 60f) banners.Add(round.Score);
            at[round.Score] = (round.Speed, Enumerable.Range(0, RainGameScript.Targets).Count(round.Falls));
        }
        Assert.Equal([10, 25, 40, 60, 85, 115, 150, 190, 235], banners);
        Assert.Equal((speeds[0], 1), at[9]);
        Assert.Equal((speeds[0], 2), at[10]);
        Assert.Equal((speeds[0], 4), at[59]);
        Assert.Equal((speeds[0], 5), at[60]);
        Assert.Equal((speeds[0], 5), at[84]);
        Assert.Equal([speeds[1], speeds[2], speeds[3], speeds[4], speeds[5]], new[] { 85, 115, 150, 190, 235 }.Select(s => at[s].Speed));
        Assert.Equal(speeds[5], at[284].Speed);
        Assert.Equal(speeds[5], at[285].Speed);
        Assert.Equal((11, "11", speeds[5]), (round.WaweValue, g.Text("WaveText"), round.Speed));

        // Every falling target drops by the speed times the frame's duration.
        var y = Target(g, 4).Position.Y;
        g.Host.Step(1, 0.01f);
        Assert.Equal(speeds[5] * 0.01f, y - Target(g, 4).Position.Y, 0.05f);
    }
}

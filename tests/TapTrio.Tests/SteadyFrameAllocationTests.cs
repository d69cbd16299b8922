using System.Numerics;
using TapTrio.Engine;
using TapTrio.Engine.Headless;
using TapTrio.Game.Data;
using TapTrio.Game.Rounds.FinishShape;
using TapTrio.Game.Rounds.Press;
using TapTrio.Game.Rounds.Rain;
using TapTrio.LocalWeb;

namespace TapTrio.Tests;

/// <summary>
/// A steady frame allocates nothing: a collection in the middle of a round is a stutter. Bytes, not time, so this
/// is a property of the code and holds on any machine.
/// </summary>
public class SteadyFrameAllocationTests
{
    private const int Frames = 300;

    /// <summary>Bytes allocated on this thread by the frames the script runs, after a warm-up of the same script.</summary>
    private static long Allocated(HeadlessHost host, Action<int> frame, Action? measuring = null, int frames = Frames)
    {
        for (int i = 0; i < 60; i++) frame(i);
        // A record written a moment ago is compared afresh until it has settled; a steady frame is after that.
        Thread.Sleep(DataStore.SettleTime * 2);
        for (int i = 0; i < 60; i++) frame(i);
        measuring?.Invoke();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame(i);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Menu_and_other_screens_idle()
    {
        using var g = new GameFixture().StartAtMenu();
        var host = g.Host;
        Assert.Equal(0, Allocated(host, _ => host.Step()));
        foreach (var scene in new[] { "Shop", "Market", "Reward", "Info", "Settings", "FinishShapeGame" })
        {
            host.Runtime.LoadScene(scene);
            host.Step();
            Assert.True(0 == Allocated(host, _ => host.Step()), $"{scene} allocates in a steady frame");
        }
    }

    [Fact]
    public void Walking_the_focus_with_the_keys_and_a_pad_and_steering_its_cursor()
    {
        using var g = new GameFixture().StartAtMenu();
        var host = g.Host;
        var rt = host.Runtime;
        NavKey[] keys = [NavKey.Next, NavKey.Down, NavKey.Right, NavKey.Previous, NavKey.Up, NavKey.Left];
        Assert.Equal(0, Allocated(host, i =>
        {
            rt.Key(keys[i % keys.Length]);
            host.Step();
        }));
        host.Runtime.LoadScene("Shop");
        host.Step();
        Assert.Equal(0, Allocated(host, i =>
        {
            var buttons = ((i / 10) % 4) switch { 0 => PadButtons.Down, 1 => PadButtons.Right, _ => PadButtons.None };
            rt.Pad(new PadState(buttons, default, i % 40 < 20 ? new Vector2(0.6f, 0.3f) : new Vector2(-0.6f, -0.3f)));
            host.Step();
        }));
    }

    [Fact]
    public void Press_round_before_and_after_its_first_banner_and_the_game_over_panel()
    {
        using var g = new GameFixture().StartAtMenu();
        var host = g.Host;
        host.Runtime.LoadScene("PressGameScene");
        host.Step();
        var round = host.Controller<PressGameScript>();
        // A tap pressed and released two frames later, one every few frames.
        void Play(int i, int every)
        {
            if (i % every == 0) host.PointerDown("TapImage");
            if (i % every == 2) host.PointerUp("TapImage");
            host.Step();
        }

        Assert.Equal(0, Allocated(host, _ => host.Step()));
        Assert.Equal(0, round.Score);

        // Scoring taps reach scores never shown in this run, the first of the round among them: their texts (the
        // round's and the game-over panel's) were made while the screen started, so a tap makes none.
        int scored = 0;
        long beforeBanner = Allocated(host, i => Play(i, 30), () => scored = round.Score, frames: 120);
        Assert.False(host.Scene.Get("WaveTextAnimation").ActiveSelf);
        Assert.True(round.Score > scored);
        Assert.Equal(0, beforeBanner);

        // Through banners (a wave's joined text) and on past them.
        int banners = 0;
        long throughBanners = Allocated(host, i => Play(i, 4), () => (scored, banners) = (round.Score, round.Waveplus));
        Assert.True(round.Waveplus >= banners + 2, $"banners {banners} to {round.Waveplus}");
        Assert.True(round.Score - scored >= 60);
        Assert.Equal(0, throughBanners);
        while (round.Score < 320) host.Tap("TapImage");
        Assert.Equal(0, Allocated(host, i => Play(i, 4)));
        Assert.True(host.Object("GameCanvas").ActiveSelf);

        host.Tap("OutButton");
        host.Run(1f);
        Assert.True(host.Object("LoseGameCanvas").ActiveSelf);
        Assert.Equal(0, Allocated(host, _ => host.Step()));

        // The next round reaches scores shown before: its taps make no text at all.
        host.Runtime.LoadScene("PressGameScene");
        host.Step();
        round = host.Controller<PressGameScript>();
        long replay = Allocated(host, i => Play(i, 30), () => scored = round.Score, frames: 120);
        Assert.True(round.Score > scored);
        Assert.Equal(0, replay);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Press_round_played_far_past_its_best_score()
    {
        // A best of 100: the texts made at the start reach 1,100; a round that goes on is kept ahead as it plays.
        using var g = new GameFixture(files: new Dictionary<string, string> { ["PlayerData.txt"] = "100 0 0\n" }).StartAtMenu();
        var host = g.Host;
        host.Runtime.LoadScene("PressGameScene");
        host.Step();
        var round = host.Controller<PressGameScript>();
        while (round.Score < 300) host.Tap("TapImage");
        // A tap every four frames, and now and then a breath, as a player takes (far more often than any player could tap).
        void Play(int i)
        {
            if (i % 4 == 0) host.PointerDown("TapImage");
            if (i % 4 == 2) host.PointerUp("TapImage");
            if (i % 200 == 0) Thread.Sleep(20);
            host.Step();
        }
        int scored = 0;
        long played = Allocated(host, Play, () => scored = round.Score, frames: 6000);
        Assert.True(round.Score >= 1_600, $"score {scored} to {round.Score}");
        Assert.True(host.Object("GameCanvas").ActiveSelf);
        Assert.Equal(0, played);
        Assert.Equal(Numbers.Text(round.Score), g.Text("ScoreText"));
    }

    [Fact]
    public void Finish_shape_round_played_through_new_shapes_and_banners()
    {
        using var g = new GameFixture().StartAtMenu();
        var host = g.Host;
        host.Runtime.LoadScene("FinishShapeGame");
        host.Step();
        var round = host.Controller<FinishShapeGameScript>();
        // The next piece of the shown shape pressed, released two frames later, one every four frames.
        GameObject? held = null;
        void Play(int i)
        {
            if (i % 4 == 0 && NextPiece(host) is { } piece)
            {
                held = piece;
                var c = piece.ScreenRect.Center;
                host.Queue(new PointerEvent(PointerKind.Down, c.X, c.Y));
            }
            if (i % 4 == 2 && held != null)
            {
                var c = held.ScreenRect.Center;
                host.Queue(new PointerEvent(PointerKind.Up, c.X, c.Y));
                held = null;
            }
            host.Step();
        }

        // Each finished shape is destroyed and the next one drawn and shown; new scores, the bonus pop and the banner.
        int shapes = 0, banners = 0;
        long played = Allocated(host, Play, () => (shapes, banners) = (round.FinishShape, round.Waveplus), frames: 600);
        Assert.True(round.FinishShape - shapes >= 8, $"shapes {shapes} to {round.FinishShape}");
        Assert.True(round.Waveplus > banners);
        Assert.True(host.Object("GameCanvas").ActiveSelf);
        Assert.Equal(0, played);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Rain_round_played_as_targets_join_and_fall()
    {
        using var g = new GameFixture().StartAtMenu();
        var host = g.Host;
        host.Runtime.LoadScene("RainGame");
        host.Step();
        var round = host.Controller<RainGameScript>();
        var targets = new GameObject[RainGameScript.Targets];
        for (int n = 0; n < targets.Length; n++) targets[n] = host.Scene.Get("TapImage" + (n + 1));
        // The lowest falling target tapped, pressed and released two frames later, one every six frames.
        Vector2? held = null;
        void Play(int i)
        {
            if (i % 6 == 0 && Lowest(host, round, targets) is { } at)
            {
                held = at;
                host.Queue(new PointerEvent(PointerKind.Down, at.X, at.Y));
            }
            if (i % 6 == 2 && held is { } up)
            {
                host.Queue(new PointerEvent(PointerKind.Up, up.X, up.Y));
                held = null;
            }
            host.Step();
        }

        int scored = 0, banners = 0;
        long played = Allocated(host, Play, () => (scored, banners) = (round.Score, round.Waveplus));
        Assert.True(round.Score - scored >= 40, $"score {scored} to {round.Score}");
        Assert.True(round.Waveplus >= banners + 2);
        Assert.True(host.Object("GameCanvas").ActiveSelf);
        Assert.Equal(0, played);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Press_round_online_while_the_connection_check_asks_again_and_again()
    {
        using var server = new LocalServer();
        using var g = new GameFixture(http: new TapTrio.Game.Platform.SystemHttp());
        TapTrio.Game.Platform.BuildSettings.Use(g.Host.Runtime, new TapTrio.Game.Platform.BuildSettings { ConnectionCheckUrl = server.Url });
        g.StartAtMenu();
        var host = g.Host;
        host.Runtime.LoadScene("PressGameScene");
        host.Step();
        var round = host.Controller<PressGameScript>();
        // Online, with its period's advert asks behind it: from here each check is one more request, every 5 s.
        Assert.True(RealTime.Until(host, () => round.ConnectionCheck && server.Requests >= 2));
        Thread.Sleep(DataStore.SettleTime * 2);
        int asked = server.Requests;
        long bytes = 0;
        // Frames a few milliseconds of real time apart, so the requests go and come back between them.
        var end = DateTime.UtcNow.AddSeconds(20);
        for (int i = 0; server.Requests < asked + 3 && DateTime.UtcNow < end; i++)
        {
            Thread.Sleep(1);
            if (i % 20 == 0) host.PointerDown("TapImage");
            if (i % 20 == 2) host.PointerUp("TapImage");
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(server.Requests >= asked + 3, $"requests {asked} to {server.Requests}");
        Assert.True(round.ConnectionCheck);
        Assert.True(host.Object("GameCanvas").ActiveSelf);
        Assert.Equal(0, bytes);
    }

    // The first piece of the shown shape still to be tapped; index loops, since the player's own steps are measured too.
    private static GameObject? NextPiece(HeadlessHost host)
    {
        var shape = host.Scene.FindWithTag(FinishShapeGameScript.ShapeTag);
        if (shape == null) return null;
        for (int i = 0; i < shape.Children.Count; i++)
            for (int k = 0; k < shape.Children[i].Children.Count; k++)
            {
                var part = shape.Children[i].Children[k];
                if (part.ActiveSelf && part.Get<PointerTrigger>() != null) return part;
            }
        return null;
    }

    // The centre of the lowest falling target that nothing covers.
    private static Vector2? Lowest(HeadlessHost host, RainGameScript round, GameObject[] targets)
    {
        Vector2? best = null;
        for (int n = 0; n < targets.Length; n++)
        {
            var c = targets[n].ScreenRect.Center;
            if (!round.Falls(n) || host.Runtime.HitTest(c) != targets[n]) continue;
            if (best == null || c.Y < best.Value.Y) best = c;
        }
        return best;
    }
}

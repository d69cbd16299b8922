using TapTrio.Engine.Headless;
using TapTrio.Game.Data;
using TapTrio.Game.Rounds;
using TapTrio.Game.Rounds.Press;

namespace TapTrio.Tests;

/// <summary>
/// A steady frame allocates nothing: a collection in the middle of a round is a stutter. Bytes, not time, so this
/// is a property of the code and holds on any machine.
/// </summary>
public class SteadyFrameAllocationTests
{
    private const int Frames = 300;
    // The new score's texts: "412" on the round, "Score: 412" and "Experience: +412" on the game-over panel, and now and
    // then a money text; each made once.
    // Measured: 88 to 141 B a tap the first time a score is reached (up to four short texts, kept from then on), and
    // more on the tap where the money figure changes (once every ten points); a later round that reaches those scores
    // makes none.
    private const long PerScoringTap = 144 + 240 / 10;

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

        // A scoring tap makes the texts of the new score (the round's and the game-over panel's) and nothing else:
        // no copies of handler lists, captures or closures on the way.
        int scored = 0;
        long beforeBanner = Allocated(host, i => Play(i, 30), () => scored = round.Score, frames: 120);
        Assert.False(round.AnimationStart2);
        Assert.True(round.Score > scored);
        Assert.InRange(beforeBanner / (round.Score - scored), 0, PerScoringTap);

        // Past the banner and past the scores the runtime writes without a new string.
        while (round.Score < 320) host.Tap("TapImage");
        Assert.True(round.AnimationStart2);
        long afterBanner = Allocated(host, i => Play(i, 4), () => scored = round.Score);
        Assert.InRange(afterBanner / (round.Score - scored), 0, PerScoringTap);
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
}

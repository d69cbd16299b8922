using TapTrio.Game.Look;
using TapTrio.Game.Rounds;

namespace TapTrio.Tests;

public class TimerBarColourTests
{
    [Fact]
    public void The_timer_bar_turns_from_cyan_to_red_by_way_of_gold_and_stays_vivid_on_the_way()
    {
        Assert.Equal(Palette.Experience, RoundScreen.BarColour(0));
        Assert.Equal(Palette.Money, RoundScreen.BarColour(0.5f));
        Assert.Equal(Palette.Danger, RoundScreen.BarColour(1));
        // A straight cyan-to-red blend is a dull grey-brown halfway (its channels within a fifth of each other).
        for (float u = 0; u <= 1.0001f; u += 0.05f)
        {
            var c = RoundScreen.BarColour(u);
            float spread = MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
            Assert.True(spread > 0.2f, $"at {u} the bar is {c}");
        }
    }
}

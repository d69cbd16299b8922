using TapTrio.Engine;

namespace TapTrio.Tests;

/// <summary>A number shown before, by any label, is shown again without a new string: a new round's tap allocates nothing.</summary>
public class CachedTextTests
{
    [Fact]
    public void A_text_made_once_is_made_again_by_a_new_label_without_allocating()
    {
        var first = new CachedText();
        string number = first.Of(412), prefixed = first.Of("Score: ", 412), joined = first.Of("1x ", "Money: +", 41);

        var second = new CachedText();
        // The runtime's own first-call work is not counted.
        for (int k = 0; k < 3; k++) (new CachedText().Of(412), new CachedText().Of("Score: ", 412), new CachedText().Of("1x ", "Money: +", 41)).ToString();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = (second.Of(412), second.Of("Score: ", 412), second.Of("1x ", "Money: +", 41));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(number, again.Item1);
        Assert.Same(prefixed, again.Item2);
        Assert.Same(joined, again.Item3);
        Assert.Equal(0, allocated);
        Assert.Equal(("412", "Score: 412", "1x Money: +41"), again);
    }

    [Fact]
    public void Large_and_negative_numbers_are_still_written_right()
    {
        var text = new CachedText();
        Assert.Equal("-7", text.Of(-7));
        Assert.Equal("123456789", text.Of(123456789));
        Assert.Equal("Best: -3", text.Of("Best: ", -3));
    }
}

using Engine.Input;

namespace Engine.Tests.Input;

public class ShortPressLatchTests
{
    [Theory]
    // polls as (down, presses since the last poll), then the states reported
    [InlineData("up0 up1 up0", "0 1 0")]          // pressed and released between two frames: held for one frame
    [InlineData("up2 up0", "1 0")]                // two whole clicks between frames count as one
    [InlineData("dn1 dn0 up0", "1 1 0")]          // an ordinary press
    [InlineData("dn1 up1 up0", "1 0 1")]          // release, click, both between frames: release first, then the click
    [InlineData("up0 up0", "0 0")]
    public void Presses_that_began_and_ended_between_two_polls_are_kept(string polls, string reported)
    {
        var latch = new ShortPressLatch();
        var got = polls.Split(' ').Select(p => latch.Next(p.StartsWith("dn"), p[2] - '0') ? "1" : "0");
        Assert.Equal(reported, string.Join(' ', got));
    }
}

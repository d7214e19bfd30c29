using Game.Tests.Support;
using TamselScript.WorldModule;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule;

public class WorldDataTests
{
    // The captain's first steps onto a mission's board in a run, and off again; a second board while on the first.
    [Fact]
    public void A_missions_board_told_of_the_captain_on_it_the_first_time_makes_nothing()
    {
        var data = new WorldData();
        var on = (false, false, false);
        var bytes = ThreadBytes.Of(() =>
        {
            data.SetMissionInteract(7, true);
            data.SetMissionInteract(8, true);
            on = (data.IsMissionInteractOn(7), data.IsMissionInteractOn(8), data.IsMissionInteractOn(9));
            data.SetMissionInteract(7, false);
            data.SetMissionInteract(8, false);
        });
        Assert.Equal((true, true, false), on);
        Assert.False(data.IsMissionInteractOn(7));
        Assert.Equal(0, bytes);
    }
}

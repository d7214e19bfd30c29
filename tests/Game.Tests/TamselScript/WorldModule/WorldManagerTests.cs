using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class WorldManagerTests
{
    [Fact]
    public void The_ai_stays_paused_until_every_reason_is_cleared()
    {
        var world = new WorldManager();
        world.SetPauseAI(true, "tutorial");
        world.SetPauseAI(true);
        // The delivery's end clears its own pause, not the tutorial's.
        world.SetPauseAI(false);
        Assert.True(world.PauseAI);
        world.SetPauseAI(false, "tutorial");
        Assert.False(world.PauseAI);
        world.SetPauseAI(false, "never set");
        Assert.False(world.PauseAI);
    }

    [Fact]
    public void Before_a_map_is_ready_the_tick_leaves_components_and_areas_alone()
    {
        var world = new WorldManager();
        world.Init();
        var ticks = 0;
        world.CamFollow!.LeaderPosition = () => { ticks++; return null; };
        world.Tick();
        Assert.Equal(0, ticks);
        world.Data.IsReady = true;
        world.Tick();
        Assert.True(ticks > 0);
    }
}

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

public sealed class WorldManagerMemberEntryTests
{
    [Fact]
    public async Task The_hero_entry_opens_on_the_next_world_map_once_the_draw_is_open()
    {
        await using var game = await Game.Tests.Support.HeadlessGame.StartAsync();
        var world = global::TamselFramework.GameEntry.World!;
        Assert.True(game.Host.StepUntil(() => world.MapEntered.CurrentValue));
        var hub = global::TamselFramework.GameEntry.NetData!;
        var progress = hub.GameProgress;
        // The draw guide ended but the app closed before its delayed unlock: the saved progress holds the draw
        // and not the hero entry, and the next world map makes up for it.
        progress.RestoreFromServer(new System.Text.Json.Nodes.JsonObject { ["game_progress"] = new System.Text.Json.Nodes.JsonArray(5) });
        Assert.False(progress.IsFeatureUnlocked(global::TamselScript.Data.FeatureSwitch.EnableMemberMgrEntry));
        Assert.False(global::TamselScript.DrawCard.DrawCardMgr.Instance!.IsDrawCardOpen);
        hub.Guide.FinishTaskGuide(global::TamselFramework.GuideId.FormDrawCard);
        Assert.True(global::TamselScript.DrawCard.DrawCardMgr.Instance!.IsDrawCardOpen);
        world.SwitchMap(101);
        Assert.True(game.Host.StepUntil(() => world.Data.CurrentMapId == 101 && world.MapEntered.CurrentValue));
        Assert.True(progress.IsFeatureUnlocked(global::TamselScript.Data.FeatureSwitch.EnableMemberMgrEntry));
    }
}

/*
 * Exercises a WorldManager at two levels. Some tests build one by hand and set its flags directly,
 * which covers the pause rules and the gate that holds ticking back until the map data is ready.
 * The others start a headless game, take the manager from GameEntry.World and step the host until
 * a condition holds, because map switches, UI forms and agents change over several frames. Those
 * first wait for the state they need, then switch maps or pause, and then look at the outcome.
 */
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class WorldManagerTests
{
    [Fact]
    public void The_ai_stays_paused_until_every_reason_is_cleared()
    {
        var world = new WorldManager();
        world.SetPauseAI(true, "tutorial");
        // Called without a reason, this is a separate hold from the tutorial's, so two are now set
        // and both must go before PauseAI turns false.
        world.SetPauseAI(true);
        // The delivery's end clears its own pause, not the tutorial's.
        world.SetPauseAI(false);
        Assert.True(world.PauseAI);
        world.SetPauseAI(false, "tutorial");
        Assert.False(world.PauseAI);
        // Clearing a reason that was not set changes nothing and does not throw.
        world.SetPauseAI(false, "never set");
        Assert.False(world.PauseAI);
    }

    [Theory]
    // pause, enemy pause, director mode, cut-scene -> team member held, monster or summon held
    [InlineData(false, false, false, false, false, false)]
    [InlineData(true, false, false, false, true, true)]
    [InlineData(false, true, false, false, false, true)]
    [InlineData(false, false, true, false, true, true)]
    [InlineData(false, false, false, true, false, false)]
    [InlineData(false, true, true, false, true, true)]
    public void The_pause_flags_hold_the_creatures_they_name(bool pause, bool enemyPause, bool director, bool movie, bool teamHeld, bool othersHeld)
    {
        // DirectorMode.Current is static, so the test puts in its own instance and the finally
        // block restores the old one even when an assert fails; otherwise later tests would meet
        // the changed flags.
        var saved = DirectorMode.Current;
        DirectorMode.Current = new DirectorMode { EventBus = new global::Main.CommonEvent() };
        try
        {
            var world = new WorldManager();
            world.SetPauseAI(pause);
            world.SetPauseEnemyAI(enemyPause);
            world.SetMoviePlaying(movie);
            world.SetDirectorMode(director);
            // The enemy pause spares team members: with it alone they get false and the others
            // true. The cut-scene flag by itself holds neither.
            Assert.Equal(teamHeld, world.IsAIPaused(teamMember: true));
            Assert.Equal(othersHeld, world.IsAIPaused(teamMember: false));
            // Director mode also takes the joystick from the player.
            Assert.Equal(!director, DirectorMode.Current.TouchInputEnabled.Value);
        }
        finally { DirectorMode.Current = saved; }
    }

    [Fact]
    public void Before_a_map_is_ready_the_tick_leaves_components_and_areas_alone()
    {
        var world = new WorldManager();
        world.Init();
        var ticks = 0;
        // The delegate doubles as a probe: the count rises when the camera component asks for the
        // leader, and null stands for no position.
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
        // MapEntered was already true for the first map, so the wait also tests the map id; the
        // flag alone could end it before the switch.
        Assert.True(game.Host.StepUntil(() => world.Data.CurrentMapId == 101 && world.MapEntered.CurrentValue));
        Assert.True(progress.IsFeatureUnlocked(global::TamselScript.Data.FeatureSwitch.EnableMemberMgrEntry));
    }
}

public sealed class WorldManagerExitTests
{
    [Fact]
    public async Task The_drops_overlay_of_the_map_left_is_destroyed_and_the_next_map_opens_a_fresh_one()
    {
        await using var game = await Game.Tests.Support.HeadlessGame.StartAsync();
        var world = global::TamselFramework.GameEntry.World!;
        var ui = global::TamselFramework.GameEntry.UI!;
        Assert.True(game.Host.StepUntil(() => world.MapEntered.CurrentValue));
        var name = global::TamselScript.UI.FormDrops.FormName;
        var before = ui.GetForm<global::TamselScript.UI.FormDrops>(name);
        Assert.NotNull(before);
        var exited = false;
        // Subscribed before the switch and latched with an or, so a true that lasts less than a
        // step is still seen.
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(world.ExitComplete, done => exited |= done);
        world.SwitchMap(101);
        Assert.True(game.Host.StepUntil(() => exited));
        // Checked as soon as the exit is reported, so the old overlay is shown to go with its own
        // map.
        Assert.False(Engine.Objects.EngineObject.IsAlive(before));
        Assert.True(game.Host.StepUntil(() => world.Data.CurrentMapId == 101 && world.MapEntered.CurrentValue));
        var after = ui.GetForm<global::TamselScript.UI.FormDrops>(name);
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.True(after!.IsActive());
    }
}

public sealed class WorldManagerPauseTests
{
    [Fact]
    public async Task Paused_creatures_stop_their_agents_where_they_stand_and_walk_again_once_the_pause_ends()
    {
        await using var game = await Game.Tests.Support.HeadlessGame.StartAsync();
        var host = game.Host;
        var world = global::TamselFramework.GameEntry.World!;
        var team = world.Comps.GetOrCreate<global::TamselScript.Role.TeamEntry>();
        Game.Tests.Support.DogRental.RentTheDog(host, team);
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.Count > 1 && team.Members.All(m => m.Start.IsDone)));
        var followers = team.Members.Where(m => m != team.Captain).ToList();
        // The captain steps away: the followers set off after it.
        team.Captain!.SetPosition(team.Captain.Position + new System.Numerics.Vector2(3f, 0f));
        Assert.True(host.StepUntil(() => followers.Any(f => f.Actor.Agent.Agent.HasPath), 300, 60));

        world.SetPauseAI(true, "test");
        // One step is enough for the pause to reach the agents and drop their paths; the positions
        // are read after it, so drift is measured from the standstill.
        host.Step();
        Assert.All(followers, f => Assert.False(f.Actor.Agent.Agent.HasPath));
        var held = followers.Select(f => f.Position).ToList();
        host.Step(30);
        // Half a second of walking would cover more than a unit; a held follower is at most nudged by its neighbours.
        Assert.All(followers.Zip(held), p => Assert.InRange(System.Numerics.Vector2.Distance(p.First.Position, p.Second), 0f, 0.2f));

        // The reason has to match the one that set the pause. The test does not move the captain
        // again, so the followers must set off without a new push.
        world.SetPauseAI(false, "test");
        Assert.True(host.StepUntil(() => followers.Any(f => f.Actor.Agent.Agent.HasPath), 300, 60));
    }
}

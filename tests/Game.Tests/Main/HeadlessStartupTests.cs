using Engine.Storage;
using Main;
using Game.Tests.Support;
using Microsoft.Extensions.Logging;
using Server;
using TamselFramework;
using TamselScript.ServerModule;
using Xunit.Abstractions;

namespace Game.Tests.Main;

/// <summary>The whole start-up on the headless host, as the desktop program runs it with --headless.</summary>
public class HeadlessStartupTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Headless_start_up_runs_the_boot_scene_and_prints_the_procedure_trace()
    {
        await using var game = await HeadlessGame.StartAsync();
        var server = game.Server;
        var log = game.Log;
        var host = game.Host;

        var trace = log.Lines.Where(l => l.StartsWith("Procedure") || l.StartsWith("analytics:") || l.StartsWith("Game server") || l.StartsWith("Broadcasts") || l.StartsWith("Login accepted")).ToList();
        foreach (var line in trace) output.WriteLine(line);
        foreach (var line in log.Errors) output.WriteLine("error: " + line);
        output.WriteLine("version line: " + MainEntry.Instance!.VersionTxt!.Text);
        output.WriteLine($"frames drawn: {host.Host.Recorder.FramesRendered}, commands in the last frame: {host.Host.Recorder.LastFrame.Count}");

        Assert.Equal(new[]
        {
            "analytics: game_entry_start",
            "Procedure Launch==>> OnEnter()",
            "Procedure Launch==>> OnLeave()",
            "Procedure CheckVersion==>> OnEnter()",
            "analytics: procedure_check_version",
            "analytics: CheckUpdate_LoadLocalVerioniFile",
            "Procedure CheckVersion 不需要拉取更新",
            "Procedure CheckVersion==>> OnLeave()",
            "Procedure Preload==>> OnEnter()",
            "analytics: procedure_preload",
            "analytics: game_network_login_begin",
            // No game-services sign-in on this platform: the device login follows.
            "analytics: game_network_login_callback_fail",
            $"Game server: {server.BaseUrl}",
            "Login accepted: uid 1 (Device).",
            "analytics: game_network_login_callback_succ",
            "analytics: user_data_ready",
            "analytics: game_preload_prepare",
            "analytics: game_scene_will_load",
            "Procedure Preload==>> OnLeave()",
            "Procedure Game==>> OnEnter()",
            "analytics: procedure_game",
            "analytics: game_scene_load",
            // The first map goes through the loader's states: its file, its scene, its land, then in.
            "analytics: map_pre_load",
            "analytics: map_load_scene",
            "analytics: map_load_land",
            "analytics: map_enter",
            "analytics: map_enter_finish",
        }, trace);
        Assert.Empty(log.Errors);
        Assert.Equal(ProcedureState.Game, GameEntry.Procedure!.CurrProcedureState);
        Assert.True(GameEntry.NetData!.Login.IsLogin.CurrentValue);
        var world = GameEntry.World!;
        Assert.Equal(331, world.Data.CurrentMapId);
        Assert.True(world.Data.IsReady && world.MapReady.CurrentValue && world.MapEntered.CurrentValue);
        // The land stands under the map's scene root, and the camera looks at the map's reborn point.
        Assert.NotNull(world.Data.MapRootOf(331)!.Find(global::TamselScript.WorldModule.MapLandBuilder.LandRootName));
        Assert.Equal(new System.Numerics.Vector2(0, -1), world.CamFollow!.TargetPosition);
        // The team stands there: the leader as captain on its tree; no dog comes unrented.
        var team = world.Comps.GetOrCreate<global::TamselScript.Role.TeamEntry>();
        Assert.True(team.Captain is { IsLeader: true, AIType: 1 });
        Assert.Equal(new System.Numerics.Vector2(0, -1), team.Captain!.Position);
        Assert.DoesNotContain(team.Members, m => m.ConfigId == global::TamselScript.Role.TeamEntry.DogRoleId);
        // Renting it at the hub's stall (its Rent_Config row) brings it beside the leader.
        global::TamselScript.Data.LeaseMgr.Current!.StartLeaseByConfig(DogRent);
        Assert.True(host.StepUntil(() => team.TryGetMemberByConfigId(global::TamselScript.Role.TeamEntry.DogRoleId) is { Start.IsDone: true }));
        Assert.Contains(team.Members, m => m.ConfigId == global::TamselScript.Role.TeamEntry.DogRoleId && m.AIType == 17);
        Assert.All(team.Members, m => Assert.True(world.Data.Entities.TryGetRoleEntity(m.Uid, out var e) && e!.IsAlive));
        Assert.All(team.Members, m => Assert.NotNull(m.Body)); // each body from its role's template
        // The dog came as a rented hero.
        Assert.Equal(global::TamselScript.Role.TeamEntry.RentedLevel, team.RentedHeroes[global::TamselScript.Role.TeamEntry.DogRoleId]);
        Assert.True(global::TamselScript.Role.PetMgr.Instance.HasDog);
        AssertJoystickEvents();
        AssertMemberRevives(host, team);
        AssertMonstersFight(host, world, team);
        AssertTeamDefeatAndRevive(host, team);
        AssertDogLeaseEnds(host, team);
    }

    private const int DogRent = 1003;

    /// <summary>The dog's rental ends: it leaves the team at once and for good, and a new map does not bring it back.</summary>
    private static void AssertDogLeaseEnds(TestHost host, global::TamselScript.Role.TeamEntry team)
    {
        const int dogId = global::TamselScript.Role.TeamEntry.DogRoleId;
        global::TamselScript.Data.LeaseMgr.Current!.EndLease(global::TamselScript.Data.LeaseKind.Pet, dogId);
        Assert.Null(team.TryGetMemberByConfigId(dogId));
        Assert.False(team.RentedHeroes.ContainsKey(dogId));
        Assert.False(global::TamselScript.Role.PetMgr.Instance.HasDog);
        host.Step(30);
        Assert.Null(team.TryGetMemberByConfigId(dogId));
        Assert.DoesNotContain(team.LeasedHeroes(), id => id == dogId);
    }

    /// <summary>A fallen member gets up by itself; the leader's fall opens the defeat screen, whose button revives once.</summary>
    private static void AssertTeamDefeatAndRevive(TestHost host, global::TamselScript.Role.TeamEntry team)
    {
        static void Kill(global::TamselScript.Battle.Creature c)
        {
            c.OnHurt(c.CurHp, 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
            c.OnDamage(0);
        }
        global::TamselScript.UI.FormTeamDead Defeat()
        {
            Assert.True(host.StepUntil(() => GameEntry.UI!.OpenForms.OfType<global::TamselScript.UI.FormTeamDead>().Any()));
            var shown = GameEntry.UI!.OpenForms.OfType<global::TamselScript.UI.FormTeamDead>().Single();
            host.Step(2);
            return shown;
        }
        // The fight may already have felled the leader; else it falls now.
        global::TamselScript.UI.FormTeamDead.RebornChance = 1;
        Kill(team.Captain!.Creature);
        var offer = Defeat();
        Assert.True(GameEntry.World!.PauseAI);
        // The first wipe offers the ad with its countdown; a watched ad revives the team where it fell.
        Assert.True(offer.AdOffered);
        Assert.NotEqual(0, offer.CountdownStart);
        Assert.False(offer._btnClose!.SceneObject.ActiveSelf);
        offer.OnAdFinished(true);
        Assert.True(host.StepUntil(() => !GameEntry.UI!.OpenForms.Contains(offer)));
        Assert.All(team.Members, m => Assert.True(m.Creature.IsAlive));
        Assert.Equal(0, global::TamselScript.UI.FormTeamDead.RebornChance);
        // The next wipe offers no ad: the suggestions and the close button at once.
        Kill(team.Captain!.Creature);
        var form = Defeat();
        Assert.False(form.AdOffered);
        Assert.True(form._btnClose!.SceneObject.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, form._upgradePromp[0].Transform.LocalScale);
        var revives = 0;
        // Revived where it stands (the home map's way), so the test stays on map 331.
        form.Revive = _ => { revives++; team.ReviveTeam(global::TamselScript.Role.TeamEntry.HomeMapId); };
        form.OnCloseClicked();
        form.OnCloseClicked();
        Assert.True(host.StepUntil(() => !GameEntry.UI!.OpenForms.Contains(form)));
        Assert.Equal(1, revives);
        Assert.Equal(1, global::TamselScript.UI.FormTeamDead.RebornChance);
        Assert.False(GameEntry.World!.PauseAI);
        Assert.All(team.Members, m => Assert.True(m.Creature.IsAlive));

        var dog = team.Members.First(m => !m.IsLeader);
        Kill(dog.Creature);
        Assert.False(dog.Creature.IsAlive);
        Assert.True(host.StepUntil(() => dog.Creature.IsAlive, 3000, 30));
    }

    /// <summary>A member that falls leaves the living, then stands up again with full hit points after its reborn delay.</summary>
    private static void AssertMemberRevives(TestHost host, global::TamselScript.Role.TeamEntry team)
    {
        var dog = team.Members.First(m => m.ConfigId == global::TamselScript.Role.TeamEntry.DogRoleId);
        var c = dog.Creature;
        c.OnHurt(c.CurHp, 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
        Assert.True(c.OnDamage(0));
        Assert.True(host.StepUntil(() => !dog.IsAlive));
        Assert.True(dog.RevivePending);
        var frames = host.Host.Recorder.FramesRendered;
        Assert.True(host.StepUntil(() => dog.IsAlive, 3000, 30));
        Assert.InRange(host.Host.Recorder.FramesRendered - frames, 9 * 60, 11 * 60); // the 10 s reborn delay
        Assert.True(c.IsAlive);
        Assert.Equal(c.GetMaxHp(), c.CurHp);
    }

    /// <summary>The joystick hides on the dialogue's black, shows the guide text, and takes a pause request.</summary>
    private static void AssertJoystickEvents()
    {
        var stick = global::TamselScript.UI.FormJoystickTouch.Instance!;
        var bus = GameEntry.Event!;
        bus.CommonEvent.Dispatch(CommonEventDefine.HideOnBlack, false);
        Assert.False(stick.FormCanvas!.Enabled);
        bus.CommonEvent.Dispatch(CommonEventDefine.HideOnBlack, 1); // not a bool: ignored
        Assert.False(stick.FormCanvas.Enabled);
        bus.CommonEvent.Dispatch(CommonEventDefine.HideOnBlack, true);
        Assert.True(stick.FormCanvas.Enabled);
        bus.Dispatch(GameEventId.Dialog_GuanBiXinShouWenZi, true);
        Assert.True(stick.NewGuideText!.SceneObject.ActiveSelf);
        bus.Dispatch(GameEventId.Dialog_GuanBiXinShouWenZi, false);
        Assert.False(stick.NewGuideText.SceneObject.ActiveSelf);
        var now = Engine.Timing.Time.TimeSinceStart;
        global::TamselScript.UI.JoystickPause.Request(global::TamselScript.UI.JoystickPause.PanelSeconds);
        Assert.Equal(now + 2f, stick.State.PausedUntil, 3);
        global::TamselScript.UI.JoystickPause.Request(global::TamselScript.UI.JoystickPause.GuideSeconds);
        Assert.Equal(now + 2f, stick.State.PausedUntil, 3); // a request during a pause is ignored
    }

    private static Engine.Objects.Transform? Named(Engine.Objects.Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var c in t.Children)
            if (Named(c, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Monsters appear only in the active areas and not in locked land: a goblin waits for its tile and comes out once
    /// the tile opens. Next to it the team and it hurt each other, and one side falls.
    /// </summary>
    private void AssertMonstersFight(TestHost host, global::TamselScript.WorldModule.WorldManager world, global::TamselScript.Role.TeamEntry team)
    {
        var enemies = global::TamselScript.WorldModule.Enemy.EnemySystem.Current!;
        Assert.True(host.StepUntil(() => enemies.Enemies.Count > 0));
        Assert.All(enemies.Enemies, e => Assert.True(world.Areas.IsActive(e.Spawner.AreaId)));
        Assert.All(enemies.Enemies, e => Assert.False(world.Data.IsTileLocked(e.Uid), $"monster {e.Uid} stands in locked land"));
        const int goblinUid = 3310020;
        var tile = world.Data.TileLocks[goblinUid];
        Assert.DoesNotContain(enemies.Enemies, e => e.Uid == goblinUid);
        // What stands under that tile's cloud is sunk below the ground; the team on open land draws over the clouds.
        var tiles = world.Comps.Find<global::TamselScript.WorldModule.TileMapWorld>()!;
        var decorations = Named(world.Data.RootMap!, global::TamselScript.WorldModule.MapLandBuilder.DecorationRootName)!;
        Engine.Objects.Vector3Int CellOf(Engine.Objects.Transform d) => tiles.Manager.PointToCell(new System.Numerics.Vector2(d.Position.X, d.Position.Y));
        var cell = CellOf(decorations.Children.First(d => tiles.Manager.HasCloud(CellOf(d))));
        var under = decorations.Children.Where(d => CellOf(d) == cell).ToList();
        // (A lamp's glow is light over the land's tint, not something standing.)
        static IEnumerable<Engine.Rendering.Renderer> Standing(Engine.Objects.Transform d) =>
            d.SceneObject.GetComponentsInChildren<Engine.Rendering.Renderer>(true).Where(static r => r.SortingOrder < global::TamselScript.WorldModule.MapLight.TintOrder);
        Assert.All(under, d => Assert.All(Standing(d), r => Assert.True(r.SortingOrder < global::TamselScript.WorldModule.LandArt.GroundOrder)));
        Assert.All(team.Captain!.Body!.SceneObject.GetComponentsInChildren<Engine.Rendering.Renderer>(), r => Assert.True(r.SortingOrder > global::TamselScript.WorldModule.TileMapWorld.CloudOrder));
        tiles.Manager.UnlockTiles([tile, $"{cell.X}_{cell.Y}"], 331, send: false);
        Assert.True(host.StepUntil(() => enemies.Enemies.Any(e => e.Uid == goblinUid), 600));
        Assert.True(host.StepUntil(() => under.All(d => Standing(d).All(r => r.SortingOrder > global::TamselScript.WorldModule.TileMapWorld.CloudOrder)), 120));
        var goblin = enemies.Enemies.First(e => e.Uid == goblinUid);
        Assert.Equal(2002101, goblin.Pid);
        foreach (var m in team.Members) m.SetPosition(goblin.Position + new System.Numerics.Vector2(1.5f, 0));
        Assert.True(host.StepUntil(() => goblin.Creature.CurHp < goblin.Creature.GetMaxHp(), 3000, 30));
        Assert.True(host.StepUntil(() => team.Members.Any(m => m.Creature.CurHp < m.Creature.GetMaxHp()), 3000, 30));
        // A level-2 goblin against a fresh leader is a close fight: the draws decide who falls first.
        Assert.True(host.StepUntil(() => goblin.IsDestroyed || !team.Captain!.Creature.IsAlive, 6000, 60));
        if (!goblin.IsDestroyed)
        {
            output.WriteLine($"the leader fell first; the goblin kept {goblin.Creature.CurHp} of {goblin.Creature.GetMaxHp()} hp");
            return;
        }
        var spawner = enemies.GetSpawner(goblin.Uid)!;
        Assert.True(spawner.Has(global::TamselScript.WorldModule.Enemy.SpawnerLock.WaitReborn));
        output.WriteLine($"monsters: {enemies.Enemies.Count}, goblin {goblin.Uid} died at frame {host.Host.Recorder.FramesRendered}");
        // Its reborn wait runs on the game's clock: headless, the stepped frames bring it back, however slow the machine.
        var reborns = global::TamselScript.WorldModule.Enemy.EnemySystem.Reborns;
        Assert.True(reborns.TryGetEnd(331, goblinUid, out var end));
        var frames = (int)Math.Ceiling((end - Engine.Timing.Time.UtcNow).TotalSeconds * 60);
        Assert.True(host.StepUntil(() => !spawner.Has(global::TamselScript.WorldModule.Enemy.SpawnerLock.WaitReborn), frames + 120, seconds: 0),
            $"the goblin's reborn wait of {frames} frames did not end on the stepped clock");
    }
}

using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule.Teleport;

namespace Game.Tests.Main;

/// <summary>
/// The mission bar's tap on the real game, for a saved line that stands at a later step: a step done on a screen
/// (a camp step, a dungeon level entered from the hub's Dungeon button) once panned the camera to the camp's tower or
/// the hub's dungeon portal, where nothing opens that screen; a step done on the map still pans to its place.
/// </summary>
public sealed class MainlineScreenStepsTests
{
    private const int Patience = 20;

    public static TheoryData<string, int, string?> Steps => new()
    {
        // case, the step the saved line stands at, the screen the tap opens (none: the camera pans)
        { "the camp's red track after the south waystone", 34, nameof(FormTrainingCamp) },
        { "the weekly boss", 21, nameof(FormDungeonGather) },
        { "the normal dungeon's second level, which the hub's portal does not enter", 42, nameof(FormDungeonGather) },
        { "the south-west goblins", 38, null },
        { "the second resource run, which the hub's mine portal does not enter", 46, nameof(FormDungeonGather) },
        { "the first resource run, through the hub's mine portal", 19, null },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public async Task A_tap_on_the_mission_bar_opens_the_screen_a_step_is_done_on_or_pans_to_its_place(string name, int step, string? screen)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var missions = GameEntry.Mission!;
        GameProgressDataMgr.Instance.RaiseFeatureUnlocked(FeatureSwitch.EnableTranningCamp);
        StandAt(host, missions, step);
        Assert.True(step == missions.CurrentMainlineId, name);

        var bar = HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>()!;
        bar.OnTraceClick();
        host.Step(10);
        if (screen is null)
        {
            Assert.True(MissionModelRow(step).TracePoint == new System.Numerics.Vector2(bar.LastFlyTarget.X, bar.LastFlyTarget.Y), $"{name}: the camera was not sent to the step's place");
            Assert.DoesNotContain(ui.OpenForms, f => f is FormTrainingCamp or FormDungeonGather && f.IsActive());
            return;
        }
        Assert.True(host.StepUntil(() => ui.GetForm<UIFormBase>(screen) is { } f && f.IsActive(), 600, Patience), $"{name}: the tap opened no {screen}");
        Assert.Equal(System.Numerics.Vector3.Zero, bar.LastFlyTarget);
    }

    /// <summary>
    /// On the home map a step whose place is on the hub once did nothing on a tap: with the portal button shown, the
    /// tap lights the portal, the way to the step's map.
    /// </summary>
    [Fact]
    public async Task On_another_map_a_tap_on_the_mission_bar_lights_the_portal_that_leads_to_the_steps_map()
    {
        await using var game = await HubScreen.StartAsync();
        GameProgressDataMgr.Instance.RaiseFeatureUnlocked(FeatureSwitch.EnableTeleportEntry);
        var bar = WalkHomeWithTheLineAtTheHut(game.Host);
        Assert.True(game.Host.StepUntil(() => HubScreen.TopBar!.btnPortal is { } p && p.SceneObject.ActiveInHierarchy, 600, Patience), "the portal button shows");

        bar.OnTraceClick();
        game.Host.Step(2);

        Assert.Equal(GuideId.HighLightTeleportGuide, GameEntry.Guide!.CurrentGuideId);
        Assert.True(GameEntry.Guide.IsGuideRunning, "the teleport guide lights the portal button");
    }

    /// <summary>
    /// Before the portal opens, the same tap did nothing and nothing named the map the step is on: it shows the door
    /// that leads back, and the path line runs to it; on a map with no such door a tip names the step's map.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Before_the_portal_opens_a_tap_on_another_map_shows_the_door_to_the_steps_map_or_names_that_map(bool door)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var bar = WalkHomeWithTheLineAtTheHut(host);
        Assert.False(HubScreen.TopBar!.btnPortal!.SceneObject.ActiveInHierarchy, "the portal is not open yet");
        var teleports = GameEntry.World!.Comps.Find<TeleportSystem>()!;
        var back = teleports.OneWays.Single(d => d.Row!.TargetMapId == 331).CurrentPosition();
        var tips = new List<string>();
        bar.ShowElsewhereTip = tips.Add;
        var way = UITopBarMission.WayToMap;
        if (!door) UITopBarMission.WayToMap = static _ => null;
        try
        {
            bar.OnTraceClick();
            host.Step(2);
            Assert.False(GameEntry.Guide!.IsGuideRunning);
            if (door)
            {
                Assert.Equal(new System.Numerics.Vector3(back, 0), bar.LastFlyTarget);
                Assert.Empty(tips);
                Assert.True(host.StepUntil(() => bar.PathShown, 600, Patience), "the path line runs to the door");
                return;
            }
            Assert.Equal(System.Numerics.Vector3.Zero, bar.LastFlyTarget);
            var hub = UIExtension.GetString(DataTableManager.Instance!.Map_WorldBasic!.Get(331, log: false)!.NameId);
            Assert.Equal(new[] { hub }, tips);
            Assert.True(host.StepUntil(() => bar.FingerShown, 900, Patience), "the finger asks for the tap that names the map");
        }
        finally
        {
            UITopBarMission.WayToMap = way;
        }
    }

    /// <summary>
    /// A tap on a kill step whose slimes were all down (between their returns) did nothing: it shows the spawn point of
    /// one of them, the one nearest the team, where it comes back.
    /// </summary>
    [Fact]
    public async Task A_tap_on_a_kill_step_with_every_target_down_shows_where_one_comes_back()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var missions = GameEntry.Mission!;
        StandAt(host, missions, SlimeStep);
        Assert.Equal(SlimeStep, missions.CurrentMainlineId);
        var enemies = global::TamselScript.WorldModule.Enemy.EnemySystem.Current!;
        var roles = DataTableManager.Instance!.Proto_Role!;
        bool Slime(int pid) => roles.Get(pid, log: false)?.ConfigId == 2001;
        var places = enemies.Spawners.Where(s => Slime(s.ConfigId)).Select(s => s.Position).ToList();
        Assert.NotEmpty(places);
        foreach (var e in enemies.Enemies.Where(e => e.IsAlive && Slime(e.Pid)).ToList())
        {
            e.Creature.OnHurt(e.Creature.CurHp + 10, 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
            e.Creature.OnDamage(0);
        }
        host.Step(2);
        Assert.False(missions.TryGetTracePosition(false, out _), "a slime is still up");

        var bar = HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>()!;
        bar.OnTraceClick();
        Assert.True(GameEntry.World!.Camera.IsPanning, "the camera was not sent off");
        host.Step(2);

        var leader = GameEntry.World!.LeaderPosition;
        var nearest = places.MinBy(p => System.Numerics.Vector2.Distance(p, leader));
        Assert.Equal(new System.Numerics.Vector3(nearest, 0), bar.LastFlyTarget);
    }

    /// <summary>
    /// After a wipe, the revive and the way back, a slime step's path line stayed away for a while. Two ways lost it:
    /// the leader's skill circle, which hides the line while open, went with its leader and never sent its close
    /// ("circle"); and the monsters of areas far from the team are not out yet, so the step found none to trace
    /// ("asleep"). The line comes back, in the second case running to where the nearest one lives.
    /// </summary>
    [Theory]
    [InlineData("circle")]
    [InlineData("asleep")]
    public async Task The_path_line_of_a_kill_step_comes_back_after_it_was_lost(string way)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var missions = GameEntry.Mission!;
        StandAt(host, missions, SlimeStep);
        var world = GameEntry.World!;
        world.SetPauseAI(true, "test");
        var bar = HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>()!;
        Assert.True(host.StepUntil(() => bar.PathShown, 600, Patience), "no path line to the slimes that are out");

        if (way == "circle")
        {
            GameEntry.Event!.CommonEvent.Dispatch(global::Main.CommonEventDefine.SkillPrepareEvent, (object)3f);
            host.Step(2);
            Assert.False(bar.PathShown, "the line stayed over an open circle");
            Assert.Equal(0f, world.Captain!.Creature.DetectFinishTime);
        }
        else
        {
            // Every area asleep, as far from the team: the map's monsters are taken off and none comes out.
            var enemies = global::TamselScript.WorldModule.Enemy.EnemySystem.Current!;
            enemies.IsAreaActive = static _ => false;
            enemies.Clear();
            enemies.LoadMap(world.Data.CurrentMapId);
        }
        host.Step((int)((UITopBarMission.PathShowSeconds + 2 * UITopBarMission.PathRefreshSeconds) * 60));
        Assert.Equal(SlimeStep, missions.CurrentMainlineId);
        if (way == "asleep") Assert.False(missions.TryGetTracePosition(false, out _), "a slime is out");
        Assert.True(bar.PathShown, $"{way}: no path line");
    }

    private const int SlimeStep = 8;

    // The line stands at the healer's hut, whose plate is on the hub, and the team walks through the one-way gate home.
    private static UITopBarMission WalkHomeWithTheLineAtTheHut(TestHost host)
    {
        var world = GameEntry.World!;
        var missions = GameEntry.Mission!;
        StandAt(host, missions, HutStep);
        Assert.Equal(HutStep, missions.CurrentMainlineId);
        var team = world.Comps.GetOrCreate<TeamEntry>();
        var teleports = world.Comps.Find<TeleportSystem>()!;
        var north = teleports.OneWays.Single();
        foreach (var m in team.Members) m.SetPosition(north.CurrentPosition() + new System.Numerics.Vector2(0, -0.5f));
        Assert.True(host.StepUntil(() => world.Data.CurrentMapId == 101 && teleports.CurrentState == TeleportState.None
            && team.Captain is not null, 3000, 60), "the team went through the one-way gate to the home map");
        GameEntry.Guide?.StopGuide();
        return HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>()!;
    }

    private const int HutStep = 10;

    // The account's line as saved with the step before this one claimed.
    private static void StandAt(TestHost host, MissionService missions, int step)
    {
        var saved = missions.Store.GetTaskData(MissionKind.MainLine, 0)!;
        (saved.Id, saved.Finish) = (step - 1, 1);
        missions.RestoreMission(missions.CurrentMainline);
        host.Step(5);
        GameEntry.Guide?.StopGuide();
    }

    private static Sys_MainlineMissionEntity MissionModelRow(int id) => DataTableManager.Instance!.Sys_MainlineMission!.Get(id, log: false)!;
}

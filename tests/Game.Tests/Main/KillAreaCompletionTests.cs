using Engine.Diagnostics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.CameraModule;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.TaskKillEnemy;
using Xunit;
using WorldStores = TamselScript.Data.WorldStores;

namespace Game.Tests.Main;

/// <summary>
/// A kill area of the real first map completes: the camera pans to its reward, the arrow shows over it, the hook
/// lets go and the camera comes back, the arrow goes. What recurs in that is made once: a later area's completion and
/// every frame that follows it make nothing.
/// </summary>
public class KillAreaCompletionTests
{
    // Long enough for the pan out, the arrow, the hook's release and the pan back, the arrow hidden and the save landed.
    private const int FramesAfter = 300;

    // The HTTP layer's own handling of an answer now and then makes a few bytes, whatever the request (a finish's save
    // is one): its part is counted apart.
    private const long LayersFew = 64;

    private sealed record Completion(long Call, long Frames, long Network, bool ArrowShown, bool ArrowHiddenAtEnd, bool FollowingAtEnd, string Loud);

    private static Completion Complete(HeadlessGame game, TaskKillEnemy area)
    {
        var host = game.Host;
        var world = GameEntry.World!;
        var drops = GameEntry.UI!.GetForm<FormDrops>(FormDrops.FormName)!;
        var kills = area.Marks.Keys.ToArray();
        var probe = new AllocationProbe();
        host.Host.Runtime.Allocations = probe;
        // The mission line's way is looked for again each second of the wall clock, so whether a look for the way to
        // the next step lands in these frames raced the machine's load: its clock is held while they are counted.
        var bar = HubScreen.TopBar?.SceneObject.GetComponentInChildren<UITopBarMission>();
        var clock = bar?.Now;
        if (bar is not null && clock is not null)
        {
            var held = clock();
            bar.Now = () => held;
        }
        try
        {
            var call = ThreadBytes.Of(() =>
            {
                foreach (var uid in kills) area.OnEnemyDead(uid);
            });
            Assert.True(world.Camera.IsPanning, $"the completion did not pan the camera to the reward (reward placed: {TaskKillEnemySystem.RewardSpawner(area.RewardUid) is not null})");
            var shown = false;
            long frames = 0, network = 0;
            var loud = new List<string>();
            // The frames of the pan and its follow-ups, and on until the save has landed (its answer's frame counted
            // too, however long the server takes on a busy machine).
            var store = WorldStores.Instance.NetDataTaskKillEnemy;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            ThreadBytes.Held(() =>
            {
                for (var f = 0; f < FramesAfter || (store.IsSaving && watch.Elapsed.TotalSeconds < 60); f++)
                {
                    probe.Reset();
                    host.Step();
                    shown |= drops.ArrowShown;
                    var answers = probe.Parts.GetValueOrDefault("network");
                    network += answers;
                    frames += probe.Total - answers;
                    if (probe.Total != 0) loud.Add($"frame {f}: {probe.Total} B ({string.Join(", ", probe.Parts.Where(p => p.Value != 0).Select(p => $"{p.Key} {p.Value}"))})");
                }
            });
            return new Completion(call, frames, network, shown, !drops.ArrowShown,
                ReferenceEquals(world.Camera.CurrentCamera, world.Camera.FollowCamera) && !world.Camera.IsPanning, string.Join("; ", loud));
        }
        finally
        {
            host.Host.Runtime.Allocations = null;
            if (bar is not null && clock is not null) bar.Now = clock;
        }
    }

    [Fact]
    public async Task A_later_areas_completion_pans_shows_its_arrow_and_comes_back_making_nothing()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        // The game's log sinks take a line's characters as it is written (the test's own keeps strings).
        game.Log.Dispose();
        Assert.True(host.StepUntil(() => GameEntry.Analytics is not { ReportsPlayTime: true }, 3000), "the play-time reports did not end");
        var world = GameEntry.World!;
        var system = world.Comps.Find<TaskKillEnemySystem>()!;
        // The area placed and its reward's spawn point with it (the map's boxes are built over several frames).
        Assert.True(host.StepUntil(() => !world.Camera.IsPanning && system.Areas.Count > 0 && TaskKillEnemySystem.RewardSpawner(system.Areas[0].RewardUid) is not null, 3000),
            "the map's kill area and its reward were never placed");
        // No fight comes near while the frames are counted.
        EnemySystem.Current!.Clear();
        var unit = WorldManager.Current!.ConfigData.GetMapUnits(MapUnitType.TaskKillEnemy, world.Data.CurrentMapId)[0];

        var first = Complete(game, system.Areas[0]);
        Assert.True(first.ArrowShown && first.ArrowHiddenAtEnd && first.FollowingAtEnd, $"first: {first}");
        Assert.True(WorldStores.Instance.NetDataTaskKillEnemy.IsFinished(unit.Uid));
        Assert.False(WorldStores.Instance.NetDataTaskKillEnemy.IsSaving, "the finish's save never landed");

        // Two more areas of the same kind, each placed as a map entry places it, its reward held again.
        for (var round = 1; round <= 2; round++)
        {
            var uid = unit.Uid + 9000 + round;
            system.MapUnits = _ => [new ResMapUnit { Uid = uid, ConfigID = unit.ConfigID, WorldPoint = unit.WorldPoint, Size = unit.Size }];
            system.OnWorldEnter(world.Data);
            var later = Complete(game, system.Areas[0]);

            Assert.True(later.ArrowShown && later.ArrowHiddenAtEnd && later.FollowingAtEnd, $"round {round}: {later}");
            Assert.True(later.Call == 0 && later.Frames == 0 && later.Network <= LayersFew,
                $"round {round}: the completion made {later.Call} B, the frames after it {later.Frames} B and {later.Network} B of answers: {later.Loud}");
            Assert.True(WorldStores.Instance.NetDataTaskKillEnemy.IsFinished(uid));
        }
    }
}

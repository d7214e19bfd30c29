/*
 * Checks what happens when the leader enters a map area tied to a guide: the guide starts, a
 * running guide moves on, or the area waits. Each test builds a GuideManager from fakes, publishes
 * it as GuideManager.Instance and registers builders before it loads map 331 into a system. The
 * leader's position is a captured local, so assigning that local moves the leader. Steps of the
 * shared forms fixture then let the system react before the assertions.
 */
using System.Numerics;
using Game.Tests.TamselFramework.Managers.Guide;
using Game.Tests.TamselScript.UI;
using TamselFramework;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Guide;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class GuideTriggerSystemTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly List<GuideTriggerSystem> _systems = new();

    public void Dispose()
    {
        // Leaving the map takes the areas and the marker away.
        foreach (var s in _systems) s.OnWorldExit(null!);
        // Stepped after the exits and before the static manager is cleared, so any work the exits
        // leave for the next frame still finds a manager.
        _c.Step();
        GuideManager.Instance = null;
        _c.Dispose();
    }

    /// <summary>
    /// Keeps the system for Dispose to exit; one made straight through NewSystem would not be taken
    /// off the map.
    /// </summary>
    private GuideTriggerSystem System(GuideManager guide, Func<Vector2> leader)
    {
        var system = NewSystem(guide, leader);
        _systems.Add(system);
        return system;
    }

    /// <summary>
    /// Only map 331 has units. The tests' point (-1, -3.8) is 0.2 from the first unit's WorldPoint,
    /// within its 3 by 1.5 size, while (0, -1) is 2.8 away in y, more than the whole height.
    /// </summary>
    private static GuideTriggerSystem NewSystem(GuideManager guide, Func<Vector2> leader) => new()
    {
        MapUnits = static map => map == 331
            ? [new ResMapUnit { Uid = 3310095, ConfigID = (int)GuideId.TeachAutoAttack, WorldPoint = new Vector2(-1.2f, -3.8f), Size = new Vector2(3f, 1.5f) },
               new ResMapUnit { Uid = 3310096, ConfigID = 77, WorldPoint = new Vector2(20f, 20f) }]
            : [],
        Guide = () => guide,
        Leader = leader,
    };

    [Fact]
    public void The_leader_walking_into_a_map_area_starts_its_guide_once_and_a_finished_guide_places_no_area_again()
    {
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FakeGuideOverlay());
        GuideManager.Instance = guide;
        var starts = 0;
        guide.SetBuilder(GuideId.TeachAutoAttack, run => { starts++; run.AddStep(null); });
        var leader = new Vector2(0f, -1f);
        var areas = System(guide, () => leader);
        areas.LoadMap(331);
        // The area naming no guide is refused; the other one waits for the leader.
        Assert.Single(areas.Areas);
        _c.Step(2);
        Assert.Equal(0, starts);

        leader = new Vector2(-1f, -3.8f);
        areas.OnWorldUpdate(null!);
        _c.Step(2);
        Assert.Equal(1, starts);
        Assert.Empty(areas.Areas);
        guide.StopGuide();
        Assert.Equal(new[] { GuideId.TeachAutoAttack }, records.Recorded);

        // The next run restores the records: the area is not placed, the guide is not offered again.
        var next = TestGuides.Create(records, new FakeGuideOverlay());
        GuideManager.Instance = next;
        next.SetBuilder(GuideId.TeachAutoAttack, run => { starts++; run.AddStep(null); });
        // The leader still stands in the area, so only the shared records object keeps it from
        // being placed.
        var again = System(next, () => leader);
        again.LoadMap(331);
        Assert.Empty(again.Areas);
        Assert.Null(again.Walker);
        Assert.False(next.TryStartGuide(GuideId.TeachAutoAttack));
        Assert.Equal(1, starts);
    }

    [Fact]
    public void An_area_entered_while_another_guide_runs_advances_that_guide_and_stays_for_later()
    {
        var guide = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
        GuideManager.Instance = guide;
        var passed = 0;
        guide.SetBuilder(GuideId.FormTeleportGuide, run =>
        {
            run.AddStep(null);
            // Runs when the guide reaches its second step, so a count of 1 means the area moved it
            // on from the first.
            run.AddStep(() => passed++);
        });
        guide.SetBuilder(GuideId.TeachAutoAttack, run => run.AddStep(null));
        // Must run before the map loads, because the leader already stands in the area.
        Assert.True(guide.TryStartGuide(GuideId.FormTeleportGuide, record: false));
        var leader = new Vector2(-1f, -3.8f);
        var areas = System(guide, () => leader);
        areas.LoadMap(331);
        _c.Step(2);
        Assert.Equal(1, passed);
        Assert.Single(areas.Areas);
    }

    [Fact]
    public void An_area_entered_while_an_unlock_flies_in_leaves_the_next_guide_to_the_unlock()
    {
        var guide = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
        GuideManager.Instance = guide;
        guide.SetBuilder(GuideId.TeachAutoAttack, run => run.AddStep(null));
        var leader = new Vector2(-1f, -3.8f);
        var areas = System(guide, () => leader);
        // Set before the load for the same reason: the leader is inside from the first step.
        areas.FlyInPlaying = static () => true;
        areas.LoadMap(331);
        _c.Step(2);
        Assert.False(guide.IsGuideRunning);
        Assert.Single(areas.Areas);
    }
}

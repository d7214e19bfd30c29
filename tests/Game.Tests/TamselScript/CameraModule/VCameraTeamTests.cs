/*
 * Checks the team camera's ring of slots and its one-time captain badge event by calling
 * VCameraTeam's methods directly, on an object left inactive. The first test builds a ring and
 * measures each slot against Center and distance. The second queues a badge place and ticks by
 * hand, collecting what arrives on a private event bus.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using global::Main;
using global::TamselScript.CameraModule;

namespace Game.Tests.TamselScript.CameraModule;

public sealed class VCameraTeamTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One member and four cover both the lone slot and a shared ring; in both, slot 0 must have
    /// the centre's X and lie the full distance above it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_ring_starts_straight_up_and_each_entry_point_lies_half_a_unit_beyond_its_stand_point(int n)
    {
        var obj = new SceneObject("team camera");
        obj.SetActive(false);
        var display = obj.AddComponent<VCameraTeam>();
        display.BuildSlots(n);
        Assert.Equal(n, display.Slots.Count);
        var first = display.Slots[0];
        Assert.Equal(display.Center.X, first.StandPoint.X, 4);
        Assert.Equal(display.Center.Y + display.distance, first.StandPoint.Y, 4);
        Assert.All(display.Slots, s =>
        {
            Assert.Equal(display.distance, Vector3.Distance(s.StandPoint, display.Center), 4);
            Assert.Equal(VCameraTeam.RunDistance, Vector3.Distance(s.EntryPoint, s.StandPoint), 4);
            Assert.Equal(s.StandPoint.Y + 0.1f, s.TapPoint.Y, 4);
        });
        // No member stands on an empty ring: a tap there takes nobody out.
        Assert.False(display.Tap(first.TapPoint));
    }

    [Fact]
    public void The_captain_badge_place_is_raised_once_the_tick_after_the_leader_starts_in()
    {
        var obj = new SceneObject("team camera");
        obj.SetActive(false);
        var display = obj.AddComponent<VCameraTeam>();
        var bus = new CommonEvent();
        var raised = new List<object?>();
        bus.AddListener(UIEventDefine.FormTeamCaptainBadgeSetPos, raised.Add);
        display.Bus = () => bus;

        display.TickCaptainBadge();
        Assert.Empty(raised);
        var place = new Vector3(1000f, 1000.55f, 0f);
        display.QueueCaptainBadge(place);
        display.TickCaptainBadge();
        // The second tick finds nothing queued, so the list must still hold a single place.
        display.TickCaptainBadge();
        Assert.Equal([(object?)place], raised);
    }
}

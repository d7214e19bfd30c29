/*
 * Exercises the portal button against a TeleportSystem that runs on a fake world with one team
 * member at (3, 4). Make builds all of it and replaces the button's timer and next-frame hooks, so
 * a test moves time on by calling Tick itself. SetBackMode comes before the click because it
 * decides what the click does: false puts the player's door at the leader and starts the
 * cool-down, true starts the flight home without one.
 */
using System.Numerics;
using Game.Tests.TamselScript.WorldModule.Teleport;
using TamselScript.UI;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.Teleport;
using Xunit;

namespace Game.Tests.TamselScript.UI.Portal;

public class BtnPortalTests
{
    private sealed class Ticks : IDisposable
    {
        public Action? Tick { get; set; }
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// NextFrame runs its action at once here, so a change to Interactable can be read right after
    /// the call that caused it. Every ignores the interval and only keeps the callback.
    /// </summary>
    private static (BtnPortal Button, TeleportSystem System, FakeTeleportWorld World, Ticks Timer) Make()
    {
        var world = new FakeTeleportWorld();
        world.Team.Add(new FakeTeleportWorld.Member(1001, new Vector2(3, 4)));
        var system = new TeleportSystem { World = world, DrawArt = false, Table = new WorldEntityTable() };
        system.OnWorldEnter(null!);
        var timer = new Ticks();
        var button = new BtnPortal(null, () => system)
        {
            InDungeon = static () => false,
            CoolDownSeconds = static () => 5f,
            NextFrame = static a => a(),
            Every = (_, tick) =>
            {
                timer.Tick = tick;
                return timer;
            },
        };
        return (button, system, world, timer);
    }

    [Fact]
    public void Away_from_home_a_click_places_the_door_at_the_leader_and_cools_down_for_a_hundred_ticks()
    {
        var (button, system, _, timer) = Make();
        button.SetBackMode(false);
        button.OnClick();
        Assert.NotNull(system.OwnDoor);
        Assert.Equal(new Vector2(3, 4), system.OwnDoor!.CurrentPosition());
        Assert.True(button.IsCoolingDown);
        Assert.False(button.Interactable.Value);
        // A click while cooling does nothing more.
        system.OwnDoor.SetCurrentPosition(Vector2.Zero);
        button.OnClick();
        Assert.Equal(Vector2.Zero, system.OwnDoor.CurrentPosition());
        // 99 of the 100 ticks leave 1/100 of the fill, the 0.01 expected below; the last tick ends
        // the cool-down and disposes the timer.
        for (var i = 0; i < 99; i++) timer.Tick!();
        Assert.Equal(0.01f, button.CoolDownFill.Value, 3);
        Assert.True(button.IsCoolingDown);
        timer.Tick!();
        Assert.False(button.IsCoolingDown);
        Assert.True(button.Interactable.Value);
        Assert.True(timer.Disposed);
    }

    [Fact]
    public void Interactable_changes_within_a_frame_apply_once_on_the_next_frame_with_the_last_value()
    {
        var (button, _, _, timer) = Make();
        var frame = new Queue<Action>();
        button.NextFrame = frame.Enqueue;
        var changes = 0;
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(button.Interactable, _ => changes++);
        // Subscribing may deliver the current value at once, so the count restarts here and covers
        // later changes only.
        changes = 0;
        button.SetBackMode(false);
        button.OnClick();
        Assert.True(button.Interactable.Value);
        Assert.Single(frame);
        frame.Dequeue()();
        Assert.False(button.Interactable.Value);
        Assert.Equal(1, changes);
        for (var i = 0; i < 100; i++) timer.Tick!();
        button.SetBackMode(true);
        // The end of the cool-down and the mode switch both touch Interactable, yet they share one
        // queued action.
        Assert.Single(frame);
        frame.Dequeue()();
        Assert.True(button.Interactable.Value);
    }

    [Fact]
    public void At_home_without_a_home_door_or_teleport_building_the_party_goes_to_map_101s_default_point()
    {
        var (button, system, world, _) = Make();
        // The party already stands on map 101, so the flight needs no map switch.
        world.CurrentMapId = 101;
        button.SetBackMode(true);
        button.OnClick();
        Assert.Equal(TeleportState.Fly, system.CurrentState);
        Assert.Equal(new Vector3(0, -2, 0), system.Target);
        Assert.False(system.SwitchMap);
        Assert.False(button.IsCoolingDown);
    }
}

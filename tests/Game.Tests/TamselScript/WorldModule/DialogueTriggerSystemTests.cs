/*
 * Checks that map areas start their dialog when the leader is inside them. The system gets its
 * units, played set, leader position and frame time through delegates, so the tests move the
 * leader by changing a local and call OnWorldUpdate by hand, with no host step. LoadMap has to
 * come first, since it places the areas that the updates then test.
 */
using System.Numerics;
using Game.Tests.Support;
using global::TamselScript.WorldModule;
using global::TamselScript.WorldModule.Movie;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class DialogueTriggerSystemTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// WorldPoint is the middle: the area spans x 3 to 5 and y -1 to 1, so (5, 1) is its corner.
    /// </summary>
    private static ResMapUnit Unit(int uid, int dialog) => new() { Uid = uid, ConfigID = dialog, WorldPoint = new Vector2(4, 0), Size = new Vector2(2, 2) };

    [Fact]
    public void An_area_starts_its_dialog_once_on_entry_and_a_played_dialog_places_no_area()
    {
        var played = new HashSet<int> { 2 };
        var started = new List<int>();
        var leader = new Vector2(0, 0);
        var system = new DialogueTriggerSystem
        {
            MapUnits = () => [Unit(1, 1), Unit(2, 2)],
            IsPlayed = played.Contains,
            StartDialog = started.Add,
            Leader = () => leader,
            DeltaTime = () => 0.02f,
        };
        system.LoadMap();
        Assert.Single(system.Updates.Entities);
        system.OnWorldUpdate(null!);
        Assert.Empty(started);
        leader = new Vector2(5, 1);   // on the edge counts as inside
        system.OnWorldUpdate(null!);
        Assert.Equal([1], started);
        Assert.Empty(system.Updates.Entities);
        leader = Vector2.Zero;
        system.OnWorldUpdate(null!);
        leader = new Vector2(4, 0);
        system.OnWorldUpdate(null!);
        // StartDialog here does not add to the played set, so it is the area's removal, not
        // IsPlayed, that keeps the second entry silent.
        Assert.Equal([1], started);
    }

    [Fact]
    public void A_leader_standing_inside_at_load_triggers_at_the_first_tick_and_a_dialog_played_meanwhile_is_not_started_again()
    {
        var played = new HashSet<int>();
        var started = new List<int>();
        var system = new DialogueTriggerSystem
        {
            MapUnits = () => [Unit(1, 7), Unit(2, 7)],
            IsPlayed = played.Contains,
            StartDialog = id => { started.Add(id); played.Add(id); },
            Leader = () => new Vector2(4, 0),
            DeltaTime = () => 0.02f,
        };
        // Both units carry dialog 7, not yet played, and the leader stands in both. The first
        // start marks 7 as played, so the second area must check again at trigger time; it goes
        // without starting anything.
        system.LoadMap();
        system.OnWorldUpdate(null!);
        Assert.Equal([7], started);
        Assert.Empty(system.Updates.Entities);
    }
}

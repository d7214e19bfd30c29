using System.Numerics;
using Game.Tests.Support;
using TamselScript.WorldModule;
using TamselScript.WorldModule.TreasureBox;

namespace Game.Tests.TamselScript.WorldModule.TreasureBox;

/// <summary>
/// A box that comes after one of its look has gone (a kill's box, a dug one, one reborn) wears the gone one's chest:
/// it stands as a chest made for it would, and taking it makes nothing.
/// </summary>
[Collection(nameof(TreasureBoxSystem))]
public sealed class TreasureBoxArtReuseTests : IDisposable
{
    private const float Step = 1f / 30f;
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static TreasureBoxSystem NewSystem(FakeBoxWorld world)
    {
        var system = new TreasureBoxSystem { World = world, Table = new global::TamselScript.WorldModule.Entity.WorldEntityTable() };
        TreasureBoxSystem.Reborns = new global::TamselScript.WorldModule.Enemy.RebornMgr(static () => new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc));
        system.OnWorldEnter(null!);
        return system;
    }

    // Every part's look: colour, place, turn, scale, enabling and order, by its path under the chest.
    private static List<string> Look(TreasureBoxArt art)
    {
        var parts = new List<string>();
        void Walk(Engine.Objects.Transform t, string path)
        {
            var shape = t.SceneObject.GetComponent<Engine.Rendering.ShapeRenderer>();
            parts.Add($"{path} {t.SceneObject.ActiveSelf} {t.LocalPosition} {t.LocalEulerAngles} {t.LocalScale}" +
                (shape is null ? "" : $" {shape.Color} {shape.Enabled} {shape.SortingOrder}"));
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).SceneObject.Name);
        }
        Walk(art.Object.Transform, "");
        return parts;
    }

    [Theory]
    [InlineData("Box_Wooden")]
    [InlineData("Box_Golden")]
    public void A_chest_taken_again_after_its_box_opened_and_went_stands_as_a_new_one_and_costs_nothing(string look)
    {
        var world = new FakeBoxWorld();
        var system = NewSystem(world);
        var at = new Vector2(3f, -2f);
        var art = system.TakeArt(look, new Vector2(-5f, 7f));
        // Its box played out (born, idle a while, opened: the lid flown, the parts faded, the sparks out) and went, a
        // first time to warm what a chest's first hiding and showing make, then again.
        var bytes = new long[3];
        var again = art;
        ThreadBytes.Held(() =>
        {
            for (var round = 0; round < bytes.Length; round++)
            {
                foreach (var (clip, seconds) in new[] { (TreasureBoxClip.Birth, 0.2f), (TreasureBoxClip.Idle, 1.3f), (TreasureBoxClip.Disappear, 0.5f) })
                    again.Show(clip, seconds);
                system.ParkArt(again);
                Assert.False(art.Object.ActiveSelf);
                Assert.Equal(1, system.SpareArtCount);
                _host.Step();
                var before = GC.GetAllocatedBytesForCurrentThread();
                again = system.TakeArt(look, at);
                bytes[round] = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Same(art, again);
                Assert.Equal(0, system.SpareArtCount);
                _host.Step();
            }
        });
        Assert.True(bytes[1..].All(b => b == 0), string.Join(", ", bytes));
        var fresh = new TreasureBoxArt(null, look, at);
        Assert.Equal(Look(fresh), Look(again));
        // And its clips show as a new chest's do.
        foreach (var (clip, seconds) in new[] { (TreasureBoxClip.Birth, 0.1f), (TreasureBoxClip.Disappear, 0.3f) })
        {
            fresh.Show(clip, seconds);
            again.Show(clip, seconds);
            Assert.Equal(Look(fresh), Look(again));
        }
        // Another look is not taken for it; the map's end takes those put away with it.
        system.ParkArt(again);
        Assert.NotSame(again, system.TakeArt(look == "Box_Wooden" ? "Box_Golden" : "Box_Wooden", at));
        system.OnWorldExit(null!);
        _host.Step();
        Assert.False(Engine.Objects.EngineObject.IsAlive(again.Object));
        Assert.Equal(0, system.SpareArtCount);
    }

    // The first chest of a look on a map, opened and gone in play: it is put away for the next box making nothing. What
    // a first chest makes once a process is made on another map first.
    [Fact]
    public void The_first_chest_of_a_look_goes_among_the_spares_making_nothing()
    {
        Open(new FakeBoxWorld(), out _);
        var world = new FakeBoxWorld { CountGrantsOnly = true };
        var made = Open(world, out var system);
        Assert.Equal((1, 1), (world.GrantCount, system.SpareArtCount));
        Assert.Equal(0, made);

        long Open(FakeBoxWorld w, out TreasureBoxSystem boxes)
        {
            w.AddRow(1001);
            var s = boxes = NewSystem(w);
            s.CreateBox(new ResMapUnit { Uid = w.NextUid(), ConfigID = 1001, WorldPoint = Vector2.Zero });
            for (var t = 0f; t < 1f; t += Step) s.Tick(Step);
            return ThreadBytes.Of(() =>
            {
                w.LeaderPosition = new Vector2(1f, 0);
                for (var t = 0f; t < TreasureBoxLogic.DisappearSeconds + 3f; t += Step) s.Tick(Step);
            });
        }
    }

    // As a box goes in play: opened by the leader walking in, destroyed after its removal delay; the next box of its
    // look wears its chest.
    [Fact]
    public void The_next_box_of_a_look_after_one_opened_wears_the_gone_ones_chest()
    {
        var world = new FakeBoxWorld();
        world.AddRow(1001);
        var system = NewSystem(world);
        var uid = world.NextUid();
        system.CreateBox(new ResMapUnit { Uid = uid, ConfigID = 1001, WorldPoint = Vector2.Zero });
        var first = system.Get(uid)!;
        var chest = first.Art;
        Assert.NotNull(chest);
        for (var t = 0f; t < 1f; t += Step) system.Tick(Step);
        world.LeaderPosition = new Vector2(1f, 0);
        for (var t = 0f; t < TreasureBoxLogic.DisappearSeconds + 3f; t += Step) system.Tick(Step);
        Assert.Null(system.Get(uid));
        Assert.Equal(1, system.SpareArtCount);

        world.LeaderPosition = new Vector2(50f, 50f);
        var next = world.NextUid();
        system.CreateBox(new ResMapUnit { Uid = next, ConfigID = 1001, WorldPoint = new Vector2(4f, 1f) });
        Assert.Same(chest, system.Get(next)!.Art);
        Assert.True(chest!.Object.ActiveSelf);
        Assert.Equal(new Vector3(4f, 1f, 0), chest.Object.Transform.Position);
    }
}

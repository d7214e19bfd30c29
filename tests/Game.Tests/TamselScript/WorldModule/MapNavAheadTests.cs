/*
 * Checks that MapNavAhead hands out what Prepare started only to a caller asking with the same
 * inputs, and only once. Each test prepares map 331 at the zero position and then takes the root
 * and the walkable bake, which are matched and used up separately. Null is the answer for inputs
 * that do not match and for a result already taken.
 */
using System.Numerics;
using Game.Tests.Support;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public class MapNavAheadTests
{
    /// <summary>
    /// Two calls read the same bytes but must give two objects: the "another file" case relies on
    /// that.
    /// </summary>
    private static global::TamselScript.WorldModule.MapFile File(int id = 331) => MapFileReader.Read(MapFixture.Bytes(id), out _)!;

    [Fact]
    public void Bakes_started_again_for_the_same_map_go_on_and_are_each_taken_once()
    {
        var file = File();
        var ahead = new MapNavAhead();
        ahead.Prepare(331, file, Vector2.Zero);
        var root = ahead.TakeRoot(331, file);
        // The walkable bake still waits: the same map again keeps it, and the root is not made twice.
        ahead.Prepare(331, file, Vector2.Zero);
        Assert.NotNull(root);
        Assert.Null(ahead.TakeRoot(331, file));
        Assert.NotNull(ahead.TakeWalk(331, file, Vector2.Zero));
        // Both taken: a new load of the map starts them anew.
        ahead.Prepare(331, file, Vector2.Zero);
        Assert.NotSame(root, ahead.TakeRoot(331, file));
    }

    public static TheoryData<string> Mismatches => new() { "another map", "another file", "another position" };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_bake_for_other_inputs_is_not_handed_out(string mismatch)
    {
        var file = File();
        var ahead = new MapNavAhead();
        ahead.Prepare(331, file, Vector2.Zero);
        var (map, asked, position) = mismatch switch
        {
            "another map" => (332, file, Vector2.Zero),
            "another file" => (331, File(), Vector2.Zero),
            _ => (331, file, new Vector2(10, 0)),
        };
        Assert.Null(ahead.TakeWalk(map, asked, position));
        // TakeRoot is not given a position, so a different position cannot make it refuse.
        if (mismatch != "another position") Assert.Null(ahead.TakeRoot(map, asked));
        // A refused take must not use up the bake: the right inputs still get it afterwards.
        Assert.NotNull(ahead.TakeWalk(331, file, Vector2.Zero));
    }
}

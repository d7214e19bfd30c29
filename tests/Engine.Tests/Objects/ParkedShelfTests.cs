/*
 * Checks a shelf that parks objects by kind, up to a fixed number for each, and hands them back
 * last in, first out. The test parks one object more than fits for each kind, sums the bytes
 * allocated by the Park calls, then takes everything back in reverse. It runs with the kinds given
 * beforehand and with null in their place.
 */
using Engine.Objects;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Engine.Tests.Objects;

public class ParkedShelfTests
{
    private enum Kind { A, B, C }

    // Objects of every kind park until each kind holds its fill, then come back last in, first out; with the kinds
    // known when the shelf was made, parking makes nothing from the first object on.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Objects_park_by_kind_up_to_the_fill_and_known_kinds_park_without_making_anything(bool kindsKnown)
    {
        using var host = new TestHost();
        const int fill = 6;
        var parent = new SceneObject("Parent").Transform;
        var shelf = new ParkedShelf<Kind, SceneObject>("Shelf", fill, static o => o, kindsKnown ? Enum.GetValues<Kind>() : null);
        shelf.MakeShelf(parent);
        var kinds = Enum.GetValues<Kind>();
        // Seven objects for each kind against a fill of six, so the last one of each must be
        // refused. They are built here, outside the measurement.
        var objects = kinds.ToDictionary(k => k, k => Enumerable.Range(0, fill + 1).Select(i => new SceneObject($"{k}{i}")).ToArray());
        var bytes = 0L;
        ThreadBytes.Held(() =>
        {
            foreach (var kind in kinds)
                foreach (var o in objects[kind])
                {
                    // Read around Park alone, so what the assertion below allocates is not
                    // counted.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var parked = shelf.Park(kind, o, parent);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    Assert.Equal(o != objects[kind][^1], parked);
                }
        });
        // 3 kinds times 6 gives 18; the refused objects are not counted.
        Assert.Equal(kinds.Length * fill, shelf.Count);
        if (kindsKnown) Assert.Equal(0, bytes);
        else Assert.True(bytes > 0, "a kind met only in play makes its room then");
        Assert.All(objects.Values.SelectMany(o => o.Take(fill)), o => Assert.False(o.ActiveInHierarchy));
        foreach (var kind in kinds)
        {
            // Runs from index 5 down to 0, after which the emptied kind answers null.
            for (var i = fill - 1; i >= 0; i--) Assert.Same(objects[kind][i], shelf.TryTake(kind));
            Assert.Null(shelf.TryTake(kind));
        }
    }
}

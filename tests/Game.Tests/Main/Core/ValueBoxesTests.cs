using Main;

namespace Game.Tests.Main.Core;

public class ValueBoxesTests
{
    [Fact]
    public void Each_pair_and_number_comes_back_as_its_own_value_and_a_kept_box_keeps_it()
    {
        // Drop-like pairs sent again and again, the same item with other counts, the count of one as another's id.
        (int Id, int Count)[] pairs = [(1, 5), (1, 6), (5, 1), (2, 5), (1, 5), (-3, 0), (1, 6)];
        var kept = pairs.Select(p => (p, Box: ValueBoxes.Of(p.Id, p.Count))).ToList();
        var numbers = new[] { 1, 5, -3, 0, 1 }.Select(n => (n, Box: ValueBoxes.Of(n))).ToList();

        // What a listener kept is what it was handed, as a fresh box of the value would be, however many came after.
        foreach (var (p, box) in kept)
        {
            Assert.Equal((object)(p.Id, p.Count), box);
            Assert.IsType<ValueTuple<int, int>>(box);
        }
        foreach (var (n, box) in numbers) Assert.Equal((object)n, box);
        // A value sent again boxes nothing.
        Assert.Same(ValueBoxes.Of(1, 5), ValueBoxes.Of(1, 5));
        Assert.Same(ValueBoxes.Of(5), ValueBoxes.Of(5));
    }

    [Fact]
    public void Values_asked_for_from_many_threads_at_once_come_back_as_themselves()
    {
        var wrong = 0;
        Parallel.For(0, 8, t =>
        {
            // Few enough to leave room under the cap for the rest of the process.
            for (var i = 0; i < 32; i++)
            {
                var id = 1_000_000 + t * 100 + i % 8;
                if (!Equals(ValueBoxes.Of(id, i), (id, i)) || !Equals(ValueBoxes.Of(-id), -id)) Interlocked.Increment(ref wrong);
            }
        });
        Assert.Equal(0, wrong);
    }
}

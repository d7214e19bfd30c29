/*
 * Pins the rules of a pool that keeps used objects for the next taker, with a queue per type. Each
 * test builds its own pool, drives it by taking, giving back and releasing, and reads the outcome
 * from object identity, from the count per type or from the number an item carries. Order matters:
 * a type has to be taken once before the pool accepts objects of it, hence the takes whose result
 * is thrown away.
 */
using Game.Tests.Support;
using Main;

namespace Game.Tests.Main;

public class ClassObjectPoolTests
{
    private sealed class Item { public int N; }
    private sealed class Other { }

    [Fact]
    public void Objects_come_back_first_in_first_out_once_the_type_was_taken()
    {
        var pool = new ClassObjectPool();
        var dropped = new Item { N = -1 };
        pool.Enqueue(dropped); // never taken yet: dropped
        var fresh = pool.Dequeue<Item>();
        Assert.NotSame(dropped, fresh);

        var a = new Item { N = 1 };
        var b = new Item { N = 2 };
        pool.Enqueue(a);
        pool.Enqueue(b);

        Assert.Same(a, pool.Dequeue<Item>());
        Assert.Same(b, pool.Dequeue<Item>());
        // Both items are out by now, so the empty queue has to yield a new object and not hand out
        // b twice.
        Assert.NotSame(b, pool.Dequeue<Item>());
    }

    [Fact]
    public void A_second_give_back_is_refused_so_no_two_takers_share_an_object()
    {
        var pool = new ClassObjectPool();
        pool.Dequeue<Item>();
        var a = new Item();
        Assert.True(pool.Enqueue(a));
        // Refused because a is still queued: a second entry would let the two takes below both
        // return it.
        Assert.False(pool.Enqueue(a));
        Assert.Same(a, pool.Dequeue<Item>());
        Assert.NotSame(a, pool.Dequeue<Item>());

        // Taken out again, it may come back again; trimmed away by a release, too.
        Assert.True(pool.Enqueue(a));
        // No reside count is set, so the release empties the queue. The pool must then also forget
        // that a was queued, or the next give-back would be refused.
        pool.Release();
        Assert.True(pool.Enqueue(a));
    }

    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(5, 255, 5)]
    [InlineData(5, -1, 0)]
    public void Release_keeps_the_newest_resident_count(int queued, int resident, int kept)
    {
        var pool = new ClassObjectPool();
        pool.Dequeue<Item>();
        // A resident of -1 means the count is never set, and a release then keeps nothing.
        if (resident >= 0) pool.SetResideCount<Item>((byte)resident);
        var items = Enumerable.Range(0, queued).Select(i => new Item { N = i }).ToList();
        foreach (var item in items) pool.Enqueue(item);

        pool.Release();
        // The second release must change nothing: the reside count is what stays, not an amount
        // taken off per call.
        pool.Release();

        Assert.Equal(kept, pool.CountOf<Item>());
        var left = Enumerable.Range(0, kept).Select(_ => pool.Dequeue<Item>().N).ToList();
        // The oldest go first: with 5 queued and 3 kept, items 0 and 1 are trimmed and 2, 3, 4
        // come out in that order.
        Assert.Equal(Enumerable.Range(queued - kept, kept), left);
    }

    [Fact]
    public void Each_type_has_its_own_queue()
    {
        var pool = new ClassObjectPool();
        pool.Dequeue<Item>();
        pool.Dequeue<Other>();
        pool.Enqueue(new Other());
        Assert.Equal(0, pool.CountOf<Item>());
        Assert.Equal(1, pool.CountOf<Other>());
        Assert.Throws<ArgumentNullException>(() => pool.Enqueue(null!));
    }

    // Made ready at a load: as many as are kept ready are taken and given back, all at once, again and again, making
    // nothing, and a second readying adds none.
    [Fact]
    public void Objects_kept_ready_are_taken_and_given_back_all_at_once_making_nothing()
    {
        var pool = new ClassObjectPool();
        pool.KeepReady<Item>(4);
        pool.KeepReady<Item>(4);
        Assert.Equal(4, pool.CountOf<Item>());
        var taken = new Item[4];
        var bytes = new long[3];
        var first = new HashSet<Item>();
        ThreadBytes.Held(() =>
        {
            for (var round = 0; round < bytes.Length; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < taken.Length; i++) taken[i] = pool.Dequeue<Item>();
                for (var i = 0; i < taken.Length; i++) pool.Enqueue(taken[i]);
                bytes[round] = GC.GetAllocatedBytesForCurrentThread() - before;
                // Compared after the byte count is read, since filling the set allocates and would
                // spoil the round's figure.
                if (round == 0) first.UnionWith(taken);
                else Assert.True(first.SetEquals(taken), "other objects came out");
            }
        });
        Assert.Equal(4, first.Count);
        Assert.All(bytes, b => Assert.Equal(0, b));
    }
}

using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.Socket;

public class RequestIdMapTests
{
    // Ids 1024 apart share a slot of the ring, so the later ones wait beside it; every entry must still be found once.
    public static TheoryData<uint[]> IdSets => new()
    {
        { [1, 2, 3] },
        { [5, 5 + 1024, 5 + 2048, 6] },
        { [0, 1024, 1, 1025] },
        { [uint.MaxValue, uint.MaxValue - 1024, 7] },
        { [.. Enumerable.Range(1, 3000).Select(i => (uint)i)] },
    };

    [Theory]
    [MemberData(nameof(IdSets))]
    public void Every_entry_is_found_once_wherever_its_slot_stands(uint[] ids)
    {
        var map = new RequestIdMap<string>();
        foreach (var id in ids) Assert.True(map.TryAdd(id, $"v{id}"), $"id {id} was refused");
        foreach (var id in ids) Assert.False(map.TryAdd(id, "again"), $"id {id} was taken twice");
        Assert.Equal(ids.Length, map.Count);
        Assert.Equal(ids.Order(), map.Select(e => e.Key).Order());
        Assert.All(map, e => Assert.Equal($"v{e.Key}", e.Value));
        // Taken from the newest back, so entries beside the ring go before the ones in its slots and the other way round.
        foreach (var id in ids.Reverse())
        {
            Assert.True(map.ContainsKey(id), $"id {id} missing before its removal");
            Assert.True(map.TryRemove(id, out var value) && value == $"v{id}", $"id {id} gave {value}");
            Assert.False(map.TryRemove(id, out _), $"id {id} taken twice");
            Assert.False(map.ContainsKey(id), $"id {id} still there");
        }
        Assert.Equal(0, map.Count);
        Assert.Empty(map);
    }

    [Fact]
    public void Set_replaces_in_the_ring_and_beside_it_and_clear_empties_both()
    {
        var map = new RequestIdMap<string>();
        map.Set(3, "a");
        map.Set(3 + 1024, "b");
        map.Set(3, "c");
        map.Set(3 + 1024, "d");
        Assert.Equal(2, map.Count);
        Assert.True(map.TryRemove(3, out var first) && first == "c", $"id 3 gave {first}");
        // The ring's slot is free again while its neighbour still waits beside it: a new id there must not hide it.
        Assert.True(map.TryAdd(3 + 2048, "e"), "the freed slot refused a new id");
        Assert.True(map.ContainsKey(3 + 1024), "the entry beside the ring was lost");
        Assert.False(map.TryAdd(3 + 1024, "f"), "the entry beside the ring was added twice");
        map.Clear();
        Assert.Equal(0, map.Count);
        Assert.False(map.TryRemove(3 + 1024, out _), "clear left the entry beside the ring");
        Assert.False(map.TryRemove(3 + 2048, out _), "clear left the entry in the ring");
        Assert.True(map.TryAdd(3 + 1024, "g") && map.TryRemove(3 + 1024, out var again) && again == "g", "the map does not work after a clear");
    }

    [Fact]
    public void A_taker_on_another_thread_gets_each_entry_once_while_the_adder_runs_ahead_of_the_ring()
    {
        // As the client uses it: ids added in order on one thread and taken on another, up to twice the ring's size
        // ahead, so slots are freed and reused and ids spill beside the ring while the taker works through them.
        const int total = 200_000;
        var map = new RequestIdMap<object>();
        var values = Enumerable.Range(0, 4096).Select(_ => new object()).ToArray();
        long added = 0, taken = 0;
        var failures = new List<string>();
        var taker = new Thread(() =>
        {
            for (uint id = 1; id <= total; id++)
            {
                while (Volatile.Read(ref added) < id) Thread.SpinWait(1);
                if (!map.TryRemove(id, out var value) || !ReferenceEquals(value, values[id % 4096]))
                    lock (failures) failures.Add($"id {id}");
                Volatile.Write(ref taken, id);
                if (failures.Count > 5) return;
            }
        });
        taker.Start();
        for (uint id = 1; id <= total; id++)
        {
            while (id - Volatile.Read(ref taken) > 2048 && taker.IsAlive) Thread.SpinWait(1);
            map.Set(id, values[id % 4096]);
            Volatile.Write(ref added, id);
        }
        taker.Join();
        Assert.True(failures.Count == 0, "entries not taken with their own value: " + string.Join(", ", failures));
        Assert.True(map.Count == 0, $"{map.Count} entries left");
    }
}

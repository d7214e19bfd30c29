using Game.Tests.Support;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.UI;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// What a kill's drops make the first time is made as the scene loads: the first kill's loot is rolled, queued and
/// shown on rolls, notice lists and batches made then, and gives them back to room made then.
/// </summary>
public class DropsReadyTests
{
    // Three items, each alone in its group, so each roll yields all three; a gem-less, box-less list as a kill's is.
    private static readonly DropItemStruct[] Loot =
        [new(DropHelper.TypeItem, 1, 1, 10, 100), new(DropHelper.TypeItem, 2, 2, 3, 100), new(DropHelper.TypeItem, 3, 5, 1, 100)];

    [Fact]
    public async Task The_scenes_load_makes_ready_what_the_first_kills_loot_is_rolled_queued_and_shown_on()
    {
        await using var game = await HeadlessGame.StartAsync();
        var pool = global::Main.MainEntry.ClassObjectPool;
        var factory = GameEntry.Item!;
        Assert.True(pool.CountOf<DropChangeItemData>() >= UIAnimDrops.BatchesReady, $"{pool.CountOf<DropChangeItemData>()} batches ready");
        Assert.True(pool.CountOf<List<(int Kind, int ItemId, int Value)>>() >= UIAnimDrops.BatchesReady, "notice lists ready");
        Assert.True(DropHelper.SpareRolls >= DropHelper.RollsReady, $"{DropHelper.SpareRolls} rolls ready");

        // One show first, so the code's own first run is apart; then the shows that may fly at once, each with its
        // batch and a grant's notices, all out before any is back.
        var batches = new DropChangeItemData[UIAnimDrops.BatchesReady];
        Shows(1);
        var shows = ThreadBytes.Of(() => Shows(batches.Length));
        Assert.Equal(0, factory.DeferredKeyCount);
        Assert.Equal(0, shows);

        void Shows(int count)
        {
            for (var i = 0; i < count; i++)
            {
                batches[i] = pool.Dequeue<DropChangeItemData>();
                batches[i].Reset(default);
                foreach (var e in Loot) batches[i].AddItem(e.DropItemId, e.DropItemNum);
                for (var n = 0; n < ItemFactory.NoticesRoom; n++) factory.QueueDeferredNotice(0, n, 1, -1000 - i);
            }
            for (var i = 0; i < count; i++)
            {
                factory.FlushDeferredNotices(-1000 - i);
                pool.Enqueue(batches[i]);
            }
        }
    }

    // The rolls live on the thread that rolls: a fresh thread has none until they are made ready, then a kill's roll,
    // and a roll inside it, take them and give them back making nothing, the first round too.
    [Fact]
    public void A_kills_roll_and_one_inside_it_roll_on_the_rolls_made_ready_making_nothing()
    {
        var bytes = new long[3];
        var counts = new List<int>();
        // The code's first run (its compiling) on a thread of its own, apart from what is measured.
        var first = new Thread(() => DropHelper.ReturnRoll(DropHelper.RentRoll(Loot)));
        first.Start();
        first.Join();
        var thread = new Thread(() =>
        {
            DropHelper.KeepRollsReady();
            ThreadBytes.Held(() =>
            {
                for (var round = 0; round < 3; round++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var outer = DropHelper.RentRoll(Loot);
                    var inner = DropHelper.RentRoll(Loot);
                    counts.Add(outer.Items.Count + inner.Items.Count);
                    DropHelper.ReturnRoll(inner);
                    DropHelper.ReturnRoll(outer);
                    bytes[round] = GC.GetAllocatedBytesForCurrentThread() - before;
                }
            });
        });
        counts.Capacity = 3;
        thread.Start();
        thread.Join();
        Assert.Equal([6, 6, 6], counts);
        Assert.Equal([0, 0, 0], bytes);
    }
}

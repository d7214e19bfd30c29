using Game.Tests.TamselScript.Data;
using Game.Tests.TamselScript.Data.NetData;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.ItemModule;

/// <summary>The bag against the real server: batches go out as "bag/add", and the next login gives the counts back.</summary>
[Collection(LoginServerCollection.Name)]
public sealed class BagSyncTests : NetDataTestBase
{
    private const int Gold = 1, Wood = 5, NotOnServer = 777;
    private readonly SteppedScheduler _clock = new();

    public BagSyncTests(LoginServerFixture fixture) : base(fixture)
    {
        // The server's table knows gold and wood (content/tables); item 777 exists only on this client.
        TableFixture.Manager((typeof(Sys_ItemIdDBModel), [
            new Sys_ItemIdEntity { Id = Gold, Kind = 1, InitialCount = 100000 },
            new Sys_ItemIdEntity { Id = Wood, Kind = 1, InitialCount = 500 },
            new Sys_ItemIdEntity { Id = NotOnServer, Kind = 1, InitialCount = 10 },
        ]));
        ItemServices.Delay = (seconds, action) => _clock.Schedule(seconds, action);
    }

    /// <summary>A run of the game: a hub, its bag in its slot, the facade over it, logged in.</summary>
    private (BagMgr Bag, ItemFactory Items) Run()
    {
        var bag = new BagMgr(Hub);
        Hub.RegisterRecovery(NetDataSlot.BagMgr, bag);
        LogIn();
        var items = new ItemFactory(bag);
        GameEntry.Item = items;
        return (bag, items);
    }

    /// <summary>Lets the 3 seconds pass and waits for the batch's answer.</summary>
    private void Flush(BagMgr bag)
    {
        _clock.Advance(BagMgr.FlushDelaySeconds);
        Pump(() => !bag.FlushScheduled);
    }

    [Fact]
    public void Counts_changed_in_one_run_come_back_with_the_next_login()
    {
        var (bag, items) = Run();
        Assert.Empty(bag.Items!);

        items.AddItem(Gold, 120, ItemChangeReason.Drops);
        items.CostItem(Gold, 20, ItemChangeReason.StorePurchase);
        items.AddItem(Wood, 7, ItemChangeReason.Drops);
        Flush(bag);

        Hub = NewHub(Fixture.BaseUrl);
        (bag, items) = Run();
        Assert.Equal((100, 7), (items.GetItemCount(Gold), items.GetItemCount(Wood)));
        Assert.DoesNotContain(Log.Errors, e => e.Contains("tamselLog"));
    }

    [Fact]
    public void An_entry_the_server_refuses_is_dropped_alone_and_the_good_counts_of_its_batch_are_stored()
    {
        var (bag, items) = Run();
        items.AddItem(Gold, 10, ItemChangeReason.Drops);
        items.AddItem(NotOnServer, 3, ItemChangeReason.Drops);
        items.AddItem(Wood, 4, ItemChangeReason.Drops);
        Flush(bag);
        Assert.Contains(Log.Errors, e => e.Contains($"bag entry {NotOnServer} was refused by the server: 4010"));
        Assert.Empty(bag.Sending);
        Assert.Empty(bag.Pending);

        // No later change was needed: the next login has the good counts.
        Hub = NewHub(Fixture.BaseUrl);
        (_, items) = Run();
        Assert.Equal((10, 4, 0), (items.GetItemCount(Gold), items.GetItemCount(Wood), items.GetItemCount(NotOnServer)));
    }

    public override void Dispose()
    {
        ItemServices.Reset();
        GameEntry.Item = null;
        DataTableManager.Instance = null;
        base.Dispose();
    }
}

/*
 * Checks which UI events a changed resource id raises through ItemEventHandle, that raising them
 * allocates nothing once the map is filled, and what uid and kind bag entries report. The event
 * order is read from the sends an ItemWorld records. The allocation test puts a bare bus behind
 * ItemServices.Events instead, so no recording adds to its byte counts.
 */
using Game.Tests.Support;
using TamselScript.ItemModule;
using E = TamselScript.ItemModule.ItemEventDefine;

namespace Game.Tests.TamselScript.ItemModule;

public class ItemEventHandleTests
{
    [Theory]
    [InlineData(3, new[] { E.UpdateBar, E.UpdateTileUI, E.UpdateInteractUI, E.UpdateHeroUpgrade, E.UpdateReport })]
    [InlineData(1, new[] { E.UpdateBar, E.UpdateTileUI, E.UpdateInteractUI, E.UpdateReport, E.UpdateDrawCard })]
    [InlineData(2, new[] { E.UpdateBar, E.UpdateReport, E.UpdateDrawCard })]
    [InlineData(-1, new[] { E.UpdateBar })]
    [InlineData(322, new[] { E.UpdateDungeonMat })]
    [InlineData(30001, new[] { E.UpdateExchangeItem, E.UpdateInteractUI })]
    [InlineData(514, new[] { E.UpdateGiftSelectBox })]
    [InlineData(25, new string[0])]
    [InlineData(21, new string[0])]
    [InlineData(999, new string[0])]
    public void A_resource_change_raises_its_ui_events_in_order_with_the_id(int id, string[] keys)
    {
        // An id with an empty key array must leave the record empty; the argument check after it
        // then passes without looking at anything.
        using var w = new ItemWorld();

        new ItemEventHandle().RaiseResourceEvents(id);

        Assert.Equal(keys, w.Events.Select(e => e.Key));
        Assert.All(w.Events, e => Assert.Equal(id, e.Arg));
    }

    // The ids are the resources' own, each changed for the first time after the map was filled.
    [Fact]
    public void A_resources_first_change_after_the_map_is_filled_makes_nothing()
    {
        var bus = new global::Main.CommonEvent();
        var events = ItemServices.Events;
        ItemServices.Events = () => bus;
        try
        {
            var handle = new ItemEventHandle();
            handle.Init();
            // The bus's own first send.
            bus.Dispatch(E.UpdateBar, null);
            // Ids without events are left out, since raising them would prove nothing, and the
            // count check below keeps an empty selection from passing. No id is raised before its
            // own measurement, so a list built on first use would show up as bytes.
            var ids = Enum.GetValues<ItemDefine.ResourceId>().Select(static r => (int)r).Where(static id => ItemEventHandle.EventsOf(id).Count > 0).ToArray();
            var bytes = ids.Select(id => (id, ThreadBytes.Of(() => handle.RaiseResourceEvents(id)))).Where(static b => b.Item2 != 0).ToList();
            Assert.True(ids.Length > 10);
            Assert.Empty(bytes);
        }
        finally { ItemServices.Events = events; }
    }

    [Fact]
    public void Bag_entries_know_their_kind_and_a_resource_entry_is_its_own_uid()
    {
        using var w = new ItemWorld();
        var r = new ResourceItemObj(7, 0);
        Assert.Equal((7, 7, 0), (r.Uid, r.ItemId, r.Count));
        Assert.Equal(1, r.Kind);
        Assert.Equal(-1, new ItemDataObj(123456, 1, 1, 0).Kind);
    }
}

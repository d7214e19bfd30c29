/*
 * Calls NotifyGuideOfNewItems, first on the service itself and then through its interface, and
 * reads the outcome from the "first get" entries of the recording world. Diamond is marked for the
 * guide in both tests and Gold is not, so one map can hold an item that is told and one that is
 * not.
 */
using TamselFramework;
using TamselScript.Equip;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>What the guide is told of new things: the first new piece, and each item its row marks for a first-get guide.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class EquipGuideNoticeTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    /// <summary>
    /// Keeps the order of the calls, so the tests also check that the piece is told before the
    /// items.
    /// </summary>
    private List<string> FirstGets() => World.Calls.Where(c => c.StartsWith("first get", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_guide_hears_of_the_first_new_piece_and_of_each_item_marked_for_it()
    {
        Run();
        // Set after Run, on the row of the table in use.
        DataTableManager.Instance!.Sys_ItemId!.Get(Diamond)!.GuideFlag = true;
        var first = RoleEquipService.Instance.CreateFromTemplate(SwordTemplate)!;
        var second = RoleEquipService.Instance.CreateFromTemplate(ShieldTemplate)!;
        World.Calls.Clear();
        RoleEquipService.Instance.NotifyGuideOfNewItems(new Dictionary<int, int> { [Gold] = 5, [Diamond] = 2 }, [first, second]);
        // A piece is told by its uid and item id, an item by its own id twice. The second piece is
        // left out although it is new as well.
        Assert.Equal([$"first get {first.Uid} {first.ItemId}", $"first get {Diamond} {Diamond}"], FirstGets());

        World.Calls.Clear();
        RoleEquipService.Instance.NotifyGuideOfNewItems(new Dictionary<int, int> { [Gold] = 5 }, null);
        RoleEquipService.Instance.NotifyGuideOfNewItems(null, []);
        Assert.Empty(FirstGets());
    }

    // The drops reach it through the item services' interface: any record list and any map, read in place.
    [Fact]
    public void Through_the_item_services_the_first_piece_of_the_list_and_the_marked_items_are_told()
    {
        Run();
        DataTableManager.Instance!.Sys_ItemId!.Get(Diamond)!.GuideFlag = true;
        var first = RoleEquipService.Instance.CreateFromTemplate(SwordTemplate)!;
        var second = RoleEquipService.Instance.CreateFromTemplate(ShieldTemplate)!;
        // Typed as the interface so that its signature is the one called, with read-only
        // collections of IEquipRecord.
        global::TamselScript.ItemModule.IRoleEquipService service = RoleEquipService.Instance;
        // The sorted map and the single shield show that neither the map type nor a certain piece
        // matters; null and empty arguments tell nothing.
        var cases = new (IReadOnlyDictionary<int, int>? Items, IReadOnlyList<global::TamselScript.ItemModule.IEquipRecord>? Equips, string[] Told)[]
        {
            (new Dictionary<int, int> { [Gold] = 5, [Diamond] = 2 }, [first, second], [$"first get {first.Uid} {first.ItemId}", $"first get {Diamond} {Diamond}"]),
            (new SortedDictionary<int, int> { [Diamond] = 1, [Gold] = 5 }, [second], [$"first get {second.Uid} {second.ItemId}", $"first get {Diamond} {Diamond}"]),
            (null, [], []),
            (new Dictionary<int, int>(), null, []),
        };
        foreach (var (items, equips, told) in cases)
        {
            // Cleared for each case, or the entries of the case before would be counted again.
            World.Calls.Clear();
            service.NotifyGuideOfNewItems(items, equips);
            Assert.Equal(told, FirstGets());
        }
    }
}

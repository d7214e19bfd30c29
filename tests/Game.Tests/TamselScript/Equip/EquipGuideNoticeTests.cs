using TamselFramework;
using TamselScript.Equip;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>What the guide is told of new things: the first new piece, and each item its row marks for a first-get guide.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class EquipGuideNoticeTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private List<string> FirstGets() => World.Calls.Where(c => c.StartsWith("first get", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_guide_hears_of_the_first_new_piece_and_of_each_item_marked_for_it()
    {
        Run();
        DataTableManager.Instance!.Sys_ItemId!.Get(Diamond)!.GuideFlag = true;
        var first = RoleEquipService.Instance.CreateFromTemplate(SwordTemplate)!;
        var second = RoleEquipService.Instance.CreateFromTemplate(ShieldTemplate)!;
        World.Calls.Clear();
        RoleEquipService.Instance.NotifyGuideOfNewItems(new Dictionary<int, int> { [Gold] = 5, [Diamond] = 2 }, [first, second]);
        Assert.Equal([$"first get {first.Uid} {first.ItemId}", $"first get {Diamond} {Diamond}"], FirstGets());

        World.Calls.Clear();
        RoleEquipService.Instance.NotifyGuideOfNewItems(new Dictionary<int, int> { [Gold] = 5 }, null);
        RoleEquipService.Instance.NotifyGuideOfNewItems(null, []);
        Assert.Empty(FirstGets());
    }
}

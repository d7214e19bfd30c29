using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.ItemModule;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.Main;

/// <summary>
/// What a new player sees on the real game, in one game: on the first map the mission's path line, the bag with
/// the resource strip over it, the map's name and the reward fly-outs; in the first dungeon level no path line, a
/// minimap clear of the hub's entries, and the result screen's item cells.
/// </summary>
public sealed class FirstPlayScreensTests
{
    [Fact]
    public async Task A_new_players_screens_on_the_first_map_and_in_the_first_dungeon_level()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var mission = HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>();
        Assert.NotNull(mission);
        // A mission done and not yet claimed draws no line: the team may finish the first one on its own, so
        // the player's tap on the bar claims it and the next mission's line is awaited.
        Assert.True(host.StepUntil(() =>
        {
            if (mission.State == 3) mission.CompleteStep();
            return mission.PathShown;
        }, 3000, Patience), "no path line to the mission on the first map");

        // The bag: the strip shows its two counters with their resources' icons, none over the bag's close button.
        var expected = new Dictionary<int, Sprite?>();
        foreach (var id in new[] { 5, 6 }) UIExtension.LoadItemIcon(id, s => expected[id] = s);
        HubScreen.TopBar!.btnBag!.ClickAction!();
        Assert.True(host.StepUntil(() => ui.GetForm<FormBag>(nameof(FormBag))?.IsActive() == true, 600, Patience));
        var iconsCame = host.StepUntil(() => expected.Count == 2, 600, Patience);
        if (!iconsCame) Assert.False(HubScreen.IconsLoad(host), "the icons load, yet the counters' icons never came");
        host.Step(10);
        var bag = ui.GetForm<FormBag>(nameof(FormBag))!;
        var counters = FormTopStatePanel.Current!.TopBar!.resourceDetails.Where(d => d.SceneObject.ActiveInHierarchy).ToArray();
        Assert.Equal([5, 6], counters.Select(d => d.ResourceId));
        foreach (var counter in counters)
        {
            Assert.NotNull(counter.ItemIcon);
            if (iconsCame) Assert.Same(expected[counter.ResourceId], counter.ItemIcon.Sprite);
            Assert.False(Bounds(counter).Overlaps(Bounds(bag.btnClose!)), $"the counter of {counter.ResourceId} covers the bag's close button");
        }
        bag.btnClose!.ClickAction!();
        host.Step(5);

        // A name told over a form would cover it: it is not shown.
        Assert.NotNull(ui.OpenFormByName(nameof(FormSetting)));
        host.Step(5);
        UIExtension.ShowMapTips(55001);
        Assert.NotEqual(UIExtension.GetString(55001), ui.GetForm<FormTips>(nameof(FormTips))?.LastText);
        ui.CloseFormByName(nameof(FormSetting));
        host.Step(5);

        // The map's name on arrival: under the mission bar, clear of the hub's buttons and of the strip.
        UIExtension.ShowMapTips(1);
        var tips = ui.GetForm<FormTips>(nameof(FormTips));
        Assert.True(host.StepUntil(() => (tips = ui.GetForm<FormTips>(nameof(FormTips))) is { } t && t.transMapTips!.SceneObject.ActiveInHierarchy, 120, Patience));
        host.Step(20);
        var tip = Bounds(tips!.transMapTips!);
        Assert.Empty(HubScreen.TopBarButtonsUnder(tip));
        Assert.False(Bounds(FormTopStatePanel.Current!.TopBar!).Overlaps(tip), "the map name covers the resource strip");

        // A reward without a point of its own: from the middle of the screen to the coin amount and the heroes' entry.
        var rewards = WorldManager.Current!.ScreenRewards;
        var keep = new CommonEvent();
        FormScreenReward.Message? message = null;
        // The layer plays a message and gives it back to the pool at once: this bus keeps it.
        keep.AddListener(CommonEventDefine.ShowScreenReward, m => message = (FormScreenReward.Message)m!);
        rewards.Bus = () => keep;
        ItemServices.Screens.ShowRewards(new Dictionary<int, int> { [1] = 35, [20005] = 1 }, Vector2.Zero);
        rewards.Bus = () => GameEntry.Event?.CommonEvent;
        Assert.NotNull(message);
        Assert.Equal([Center(FormTopStatePanel.Current!.TopBar!.CoinTextRect!), Center(HubScreen.TopBar!.btnHero!)], message.TargetPoints);
        Assert.Equal([10, 1], message.Counts);
        Assert.Equal(Center(ui.GetForm<FormScreenReward>(nameof(FormScreenReward))!), message.StartPoint);

        // Into the first level: no path line there, and a minimap that covers none of the hub's buttons.
        var row = DataTableManager.Instance!.Dungeon_Type1_Enter!.Get(1)!;
        Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Normal, row, "", null));
        Assert.True(host.StepUntil(() => ui.GetForm<FormDungeonMinimap>(nameof(FormDungeonMinimap))?.IsActive() == true, 1200, Patience), "no minimap in the run");
        // Several refreshes of a second each, and longer than a drawn line lasts.
        for (var i = 0; i < 5 * 60; i++)
        {
            host.Step(1);
            Assert.False(mission.PathShown, "a path line inside the dungeon");
        }
        var minimap = ui.GetForm<FormDungeonMinimap>(nameof(FormDungeonMinimap))!;
        // The run's counters hide the hub's buttons; any still drawn stays clear of the minimap.
        var covered = HubScreen.TopBarButtonsUnder(((RectTransform)minimap.DrawMinimapParent!.Transform.Parent!).WorldBounds);
        Assert.True(covered.Count == 0 || HubScreen.TopBar!.FormCanvasGroup!.Alpha == 0f, "the minimap covers " + string.Join(", ", covered));

        // The result: what the team picked up so far and seven kinds more, as cells five a row with their counts.
        WorldManager.Current!.SetPauseAI(true);
        var shown = GameEntry.Item!.RunCollectedItemList().ToDictionary(d => d.ItemId, d => d.Count);
        var collected = new Dictionary<int, int> { [1] = 370, [2] = 5, [5] = 29, [6] = 6, [7] = 2, [15] = 1, [25] = 3 };
        GameEntry.Item.CollectRunItems(collected);
        foreach (var (id, count) in collected) shown[id] = shown.GetValueOrDefault(id) + count;
        var rows = (shown.Count + FiveARow - 1) / FiveARow;
        var exit = ui.OpenFormOfType<FormDungeonExit>(row)!;
        Assert.True(host.StepUntil(() => exit.IsActive() && Cells(exit).Count == rows * FiveARow, 600, Patience));
        if (!host.StepUntil(() => Cells(exit).Count(c => c._icon?.Sprite is not null) >= shown.Count, 600, Patience))
            Assert.False(HubScreen.IconsLoad(host), "the icons load, yet the cells stayed without them");
        Assert.Equal(shown.OrderBy(p => p.Key), exit.ShownDrops.Select(d => KeyValuePair.Create(d.ItemId, d.Count)).OrderBy(p => p.Key));
        foreach (var (cell, i) in Cells(exit).Select((c, i) => (c, i)))
        {
            if (i < shown.Count) Assert.Contains(exit.ShownDrops[i].Count.ToString(CultureInfo.InvariantCulture), cell._count!.Text);
            else Assert.True(cell._count!.Text.Length == 0 || !cell._count.SceneObject.ActiveInHierarchy, $"cell {i} past the end shows a count");
        }
        Assert.False(exit.txtLoot!.SceneObject.ActiveInHierarchy);
        Assert.Contains("x" + shown[1].ToString(CultureInfo.InvariantCulture), exit.LootText);
        exit.btnExit!.ClickAction!();
        host.Step(5);
        Assert.False(exit.IsActive());
    }

    private const int FiveARow = 5;
    /// <summary>Wall-clock seconds a wait may take on a busy machine before its frames run out.</summary>
    private const double Patience = 60;

    private static RectF Bounds(Engine.Objects.Component c) => ((RectTransform)c.Transform).WorldBounds;

    private static Vector2 Center(Engine.Objects.Component c) => UIExtension.GetRectCenterWorld((RectTransform)c.Transform);

    /// <summary>The shown rows' cells, top row first.</summary>
    private static List<FormBagRowCellView> Cells(FormDungeonExit exit) =>
        exit.ScrollerRewardsContent!.SceneObject.GetComponentsInChildren<FormBagCellView>()
            .Where(r => r.SceneObject.ActiveInHierarchy)
            .OrderByDescending(r => ((RectTransform)r.Transform).WorldBounds.Y)
            .SelectMany(r => r.rowCellViews).ToList();
}

using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.Equip;
using TamselScript.ItemModule;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>
/// The entrances that share the level row, on the real game: the resource list's rows with their difficulty steps
/// and tile locks, the roguelike list, the resource portal's panel; and the hero screen's picture and numbers.
/// </summary>
public sealed class DungeonEntrancesOnTheGameTests
{
    // The level lists showed their materials as bare icons: each carries what playing its level through gives of it
    // (the normal level's clear reward and monsters, the mine's and the forest's monsters and pickings, the roguelike
    // rooms' monsters), as a new player first meets them. A goblin that has never died drops its diamonds in place of
    // its ore: level 1's two goblins bring a new player 3 ore, not the 6 the list said, and 6 once a goblin has died.
    [Fact]
    public async Task A_level_lists_materials_carry_what_the_level_gives_of_them()
    {
        await using var game = await HubScreen.StartAsync();
        (string Form, int RowId, string Shown)[] cases =
        [
            (nameof(FormDungeonEntrance), 1, "5:29-35,6:3"),
            (nameof(FormDunResEnter), 3001, "6:13,1:65-85"),
            (nameof(FormDunResEnter), 3101, "5:21,1:70-155"),
            (nameof(FormDungeonEntrance_Roguelike), 600000, "5:56,6:6"),
        ];
        AssertShown(game.Host, cases);
        WorldStores.Instance.MapDataMgr.AddRoleDeath(Goblin);
        AssertShown(game.Host, [(nameof(FormDungeonEntrance), 1, "5:29-35,6:6"), (nameof(FormDungeonEntrance_Roguelike), 600000, "5:56,6:9")]);
    }

    private const int Goblin = 2002101;

    private static void AssertShown(TestHost host, (string Form, int RowId, string Shown)[] cases)
    {
        var ui = GameEntry.UI!;
        foreach (var (form, rowId, expected) in cases)
        {
            var list = ui.OpenFormByName(form)!;
            host.Step(3);
            var cells = list is FormDungeonEntrance levels ? levels.LevelCells.ToList()
                : ((FormDunResEnter)list).scroller!.ActiveCellViews.OfType<FormDungeonEntranceType1CellView>().ToList();
            var cell = cells.Single(c => c.Config?.Id == rowId);
            var shown = string.Join(",", cell._materialButtons.Where(s => s.SceneObject.ActiveSelf).Select(s => $"{s.Item?.ItemId}:{s._count!.Text}"));
            Assert.True(expected == shown, $"{form} level {rowId} shows {shown}, not {expected}");
            list.Close();
            host.Step(3);
        }
    }

    // The level buttons' holder shows while either button does and spans both places: at the top level the "-" was
    // left alone beside an empty place and read as a stray button.
    private static void AssertLevelSteps(FormDungeonEntranceType1CellView cell)
    {
        var steps = cell._levelSteps;
        Assert.NotNull(steps);
        Assert.Equal(cell._upLevelBtn!.SceneObject.ActiveSelf || cell._downLevelBtn!.SceneObject.ActiveSelf, steps.ActiveSelf);
        var box = ((RectTransform)steps.Transform).WorldBounds;
        foreach (var b in new[] { cell._upLevelBtn, cell._downLevelBtn! })
        {
            var r = ((RectTransform)b.Transform).WorldBounds;
            Assert.True(r.X >= box.X && r.XMax <= box.XMax && r.Y >= box.Y && r.YMax <= box.YMax, $"{b.SceneObject.Name} {r} outside {box}");
        }
    }

    [Fact]
    public async Task The_shared_level_row_serves_the_resource_and_roguelike_lists_and_the_portal_enters_without_paying()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var service = GameEntry.Dungeon!;

        // The resource list: one shared row per dungeon; its up step binds the next difficulty, locked by its tile.
        var list = (FormDunResEnter)ui.OpenFormByName(nameof(FormDunResEnter))!;
        host.Step(3);
        var cells = list.scroller!.ActiveCellViews.OfType<FormDunResEnterCellView>().ToList();
        Assert.Equal(DungeonEntranceVMExtension.TeamPowerText(), list.TxtFightNumsShow!.Text);
        Assert.Equal(list.Rows.Select(r => r.Id), cells.Select(c => c.ResourceRow!.Id).Order());
        var mine = cells.Single(c => c.ResourceRow!.Id == 3001);
        Assert.Equal(FormDungeonEntranceType1CellView.SlotItems(mine.Config).Count, mine._materialButtons.Count(b => b.SceneObject.ActiveSelf));
        Assert.Matches(@"^\d+/\d+$", mine._enterTxt!.Text);
        Assert.True(mine._enterMatImg!.SceneObject.ActiveSelf);
        Assert.Equal("Time limit 60s", mine._timerShow!.Text);
        Assert.Equal((true, false), (mine._upLevelBtn!.SceneObject.ActiveSelf, mine._downLevelBtn!.SceneObject.ActiveSelf));
        foreach (var cell in cells) AssertLevelSteps(cell);
        mine._upLevelBtn.ClickAction!();
        Assert.Equal(3002, mine.ResourceRow!.Id);
        var tileOpen = DungeonEntranceResVM.TileKeys(mine.ResourceRow!).All(static t => WorldManager.Current!.IsTileUnlocked(t.MapId, t.TileKey));
        Assert.Equal(tileOpen ? (0, "") : (DungeonLevelGate.LockedByLevel, UIExtension.GetString(DungeonLevelGate.TextTileLock)),
            (mine.LockState, mine._lockTransTxt!.Text));
        Assert.Equal((false, true), (mine._upLevelBtn.SceneObject.ActiveSelf, mine._downLevelBtn.SceneObject.ActiveSelf));
        AssertLevelSteps(mine);
        if (!tileOpen)
        {
            mine.OnEnterClicked();
            Assert.Null(service.CurrentRun);
        }
        mine._downLevelBtn.ClickAction!();
        Assert.Equal(3001, mine.ResourceRow!.Id);
        list.Close();
        host.Step();
        Assert.Null(FormDungeonEntranceType1CellView.TileConditionsById);

        // The roguelike list: every roguelike level but a guided one, in the shared row.
        var rogue = (FormDungeonEntrance_Roguelike)ui.OpenFormByName(nameof(FormDungeonEntrance_Roguelike))!;
        host.Step(3);
        Assert.Equal(DataTableManager.Instance!.Dungeon_Type5_Enter!.GetList().Where(r => r.Level != 0).Select(r => r.Id), rogue.RogueRows.Select(r => r.Id));
        Assert.Empty(rogue.Rows);
        Assert.Equal(rogue.RogueRows.Count, rogue.LevelCells.Count(c => c.Config is Dungeon_Type5_EnterEntity));
        Assert.Equal(0, rogue.NextLevelIndex());
        rogue.Close();
        host.Step();

        // The resource portal: the row's name, time and yields; entering spends nothing, the run pays at its end.
        var portal = (FormDunResEnter_World)ui.OpenFormByName(nameof(FormDunResEnter_World), 3001)!;
        host.Step(2);
        Assert.Equal(("Ore Mine", "Time limit 60s"), (portal._nameShow!.Text, portal._timerShow!.Text));
        Assert.True(WorldManager.Current!.PauseAI);
        var (costItem, costCount) = portal.Model.EnterCost;
        var short_ = GameEntry.Item!.GetItemCount(costItem) < costCount;
        if (short_)
        {
            Assert.Equal(DungeonEntranceResWorldVM.LacksCost, portal.Enter());
            Assert.True(portal.IsActive());
            GameEntry.Item.AddItem(costItem, costCount, ItemChangeReason.DEFAULT);
        }
        var held = GameEntry.Item.GetItemCount(costItem);
        Assert.Equal(DungeonEntranceResWorldVM.Entered, portal.Enter());
        Assert.IsType<DungeonResourcesFactory>(service.CurrentRun);
        Assert.Equal(held, GameEntry.Item.GetItemCount(costItem));
        Assert.False(portal.IsActive());
        // A second entry while in the run is refused.
        var again = (FormDunResEnter_World)ui.OpenFormByName(nameof(FormDunResEnter_World), 3001)!;
        Assert.Equal(DungeonEntranceResWorldVM.NotEntered, again.Enter());
        again.Close();
        service.LeaveCurrentRun();
    }

    [Fact]
    public async Task The_hero_screen_shows_the_leaders_real_numbers_and_a_picture_of_half_the_screen()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var role = GameEntry.UI!.OpenFormOfType<FormRoleInfo>()!;
        Assert.True(host.StepUntil(() => role.ViewModel?.fightPower.Value > 0, 120), $"the hero screen never showed a fight power: {role.ViewModel?.fightPower.Value.ToString() ?? "no view model"}");
        var vm = role.ViewModel!;
        Assert.All(new[] { vm.fightPower.Value, vm.maxHp.Value, vm.attack.Value }, v => Assert.True(v > 0));
        Assert.Equal(vm.fightPower.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), role._fightPower!.Text);
        var device = Engine.EngineRuntime.Current.Rendering.Device!;
        Assert.Equal((device.Width / 2, device.Height / 2), (role.HeroTexture!.Width, role.HeroTexture.Height));
        Assert.Same(role.HeroTexture, role._teamTexture!.Texture);
        var rect = (Engine.UI.RectTransform)role._teamTexture.Transform;
        Assert.Equal(rect.Rect.Height * device.Width / device.Height, rect.Rect.Width, 1f);
        role.Close();
        host.Step(2);
        Assert.Null(role.HeroTexture);
        Assert.False(WorldManager.Current!.Camera.HeroCamera!.Enabled);
    }

    /// <summary>
    /// The level list's "held/needed" counts follow the bag while the list is up: a run's loot arriving while it showed
    /// left the old count beside a fuller top bar.
    /// </summary>
    [Fact]
    public async Task The_level_lists_held_counts_follow_the_bag_while_it_shows()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var list = (FormDungeonEntrance)GameEntry.UI!.OpenFormByName(nameof(FormDungeonEntrance))!;
        host.Step(3);
        // A level that costs gold: its row shows the gold held over the price.
        const int Gold = 1;
        var paid = list.LevelCells.First(c => c._enterTxt!.SceneObject.ActiveInHierarchy && c._enterTxt.Text.Contains('/'));
        var price = paid._enterTxt!.Text.Split('/')[1];
        Assert.Equal($"{GameEntry.Item!.GetItemCount(Gold)}/{price}", paid._enterTxt.Text);

        foreach (var change in new[] { 500, -200 })
        {
            if (change > 0) GameEntry.Item.AddItem(Gold, change, ItemChangeReason.DEFAULT);
            else GameEntry.Item.CostItem(Gold, -change, ItemChangeReason.DEFAULT);
            host.Step(2);
            Assert.Equal($"{GameEntry.Item.GetItemCount(Gold)}/{price}", paid._enterTxt.Text);
        }
        list.Close();
    }

    /// <summary>
    /// A cleared level with a raid ticket held asks first; answering the dialog entered the run (or cleared it) while
    /// the list stayed open under the dialog, and it showed again over the running room. Both answers close the list,
    /// as a direct entry does.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_level_entered_or_cleared_through_the_ticket_dialog_takes_its_list_away(bool useTicket)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var service = GameEntry.Dungeon!;
        service.Progress.RaiseProgress(DungeonMgr.Type1NewestKey, 1);
        global::TamselScript.DungeonService.DungeonService.SetAutoClear(false);
        var ticket = DataTableManager.Instance!.Sys_CostItem!.Get(DungeonLevelGate.TicketCostRow)!.ItemId;
        GameEntry.Item!.AddItem(ticket, 1, ItemChangeReason.DEFAULT);

        var list = (FormDungeonEntrance)ui.OpenFormByName(nameof(FormDungeonEntrance))!;
        host.Step(3);
        var cleared = list.LevelCells.First(c => c.Config is Dungeon_Type1_EnterEntity { Level: 1 });
        cleared._enterBtn!.ClickAction!();
        host.Step(2);
        var dialog = ui.GetForm<FormDungeonAutoTicket>(nameof(FormDungeonAutoTicket));
        Assert.True(dialog?.IsActive());
        Assert.True(list.IsActive());

        (useTicket ? dialog!.btnUseTicket : dialog!.btnEnter)!.ClickAction!();
        host.Step(3);
        Assert.False(dialog.IsActive());
        Assert.False(list.IsActive());
        Assert.Equal(!useTicket, service.CurrentRun is not null);
    }
}

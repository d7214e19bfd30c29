/*
 * Tests DungeonLevelGate on node-map rows, whose progress is stored as a row id and not as a
 * level. The constructor points Prefs at a temporary file and adds three stages, rooms for the
 * first and the two ticket cost rows to the shared tables. Passed writes the progress and Gate
 * builds the gate for a row. The tests then compare its answers with the bag, the opened forms and
 * the current run.
 */
using Engine.Storage;
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.ItemModule;
using Service = global::TamselScript.DungeonService.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>The level gate over node-map rows: progress is a row id, the raid ticket has its own cost row.</summary>
public class DungeonLevelGateType2Tests : IDisposable
{
    /// <summary>
    /// The stage constants are row ids; the rows' Stage values are 1 to 3.
    /// </summary>
    private const int NodeTicket = 16, Stage1 = 2001, Stage2 = 2002, Stage3 = 2003;
    /// <summary>
    /// Only node-map entries get a factory here; for another type the callback returns null.
    /// </summary>
    private readonly DungeonRig _rig = new(type => type == DungeonType.Type2_Fumo ? new DungeonType2Factory(() => 0) : null);
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "gate2-" + Guid.NewGuid() + ".json");

    public DungeonLevelGateType2Tests()
    {
        Prefs.Use(new PreferenceStore(_prefs));
        // Entering Stage1 costs two of item 7, clearing it by ticket gives nine of item 5, and
        // Stage2 needs row 2001 passed. The two ticket rows name different items, so a gate that
        // reads the wrong row is noticed.
        TableFixture.AddTo(DataTableManager.Instance!,
            (typeof(Dungeon_Type2_EnterDBModel), [
                new Dungeon_Type2_EnterEntity { Id = Stage1, Stage = 1, RoomCount = 1, EnterCost = "(7,2)", AutoClearReward = "1:(5,9,100)" },
                new Dungeon_Type2_EnterEntity { Id = Stage2, Stage = 2, RoomCount = 1, UnlockConditions = "(2,2001)" },
                new Dungeon_Type2_EnterEntity { Id = Stage3, Stage = 3, RoomCount = 1 }]),
            (typeof(Dungeon_Type2_MonsterRoomInfoDBModel), [
                new Dungeon_Type2_MonsterRoomInfoEntity { Id = 101, DungeonId = Stage1, RoomValue = DungeonRig.Map, RoomIndex = 1, TurnCount = 1, MonsterPool = "(1001,0)", Area1 = "(1,2,1)" },
                new Dungeon_Type2_MonsterRoomInfoEntity { Id = 103, DungeonId = Stage1, RoomValue = DungeonRig.Map, RoomIndex = 3, TurnCount = 1, MonsterPool = "(1003,0)", Area1 = "(1,1,1)" }]),
            (typeof(Sys_CostItemDBModel), [
                new Sys_CostItemEntity { Id = DungeonLevelGate.TicketCostRow, ItemId = DungeonRig.Ticket, Count = 1 },
                new Sys_CostItemEntity { Id = DungeonLevelGate.Type2TicketCostRow, ItemId = NodeTicket, Count = 1 }]));
    }

    public void Dispose()
    {
        _rig.Dispose();
        File.Delete(_prefs);
    }

    private static Dungeon_Type2_EnterEntity Row(int id) => DataTableManager.Instance!.Dungeon_Type2_Enter!.Get(id)!;

    private DungeonLevelGate Gate(int id) => new(_rig.Service, Row(id));

    private void Passed(int rowId) => _rig.Progress.SetProgress(DungeonMgr.Type2NewestKey, rowId, save: false);

    /// <summary>
    /// Progress 2002 names stage 2, which clears stages 1 and 2 but not 3. Progress 0 names no row
    /// and clears nothing on a new gate.
    /// </summary>
    [Theory]
    // Progress names a row: a stage is cleared when that row's stage reaches it.
    [InlineData(Stage2, Stage1, true)]
    [InlineData(Stage2, Stage2, true)]
    [InlineData(Stage2, Stage3, false)]
    [InlineData(0, Stage1, false)]
    public void A_stage_is_cleared_by_the_stage_of_the_row_the_progress_names(int passed, int row, bool cleared)
    {
        Passed(passed);
        Assert.Equal(cleared, Gate(row).IsStageCleared);
    }

    [Fact]
    public void A_progress_naming_no_row_keeps_the_last_answer()
    {
        var gate = Gate(Stage1);
        Assert.False(gate.IsStageCleared);
        Passed(Stage1);
        Assert.True(gate.IsStageCleared);
        // IsStageCleared follows the progress on each read here, but 9999 finds no row to compare,
        // so the earlier true stays.
        Passed(9999);
        Assert.True(gate.IsStageCleared);
    }

    /// <summary>
    /// The normal progress is set to 5000, above the required 2001, so a gate that read the wrong
    /// key would be open in the first case.
    /// </summary>
    [Theory]
    [InlineData(0, DungeonLevelGate.LockedByProgress, 123)]
    [InlineData(Stage1, 0, 0)]
    public void The_progress_condition_reads_the_node_map_progress(int passed, int state, int text)
    {
        // The normal dungeon's progress does not open a node-map stage.
        _rig.Progress.SetProgress(DungeonMgr.Type1NewestKey, 5000, save: false);
        Passed(passed);
        var gate = Gate(Stage2);
        gate.RefreshLock();
        Assert.Equal((state, text), (gate.LockState, gate.LockTextId));
    }

    [Fact]
    public void A_cleared_stage_asks_with_the_node_map_ticket_row_and_clears_with_its_own_drops()
    {
        Passed(Stage1);
        _rig.Bag.Bag[NodeTicket] = 1;
        // The normal dungeon's ticket does not count here.
        _rig.Bag.Bag[DungeonRig.Ticket] = 0;
        // Auto-clear has not been switched on, so the click opens the dialog and spends nothing
        // yet.
        Assert.Equal(DungeonLevelGate.TicketAsked, Gate(Stage1).OnEnterClicked());
        Assert.Equal("ticket 102", _rig.Forms.Opened[^1]);
        Assert.True(_rig.Forms.Ticket!.Value.UseTicket());
        // Using the ticket also takes the entry cost, 5 - 2 = 3, and opens the exit form without
        // starting a run.
        Assert.Equal((0, 3), (_rig.Bag.Bag[NodeTicket], _rig.Bag.Bag[7]));
        Assert.Equal("exit " + Stage1, _rig.Forms.Opened[^1]);
        Assert.Null(_rig.Service.CurrentRun);
        _rig.Forms.ExitClosed!();
        // The drops reach the bag only when the exit form closes.
        Assert.Equal(9, _rig.Bag.Bag[5]);
        Assert.Equal(Stage1, _rig.Service.GetPassedLevel(DungeonType.Type2_Fumo));
    }

    [Fact]
    public void An_uncleared_stage_is_entered_as_a_node_map_run_paying_its_cost_once()
    {
        Service.SetAutoClear(true);
        // With auto-clear on, these tickets could settle a cleared stage at once. This stage is
        // not cleared, so they stay at 3 and only the cost is paid, 5 - 2 = 3.
        _rig.Bag.Bag[NodeTicket] = 3;
        Assert.Equal(DungeonLevelGate.Entered, Gate(Stage1).OnEnterClicked());
        Assert.Equal(DungeonType.Type2_Fumo, _rig.Service.CurrentRun!.DungeonType);
        Assert.Equal((3, 3), (_rig.Bag.Bag[NodeTicket], _rig.Bag.Bag[7]));
    }
}

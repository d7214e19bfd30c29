/*
 * Tests DungeonLevelGate on normal dungeon rows: whether a row is locked, and what a click on it
 * does. The tests set progress, player level and bag contents on the rig, build a gate and compare
 * the result code with what was spent and opened. A cleared level can be settled with a ticket and
 * no run, at once with auto-clear on or through a dialog with it off. Otherwise the cost is taken
 * and a run starts.
 */
using Engine.Storage;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.ItemModule;
using Service = global::TamselScript.DungeonService.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

public class DungeonLevelGateTests : IDisposable
{
    private readonly DungeonRig _rig = new();
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "gate-" + Guid.NewGuid() + ".json");

    /// <summary>
    /// Field initialisers run first, so the rig and the path exist here; the static Prefs then gets
    /// a file of this test's own.
    /// </summary>
    public DungeonLevelGateTests() => Prefs.Use(new PreferenceStore(_prefs));

    public void Dispose()
    {
        _rig.Dispose();
        File.Delete(_prefs);
    }

    private DungeonLevelGate Gate(string unlock = "")
    {
        var row = _rig.Row(DungeonRig.Level1);
        // The gate reads its unlock conditions from RewardPairs, written as (kind,value) pairs.
        row.RewardPairs = unlock;
        return new DungeonLevelGate(_rig.Service, row);
    }

    private void Passed(int level) => _rig.Progress.SetProgress(DungeonMgr.Type1NewestKey, level, save: false);

    /// <summary>
    /// Kind 1 compares the player level and locks with -1 and text 103; kind 2 compares the passed
    /// level and locks with -2 and text 123. So "(2,2)" with level 1 passed stays locked even at
    /// player level 9. In "(2,2)|(1,50)" the first condition holds, and the row opens although the
    /// player is only level 1.
    /// </summary>
    [Theory]
    [InlineData("", 0, 1, 0, 0)]
    [InlineData("(1,5)", 0, 1, -1, 103)]
    [InlineData("(1,5)", 0, 5, 0, 0)]
    [InlineData("(2,2)", 1, 9, -2, 123)]
    [InlineData("(2,2)|(1,50)", 2, 1, 0, 0)]
    [InlineData("(3,99)", 0, 9, -1, 103)]
    [InlineData("(3,7)|(1,2)", 0, 1, -1, 103)]
    public void Locked_rows_carry_their_reason(string unlock, int passed, int playerLevel, int state, int text)
    {
        Passed(passed);
        _rig.Bag.PlayerLevel = playerLevel;
        var gate = Gate(unlock);
        gate.RefreshLock();
        Assert.Equal((state, text), (gate.LockState, gate.LockTextId));
        if (state < 0)
        {
            Assert.Equal(state, gate.EnterDungeon());
            Assert.Null(_rig.Service.CurrentRun);
            // A refused entry leaves item 7 at the rig's starting amount of 5.
            Assert.Equal(5, _rig.Bag.Bag[7]);
        }
    }

    [Fact]
    public void A_cleared_level_with_auto_clear_on_spends_ticket_and_cost_and_grants_the_loot_once_on_closing()
    {
        Passed(1);
        _rig.Bag.Bag[DungeonRig.Ticket] = 2;
        Service.SetAutoClear(true);
        Assert.Equal(DungeonLevelGate.AutoCleared, Gate().OnEnterClicked());
        Assert.Equal((1, 3), (_rig.Bag.Bag[DungeonRig.Ticket], _rig.Bag.Bag[7]));
        Assert.Null(_rig.Service.CurrentRun);
        // The loot is held back until the exit form closes, and the second close below must add
        // nothing to the 12.
        Assert.False(_rig.Bag.Bag.ContainsKey(5));
        Assert.Equal(DropMode.Normal, DropHelper.Mode);
        _rig.Forms.ExitClosed!();
        _rig.Forms.ExitClosed!();
        Assert.Equal(12, _rig.Bag.Bag[5]);
        Assert.Equal(1, _rig.Progress.GetProgress(DungeonMgr.Type1NewestKey));
    }

    [Fact]
    public void With_auto_clear_off_the_ticket_dialog_asks_and_either_answer_works()
    {
        Passed(1);
        _rig.Bag.Bag[DungeonRig.Ticket] = 1;
        Assert.False(Service.IsAutoClearOn());
        Assert.Equal(DungeonLevelGate.TicketAsked, Gate().OnEnterClicked());
        var (enter, useTicket) = _rig.Forms.Ticket!.Value;
        Assert.True(useTicket());
        Assert.Equal(0, _rig.Bag.Bag[DungeonRig.Ticket]);
        // The only ticket is spent, so a second use fails and shows a tip. The enter answer still
        // works afterwards.
        Assert.False(useTicket());
        Assert.Equal("tip 104", _rig.Forms.Opened[^1]);
        enter();
        Assert.NotNull(_rig.Service.CurrentRun);
        // A second entry while the run is current is refused and spends nothing.
        _rig.Bag.Bag[7] = 9;
        Assert.Equal(DungeonLevelGate.NotEntered, Gate().EnterDungeon());
        Assert.Equal(9, _rig.Bag.Bag[7]);
    }

    /// <summary>
    /// Auto-clear is on in each case. An uncleared level is entered and keeps its ticket, a cleared
    /// one without a ticket is entered for the cost of 2, and holding 1 of item 7 is too little, so
    /// nothing is spent.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5, DungeonLevelGate.Entered, 3, 1)]
    [InlineData(1, 0, 5, DungeonLevelGate.Entered, 3, 0)]
    [InlineData(1, 1, 1, DungeonLevelGate.CostMissing, 1, 1)]
    public void Without_a_ticket_or_the_cost_the_level_is_entered_or_refused(int passed, int tickets, int held, int result, int heldAfter, int ticketsAfter)
    {
        Passed(passed);
        Service.SetAutoClear(true);
        _rig.Bag.Bag[DungeonRig.Ticket] = tickets;
        _rig.Bag.Bag[7] = held;
        Assert.Equal(result, Gate().OnEnterClicked());
        Assert.Equal((heldAfter, ticketsAfter), (_rig.Bag.Bag[7], _rig.Bag.Bag[DungeonRig.Ticket]));
        Assert.Equal(result == DungeonLevelGate.Entered, _rig.Service.CurrentRun is not null);
    }
}

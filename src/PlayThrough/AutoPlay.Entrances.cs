namespace PlayThrough;

public sealed partial class AutoPlay
{
    /// <summary>
    /// Finds a dungeon's form as a player does: the hub's dungeon entry, the overview's card of the dungeon list,
    /// then (given) one of the list's own buttons, each tapped where it is drawn, a press at a time. True once a
    /// form of type <typeparamref name="T"/> shows; the run fails when it does not come.
    /// </summary>
    private bool ThroughEntrance<T>(Func<FormDungeonEntrance, UIAnimButton?>? listButton) where T : UIBase
    {
        if (OpenForm<T>() is not null) return true;
        if (Waited(3 * TapWaitFrames)) { End(Result.Failed, $"{typeof(T).Name} did not open through the dungeon overview ({_hand.Refused})"); return false; }
        if ((_frame - _stepFrame) % PopupPressFrames != 0) return false;
        if (OpenForm<FormDungeonEntrance>() is { } list)
        {
            if (listButton is not null) Tap(listButton(list));
            return false;
        }
        if (OpenForm<FormDungeonGather>() is not { } gather)
        {
            Tap(OpenForm<FormTopBar>()?.btnDungeon);
            return false;
        }
        Tap(CardOf(gather, EntranceFunc)?._btnEnter);
        return false;
    }

    /// <summary>The overview's card that leads to a function's entrance, or null.</summary>
    private static FormDungeonGatherCellView? CardOf(FormDungeonGather gather, int func)
    {
        foreach (var card in gather.Cards)
            if (card.DungeonFuncId == func) return card;
        return null;
    }

    /// <summary>The drawn row of a level list that shows the row, or null when it is scrolled out of the list.</summary>
    private static FormDungeonEntranceType1CellView? CellOf(IEnumerable<FormDungeonEntranceType1CellView> cells, object? row)
    {
        if (row is null) return null;
        foreach (var cell in cells)
            if (ReferenceEquals(cell.Config, row)) return cell;
        return null;
    }

    /// <summary>
    /// A level row's enter button is tapped where it is drawn, a press at a time, while the step waits for the run
    /// it starts; the run fails when no tap enters it.
    /// </summary>
    private void TapEnter(FormDungeonEntranceType1CellView? cell, string what)
    {
        if ((_frame - _stepFrame) % PopupPressFrames == 0) Tap(cell?._enterBtn?.Button, "the enter button of " + what);
        if (Waited(60 + TapWaitFrames)) End(Result.Failed, $"{what} was not entered from its row: {_hand.Refused}");
    }

    /// <summary>
    /// The play entrance's row of a roguelike level is entered by its enter button: the run once it has started,
    /// null while the taps go on (or once the run has failed).
    /// </summary>
    private DunPlayMain2Factory? EnterRogueRow(FormDunPlayEnter? play, DungeonService? service, int level)
    {
        if (service?.CurrentRun is DunPlayMain2Factory run && run.Config?.Id == level) return run;
        if (service?.CurrentRun is { } other) { End(Result.Failed, $"the play entrance entered a {other.GetType().Name}, not roguelike level {level}"); return null; }
        if (play is null) { End(Result.Failed, $"the play entrance closed before roguelike level {level} was entered"); return null; }
        FormDungeonEntranceType1CellView? row = null;
        foreach (var cell in play.LevelCells)
            if (cell.Config?.Id == level) row = cell;
        TapEnter(row, $"roguelike level {level}");
        return null;
    }
}

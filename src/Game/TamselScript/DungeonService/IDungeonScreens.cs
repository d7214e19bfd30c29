using TamselFramework;

namespace TamselScript.DungeonService;

/// <summary>The screens a normal run opens: the in-run counters and the result screen.</summary>
public interface IDungeonScreens
{
    /// <summary>Opens the in-run counters; exit is what the player's leave button does. None when the form could not open.</summary>
    IDungeonStatesView? OpenStates(Action exit);

    /// <summary>Opens the result screen of a level; closed runs once when the player closes it.</summary>
    void OpenExit(DataTableEntityBase config, Action? closed = null);

    /// <summary>Replaces the open result screen's headline with a text id (a run that ran out of time).</summary>
    void SetExitWords(int textId);

    /// <summary>Asks whether to enter or to clear the level with a raid ticket (the ticket's cost row).</summary>
    void OpenAutoTicket(int costRowId, Action enter, Func<bool> useTicket);

    /// <summary>The caption between tower floors, with the floor flown to.</summary>
    void OpenTowerTransition(float floor);

    /// <summary>A short tip of a text id.</summary>
    void ShowTip(int textId);

    /// <summary>The boss fight's damage shares (attacker uid to damage); closed runs when it closes. False when it did not open.</summary>
    bool OpenBossExit(IReadOnlyDictionary<int, int> damages, Action closed) => false;

    /// <summary>Opens the form of a Sys_Func row after some seconds of game time.</summary>
    void OpenFuncLater(int funcId, float seconds) { }

    /// <summary>The node-map run's three-reward offer after a room; false when it did not open.</summary>
    bool OpenBuffChoice() => false;

    /// <summary>The node-map run's door panel; none when it could not open.</summary>
    INodeMapDoorsView? OpenNodeMapDoors() => null;
    /// <summary>A short tip of a text id formatted with arguments.</summary>
    void ShowFormattedTip(int textId, params object[] args);

    /// <summary>Opens the roguelike run's status panel; none when the form could not open.</summary>
    IRoguelikeStatesView? OpenRoguelikeStates();

    /// <summary>Opens the three-buff choice of the current roguelike run; false when it could not open.</summary>
    bool OpenRoguelikeBuffChoice();

    /// <summary>Closes the three-buff choice when it is open.</summary>
    void CloseRoguelikeBuffChoice();
}

namespace TamselScript.DungeonService;

/// <summary>The roguelike run's status panel as the run drives it.</summary>
public interface IRoguelikeStatesView
{
    /// <summary>Rooms of the run; written before the room progress.</summary>
    int TotalRooms { set; }

    void SetSpeedSwitchAllowed(bool allowed);

    /// <summary>A text id above 0 becomes the title; 0 or less leaves it.</summary>
    void SetWaveTitle(int textId);

    void SetExitAction(int kind, Action exit);

    void SetExitHidden(bool hidden);

    /// <summary>The room being played, counted from 1.</summary>
    void SetWaveProgress(int room);

    void SetWaveKillProgress(int remaining, int total);

    /// <summary>Markers along the room slider at the boss rooms; nothing for none.</summary>
    void SetBossMarkers(IReadOnlyList<int>? bossRooms, int totalRooms);

    /// <summary>The buffs taken so far, counted per hero on the hero panels.</summary>
    void SetPickedBuffs(IReadOnlyList<RoleSkillTreeNode> picked);

    /// <summary>The leave confirmation's text and the callback told true when it opens and false when it closes.</summary>
    void SetExitDialog(int textId, Action<bool> onDialog);

    void Close();
}

namespace TamselScript.DungeonService;

/// <summary>The in-run counters form as a run drives it.</summary>
public interface IDungeonStatesView
{
    /// <summary>Counter kind 1..7; mode -1 hides it, 0 shows the value.</summary>
    void SetCounter(int kind, int value, int mode);

    /// <summary>The countdown's fill of a counter kind: remaining of total seconds.</summary>
    void SetTimerFill(int kind, int remaining, int total);

    /// <summary>Told true when the leave confirmation opens and false when it closes.</summary>
    void SetExitDialog(Action<bool> onDialog);

    /// <summary>Resource slot i shows an item (its icon id) with an amount.</summary>
    void SetDynamicIcon(int index, int itemId, int iconId);

    void SetDynamicText(int index, int amount);

    /// <summary>A line under the resources saying why what is left stays; null clears it.</summary>
    void SetNotice(string? text);

    void Close();
}

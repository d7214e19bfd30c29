namespace TamselScript.DungeonService;

/// <summary>The in-run counters form as a run drives it.</summary>
public interface IDungeonStatesView
{
    /// <summary>Counter kind 1..7; mode -1 hides it, 0 shows the value.</summary>
    void SetCounter(int kind, int value, int mode);

    void Close();
}

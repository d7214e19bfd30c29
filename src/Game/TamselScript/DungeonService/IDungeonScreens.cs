using TamselFramework;

namespace TamselScript.DungeonService;

/// <summary>The screens a normal run opens: the in-run counters and the result screen.</summary>
public interface IDungeonScreens
{
    /// <summary>Opens the in-run counters; exit is what the player's leave button does. None when the form could not open.</summary>
    IDungeonStatesView? OpenStates(Action exit);

    void OpenExit(DataTableEntityBase config);
}

namespace TamselScript.WorldModule.SceneMission;

/// <summary>Whether an interaction the owner's board started still runs (the hero has not left).</summary>
public interface IEntityIsInteract
{
    bool IsInteract { get; }
}

using TamselScript.Role;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>Told when the captain steps onto an interaction trigger and off it (or dies on it).</summary>
public interface IRoleInteract
{
    void OnInteractEnter(HeroEntity? captain);
    void OnInteractExit(HeroEntity? captain);
}

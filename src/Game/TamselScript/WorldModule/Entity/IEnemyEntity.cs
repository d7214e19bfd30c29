namespace TamselScript.WorldModule.Entity;

/// <summary>A monster on the map: a role entity with its prototype role id.</summary>
public interface IEnemyEntity : IRoleEntity
{
    /// <summary>Boss roles have prototype ids above 50000.</summary>
    bool IsBossId { get; }
    int Pid { get; }
}

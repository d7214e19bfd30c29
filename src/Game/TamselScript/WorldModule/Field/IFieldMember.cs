using System.Numerics;

namespace TamselScript.WorldModule.Field;

/// <summary>A team member as the healing zones see it.</summary>
public interface IFieldMember
{
    int Uid { get; }
    Vector2 Position { get; }
    int MaxHp { get; }
    /// <summary>Alive, in the fight and below its maximum HP.</summary>
    bool NotHealthy { get; }
    /// <summary>Heals with the healing fly text.</summary>
    void Heal(int amount);
}

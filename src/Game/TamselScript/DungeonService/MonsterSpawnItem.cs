using System.Numerics;

namespace TamselScript.DungeonService;

/// <summary>One spawn entry of a floor: how many of which role, at which level, in which wave area (1-based).</summary>
public sealed class MonsterSpawnItem
{
    public int ConfigId;
    public int Level;
    public int Count;
    public int Area;
    public int WaveCount;
    public float WaveInterval;
    public Vector2 SpawnCenter;
    public float MinRadius;
    public float MaxRadius;

    public override string ToString() => $"Area{Area} ConfigID: {ConfigId} LV  {Count} ";
}

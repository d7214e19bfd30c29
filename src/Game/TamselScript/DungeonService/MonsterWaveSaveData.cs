using System.Numerics;

namespace TamselScript.DungeonService;

/// <summary>One wave area of a dungeon map: a circle in world units in which one spawn item's monsters stand.</summary>
[Serializable]
public class MonsterWaveSaveData
{
    public Vector2 Center;
    public float Radius;

    public MonsterWaveSaveData Clone() => new() { Center = Center, Radius = Radius };
}

using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// What a monster's tree knows of its place on the map: its spawn point, its reaches and its area. The map's monsters
/// each keep one with their creature and set its numbers anew for the next monster made of it.
/// </summary>
public sealed class MonsterProfile
{
    public Vector2 SpawnPosition { get; set; }
    /// <summary>How far it sees the team.</summary>
    public float SightRadius { get; set; } = 5f;
    /// <summary>From this far from home it walks back.</summary>
    public float MoveRadius { get; set; } = 8f;
    /// <summary>The circle around home it wanders on.</summary>
    public float PatrolRadius { get; set; } = 2f;
    public int AIType { get; set; }
    /// <summary>A story monster's fixed place to flee to; none: a random point nearby.</summary>
    public System.Numerics.Vector2? RetreatPoint { get; set; }
    /// <summary>True while its map area is one of the active areas around the leader.</summary>
    public Func<bool> InActiveArea { get; init; } = static () => true;
    /// <summary>True for a moment after it (re)appears; it does not look for targets then.</summary>
    public Func<bool> IsReborning { get; init; } = static () => false;
    /// <summary>Where the camera looks (the leader); a monster leashed far from it teleports home.</summary>
    public Func<Vector2> CameraTarget { get; init; } = static () => Vector2.Zero;
}

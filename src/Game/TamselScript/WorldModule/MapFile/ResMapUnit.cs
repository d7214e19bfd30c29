using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>
/// A unit placed on a map by table id: its uid (map id × 10000 + 1 … + 10000), its config id (the prototype for
/// monsters and collectibles), its point, and the few extras some kinds carry.
/// </summary>
public sealed class ResMapUnit
{
    public int Uid;
    public int ConfigID;
    public Vector2 WorldPoint;
    public int Level;
    public int RebornTimes;
    /// <summary>Size of a rect unit (safe places, dialogue areas); zero for a point unit.</summary>
    public Vector2 Size;
}

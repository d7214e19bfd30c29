using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>A cloud cover object of the map and where its vanishing effect plays.</summary>
public sealed class MapCloudInfo
{
    public int ID;
    public string TileMapObjPath = "";
    public List<Vector2> DisappearParticlePos = new();
}

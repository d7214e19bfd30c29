using System.Numerics;
using TamselScript.Battle;

namespace TamselScript.WorldModule;

/// <summary>Creation data of one map entity: its kind, four numbers and a point.</summary>
public sealed class MapFactoryCreateData
{
    public CreateType CreateType;
    public int Value1;
    public int Value2;
    public int Value3;
    public int Value4;
    public Vector2 Point;
}

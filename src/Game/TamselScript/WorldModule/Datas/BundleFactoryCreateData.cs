using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>Creation data of a creature bundle: two numbers, a point, a radius and what it creates.</summary>
public sealed class BundleFactoryCreateData
{
    public int Value1;
    public int Value2;
    public Vector2 Point;
    public float Radius;
    public List<CreatePairInfo> Pairs = new();
}

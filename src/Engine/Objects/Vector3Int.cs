using System.Numerics;

namespace Engine.Objects;

/// <summary>An integer 3-vector (tile cells: x, y, and a z that is usually 0).</summary>
public readonly record struct Vector3Int(int X, int Y, int Z = 0)
{
    public static Vector3Int Zero => default;

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    /// <summary>Squared length of the coordinates (not of the world distance).</summary>
    public int SqrMagnitude => X * X + Y * Y + Z * Z;

    public Vector3 ToVector3() => new(X, Y, Z);

    public override string ToString() => $"({X}, {Y}, {Z})";
}

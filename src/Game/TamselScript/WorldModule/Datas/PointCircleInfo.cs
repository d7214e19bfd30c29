/*
 * Carries one circle's position, radius and note as an entry of MapMarks.Circles.
 */
using System.Numerics;

namespace TamselScript.WorldModule;

/// <summary>A marker circle.</summary>
public sealed class PointCircleInfo
{
    public int PointID;
    public Vector2 Position;
    public float Radius;
    public string Note = "";
}

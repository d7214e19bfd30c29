using System.Numerics;

namespace TamselScript.WorldModule.Field;

/// <summary>The safe place the captain stands in: a random point inside it for the team to idle at.</summary>
public interface IPointInSafePlaceGetter
{
    Vector2 PointInSafePlace();
}

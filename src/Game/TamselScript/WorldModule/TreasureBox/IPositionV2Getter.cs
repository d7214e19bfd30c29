using System.Numerics;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>Where something stands on the map, for the triggers that watch it.</summary>
public interface IPositionV2Getter
{
    Vector2 Position { get; }
}

using System.Numerics;

namespace TamselFramework;

/// <summary>The deliver button's payload: its mission and the owner's head.</summary>
public sealed class MissionViewData
{
    public int MissionId;
    public Vector2 Position { get; set; }
}

using System.Numerics;

namespace TamselScript.Data;

/// <summary>The teleport door of one map: whether it stands, and where.</summary>
public sealed class TeleportPointInfo
{
    public int MapId;
    public bool Active;
    public Vector2 WorldPos;
}

using System.Numerics;

namespace TamselFramework;

/// <summary>The payload of "CommonEventDefine.ShowDropUI" and "CommonEventDefine.HideDropUI": whose element, of which kind, where.</summary>
public sealed class DropUIData
{
    public int EntityId;
    public DropUIKind Kind;
    public Vector2 Position;
    /// <summary><see cref="MissionViewData"/>, <see cref="UIBuildingTitleData"/> or the tile group's record, by kind.</summary>
    public object? Data;
}

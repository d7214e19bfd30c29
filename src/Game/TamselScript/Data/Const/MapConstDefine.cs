/*
 * Carries map settings in an asset reached through a static Instance, which is null until
 * assigned, so readers must handle null.
 */
using System.Numerics;
using Engine.Assets;

namespace TamselScript.Data;

/// <summary>Map ids and the space-island point.</summary>
public sealed class MapConstDefine : SettingsAsset
{
    public static MapConstDefine? Instance { get; internal set; }

    public int MapIdDefaultEnter;
    public int MapIdForceEnter;
    public int SpaceIslandMapId = 101;
    public Vector2 SpaceIslandTransform;
}

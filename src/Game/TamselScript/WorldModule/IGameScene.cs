using Engine.Objects;

namespace TamselScript.WorldModule;

/// <summary>A loaded world scene: the root its map's land and tiles go under, the root of its entities, and its land obstacle.</summary>
public interface IGameScene
{
    int SceneId { get; }
    Transform? RootMap { get; }
    Transform? RootEntities { get; }
    SceneObject? LandObstacle { get; set; }
}

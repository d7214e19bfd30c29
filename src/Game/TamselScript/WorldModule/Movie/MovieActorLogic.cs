using System.Numerics;
using TamselScript.Battle;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Movie;

/// <summary>A cut-scene actor as a world entity: it owns its body and does nothing per tick.</summary>
public sealed class MovieActorLogic : WorldEntity, IMovieActor
{
    public ICreateWillRender? Render { get; private set; }
    /// <summary>Makes the body: the figure of the object template, at the spawn point under the map's entities.</summary>
    public Func<int, int, Vector2, ICreateWillRender?> CreateBody { get; set; } = static (templateId, uid, at) =>
        CommonFactory.CreateMovieActor(templateId, uid, CreateType.MovieActor, new Vector3(at, 0f), Vector3.Zero, WorldManager.Current?.Data.RootEntities);

    protected override void OnInit(object? info)
    {
        Render = CreateBody(ConfigId, Uid, SpawnPosition);
        SetObjectName();
    }

    public override void SetObjectName()
    {
        if (Render?.GetLinkedObj() is { } obj) obj.SceneObject.Name = "MovieActor_" + Render.GetUid();
    }

    protected override void OnRelease()
    {
        Render?.OnDeSpawn();
        Render = null;
    }

    public override void OnUpdate(float dt) { }
}

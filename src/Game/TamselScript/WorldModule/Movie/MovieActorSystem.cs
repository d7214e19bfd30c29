using System.Numerics;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Movie;

/// <summary>
/// Makes the figures a cut-scene asks for, on demand (no map places them), ticks them and ends them all when the
/// map is left. A destroyed actor leaves at the next tick and gives its body back.
/// </summary>
public sealed class MovieActorSystem : IWorldUpdate, IWorldExit
{
    private EntityUpdateMgr? _updates;
    private WorldEntityTable? _table;

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public WorldEntityTable Entities => _table ??= WorldManager.Current?.Data.Entities ?? new WorldEntityTable();
    public EntityUpdateMgr Updates => _updates ??= new EntityUpdateMgr(Entities);
    /// <summary>Seconds of game time of this frame.</summary>
    public Func<float> DeltaTime { get; set; } = static () => Engine.Timing.Time.DeltaTime;
    /// <summary>Makes each new actor's body (the factory's figure unless a test gives its own).</summary>
    [Main.OptionalSeam("the factory's figure unless a test gives its own")]
    public Func<int, int, Vector2, Battle.ICreateWillRender?>? CreateBody { get; set; }

    /// <summary>Builds the actor at once and hands it to <paramref name="done"/>.</summary>
    public void SpawnActor(int uid, int configId, Vector2 point, Action<IMovieActor> done)
    {
        var actor = new MovieActorLogic { Uid = uid, ConfigId = configId, SpawnPosition = point };
        if (CreateBody is { } create) actor.CreateBody = create;
        actor.Spawn(null);
        Updates.Add(actor);
        done(actor);
    }

    public void DestroyActor(IMovieActor actor) => actor.Destroy();

    public void OnWorldUpdate(WorldData data) => Updates.Tick(DeltaTime());

    public void OnWorldExit(WorldData data)
    {
        foreach (var e in Updates.Entities) Entities.Remove(e.Uid, e);
        Updates.Clear();
    }
}

using System.Numerics;
using Engine.Logging;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// A cut-scene figure on the map: a pooled body and an identity, no combat. Animations always loop; the world
/// entity moves the object itself.
/// </summary>
public sealed class MovieActor(int configId, int uid, CreateType cType, PoolObj? linkedObj) : ICreateWillRender
{
    private readonly CreatureData _creatureData = new() { Uid = uid, ConfigId = configId, ECreateType = cType };
    private bool _colorLogged;

    public PoolObj? LinkedPoolObj { get; private set; } = linkedObj;
    /// <summary>Gives the object back to its pool; the game's pool unless a test sets its own.</summary>
    public Action<PoolObj>? Despawner { get; set; }

    public Role.MovieActorFigure? Figure => LinkedPoolObj?.SceneObject.GetComponent<Role.MovieActorFigure>();
    public IActorRender? GetRender() => LinkedPoolObj?.SceneObject.GetComponent<ActorRender>();
    public PoolObj? GetLinkedObj() => LinkedPoolObj;
    public void LinkPoolObj(PoolObj? obj) => LinkedPoolObj = obj;
    public int GetUid() => _creatureData.Uid;
    public int GetConfigId() => _creatureData.ConfigId;
    public CreateType GetCreateType() => _creatureData.ECreateType;
    public ActionState GetCurState() => 0;
    public void OnReBorn() { }
    public bool HandleRenderInPort(int port, Vector2 value) => false;

    // No caller colours a cut-scene figure; say so once instead of failing.
    public void OnColor(int id)
    {
        if (_colorLogged) return;
        _colorLogged = true;
        EngineLog.Warning($"MovieActor {GetUid()}: colour effects are not supported");
    }

    /// <summary>Loops the animation whatever <paramref name="isLoop"/> asks.</summary>
    public float OnPlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode)
    {
        if (Figure is { } figure) return figure.Play(animName, loop: true);
        onFailed?.Invoke(-1);
        return 0f;
    }

    public void OnDeSpawn()
    {
        var obj = LinkedPoolObj;
        if (obj is null) return;
        LinkedPoolObj = null;
        if (Despawner is { } despawn) despawn(obj);
        else if (GameEntry.Pool is { } pool) pool.SceneObjectPool.Despawn(obj);
        else Engine.Objects.SceneObject.Destroy(obj.SceneObject);
    }
}

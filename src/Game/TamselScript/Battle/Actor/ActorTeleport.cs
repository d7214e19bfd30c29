using System.Numerics;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>A teleport point standing where the world expects an actor: its pooled object and its uid.</summary>
public sealed class ActorTeleport(int uid, PoolObj? linkedObj) : ICreateWillRender
{
    private readonly int uid = uid;

    public PoolObj? LinkedObj { get; set; } = linkedObj;

    /// <summary>Gives the object back to its pool; set in the tests, the game's pool otherwise.</summary>
    public Action<PoolObj>? Despawner { get; set; }

    public IActorRender? GetRender() => LinkedObj?.SceneObject.GetComponent<ActorRender>();
    public PoolObj? GetLinkedObj() => LinkedObj;
    public void OnColor(int id) { }
    public int GetUid() => uid;
    public int GetConfigId() => 0;

    /// <summary>Despawns the object once; a second call finds nothing to give back.</summary>
    public void OnDeSpawn()
    {
        var obj = LinkedObj;
        if (obj is null) return;
        LinkedObj = null;
        if (Despawner is { } despawn) despawn(obj);
        else GameEntry.Pool?.SceneObjectPool.Despawn(obj);
    }

    public void OnReBorn() { }
    public ActionState GetCurState() => 0;
    public float OnPlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode) => 0f;
    public bool HandleRenderInPort(int port, Vector2 value) => false;
}

using System.Numerics;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// A render-only actor: a pooled body with an identity and no numbers, skills, tree or state machine (buildings,
/// treasure boxes, scene missions and NPCs, scene dialogues). Its record always stands idle. Only the treasure box
/// animates here: birth then idle when it is born, disappear when it goes.
/// </summary>
public class ActorBase : ICreateWillRender
{
    public const string BirthSuffix = "_birth";
    public const string IdleSuffix = "_idle";
    public const string DisappearSuffix = "_disappear";

    private readonly CreatureData _data;

    public ActorBase(int configId, int uid, CreateType iType, PoolObj? poolObj)
    {
        _data = CreatureData.ForActor(uid, configId, iType);
        LinkedPoolObj = poolObj;
    }

    public PoolObj? LinkedPoolObj { get; set; }

    /// <summary>Gives the body back to its pool; the game's pool unless a test sets its own.</summary>
    public Action<PoolObj>? Despawner { get; set; }

    public CreateType CreateType => _data.ECreateType;

    public IActorRender? GetRender() => Render;

    private ActorRender? Render =>
        LinkedPoolObj is { } obj && Engine.Objects.EngineObject.IsAlive(obj) ? obj.SceneObject.GetComponent<ActorRender>() : null;

    public PoolObj? GetLinkedObj() => LinkedPoolObj;

    public void OnColor(int id) => Render?.PlayColorEffect(id);

    public int GetUid() => _data.Uid;

    public int GetConfigId() => _data.ConfigId;

    public ActionState GetCurState() => _data.EActionState;

    public float OnPlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode)
    {
        if (Render is { } render) return render.PlayAnim(animName, isLoop, onComplete, onFailed, mode);
        onFailed?.Invoke(-1);
        return 0f;
    }

    /// <summary>A static actor has no render ports: the caller moves the object itself.</summary>
    public bool HandleRenderInPort(int port, Vector2 value) => false;

    /// <summary>A building's body takes its colour looks by its kind and row.</summary>
    public void AfterInit()
    {
        if (_data.ECreateType == CreateType.Building) Render?.InitColor(_data.ECreateType, _data.ConfigId, false);
    }

    /// <summary>A treasure box pops up (birth) and then glints once (idle); other kinds do nothing.</summary>
    public virtual void OnReBorn()
    {
        if (BoxAnimPrefix() is not { } prefix) return;
        OnPlayAnim(prefix + BirthSuffix, false, () => OnPlayAnim(prefix + IdleSuffix, false, null, null, AnimSpeedMode.None), null, AnimSpeedMode.None);
    }

    /// <summary>A treasure box plays its disappear clip once; other kinds do nothing.</summary>
    public virtual void OnToDead()
    {
        if (BoxAnimPrefix() is { } prefix) OnPlayAnim(prefix + DisappearSuffix, false, null, null, AnimSpeedMode.None);
    }

    private string? _boxAnimPrefix;

    /// <summary>The treasure box's clip prefix: its Sys_TreasureBox row's animation name unless set (a missing row is logged by the table).</summary>
    public string? TreasureBoxAnimPrefix
    {
        get => _boxAnimPrefix ??= GameEntry.DataTable?.Sys_TreasureBox?.Get(_data.ConfigId)?.AnimName;
        set => _boxAnimPrefix = value;
    }

    private string? BoxAnimPrefix() => _data.ECreateType == CreateType.TreasureBox ? TreasureBoxAnimPrefix : null;

    /// <summary>Gives the body back once; later calls find nothing.</summary>
    public void OnDeSpawn()
    {
        var obj = LinkedPoolObj;
        if (obj is null) return;
        LinkedPoolObj = null;
        if (!Engine.Objects.EngineObject.IsAlive(obj)) return;
        if (Despawner is { } despawn) despawn(obj);
        else if (GameEntry.Pool is { } pool) pool.SceneObjectPool.Despawn(obj);
        else Engine.Objects.SceneObject.Destroy(obj.SceneObject);
    }
}

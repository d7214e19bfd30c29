using System.Numerics;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>Lets the camera's render stand where the world expects an actor: it has a body and a uid, and nothing else.</summary>
public sealed class ActorCamera(int uid, ActorRender? render) : ICreateWillRender
{
    public const int ConfigId = 10086;

    private readonly ActorRender? render = render;
    private readonly int uid = uid;

    public IActorRender? GetRender() => render;
    public PoolObj? GetLinkedObj() => null;
    public void OnColor(int id) { }
    public int GetUid() => uid;
    public int GetConfigId() => ConfigId;
    public void OnDeSpawn() { }
    public void OnReBorn() { }
    public ActionState GetCurState() => 0;
    public float OnPlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode) => 0f;
    public bool HandleRenderInPort(int port, Vector2 value) => false;
}

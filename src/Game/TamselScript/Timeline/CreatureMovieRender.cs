using System.Numerics;
using Engine.Objects;
using TamselScript.Battle;

namespace TamselScript.Timeline;

/// <summary>
/// A hero or monster of the map as a cut-scene target: its uid, config id and the object its body stands on.
/// Animations go to its drawn figure's walk and pose only; it is never despawned through a cut-scene.
/// </summary>
public sealed class CreatureMovieRender(int uid, int configId, Transform? body) : ICreateWillRender
{
    public Transform? Body { get; } = body;

    public IActorRender? GetRender() => null;
    public TamselFramework.PoolObj? GetLinkedObj() => null;
    public void OnColor(int id) { }
    public int GetUid() => uid;
    public int GetConfigId() => configId;
    public void OnDeSpawn() { }
    public void OnReBorn() { }
    public ActionState GetCurState() => 0;
    public float OnPlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode) => 0f;
    public bool HandleRenderInPort(int port, Vector2 value) => false;

    /// <summary>The transform a cut-scene moves, pans to or shows text over for any target.</summary>
    public static Transform? BodyOf(ICreateWillRender? render) =>
        render is CreatureMovieRender c ? c.Body : render?.GetLinkedObj()?.SceneObject.Transform;
}

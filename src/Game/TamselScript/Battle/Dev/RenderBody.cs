using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// A creature's body drawn by an actor render in a developer scene: clips play at their own speed (the battle
/// scales its phase times itself), colour effects and the hit shake go to the render.
/// </summary>
public sealed class RenderBody(ActorRender render, Creature owner) : IActorRender
{
    public ActorRender Render { get; } = render;

    public float PlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode) =>
        Render.PlayAnim(animName, isLoop, onComplete, onFailed, AnimSpeedMode.None);

    public void SetAnimEventAction(AnimEventType eventType, Action? action) => Render.SetAnimEventAction(eventType, action);
    public void PlayColorEffect(int id) => Render.PlayColorEffect(id);
    public void PlayHitShake() => Render.PlayHitShake();
    public void FaceTo(Vector2 aim, bool isDirection) => Render.FaceTo(aim, isDirection);
    public void PlayEffect(int effectId, int fromId, Action? onComplete) => Render.PlayEffect(effectId, fromId, onComplete);
    public Vector2 Position => owner.Position;
}

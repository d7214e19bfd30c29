using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// What the world entities and the actors reach of an actor's body on its pooled scene object: colour effects,
/// animations, effects at anchors and the bindings of animation events. The render component (ActorRender) implements it.
/// </summary>
public interface IActorRender
{
    /// <summary>Plays a colour effect (a Sys_DisplayData row).</summary>
    void PlayColorEffect(int id);

    /// <summary>Plays a clip; answers its duration, or 0 (then <paramref name="onFailed"/> got -1) when it cannot play.</summary>
    float PlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode);

    /// <summary>Plays a Sys_Effect effect at its anchor on the body, tagged with the actor that caused it.</summary>
    void PlayEffect(int effectId, int fromId, Action? onComplete);

    /// <summary>Binds the action the clips' events of a type call.</summary>
    void SetAnimEventAction(AnimEventType eventType, Action? action);

    /// <summary>The hit reaction: a short shake of the body.</summary>
    void PlayHitShake();

    /// <summary>Turns the body toward a point, or along a direction when <paramref name="isDirection"/>.</summary>
    void FaceTo(Vector2 aim, bool isDirection);

    /// <summary>The world position of the body.</summary>
    Vector2 Position { get; }
}

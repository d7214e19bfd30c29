using System.Numerics;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// The view of an actor that every actor class gives: the world entities position, colour, animate, despawn
/// and revive it through this, without knowing its class.
/// </summary>
public interface ICreateWillRender
{
    /// <summary>The actor's body, or none (gone after <see cref="OnDeSpawn"/>).</summary>
    IActorRender? GetRender();

    /// <summary>The pooled scene object that carries the body; the world entity positions, parents and recycles the actor through it.</summary>
    PoolObj? GetLinkedObj();

    /// <summary>Plays a colour effect id on the body.</summary>
    void OnColor(int id);

    int GetUid();

    int GetConfigId();

    /// <summary>Tears the actor down and returns its pooled objects; afterwards it holds no body and no data.</summary>
    void OnDeSpawn();

    /// <summary>Brings a dead actor back with full hit points.</summary>
    void OnReBorn();

    ActionState GetCurState();

    /// <summary>
    /// Plays an animation through the body; answers the duration the animation reports, 0 when nothing can
    /// play (then <paramref name="onFailed"/> gets -1).
    /// </summary>
    float OnPlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode);

    /// <summary>
    /// Lets the world entity drive the actor's agent and presentation through a numbered port (<see cref="RenderPort"/>);
    /// true when the actor did it, false when the caller must do the work itself.
    /// </summary>
    bool HandleRenderInPort(int port, Vector2 value);
}

/// <summary>The ports of <see cref="ICreateWillRender.HandleRenderInPort"/>.</summary>
public static class RenderPort
{
    /// <summary>Takes the actor off the navigation surface.</summary>
    public const int LeaveNavMesh = 0;

    /// <summary>Sets the position (the value is the point).</summary>
    public const int SetPosition = 1;

    /// <summary>Puts the actor back on the navigation surface.</summary>
    public const int EnterNavMesh = 2;

    /// <summary>Sets the area mask (the value's x, as a whole number).</summary>
    public const int SetAreaMask = 3;

    /// <summary>The end of a revive.</summary>
    public const int ReviveEnd = 4;

    /// <summary>The area mask a port-3 value carries: its x truncated toward zero.</summary>
    public static int AreaMaskOf(Vector2 value) => (int)value.X;
}

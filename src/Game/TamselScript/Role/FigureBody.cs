using System.Numerics;
using TamselFramework;
using TamselScript.Battle;

namespace TamselScript.Role;

/// <summary>
/// The body of a creature on the map: its clips run on the battle's timers (the clip body), its colour effects
/// show on its drawn figure by priority, and its effects play through the actor effect pool at the body's anchor;
/// effects attached under a key follow the actor until stopped or until the actor is released or reborn. A monster's or
/// summon's body is kept with its creature and worn again by the next one made of it (<see cref="Renew"/>), in a new
/// <see cref="Generation"/>.
/// </summary>
public sealed class FigureBody : IActorRender, IActorEffectHolder, IActorOutline
{
    private readonly Creature owner;
    private IActorRender clips;
    private HeroFigure figure;
    private int life;

    public FigureBody(Creature owner, IActorRender clips, HeroFigure figure)
    {
        this.owner = owner;
        this.clips = clips;
        this.figure = figure;
        life = figure.Life;
        RegisterEffects();
    }

    /// <summary>
    /// The creature's next body: its clip body and figure now, in a new generation (a hold of the body that went reads
    /// it as gone), its effects kept from now on.
    /// </summary>
    public void Renew(IActorRender clips, HeroFigure figure)
    {
        if (ReferenceEquals(clips, this)) throw new ArgumentException("a body wraps its creature's clip body, not itself", nameof(clips));
        this.clips = clips;
        this.figure = figure;
        life = figure.Life;
        Generation++;
        RegisterEffects();
    }

    /// <summary>The body kept with a creature, worn again (<see cref="Renew"/>) or made the first time.</summary>
    public static FigureBody Wear(ref FigureBody? kept, Creature owner, IActorRender clips, HeroFigure figure)
    {
        if (kept is null || !ReferenceEquals(kept.owner, owner)) return kept = new FigureBody(owner, clips, figure);
        kept.Renew(clips, figure);
        return kept;
    }

    /// <summary>Counts the bodies this has been: one who framed or held it keeps the generation it saw.</summary>
    public int Generation { get; private set; }

    // A figure handed on to another body is no longer this one's: a late frame or flash of a gone body must not show on it.
    private bool OwnsFigure => figure.Life == life;

    /// <summary>The effect pool the body's effects play through (the root's unless replaced).</summary>
    public static Func<ActorEffectPoolService?> Effects { get; set; } = static () => GameEntry.ActorEffect;
    /// <summary>The clock of the colour looks' ends.</summary>
    public static Func<double> Now { get; set; } = static () => Engine.Timing.Time.TimeSinceStart;

    public HeroFigure Figure => figure;
    /// <summary>The top of the head in the world.</summary>
    public Vector3 TopPosition => new(owner.Position.X, owner.Position.Y + HeroFigure.HeadHeight(owner.AnimPrefix), 0f);
    public Vector2 Position => clips.Position;

    public void PlayColorEffect(int id)
    {
        clips.PlayColorEffect(id);
        if (OwnsFigure && DataTableManager.Instance?.Sys_DisplayData?.Get(id, log: false) is { } row)
            figure.PlayLook(ActorChangeColorComp.LookOf(row), row.Priority, row.ColorDuration, Now());
    }

    /// <summary>
    /// The clip's timing and events run on the clip body; the figure turns its parts by the figure clip of the name,
    /// taken from the worn weapon's set first (an attack swings as the weapon does).
    /// </summary>
    public float PlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode)
    {
        if (OwnsFigure && (owner.Anims.InSet(animName) is not { } inSet || !figure.PlayPose(inSet))) figure.PlayPose(animName);
        return clips.PlayAnim(animName, isLoop, onComplete, onFailed, mode);
    }

    public void PlayEffect(int effectId, int fromId, Action? onComplete)
    {
        if (Effects() is not { } pool)
        {
            onComplete?.Invoke();
            return;
        }
        pool.PlayEffectAt(effectId, AnchorOf(effectId), onComplete, fromId, owner.Uid);
    }

    /// <summary>Where an effect sits on the body by its row's anchor: 1 the head, 2 the middle, 3 the feet, 4 above the head.</summary>
    public Vector3 AnchorOf(int effectId)
    {
        var head = HeroFigure.HeadHeight(owner.AnimPrefix);
        var anchor = DataTableManager.Instance?.Sys_EffectId?.Get(effectId, log: false)?.Anchor ?? 2;
        var y = anchor switch { 1 => head, 3 => 0f, 4 => head + 0.3f, _ => head * 0.5f };
        return new Vector3(owner.Position.X, owner.Position.Y + y, 0);
    }

    /// <summary>The actor keeps attached effects from now on; those of an earlier life are released (a reborn).</summary>
    public void RegisterEffects() => Effects()?.RegisterOwner(owner.Uid);

    /// <summary>The actor is gone: its attached effects are released.</summary>
    public void ReleaseEffects() => Effects()?.UnregisterOwner(owner.Uid);

    public void PlayAttachedEffect(int effectId, int key) => Effects()?.PlayActorEffect(owner.Uid, effectId, 0f, AnchorOf(effectId), key);

    public void StopAttachedEffect(int key) => Effects()?.StopEffect(owner.Uid, key);

    public void SetOutline(bool on)
    {
        if (OwnsFigure) figure.SetOutline(on);
    }

    public void SetAnimEventAction(AnimEventType eventType, Action? action) => clips.SetAnimEventAction(eventType, action);
    public void PlayHitShake() => clips.PlayHitShake();
    public void FaceTo(Vector2 aim, bool isDirection) => clips.FaceTo(aim, isDirection);
}

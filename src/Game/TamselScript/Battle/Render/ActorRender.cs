/*
 * Gives game logic one handle on an actor's body and forwards requests to the components that do
 * the work. OnCreate sets the root, then Init prepares what the actor's kind needs; later calls do
 * nothing when their component is absent, so without a collider there is no hit shake and without
 * wired events no clip callbacks. Anchors and sprites are looked up on first use, and again once
 * the cached one is destroyed. A reused body takes its new owner through SetOwnerUid, and OwnerUid
 * then decides whose attack and move speed the clips play at.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tweening;
using Main;
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.Battle;

/// <summary>
/// The visual body of an actor, on the root of its pooled object: named parts found by path and cached, facing,
/// the hit shake, the trigger collider, and the animation and colour requests passed on to their components.
/// </summary>
public class ActorRender : Behaviour, IActorRender, IActorOutline
{
    /// <summary>
    /// Length of the shake and again of the return to rest, so one hit reaction runs 0.46 s in all.
    /// </summary>
    public const float HitShakeDuration = 0.23f;
    public const float SmallScaleShake = 0.5f;
    public const float LargeScaleShake = 0.3f;
    public static readonly Vector3 SmallRotationShake = new(0f, 0f, 4f);
    public static readonly Vector3 LargeRotationShake = new(0f, 0f, 1f);
    /// <summary>Colliders wider than this shake less.</summary>
    public const float LargeWidth = 0.18f;
    /// <summary>The colour a clip's "changecolor" event without an id plays.</summary>
    public const int DefaultAnimColor = 106;

    public const string BodyPath = "root/role";
    public const string BodyPathAlt = "AnimationTransform/Character";
    public const string BulletBirthPath = "root/role/bulletbirth";
    public const string BulletBirthPathAlt = "AnimationTransform/bulletbirth";
    public const string ShadowPath = "root/shadow";
    public const string ShadowPathAlt = "AnimationTransform/shadow";
    public const string TopPath = "top";
    public const string FootPath = "foot";
    public const string HigherPath = "higher";
    public const string HandPath = "AnimationTransform/Character/ArmRight/handSomething";

    public SceneObject rootObject = null!;
    public ActorAnimCompoent? animComp;
    public Animator? animator;
    public Transform? flipTransform;
    private Transform? topAnchor, footAnchor, higherAnchor, bulletBirthAnchor, bodyTransform;
    private SpriteRenderer? shadowRenderer;
    /// <summary>
    /// Scale the shadow had when it was found, needed because HideBody sets the live one to zero.
    /// </summary>
    private Vector3 shadowScale = Vector3.One;
    private SpriteRenderer? handRenderer;
    /// <summary>
    /// Tells a hand part looked for and missing from one not yet looked for, so a body without it
    /// is searched once.
    /// </summary>
    private bool handLooked;
    private TweenSequence? hitSequence;
    public BoxCollider2D? collider;
    public ActorAnimEventComponent? animEventComp;
    public IActorColor? colorComp;
    /// <summary>
    /// The direction an unflipped body faces; FaceTo flips for aims that point against it.
    /// </summary>
    public Vector2 faceReference = new(1f, 0f);

    public int OwnerUid { get; private set; }

    /// <summary>An actor's current attribute with buffs; the combat numbers unless replaced (tests).</summary>
    public static Func<int, CREATURE_DYNAMIC_ATTR_TYPE, float> Numbers { get; set; } = NumbersDataFactory.GetNumberDataWithBuff;

    /// <summary>Plays effects at the body's anchors; set by the effect service.</summary>
    public static Action<ActorRender, int, int, Action?>? EffectPlayer { get; set; }

    protected override void OnCreate()
    {
        rootObject = SceneObject;
        faceReference = new Vector2(1f, 0f);
    }

    public void SetOrientation(Vector3 eulerAngles) => rootObject.Transform.EulerAngles = eulerAngles;
    public void SetScale(int s) => rootObject.Transform.LocalScale = new Vector3(s, s, 0f);

    /// <summary>
    /// Run it before InitColor, PlayAnim, PlayHitShake and SetAnimEventAction, which rely on what
    /// it finds. Fighters get a collider, a flip child and events. Npc and MovieActor get animation
    /// alone, so colorComp is not set for them here, and a Bullet takes its animation component
    /// without building a graph.
    /// </summary>
    public void Init(CreateType kind, float boxSize)
    {
        switch (kind)
        {
            case CreateType.Monster or CreateType.Team or CreateType.Summon:
                TakeAnimation(needBoth: true);
                collider = rootObject.GetOrAddComponent<BoxCollider2D>();
                // boxSize is half the side: 0.1 gives a box 0.2 wide, which is above LargeWidth
                // and gets the weaker shake. The size has to be set before the first PlayHitShake,
                // which reads it when it builds the sequence.
                collider.Size = new Vector2(2f * boxSize, 2f * boxSize);
                collider.IsTrigger = true;
                var root = rootObject.Transform;
                // Done once: a later Init keeps the child and the offset of the first, which
                // lowers it by half the box's side.
                if (root.ChildCount > 0 && flipTransform is null)
                {
                    flipTransform = root.GetChild(0);
                    flipTransform.LocalPosition = new Vector3(0f, -boxSize, 0f);
                }
                WireEvents();
                ReportMissingParts(kind);
                break;
            case CreateType.Npc or CreateType.MovieActor:
                TakeAnimation(needBoth: false);
                break;
            case CreateType.Collect or CreateType.TreasureBox or CreateType.Building:
                TakeAnimation(needBoth: false);
                WireEvents();
                break;
            case CreateType.Bullet:
                animComp = rootObject.GetComponent<ActorAnimCompoent>();
                break;
        }
    }

    /// <summary>
    /// The fields keep whatever was found even when this stops early, so ReportMissingParts can
    /// name what is absent. With needBoth false the graph is built with a null animator too.
    /// </summary>
    private void TakeAnimation(bool needBoth)
    {
        animComp = rootObject.GetComponent<ActorAnimCompoent>();
        animator = rootObject.GetComponentInChildren<Animator>();
        if (animComp is null || (needBoth && animator is null)) return;
        animComp.BuildGraph(animator);
    }

    // A fighter without these still stands, but shows no motion or facing: say which template lacks what.
    private void ReportMissingParts(CreateType kind)
    {
        var missing = new List<string>();
        if (animComp is null) missing.Add(nameof(ActorAnimCompoent));
        if (animator is null) missing.Add(nameof(Animator));
        if (flipTransform is null) missing.Add("a first child to flip");
        if (FindPath(BodyPath, BodyPathAlt) is null) missing.Add("\"" + BodyPath + "\" or \"" + BodyPathAlt + "\"");
        if (missing.Count > 0)
            GameEntry.LogError(LogCategory.Actor, "{0} render \"{1}\" lacks {2}", kind, rootObject.Name, string.Join(", ", missing));
    }

    private void WireEvents()
    {
        // The event component sits on the animator's object. Without an animator colorComp is not
        // looked up either, and colour calls then pass quietly.
        if (animator is null) return;
        animEventComp = SceneObjectUtil.GetOrAddComponent<ActorAnimEventComponent>(animator.SceneObject);
        colorComp = SceneObject.GetComponent<IActorColor>();
        animEventComp.SetChangeColorAction(OnAnimColorEvent);
    }

    /// <summary>
    /// A sequence left here belongs to the body's former use. Killing it makes the next hit build a
    /// new one, which reads the collider width again.
    /// </summary>
    public void SetOwnerUid(int uid)
    {
        OwnerUid = uid;
        if (hitSequence is null) return;
        hitSequence.Kill();
        hitSequence = null;
    }

    public void InitColor(CreateType kind, int templateId, bool colorVariant) => colorComp?.Init(kind, templateId, colorVariant);

    // Positions.
    public Vector2 Position => new(rootObject.Transform.Position.X, rootObject.Transform.Position.Y);
    public Vector3 RootPosition => rootObject.Transform.Position;
    public Vector3 SelfPosition => Transform.Position;
    public Vector3 TopPosition => Anchor(ref topAnchor, TopPath, null).Position;
    public Vector3 FootPosition => Anchor(ref footAnchor, FootPath, null).Position;
    public Vector3 HigherPosition => Anchor(ref higherAnchor, HigherPath, null).Position;
    public Transform BulletBirthTransform => Anchor(ref bulletBirthAnchor, BulletBirthPath, BulletBirthPathAlt);
    public Vector3 BulletBirthPosition => BulletBirthTransform.Position;
    public Transform BodyTransform => Anchor(ref bodyTransform, BodyPath, BodyPathAlt);

    /// <summary>The shadow sprite; only a found one is kept, so a shadow added later is still seen.</summary>
    public SpriteRenderer? ShadowRenderer
    {
        get
        {
            if (shadowRenderer is not null && EngineObject.IsAlive(shadowRenderer)) return shadowRenderer;
            var t = FindPath(ShadowPath, ShadowPathAlt);
            shadowRenderer = t?.SceneObject.GetComponent<SpriteRenderer>();
            // Taken before HideBody can zero it, since HideBody reaches the shadow through this
            // getter. If the cached shadow dies, the next one's scale replaces it.
            if (shadowRenderer is not null) shadowScale = shadowRenderer.Transform.LocalScale;
            return shadowRenderer;
        }
    }

    public SpriteRenderer? HandRenderer
    {
        get
        {
            if (handLooked && (handRenderer is null || EngineObject.IsAlive(handRenderer))) return handRenderer;
            handLooked = true;
            handRenderer = rootObject.Transform.Find(HandPath)?.SceneObject.GetComponent<SpriteRenderer>();
            return handRenderer;
        }
    }

    /// <summary>
    /// Gives the cached part while it lives, else the first path, else the alternative, else this
    /// object's own transform. That fallback is cached too, so a part added later is not noticed,
    /// unlike a shadow.
    /// </summary>
    private Transform Anchor(ref Transform? cache, string path, string? alt)
    {
        if (cache is not null && EngineObject.IsAlive(cache)) return cache;
        cache = FindPath(path, alt) ?? Transform;
        return cache;
    }

    private Transform? FindPath(string path, string? alt)
    {
        var root = rootObject.Transform;
        return root.Find(path) ?? (alt is null ? null : root.Find(alt));
    }

    /// <summary>
    /// Without a row, or with an Anchor value not listed, the result is the zero vector and not the
    /// actor's place.
    /// </summary>
    public Vector3 EffectAnchorPosition(int effectId)
    {
        var row = DataTableManager.Instance?.Sys_EffectId?.Get(effectId);
        return row?.Anchor switch
        {
            1 => TopPosition,
            2 => SelfPosition,
            3 => FootPosition,
            4 => HigherPosition,
            _ => Vector3.Zero,
        };
    }

    public Vector3 EffectEulerAngles(bool useRenderRotation) => useRenderRotation ? Transform.EulerAngles : Vector3.Zero;

    // Facing and body.
    public void FaceTo(Vector2 aim, bool isDirection)
    {
        // A point becomes a direction from the actor. At (3, 0), aiming at (1, 0) gives (-2, 0), a
        // dot of -2 and flip 1; straight up gives 0, which counts as unflipped.
        if (!isDirection) aim -= Position;
        SetFlip(Vector2.Dot(aim, faceReference) < 0f ? 1 : 2);
    }

    public void SetFlip(int dir)
    {
        if (flipTransform is null) return;
        // Mirrors the flip child and not the root, so the collider and the root's scale are left
        // alone.
        flipTransform.LocalScale = dir == 1 ? new Vector3(-1f, 1f, 0f) : new Vector3(1f, 1f, 0f);
    }

    public int Facing => flipTransform is null ? 0 : flipTransform.LocalScale.X < 0f ? 1 : 2;

    public void HideBody()
    {
        // Edge-on sprites vanish without being disabled, so the animation keeps its pose.
        BodyTransform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        if (ShadowRenderer is { } shadow) shadow.Transform.LocalScale = Vector3.Zero;
    }

    public void ShowBody()
    {
        BodyTransform.LocalRotation = Quaternion.Identity;
        RestoreShadow();
    }

    /// <summary>
    /// Also undoes a fade: alpha goes to 255 while the tint stays. ShowBody calls it, and it can be
    /// called alone.
    /// </summary>
    public void RestoreShadow()
    {
        if (ShadowRenderer is not { } shadow) return;
        shadow.Transform.LocalScale = shadowScale;
        var c = shadow.Color;
        shadow.Color = new Color(c.R, c.G, c.B, 255);
    }

    public void SetColliderEnabled(bool enabled)
    {
        if (collider is not null) collider.Enabled = enabled;
    }

    /// <summary>The state machine's hit reaction: a short scale and rotation shake, then back to rest.</summary>
    public void PlayHitShake()
    {
        if (collider is null) return;
        if (hitSequence is null)
        {
            var large = collider.Size.X > LargeWidth;
            var t = Transform;
            // All four are joined, so they start together; the delay on the last two makes the
            // return to rest wait until the shakes end. Rest is scale one and no rotation, not the
            // values before the hit, so a scale from SetScale does not outlast a shake. Without
            // auto-kill the finished sequence stays for Restart.
            hitSequence = Tweens.Sequence()
                .Join(t.ShakeScale(HitShakeDuration, large ? LargeScaleShake : SmallScaleShake, 10, 90f, true))
                .Join(t.ShakeRotation(HitShakeDuration, large ? LargeRotationShake : SmallRotationShake, 10, 90f, true))
                .Join(t.TweenScale(Vector3.One, HitShakeDuration).SetDelay(HitShakeDuration))
                .Join(t.TweenLocalRotation(Vector3.Zero, HitShakeDuration).SetDelay(HitShakeDuration))
                .SetAutoKill(false);
            hitSequence.SetTarget(this);
            return;
        }
        hitSequence.Restart();
    }

    public TweenSequence? HitSequence => hitSequence;

    public void SetHandSprite(int iconId)
    {
        if (HandRenderer is not { } hand) return;
        if (iconId < 1)
        {
            hand.Enabled = false;
            return;
        }
        // The icon may arrive after the body is gone, so the captured renderer is checked first. A
        // null sprite turns the renderer off.
        UIExtension.LoadIcon(iconId, sprite =>
        {
            if (!EngineObject.IsAlive(hand)) return;
            hand.Sprite = sprite;
            hand.Enabled = sprite is not null;
        });
    }

    public void RaisePaymentSlider(float value) => GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.PaymentSliderChange, value);

    // Animation.
    public float PlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode)
    {
        if (animComp is null || !EngineObject.IsAlive(animComp))
        {
            // Failure is told by -1 to onFailed and a return of 0; onComplete is not called.
            onFailed?.Invoke(-1);
            return 0f;
        }
        // The speed is read here, when the clip is asked for; a buff that changes it later does
        // not alter the value passed.
        return animComp.Play(animName, isLoop, SpeedOf(mode), onComplete, onFailed);
    }

    /// <summary>The speed a mode plays at: the owner's attack or move speed (with buffs), 0.3 slow, else 1.</summary>
    public float SpeedOf(AnimSpeedMode mode) => mode switch
    {
        AnimSpeedMode.AtkSpeedMode => Numbers(OwnerUid, CREATURE_DYNAMIC_ATTR_TYPE.ATKSPEED),
        AnimSpeedMode.MoveSpeedMode => Numbers(OwnerUid, CREATURE_DYNAMIC_ATTR_TYPE.MOVESPEED),
        AnimSpeedMode.SlowMode => 0.3f,
        _ => 1f,
    };

    public void PauseAnim() => animComp?.Freeze();
    public void SetAnimActive(float value) => animComp?.SetPlaying(value > 0f);

    public void SetAnimEventAction(AnimEventType eventType, Action? action)
    {
        // A null action is ignored, so it does not remove a handler set before. Handlers need the
        // event component from WireEvents, hence Init first.
        if (action is null || animEventComp is null) return;
        switch (eventType)
        {
            case AnimEventType.BulletEvent: animEventComp.onBullet = action; break;
            case AnimEventType.ReachEvent: animEventComp.onReach = action; break;
            case AnimEventType.BulletOnceEvent: animEventComp.onBulletOnce = action; break;
        }
    }

    // Colour.
    public void PlayColorEffect(int id) => colorComp?.PlayColorEffect(id);
    public void SetOutline(bool on) => colorComp?.SetOutline(on);
    public void ResetColor() => colorComp?.ResetColor();
    public void OnAnimColorEvent(int id) => PlayColorEffect(id == 0 ? DefaultAnimColor : id);

    public void PlayEffect(int effectId, int fromId, Action? onComplete) => EffectPlayer?.Invoke(this, effectId, fromId, onComplete);

    protected override void OnDestroy()
    {
        // The sequence is not auto-killed, so it could otherwise outlive the body it moves.
        hitSequence?.Kill();
        hitSequence = null;
    }
}

using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The view of the screen-reward layer. Each reward gets a target at its top-bar point and an emitter at the start
/// point; the emitter's particles are copies of the reward's icon that burst out, then are pulled to the target, each
/// arrival running the reward's action. Thrown icons are copies of <see cref="imgThrow"/> tweened to their target.
/// </summary>
public sealed partial class FormScreenReward : UIFormBase, IScreenRewardView
{
    public const float BurstSeconds = 0.25f;
    public const float PullSeconds = 0.6f;
    public const float ParticleDelayStep = 0.04f;
    public const float BurstRadius = 70f;

    [Serialized] public SceneObject? targetTemplate;
    [Serialized] public SceneObject? particleTemplate;
    [Serialized] public Transform? parent;
    [Serialized] public Image? imgThrow;

    private ScreenRewardPlayer? _player;
    private readonly OnActionHandler _onShow;
    private readonly OnActionHandler _onThrow;
    private CommonEvent? _listening;

    public FormScreenReward()
    {
        _onShow = m => { if (m is Message message) OnShowReward(message); };
        _onThrow = m => { if (m is Message message) OnThrowReward(message); };
    }

    public ScreenRewardPlayer Player => _player ??= new ScreenRewardPlayer(this);

    public override void BindComponents()
    {
        base.BindComponents();
        targetTemplate?.SetActive(false);
        particleTemplate?.SetActive(false);
        imgThrow?.SceneObject.SetActive(false);
    }

    public override void OnShown()
    {
        base.OnShown();
        _listening = GameEntry.Event?.CommonEvent;
        _listening?.AddListener(CommonEventDefine.ShowScreenReward, _onShow);
        _listening?.AddListener(CommonEventDefine.ShowScreenRewardThrow, _onThrow);
    }

    public override void OnHidden()
    {
        _listening?.RemoveListener(CommonEventDefine.ShowScreenReward, _onShow);
        _listening?.RemoveListener(CommonEventDefine.ShowScreenRewardThrow, _onThrow);
        _listening = null;
        base.OnHidden();
    }

    public void OnShowReward(Message message) => Player.OnShowReward(message);

    /// <summary>Whether gained items' icons are on their way to the bar now (a particle still flying).</summary>
    public bool IconsInFlight
    {
        get
        {
            if (parent is null || !SceneObject.ActiveInHierarchy) return false;
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var emitter = parent.GetChild(i);
                if (!emitter.SceneObject.ActiveSelf) continue;
                for (var j = 0; j < emitter.ChildCount; j++)
                    if (emitter.GetChild(j).SceneObject.ActiveSelf) return true;
            }
            return false;
        }
    }

    /// <summary>Whether the game's screen-reward layer has icons in flight.</summary>
    public static bool AnyIconsInFlight() =>
        GameEntry.UI?.GetForm<FormScreenReward>(nameof(FormScreenReward)) is { } layer && layer.IconsInFlight;

    public void OnThrowReward(Message message) => Player.OnThrowReward(message);

    protected override void OnUpdate() => _player?.Tick(Engine.Timing.Time.UnscaledDeltaTime);

    void IScreenRewardView.EmitToTarget(Vector2 start, Vector2 target, int iconId, int particles, Action? onArrival)
    {
        if (parent is null || targetTemplate is null || particleTemplate is null) return;
        var targetObject = SceneObject.Instantiate(targetTemplate, parent);
        targetObject.SetActive(true);
        targetObject.Transform.Position = new Vector3(target, 0);
        var attractor = targetObject.GetComponent<RewardAttractor>() ?? targetObject.AddComponent<RewardAttractor>();
        if (onArrival is not null) attractor.ReplaceListeners(onArrival);

        var emitter = SceneObject.Instantiate(particleTemplate, parent);
        emitter.SetActive(true);
        emitter.Transform.Position = new Vector3(start, 0);
        var seed = HashCode.Combine(iconId, particles, start, target);
        for (var i = 0; i < particles; i++)
        {
            var particle = NewIcon(emitter.Transform, iconId, start, 1f);
            if (particle is null) continue;
            var angle = (seed % 360 + i * 137.5f) * MathF.PI / 180f;
            var burst = new Vector3(start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * BurstRadius * (0.5f + (i % 3) * 0.25f), 0);
            var t = particle.Transform;
            Tweens.Sequence()
                .Append(t.TweenPosition(burst, BurstSeconds).SetEase(Ease.OutQuad))
                .AppendInterval(i * ParticleDelayStep)
                .Append(t.TweenPosition(new Vector3(target, 0), PullSeconds).SetEase(Ease.InQuad))
                .OnComplete(() =>
                {
                    if (!EngineObject.IsAlive(particle)) return;
                    particle.SetActive(false);
                    if (EngineObject.IsAlive(attractor)) attractor.Arrive();
                });
        }
    }

    void IScreenRewardView.ClearTargets()
    {
        if (parent is not null) GameEntry.DestroyChildren(parent);
    }

    void IScreenRewardView.ThrowIcon(Vector2 start, Vector2 target, int iconId, float duration)
    {
        var copy = NewIcon(Transform, iconId, start, ThrowScale);
        if (copy is null) return;
        copy.Transform.TweenPosition(new Vector3(target, 0), duration).OnComplete(() => SceneObject.Destroy(copy));
    }

    /// <summary>A copy of the thrown-icon image under <paramref name="under"/>, showing the icon, at a world point.</summary>
    private SceneObject? NewIcon(Transform under, int iconId, Vector2 at, float scale)
    {
        if (imgThrow is null) return null;
        var copy = SceneObject.Instantiate(imgThrow, under);
        copy.SceneObject.SetActive(true);
        UIExtension.SetIcon(copy, iconId);
        copy.Transform.Position = new Vector3(at, 0);
        copy.Transform.LocalScale = new Vector3(scale, scale, 1);
        return copy.SceneObject;
    }
}

/// <summary>The arrival point of a reward's particles: every particle that reaches it runs its listeners.</summary>
public sealed class RewardAttractor : Behaviour
{
    private Action? _arrived;

    public int Arrivals { get; private set; }

    /// <summary>Replaces every listener of the arrival event with <paramref name="action"/>.</summary>
    public void ReplaceListeners(Action action) => _arrived = action;

    public void AddListener(Action action) => _arrived += action;

    public void Arrive()
    {
        Arrivals++;
        _arrived?.Invoke();
    }
}

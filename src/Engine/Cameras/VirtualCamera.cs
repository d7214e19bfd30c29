using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Cameras;

/// <summary>
/// A camera the <see cref="CameraBrain"/> may make live: the active one with the highest <see cref="Priority"/>, and among
/// equals the one activated (or <see cref="Prioritize"/>d) last. Its state is its transform position and
/// <see cref="OrthoSize"/>; with a <see cref="Follow"/> target it moves its own transform toward the target plus
/// <see cref="FollowOffset"/>, outside a dead zone and with damping, and keeps its view inside <see cref="Bounds"/>.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static readonly List<VirtualCamera> s_live = new();
    private static int s_activations;
    private static readonly Func<object, float> s_getSize = static o => ((VirtualCamera)o).OrthoSize;
    private static readonly Action<object, float> s_setSize = static (o, v) => ((VirtualCamera)o).OrthoSize = v;

    private EngineRuntime? _runtime;
    private bool _hasPrevious;

    public int Priority;
    public float OrthoSize = 5f;
    public Transform? Follow;
    /// <summary>Kept for callers that aim a camera; a camera on the plane does not turn, so it has no effect.</summary>
    public Transform? LookAt;
    /// <summary>Added to the target position (z too: a 2D camera usually sits at z −10).</summary>
    public Vector3 FollowOffset = new(0f, 0f, -10f);
    /// <summary>Seconds to close 99% of the gap on each axis; 0 follows at once.</summary>
    public Vector2 Damping = new(0.3f, 0.3f);
    /// <summary>Width and height of the box about the view centre in which the target may move without the camera moving.</summary>
    public Vector2 DeadZone;
    /// <summary>World rectangle the view must stay inside (a smaller rectangle centres it); null leaves it free.</summary>
    public RectF? Bounds;

    internal int ActivationStamp { get; private set; }

    /// <summary>The order of activation among cameras; the brain takes the latest among equal priorities.</summary>
    public void Prioritize() => ActivationStamp = ++s_activations;

    public CameraState State => new(Transform.Position, OrthoSize);

    /// <summary>Whether some brain shows this camera (or blends to it) now.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Jumps to a follow position without damping on the next update (a map entry, a teleport).</summary>
    public void SnapToTarget() => _hasPrevious = false;

    /// <summary>Puts the camera at a point and forgets the damping history.</summary>
    public void ForcePosition(Vector3 position)
    {
        Transform.Position = position;
        _hasPrevious = true;
    }

    /// <summary>Eases <see cref="OrthoSize"/> to a value; the tween's target is this camera.</summary>
    public Tweener<float> TweenOrthoSize(float size, float duration, Ease ease = Ease.InOutSine) =>
        Tweens.On(this, s_getSize, s_setSize, size, duration).SetEase(ease);

    /// <summary>Moves the camera (keeping its z) to a point, as a director pan; the tween's target is the transform.</summary>
    public Tweener<Vector3> PanTo(Vector2 point, float duration, Ease ease = Ease.InOutQuart) =>
        Transform.TweenPosition(new Vector3(point, Transform.Position.Z), duration).SetEase(ease);

    internal static void CollectLive(EngineRuntime runtime, List<VirtualCamera> into)
    {
        foreach (var c in s_live)
            if (ReferenceEquals(c._runtime, runtime)) into.Add(c);
    }

    /// <summary>One step of following, for a view of the given aspect (width / height).</summary>
    internal void UpdateState(float dt, float aspect)
    {
        if (Follow is not null && Follow)
        {
            var goal = Follow.Position + FollowOffset;
            var p = Transform.Position;
            if (!_hasPrevious) p = goal;
            else
            {
                p.X = Step(p.X, goal.X, DeadZone.X, Damping.X, dt);
                p.Y = Step(p.Y, goal.Y, DeadZone.Y, Damping.Y, dt);
                p.Z = goal.Z;
            }
            Transform.Position = Confine(p, aspect);
        }
        else if (Bounds is not null)
        {
            var p = Transform.Position;
            var c = Confine(p, aspect);
            if (c != p) Transform.Position = c;
        }
        _hasPrevious = true;
    }

    private static float Step(float from, float to, float deadZone, float damping, float dt)
    {
        var gap = to - from;
        var half = deadZone / 2f;
        if (MathF.Abs(gap) <= half) return from;
        gap -= MathF.Sign(gap) * half;
        var k = damping <= 0f || dt <= 0f ? (damping <= 0f ? 1f : 0f) : 1f - MathF.Pow(0.01f, dt / damping);
        return from + gap * k;
    }

    internal Vector3 Confine(Vector3 p, float aspect)
    {
        if (Bounds is not { } b) return p;
        var hh = OrthoSize;
        var hw = OrthoSize * aspect;
        p.X = b.Width <= hw * 2f ? b.X + b.Width / 2f : Math.Clamp(p.X, b.X + hw, b.XMax - hw);
        p.Y = b.Height <= hh * 2f ? b.Y + b.Height / 2f : Math.Clamp(p.Y, b.Y + hh, b.YMax - hh);
        return p;
    }

    protected internal override void OnEnable()
    {
        _runtime = EngineRuntime.Current;
        _hasPrevious = false;
        Prioritize();
        s_live.Add(this);
    }

    protected internal override void OnDisable()
    {
        s_live.Remove(this);
        IsLive = false;
    }
}

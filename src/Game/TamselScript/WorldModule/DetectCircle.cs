using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tweening;

namespace TamselScript.WorldModule;

/// <summary>
/// The ring around the team leader showing the reach of the skill being prepared: the big ring for radii above 1,
/// the small one for the rest; a change of radius grows or shrinks the ring in 0.2 s, the other ring hides at once.
/// </summary>
public sealed class DetectCircle : Behaviour
{
    public const float TweenSeconds = 0.2f;
    public const int RingPoints = 48;

    [Serialized] public float Angle = 60f;
    [Serialized] public Transform? Round_Big;
    [Serialized] public Transform? Round_Sml;
    [Serialized] public float _Radius;

    // One kept tween per ring, played again at each change: a skill's reach changes at every preparation.
    private Tweener<Vector3>? _bigTween;
    private Tweener<Vector3>? _smallTween;

    public float Radius => _Radius;

    public void SetRadius(float r)
    {
        var animate = r != _Radius && (_Radius > 0f || r > 0f);
        ApplyRadius(animate, r);
        _Radius = r;
    }

    public void ApplyRadius(bool animate, float r)
    {
        var big = r > 1f;
        var (active, other) = big ? (Round_Big, Round_Sml) : (Round_Sml, Round_Big);
        _bigTween?.Pause();
        _smallTween?.Pause();
        if (active is not null)
        {
            if (animate)
            {
                ref var kept = ref big ? ref _bigTween : ref _smallTween;
                if (kept is null || !ReferenceEquals(kept.Target, active) || !kept.Again(new Vector3(r))) kept = active.TweenScale(r, TweenSeconds).SetAutoKill(false);
            }
            else active.LocalScale = r > 0f ? new Vector3(r) : Vector3.Zero;
        }
        if (other is not null) other.LocalScale = Vector3.Zero;
    }

    protected override void OnEnable() => ApplyRadius(false, _Radius);

    protected override void OnDisable()
    {
        if (Round_Big is not null) Round_Big.LocalScale = Vector3.Zero;
        if (Round_Sml is not null) Round_Sml.LocalScale = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        _bigTween?.Kill();
        _smallTween?.Kill();
        _bigTween = _smallTween = null;
    }

    /// <summary>A ring object with its two unit rings drawn as circles of lines (a thick one and a thin one).</summary>
    public static DetectCircle Create(Transform parent)
    {
        var obj = new SceneObject(nameof(DetectCircle));
        obj.Transform.SetParent(parent, false);
        var big = Ring(obj.Transform, "Round_Big", 0.05f, new Color(255, 214, 102, 200));
        var small = Ring(obj.Transform, "Round_Sml", 0.08f, new Color(255, 160, 90, 220));
        obj.SetActive(false);
        var circle = obj.AddComponent<DetectCircle>();
        circle.Round_Big = big;
        circle.Round_Sml = small;
        obj.SetActive(true);
        // Both tweens made with the circle: made at a ring's first move, they were made in a fight.
        circle._bigTween = Kept(big);
        circle._smallTween = Kept(small);
        return circle;
    }

    private static Tweener<Vector3> Kept(Transform ring)
    {
        var tween = ring.TweenScale(0f, TweenSeconds).SetAutoKill(false);
        tween.Pause();
        return tween;
    }

    private static Transform Ring(Transform parent, string name, float width, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalScale = Vector3.Zero;
        var line = o.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartWidth = line.EndWidth = width;
        line.Color = color;
        Span<Vector3> points = stackalloc Vector3[RingPoints + 1];
        for (var i = 0; i <= RingPoints; i++)
        {
            var a = MathF.Tau * i / RingPoints;
            points[i] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
        line.SetPositions(points);
        return o.Transform;
    }
}

using System.Numerics;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>A radius around an owner: reports when the camera's follow target comes inside and goes out again.</summary>
public sealed class AreaCircle
{
    private Func<Vector2>? _center;

    public float Radius { get; private set; }
    public bool Inside { get; private set; }
    public bool Running { get; private set; }
    public Action? OnEnter { get; set; }
    public Action? OnExit { get; set; }

    /// <summary>Where the follow target is; the world's unless a test sets its own.</summary>
    public Func<Vector2> FollowTarget { get; set; } = static () => WorldManager.Current?.LeaderPosition ?? new Vector2(float.MaxValue);

    public void Track(Func<Vector2> center, float radius)
    {
        _center = center;
        Radius = radius;
    }

    public void Start() => Running = true;

    public void Stop()
    {
        Running = false;
        Inside = false;
    }

    public void ClearTarget()
    {
        Stop();
        _center = null;
    }

    /// <summary>Whether the follow target stands within the radius now.</summary>
    public bool HoldsFollowTarget => _center is not null && Vector2.Distance(FollowTarget(), _center()) <= Radius;

    public void Tick()
    {
        if (!Running || _center is null) return;
        var inside = HoldsFollowTarget;
        if (inside == Inside) return;
        Inside = inside;
        if (inside) OnEnter?.Invoke();
        else OnExit?.Invoke();
    }
}

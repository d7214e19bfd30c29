using System.Numerics;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>
/// Raises enter, stay and exit when the subject of <see cref="Test"/> comes within <see cref="Radius"/> of the target:
/// the leader at a box, the follow target at a rental spot, an NPC's or a building's deliver button (<see cref="Track"/>).
/// </summary>
public sealed class AreaCircle
{
    public float Radius { get; set; }
    public bool Enabled { get; set; } = true;
    public bool IsInside { get; private set; }
    public IPositionV2Getter? Target { get; set; }
    public object? Owner { get; set; }
    /// <summary>(centre, radius) → whether the subject stands within the radius of the centre.</summary>
    public Func<Vector2, float, bool>? Test { get; set; }
    public Action<IPositionV2Getter>? OnEnter { get; set; }
    public Action<IPositionV2Getter>? OnStay { get; set; }
    public Action<IPositionV2Getter>? OnExit { get; set; }
    public Func<AreaCircle, bool>? EntryFilter { get; set; }

    /// <summary>Where the camera's follow target is; the world's unless a test sets its own.</summary>
    public Func<Vector2> FollowTarget { get; set; } = static () => WorldTool.FollowTargetPosition;

    /// <summary>Watches the follow target around a moving centre; nothing is raised until <see cref="Start"/>.</summary>
    public void Track(Func<Vector2> center, float radius)
    {
        Target = new Centre(center);
        Radius = radius;
        Test = (c, r) => WorldTool.IsNearFollowTarget(c, r, FollowTarget());
        Enabled = false;
    }

    public void Start() => Enabled = true;

    public void Stop()
    {
        Enabled = false;
        IsInside = false;
    }

    /// <summary>Whether the subject stands within the radius now, whether or not the circle runs.</summary>
    public bool HoldsFollowTarget => Target is { } target && Test is { } test && test(target.Position, Radius);

    public void ClearTarget()
    {
        Stop();
        Target = null;
        Owner = null;
    }

    public void Tick()
    {
        if (!Enabled || Radius < 0.001f || Target is not { } target || Test is null) return;
        var inside = Test(target.Position, Radius);
        if (!inside)
        {
            if (!IsInside) return;
            IsInside = false;
            OnExit?.Invoke(target);
            return;
        }
        if (!IsInside)
        {
            IsInside = true;
            // A filtered entry still counts as inside; only the enter action is skipped.
            if (EntryFilter is null || EntryFilter(this)) OnEnter?.Invoke(target);
        }
        if (IsInside) OnStay?.Invoke(target);
    }

    private sealed class Centre(Func<Vector2> at) : IPositionV2Getter
    {
        public Vector2 Position => at();
    }
}

using System.Numerics;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>Raises enter, stay and exit when the subject of <see cref="Test"/> comes within <see cref="Radius"/> of the target.</summary>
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

    public void Start() { }

    public void ClearTarget()
    {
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
}

using System.Numerics;
using Main;
using TamselScript.Data;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>
/// Asks the top bar to trace a box while the captain is inside a rectangle around it but not yet at the box
/// (within <see cref="NearDistance"/> the captain counts as there).
/// </summary>
public sealed class Trackable
{
    public const float NearDistance = 1.5f;

    public Vector2 AreaCenter { get; private set; }
    public Vector2 AreaSize { get; private set; }
    public bool Active { get; private set; }
    public bool LastInside { get; private set; }
    public Map_TrackableEntity? Row { get; private set; }
    public IPositionV2Getter? Target { get; set; }
    /// <summary>The captain's position, none while the team has no captain.</summary>
    public Func<Vector2?> Captain { get; set; } = static () => null;
    public Func<CommonEvent?> Events { get; set; } = static () => TamselFramework.GameEntry.Event?.CommonEvent;

    // The (icon id, point) news in one box of its own, written again for each: the top bar reads it during the call, and
    // a captain walking in and out of the area sends it again and again.
    private readonly object _news = (0, Vector3.Zero);

    public void Init(Map_TrackableEntity? row)
    {
        Row = row;
        if (row is null) return;
        AreaCenter = row.CenterValue;
        AreaSize = row.SizeValue;
    }

    public void Tick()
    {
        if (Captain() is not { } p || Target is null) return;
        var half = AreaSize / 2f;
        var inArea = p.X >= AreaCenter.X - half.X && p.X <= AreaCenter.X + half.X && p.Y >= AreaCenter.Y - half.Y && p.Y <= AreaCenter.Y + half.Y;
        var target = Target.Position;
        var inside = inArea && Vector2.Distance(p, target) >= NearDistance;
        LastInside = inside;
        if (!Active && inside)
        {
            Active = true;
            System.Runtime.CompilerServices.Unsafe.Unbox<(int, Vector3)>(_news) = (Row?.TraceTargetId ?? 0, new Vector3(target, 0));
            Events()?.Dispatch(UIEventDefine.FormTopbarTraceTargetReplace, _news);
        }
        else if (Active && !inside)
        {
            Active = false;
            Events()?.DispatchNoParam(UIEventDefine.FormTopbarTraceTargetStop);
        }
    }

    public void Release()
    {
        if (Active) Events()?.DispatchNoParam(UIEventDefine.FormTopbarTraceTargetStop);
        Active = false;
        Target = null;
        // As a new one stands: a box's behaviour keeps its tracker for the next box.
        LastInside = false;
        Row = null;
        AreaCenter = default;
        AreaSize = default;
    }
}

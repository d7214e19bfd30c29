using System.Numerics;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>A world of fixed steps: a leader point, steering axes, a manual clock and a scripted random source.</summary>
public sealed class FakeBehaviorWorld : IBehaviorWorld
{
    private readonly Random _random = new(7);

    public Vector2 LeaderPosition { get; set; }
    public Vector2 Steering { get; set; }
    public float DeltaTime { get; set; } = 1f / 30f;
    public int FrameCount { get; set; }
    public long NowTicks { get; set; } = 1_000_000_000;
    public Queue<int> Rolls { get; } = new();
    public IBehaviorActor? Nearest { get; set; }
    public IBehaviorTeam? Team { get; set; }
    /// <summary>The random point in the unit circle (the centre unless set).</summary>
    public Vector2 InsideUnitCircle { get; set; }
    /// <summary>Locked land (clouds, shapes); none unless set.</summary>
    public Func<Vector2, bool>? Locked { get; set; }

    /// <summary>The open field beside the leader by height; unbounded unless set.</summary>
    public Func<float, (float Left, float Right)>? Span { get; set; }
    public (float Left, float Right) FieldSpan(float dy) => Span?.Invoke(dy) ?? (float.PositiveInfinity, float.PositiveInfinity);

    public int RandomRange(int min, int max) => Rolls.Count > 0 ? Rolls.Dequeue() : _random.Next(min, max);
    public Vector2 RandomInsideUnitCircle() => InsideUnitCircle;
    public bool IsOpenLand(Vector2 point) => Locked?.Invoke(point) != true;
    /// <summary>The enemy set as nearest, when it stands within the radius asked.</summary>
    public IBehaviorActor? FindNearestTarget(IBehaviorActor self, float radius) =>
        Nearest is { } n && Vector2.Distance(self.Position, n.Position) <= radius ? n : null;
    /// <summary>The nearest tree or stone (with the radius it was looked for in), and the frames of resources by uid.</summary>
    public Creature? NearestResource { get; set; }
    public float ResourceRadius { get; private set; }
    public Dictionary<int, IActorOutline> ResourceFrames { get; } = new();
    public Creature? FindNearestResource(IBehaviorActor self, float radius)
    {
        ResourceRadius = radius;
        return NearestResource is { } r && Vector2.Distance(self.Position, r.Position) <= radius ? r : null;
    }
    public IActorOutline? ResourceOutline(int uid) => ResourceFrames.GetValueOrDefault(uid);

    public void Advance()
    {
        FrameCount++;
        NowTicks += (long)(DeltaTime * TimeSpan.TicksPerSecond);
    }
}

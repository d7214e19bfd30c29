using System.Numerics;
using TamselFramework;

namespace TamselScript.CameraModule;

/// <summary>One place on the team display's ring: where its hero stands, where it runs in from, where a tap finds it.</summary>
public sealed class TeamViewHeroSlot(Vector3 stand, Vector3 entry)
{
    public const float MoveTime = 0.5f;

    public Vector3 StandPoint { get; } = stand;
    public Vector3 EntryPoint { get; } = entry;
    public Vector2 TapPoint => new(StandPoint.X, StandPoint.Y + 0.1f);
    public int HeroUid { get; set; }
    public int HeroConfigId { get; set; }
    public bool Clickable { get; set; }
    public PoolObj? Actor { get; set; }
    public Role.HeroFigure? Figure { get; set; }
    /// <summary>Seconds left of the running move; 0 when standing.</summary>
    public float Moving { get; set; }
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public bool Leaving { get; set; }
    public bool IsFree => HeroUid == 0;
}

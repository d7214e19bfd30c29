using System.Numerics;

namespace TamselScript.Battle;

/// <summary>A bullet waiting in the generator's queue.</summary>
public struct BulletRequest
{
    public int TargetUid;
    public int BulletId;
    public SkillEntity Skill;
    public int CasterUid;
    /// <summary>The serial of the cast that fired it (its end is reported to that cast only).</summary>
    public int CastSerial;
    public Vector2 Start;
    public Vector2 End;
    public float Angle;
    public int RotateOffset;
}

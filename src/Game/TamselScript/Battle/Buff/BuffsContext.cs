using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// What one hit (or one dash) carries through the buff code: the damage as the modifiers change it, the display
/// id, the shield before the hit and the HP change of the attacker. One context per hit, taken from and given
/// back to the buff data service's pool.
/// </summary>
public sealed class BuffsContext
{
    public int CasterUid;
    public int TargetUid;
    public int SkillId;
    public int DamageType;
    public int Damage;
    public int DisplayId;
    public int ShieldHp;
    public int SourceHpChange;
    public float MotionTime;
    public Vector2 DisplacementTarget;

    public void Reset()
    {
        CasterUid = TargetUid = SkillId = DamageType = Damage = DisplayId = ShieldHp = SourceHpChange = 0;
        MotionTime = 0f;
        DisplacementTarget = Vector2.Zero;
    }
}

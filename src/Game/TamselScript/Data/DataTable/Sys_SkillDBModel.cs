using System.Numerics;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>The presentation of a skill, phase by phase; the same id is its Sys_SkillParams row.</summary>
public sealed class Sys_SkillEntity : DataTableEntityBase
{
    [Column] public int NameId;
    [Column] public int Param2;
    /// <summary>Animation of the keep phase; not empty: the cast begins with it.</summary>
    [Column] public string KeepAnim = "";
    [Column] public float KeepTime;
    [Column] public int KeepEffectId;
    [Column] public int KeepAudioId;
    [Column] public string StartAnim = "";
    [Column] public float StartEffectTime;
    [Column] public int StartEffectId;
    [Column] public int StartAudioId;
    [Column] public string DisplacementAnim = "";
    [Column] public float DisplacementTime;
    [Column] public float DisplacementDistance;
    [Column] public float YHeight;
    /// <summary>Base name of the attack animation.</summary>
    [Column] public string AttackAnim = "";
    /// <summary>Above 1: the cast plays AttackAnim + "_0" + n + "_M" for a random n.</summary>
    [Column] public int AttackAnimCount;
    /// <summary>"(x,y,z)", parsed into <see cref="Param17Vector"/>.</summary>
    [Column] public string Param17 = "";
    [Column] public int AttackEffectId;
    [Column] public int AttackAudioId;
    /// <summary>Seconds from the start of the attack animation to the hit.</summary>
    [Column] public float AttackTime;
    [Column] public string HitAnim = "";
    [Column] public float HitTime;
    [Column] public int HitAudioId;
    [Column] public int TargetEffectId;
    [Column] public int TargetAudioId;
    [Column] public int HitDisplayId;
    [Column] public int IconId;
    /// <summary>Above 0: text shown over the captain when the skill is released.</summary>
    [Column] public int ReleaseTipId;

    public Vector3 Param17Vector;
}

public sealed class Sys_SkillDBModel : DataTableDBModelBase<Sys_SkillDBModel, Sys_SkillEntity>
{
    public override string DataTableName => "Sys_Skill";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            if (row.Param17.Length > 0)
                row.Param17Vector = this.Parse(row, nameof(row.Param17), row.Param17, ParseVector);
    }

    /// <summary>"(x,y,z)": only when the text holds a "(" and a ")" are they removed and the three parts read.</summary>
    public static Vector3 ParseVector(string text)
    {
        if (text.IndexOf('(') < 0 || text.IndexOf(')') < 0)
        {
            TableText.Suspect("a vector must be written \"(x,y,z)\"");
            return Vector3.Zero;
        }
        var s = TableText.Strip(text);
        Span<Range> p = stackalloc Range[3];
        var n = TableText.Split(s, ',', p);
        TableText.NeedParts(n, 3, s, strict: false);
        var span = s.AsSpan();
        return new Vector3(TableText.PartFloat(span[p[0]]), n > 1 ? TableText.PartFloat(span[p[1]]) : 0f, n > 2 ? TableText.PartFloat(span[p[2]]) : 0f);
    }
}

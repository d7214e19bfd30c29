using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>
/// One skill of one creature: its rows, level, energy slot, cooldown clock, bonuses and the cast that runs it.
/// Reused through the skill factory's free list; <see cref="Init"/> resets every value.
/// </summary>
public sealed class SkillEntity
{
    public int SkillId;
    public int OwnerUid;
    public int Level;
    public int EnergySlot;
    /// <summary>The hit being made in the running cast (1 for the first).</summary>
    public int HitCount;
    /// <summary>Game time of the last release; -100 before the first.</summary>
    public double LastCastTime;
    public bool Enabled;
    public bool KeepStartFired;
    public bool IsDirectCast;
    public int BaseBulletCount;
    public float BulletLifeMs;

    // Bonuses (cleared by ResetUpgrades).
    public float HitCountBonus;
    public float CooldownBonus;
    public float DamageBonus;
    public float AttackRangeBonus;
    public float AoeRangeBonus;
    public float ArcBonus;
    /// <summary>Above 0: cooldown and cost are this share of the row's, rounded up.</summary>
    public float SpeedUpScale;
    public int BulletHitBonus;
    public int BulletCountBonus;
    public int BulletLevelBonus;
    public float BulletLifeBonusMs;
    public float DisplacementBonus;
    public int BuffLevelBonus;
    public int EnergyCostCut;
    public float BulletScaleBonus;
    /// <summary>Extra buffs: x buff id, y target selector (0 target, 1 self, 2 target → self), z level.</summary>
    public readonly List<Vector3> ExtraBuffs = new();
    /// <summary>Connected skill id to the levels a skill-tree node adds to it.</summary>
    public readonly Dictionary<int, int> ConnectSkillLevelUps = new();

    /// <summary>One-shot; run when the last bullet of a direct cast ends.</summary>
    public Action? FinishCallback;

    public Sys_SkillParamsEntity Params = null!;
    public Sys_SkillEntity Config = null!;
    /// <summary>The cast that runs the skill; none for the temporary skill of a direct cast.</summary>
    public SkillStateManager Cast = null!;

    /// <summary>A temporary skill from the factory's pool; it goes back when its last hold is released.</summary>
    public bool IsTemporary { get; internal set; }
    /// <summary>Holds on a temporary skill: its creator while it fires, each queued request and each flying bullet.</summary>
    public int Holds { get; internal set; }

    public SkillType Kind => (SkillType)Params.SkillType;
    public bool IsDefault => EnergySlot == 1;

    /// <summary>Sets the skill up for an owner; the rows must exist (the factory checks).</summary>
    public void Init(int ownerUid, int skillId, int level, Sys_SkillParamsEntity param, Sys_SkillEntity config, int energySlot)
    {
        Level = Math.Max(level, 1);
        OwnerUid = ownerUid;
        SkillId = skillId;
        HitCount = 0;
        LastCastTime = -100;
        Params = param;
        Config = config;
        EnergySlot = energySlot;
        BulletLifeMs = (config.DisplacementTime > 0 ? config.DisplacementTime * 1000 : 0) + (config.AttackTime > 0 ? config.AttackTime * 1000 : 0);
        IsDirectCast = param.SkillType is 21 or 22 or 24;
        ResetUpgrades();
        BaseBulletCount = Math.Max(1, (int)param.BulletCount(Level));
        Enabled = true;
        KeepStartFired = false;
        FinishCallback = null;
    }

    public void ResetUpgrades()
    {
        HitCountBonus = CooldownBonus = DamageBonus = AttackRangeBonus = AoeRangeBonus = ArcBonus = SpeedUpScale = 0;
        BulletHitBonus = BulletCountBonus = BulletLevelBonus = BuffLevelBonus = EnergyCostCut = 0;
        BulletLifeBonusMs = DisplacementBonus = BulletScaleBonus = 0;
        ExtraBuffs.Clear();
        ConnectSkillLevelUps.Clear();
    }

    /// <summary>One typed upgrade entry of a skill-tree node; unknown types are ignored.</summary>
    public void ApplyUpgrade(int type, float value, string? text)
    {
        var whole = (int)MathF.Truncate(value);
        switch (type)
        {
            case 1: DamageBonus += value; break;
            case 2: CooldownBonus += value; break;
            case 3: BulletHitBonus += whole; break;
            case 4: HitCountBonus += value; break;
            case 5: AttackRangeBonus += value; break;
            case 6: AoeRangeBonus += value; break;
            case 7: ArcBonus += value; break;
            case 8: EnergyCostCut += whole; break;
            case 10: BulletCountBonus += whole; break;
            case 13: BulletLifeBonusMs += value; break;
            case 14: BulletLevelBonus += whole; break;
            case 15: BulletScaleBonus += value; break;
            case 16:
                if (string.IsNullOrEmpty(text)) break;
                foreach (var piece in text.Split('#'))
                {
                    var parts = piece.Split(',');
                    var key = ToInt(parts[0]);
                    var n = parts.Length > 1 ? ToInt(parts[1]) : 0;
                    ConnectSkillLevelUps[key] = ConnectSkillLevelUps.GetValueOrDefault(key) + n;
                }
                break;
            case 20: DisplacementBonus = value; break;
            case 100:
                if (string.IsNullOrEmpty(text)) break;
                foreach (var piece in text.Split('#'))
                {
                    var parts = piece.Split(',');
                    ExtraBuffs.Add(new Vector3(ToInt(parts[0]), parts.Length > 1 ? ToInt(parts[1]) : 0, parts.Length > 2 ? ToFloat(parts[2]) : 0f));
                }
                break;
            case 101: BuffLevelBonus += whole; break;
            case 900: SpeedUpScale = value; break;
        }
    }

    private static int ToInt(string s) =>
        int.TryParse(s.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static float ToFloat(string s) =>
        float.TryParse(s.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0f;

    public void ClearKeepStartFlag() => KeepStartFired = false;

    public void FireFinishCallback()
    {
        var done = FinishCallback;
        FinishCallback = null;
        done?.Invoke();
    }

    public float Cooldown
    {
        get
        {
            var c = Params.Cd(Level);
            if (SpeedUpScale > 0) c = MathF.Ceiling(c * SpeedUpScale);
            return MathF.Max(c * (1 - CooldownBonus / 100f), 0.1f);
        }
    }

    public int EnergyCost
    {
        get
        {
            var e = Params.NeedMp(Level);
            if (SpeedUpScale > 0) e = (int)MathF.Ceiling(SpeedUpScale * e);
            return Math.Max(e - EnergyCostCut, 0);
        }
    }

    public float DamageRate => Params.DamageRate(Level) * (1 + DamageBonus / 100f);
    public float AttackRange => Params.AtkDistance(Level) * (1 + AttackRangeBonus / 100f);
    public float AoeRange => Params.AoeRange(Level) * (1 + AoeRangeBonus / 100f);
    public float ArcRange => Params.ArcRange(Level) + ArcBonus;
    public float DamageCount => Params.DamageCount(Level) + HitCountBonus;
    public bool HasHitsLeft => DamageCount > HitCount;
    public int BulletCount => BaseBulletCount + BulletCountBonus;
    public int BulletId => Params.BulletId(Math.Max(Level, BulletLevelBonus));
    public int BuffLevel => Math.Max(Level, BuffLevelBonus + 1);
    public float BulletScale => BulletScaleBonus / 100f;
    public SelectConditionStruct SelectCondition => Params.SelectCondition(Level);
    public int Odds => Params.Odds(Level);
    public int HitDisplayId => Config.HitDisplayId;
    public float DisplacementDistance => Config.DisplacementDistance * (1 + DisplacementBonus / 100f);

    public int ConnectSkillId
    {
        get
        {
            var ids = Params.ConnectSkillIds;
            return ids is null || ids.Length == 0 ? 0 : ids[Math.Min(Level - 1, ids.Length - 1)];
        }
    }

    public override string ToString() => $"skill {SkillId} lv {Level} of {OwnerUid}";
}

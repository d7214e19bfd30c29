/*
 * Builds table rows in code for battle tests, one factory per row type, with defaults for whatever
 * a case does not care about. The rows are plain entities that live in memory; a test can pass
 * them to BattleFixture.Tables, whose overrides take the place of rows read from the sources. Ids
 * are the caller's choice and are not checked here.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using TamselScript.Data;

namespace Game.Tests.TamselScript.Battle.Support;

/// <summary>Table rows for the cases of a test.</summary>
internal static class Rows
{
    public static Sys_SkillEntity Skill(int id, string attackAnim = "Knight_attack", float attackTime = 0.5f, string keepAnim = "", float keepTime = 0f,
        string hitAnim = "", float hitTime = 0f) => new()
    {
        Id = id, NameId = 810001, AttackAnim = attackAnim, AttackAnimCount = 1, AttackTime = attackTime, KeepAnim = keepAnim, KeepTime = keepTime,
        HitAnim = hitAnim, HitTime = hitTime, HitDisplayId = 102, IconId = 3000, HitAudioId = 301, TargetEffectId = 101,
    };

    /// <summary>
    /// Rate and distance are written as text in the invariant culture, so 1.5 becomes "1.5" even on
    /// a machine whose decimal mark is a comma. The kind is stored as its number, so DirectBullet
    /// goes in as 7.
    /// </summary>
    public static Sys_SkillParamsEntity Params(int id, SkillTypeCode kind, bool isDefault = true, string costOddsCd = "0|0|1", string damageCount = "",
        float repeatPhase = 0f, string bulletId = "", string buffs = "", float rate = 1f, float distance = 2f) => new()
    {
        Id = id, MaxLevel = 1, DamageRateText = rate.ToString(System.Globalization.CultureInfo.InvariantCulture), DamageType = 1, SkillType = (int)kind,
        AtkDistanceText = distance.ToString(System.Globalization.CultureInfo.InvariantCulture), IsDefaultSkill = isDefault ? 1 : 0,
        CostOddsCdText = costOddsCd, DamageCountText = damageCount, RepeatPhase = repeatPhase, BulletIdText = bulletId, BuffText = buffs,
    };

    /// <summary>
    /// A group of 0 falls back to the buff's own id: id 900 without a group lands in group 900, so
    /// two such buffs share a group only if they share an id.
    /// </summary>
    public static Sys_BuffEntity Buff(int id, int type, string values, string durations = "5", int rule = 1, int group = 0, int ticks = 0,
        int intervalMs = 0, int source = 0) => new()
    {
        Id = id, GroupId = group == 0 ? id : group, LevelCount = 1, ModifierType = type, ValueSource = source, Values = values, Params = durations,
        TickCount = ticks, IntervalMs = intervalMs, StackRule = rule,
    };

    public static Sys_BulletEntity Bullet(int id, int type, float velocity = 0f, float gravity = 0f, int rotation = 0, int lifeMs = 1000,
        int maxHits = 0, bool stopAtFirst = false, bool once = true, int next = 0) => new()
    {
        Id = id, BulletType = type, DamageRate = 1, Velocity = velocity, Gravity = gravity, InitRotation = rotation, LiveDuration = lifeMs,
        CollisionTimes = 1, CollisionCount = maxHits, StopAtFirstHit = stopAtFirst, CountHits = once, FinishOnEnd = true, NextBulletId = next,
        BirthEffectId = 103, HitEffectId = 101, InitAudioId = 302, HitAudioId = 302,
    };
}

internal enum SkillTypeCode
{
    Attack = 3,
    Bullet = 5,
    DirectBullet = 7,
}

/*
 * Holds shared names as plain strings, with no methods and no state that changes. Code that stores
 * a value under a key and code that looks it up meet only through equal text, so both sides should
 * use the same field. The const texts are copied into the code that uses them at compile time, so
 * a changed text takes effect only where that code is rebuilt; A_IsTimeoutEnd is instead read at
 * run time and cannot serve as a case label.
 */
namespace TamselScript.Data;

/// <summary>Blackboard keys of the AI nodes, and names other subsystems share.</summary>
public static class AIBoardKeys
{
    public const string CollectEntity = "AI.CollectEntity";
    public const string CollectObject = "AI.CollectObject";
    public const string MovingFrameCount = "AI.MovingFrameCount";
    public const string SkillTargetList = "AI.SkillTargetList";
    public const string MoveTarget = "AI.MoveTarget";
    public const string SkillChoice = "AI.SkillChoice";
    public const string SkillTarget = "AI.SkillTarget";
    public const string TeamTarget = "AI.TeamTarget";
    public const string BornPos = "AI.BornPos";
    public const string MoveBackIdleTime = "AI.MoveBackIdleTime";
    public const string MovingToSpawn = "AI.MovingToSpawn";
    /// <summary>
    /// A field whose own name starts with AI_ still gets the "AI." prefix in its text, so nameof
    /// alone would give a different key.
    /// </summary>
    public const string AI_FollowingDirection = "AI.AI_FollowingDirection";
    public const string AI_ComeToHero = "AI.AI_ComeToHero";
    public const string AI_ComeToHeroAroundPos = "AI.AI_ComeToHeroAroundPos";
    public const string InLockTarget = "AI.InLockTarget";
    public const string AI_InLockTargetPos = "AI.AI_InLockTargetPos";
    public const string AI_AttackOnceFlag = "AI.AI_AttackOnceFlag";
    public const string AI_MoveByControlTag = "AI.AI_MoveByControlTag";
    public const string AI_LockEnimes = "AI.AI_LockEnimes";
    public const string AI_DoggeDigTarget = "AI.AI_DoggeDigTarget";
    /// <summary>
    /// This key and the next two carry no "AI." prefix: their text equals the field name, so a
    /// search by that prefix misses them.
    /// </summary>
    public const string AI_SkillTimeUsedByLeader = "AI_SkillTimeUsedByLeader";
    public const string AI_InRunAwayTargetPos = "AI_InRunAwayTargetPos";
    public const string AI_RunAwayStopTimer = "AI_RunAwayStopTimer";

    /// <summary>Set at start-up rather than compiled in as a constant.</summary>
    public static readonly string A_IsTimeoutEnd = "A_IsTimeoutEnd";

    // Group and layer names.
    public const string Team = "Team";
    public const string Creature = "Creature";
    public const string Collects = "Collects";
    public const string Actors = "Actors";
    public const string Bullets = "Bullets";
    /// <summary>
    /// Differs from Actors by one letter; string equality treats the two as unrelated names.
    /// </summary>
    public const string Actor = "Actor";

    // Spawner names.
    public const string OwnerSpawner = "OwnerSpawner";
    public const string NormalSpawner = "NormalSpawner";
    public const string BossSpawner = "BossSpawner";
    public const string ItemSpawner = "ItemSpawner";
    public const string DoorSpawner = "DoorSpawner";

    // Animation and animator parameter names.
    public const string UI_birth = "UI_birth";
    public const string UI_Die = "UI_Die";
    /// <summary>
    /// The text is lower-case, unlike the field name and unlike Lv below; string equality is
    /// case-sensitive, so "Speed" would not match it.
    /// </summary>
    public const string Speed = "speed";
    public const string Lv = "Lv";

    public const string NetTimer_Trade_GoldBox = "NetTimer_Trade_GoldBox";

    // Check-in and pack names.
    public const string SevenDayReward = "sevenday_reward";
    public const string SevenDayFundReward = "sevenday_fund_reward";
    public const string NewcomerPack1 = "newcomer_pack_1";
    public const string NewcomerPack2 = "newcomer_pack_2";
    public const string NewcomerPack3 = "newcomer_pack_3";

    // Keys of server answers.
    public const string ItemDict = "item_dict";
    /// <summary>
    /// The text must equal the key in the server's answer, so it cannot be changed on this side
    /// alone.
    /// </summary>
    public const string EquipsDict = "equips_dict";
    public const string Privilege = "privilege";
    public const string VipRewards = "vip_rewards";

    // Card-draw save keys.
    public const string DrawCardCurrentCards = "drawcard_current_cards";
    /// <summary>
    /// Values already saved under this text are no longer found if it changes, whereas renaming the
    /// field is harmless.
    /// </summary>
    public const string DrawCardRefreshTime = "drawcard_refresh_time";
    public const string DrawCardNeedReload = "drawcard_need_reload";
    public const string DrawCardResultCardId = "drawcard_result_card_id";
    public const string DrawCardResultCardNum = "drawcard_result_card_num";
    public const string DrawCardResultFirstGet = "drawcard_result_first_get";
    public const string DrawCardMultiple = "drawcard_multiple";
    public const string DrawCardFirstPoolUsed = "drawcard_first_pool_used";
    public const string DrawCardAccumulateLegend = "drawcard_accumulate_legend";
    public const string DrawCardAccumulateTargetLegend = "drawcard_accumulate_target_legend";
}

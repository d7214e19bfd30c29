using Engine.Assets;

namespace TamselScript.Data;

/// <summary>Battle tuning: sight radii, team and monster distances, no-attack mode, dog digging. The values in use are the asset's.</summary>
public sealed class BattleConstDefine : SettingsAsset
{
    /// <summary>The asset in use, set when the constants are loaded.</summary>
    public static BattleConstDefine? Instance { get; internal set; }

    public float Hero_See_Radius;
    /// <summary>How far around the captain the members look for resources (5 until the asset sets it).</summary>
    public float Team_See_Radius = 5f;
    /// <summary>The leader's resource search radius and the stop distance at a resource (1.5 until the asset sets it).</summary>
    public float TeamLeader_CutTree_Radius = 1.5f;
    public float Team_Reback_Distance;
    public float Team_Reback_Ratio;
    /// <summary>Seconds of the window in which a team member's hits of one skill kind are counted.</summary>
    public float Team_InNoAttackMode_Duration;
    /// <summary>Hits of that kind a member takes per window; further hits do no damage.</summary>
    public float Team_InNoAttackMode_HurtTime;
    public float Team_LeaderAutoMoveDistance;
    public uint Buff_ForTeamReborn = 40016;
    /// <summary>The dog's dig time-out in seconds.</summary>
    public float Team_AIDoggeDigDuration;
    public float Team_MoveAroundFarSpeed;
    public float Team_MoveAroundNestSpeed;
    public float Team_MoveAroundRaius;
    public float Team_IdleAndRestRaius;
    public float Team_HuntingRaius;
    /// <summary>The largest distance from their spawn point before monsters flash back.</summary>
    public float Monster_Reback_Radius = 4f;
}

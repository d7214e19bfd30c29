using Engine.Assets;

namespace TamselScript.Data;

/// <summary>Game parameters: movement, cooldowns, detect radii, timings, card-draw refresh, trade box, broadcasts and the first presets.</summary>
public sealed class ParameterConstDefine : SettingsAsset
{
    /// <summary>The loaded game parameters, none before the Game procedure loads them.</summary>
    public static ParameterConstDefine? Instance { get; set; }

    public int AreaMask = 1;
    public float CommonAtkSpeed = 0.5f;
    public float CommonBackSpeed = 0.6f;
    public float CommonAcceleration = 1000f;
    public float CommonAngularSpeed = 3000f;
    public float StoppingDistanceDeviation = 0.1f;
    public float ClosedTargetSpeed = 1f;
    public float GlobalMonsterCD;
    public float GlobalHeroRebornTime = 60f;
    /// <summary>Read by the teleport button as hundredths of a second.</summary>
    public float TeleportCoolDownTime = 5f;
    public float CommonNormalAtkDistance = 0.3f;
    public float TileUnlockSpeed = 1f;
    public float BuildingDetectTime = 1f;
    /// <summary>Seconds between two delivery steps of a scene mission.</summary>
    public float DeliveryMissionSpeed = 0.15f;
    public float PaymentFilledDuration = 2f;
    public float TheCloestCollectChangeColorTime = 5f;
    /// <summary>Seconds after which the card-draw offer refreshes.</summary>
    public long DrawCardRefreshTime = 1800;
    public float UnlockAreaDetectRadius = 1.66f;
    public float BoxArroundEnemyDetectRadius = 2f;
    public float TileArroundEnemyDetectRadius = 2f;
    public int BroadcastWaitingInterval = 5;
    public int Trade_TreasureBoxId = 1003;
    /// <summary>Minutes between two gold boxes of the trade orders.</summary>
    public int Trade_TreasureBoxInterval = 10;
    public float MissionTargetLockDistance = 3f;
    public float MissionTargetLockDuration = 10f;
    public List<FirstCardPoolInfo>? FirstCardPoolPreset;
    public int BroadcastTeamUpgradeInterval = 10;
    /// <summary>The skill trees used by the dungeon config 600000.</summary>
    public List<RoleSkillTreeContainer>? FirstSkillTreePreset;
}

/// <summary>One entry of the first card-draw board: a Draw_CardConfig card, its count, rarity and starter group.</summary>
public sealed class FirstCardPoolInfo
{
    public int CardID;
    public int Num;
    public int Priority;
    public string Group = "";
}

/// <summary>The nodes of one preset skill tree.</summary>
public sealed class RoleSkillTreeContainer
{
    public List<RoleSkillTreeNode> RoleSkillTree = new();
}

/// <summary>A node of a hero skill tree: the hero config, the SkillTree_Params node and its draw weight.</summary>
public sealed class RoleSkillTreeNode
{
    public int RoleId;
    public int SkillId;
    public float Weight;
}

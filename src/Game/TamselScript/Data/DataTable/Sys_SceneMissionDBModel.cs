using System.Numerics;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>A scene mission: NPC deliveries, area unlocks, kills, buildings, dungeons, pay boxes.</summary>
public sealed class Sys_SceneMissionEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    /// <summary>Mission type keyword ("MissionNPC", "KillMonster", ...), read by <see cref="MissionType"/>.</summary>
    [Column] public string MissionTypeName = "";
    [Column] public int Param3;
    /// <summary>"(int,int)" groups nothing reads.</summary>
    [Column] public string Param4 = "";
    /// <summary>How the mission completes; 1: the player delivers the target resources.</summary>
    [Column] public int CompleteKind;
    /// <summary>"(id,count)" groups: the targets (for a kill mission, monster config ids and kills).</summary>
    [Column] public string TargetsText = "";
    [Column] public string Param7 = "";
    /// <summary>"(key,key,...)": tile keys unlocked on <see cref="MapId"/>.</summary>
    [Column] public string TileKeysText = "";
    [Column] public string Param9 = "";
    /// <summary>A completed mission goes back to not accepted.</summary>
    [Column] public bool Repeatable;
    /// <summary>State and progress come from the synced task record.</summary>
    [Column] public bool UseTaskRecord;
    /// <summary>Player level needed to deliver.</summary>
    [Column] public int RequireLevel;
    /// <summary>Treasure box dropped for the finished mission when it has no reward.</summary>
    [Column] public int DropTreasureId;
    [Column] public string Reward = "";
    /// <summary>"(kind,value)" groups applied to the building of a finished building mission.</summary>
    [Column] public string ResultPairsText = "";
    [Column] public string UnlockTileKey = "";
    [Column] public int MapId;
    [Column] public int IconId;
    /// <summary>0 keeps the button's own background.</summary>
    [Column] public int IconBgId;
    /// <summary>Sys_SceneDialogPoint created when the mission is committed; 0: none.</summary>
    [Column] public int DialogId;
    /// <summary>Text sent with the guide-begin event after the commit.</summary>
    [Column] public string GuideEvent = "";
    /// <summary>Feature unlocked after the commit; 0: none.</summary>
    [Column] public int UnlockFeature;
    [Column] public int Param23;
    /// <summary>"(x,y)": local position of the trigger on a treasure box.</summary>
    [Column] public string TriggerOffsetText = "";
    /// <summary>"(x,y)": scale of that trigger.</summary>
    [Column] public string TriggerScaleText = "";

    public List<(int, int)> Param4Pairs = new();
    public List<(int Id, int Count)> Targets = new();
    public List<(int Kind, int Value)> ResultPairs = new();
    public List<DropItemStruct>? RewardList;
    /// <summary>Untrimmed keys; null without a group.</summary>
    public List<string>? TileKeys;
    public Vector2 TriggerOffset;
    public Vector2 TriggerScale;

    /// <summary>The mission type of the keyword, compared exactly; any other text is MissionType0.</summary>
    public MissionType MissionType => MissionTypeName switch
    {
        "MissionNPC" => MissionType.MissionNPC,
        "UnlockArea" => MissionType.UnlockArea,
        "KillMonster" => MissionType.KillMonster,
        "Building" => MissionType.Building,
        "UnlockSafeArea" => MissionType.UnlockSafeArea,
        "WaitMainline" => MissionType.WaitMainline,
        "ReleaseNpc" => MissionType.ReleaseNpc,
        "Dungeon" => MissionType.Dungeon,
        "PayBox" => MissionType.PayBox,
        _ => MissionType.MissionType0,
    };
}

public sealed class Sys_SceneMissionDBModel : DataTableDBModelBase<Sys_SceneMissionDBModel, Sys_SceneMissionEntity>
{
    private readonly Dictionary<int, List<int>> m_KillMissionsByMonster = new();

    public override string DataTableName => "Sys_SceneMission";

    public override void OnLoadListComplete()
    {
        m_KillMissionsByMonster.Clear();
        foreach (var row in m_List)
        {
            row.Param4Pairs = this.Parse(row, nameof(row.Param4), row.Param4, ParsePairs);
            row.Targets = this.Parse(row, nameof(row.TargetsText), row.TargetsText, ParsePairs);
            row.ResultPairs = this.Parse(row, nameof(row.ResultPairsText), row.ResultPairsText, ParsePairs);
            row.RewardList = this.Parse(row, nameof(row.Reward), row.Reward, TableText.Drops);
            if (row.MissionType == MissionType.KillMonster)
                foreach (var (monster, _) in row.Targets)
                {
                    if (!m_KillMissionsByMonster.TryGetValue(monster, out var missions)) m_KillMissionsByMonster[monster] = missions = new List<int>();
                    if (!missions.Contains(row.Id)) missions.Add(row.Id);
                }
            if (TableText.ContentCheck && row.MissionTypeName.Length > 0 && row.MissionType == MissionType.MissionType0)
                throw new DataTableFormatException(DataTableName, row.Id, nameof(row.MissionTypeName), row.MissionTypeName, "not a mission type");
            row.TriggerOffset = this.Parse(row, nameof(row.TriggerOffsetText), row.TriggerOffsetText, ParsePoint);
            row.TriggerScale = this.Parse(row, nameof(row.TriggerScaleText), row.TriggerScaleText, ParsePoint);
            row.TileKeys = this.Parse(row, nameof(row.TileKeysText), row.TileKeysText, Map_TilePatchUnlockDBModel.TileKeys);
        }
    }

    /// <summary>"(a,b)" groups into a new list of int pairs in text order (empty without groups).</summary>
    public static List<(int, int)> ParsePairs(string text) => TableText.IntPairs(text) ?? new List<(int, int)>();

    /// <summary>The first group "(x,y)"; zero unless it parses.</summary>
    public static Vector2 ParsePoint(string text) => TableText.Point(text);

    /// <summary>The kill missions of a monster, in a new list in the order they were met; false when it has none.</summary>
    /// <summary>The kill missions naming the monster, the table's own list (read, never changed); empty for none. Asked at every kill.</summary>
    // The empty answer is the shared empty array: "[]" beside a list would be a new list for every kill of a monster no mission names.
    public IReadOnlyList<int> KillMissionsOf(int monsterId) => m_KillMissionsByMonster.TryGetValue(monsterId, out var ids) ? ids : Array.Empty<int>();

    public bool TryGetKillMissionsByMonster(int monsterId, out List<int>? missionIds)
    {
        if (m_KillMissionsByMonster.TryGetValue(monsterId, out var ids))
        {
            missionIds = new List<int>(ids);
            return true;
        }
        missionIds = null;
        return false;
    }
}

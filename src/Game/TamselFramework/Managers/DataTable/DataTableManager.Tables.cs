/*
 * Fixes which data tables the game loads and in what order, and gives typed access to them.
 * Catalogue is shared by all managers, while each manager keeps its own table instances in
 * m_Tables, keyed by table class. The constructor fills m_Tables for slots marked
 * createdWithManager; LoadDataTable walks the slots from first to last and adds the rest. The
 * accessors only look into m_Tables through Find, so they neither create nor load anything. A slot
 * and its accessor go together: a slot alone is loaded but has no named property, and an accessor
 * alone compiles but the load puts nothing there for it to find.
 */
using TamselScript.Data;

namespace TamselFramework;

// The catalogue of tables: add a table here, in load order, with an accessor named after it.
// Sys_Code, Sys_TCPlayerBuilding and mail_stringids have table classes but are never created or loaded.
public sealed partial class DataTableManager
{
    /// <summary>
    /// The manager the tables reach other tables through (the framework root's one; the last one made). Tables
    /// look each other up when they are asked, and Building_Teleport waits for Sys_Building's loaded flag.
    /// </summary>
    public static DataTableManager? Instance { get; set; }

    /// <summary>Every table the manager holds, in load order.</summary>
    public static readonly IReadOnlyList<TableSlot> Catalogue = new[]
    {
        TableSlot.Of<Rent_ConfigDBModel>(),
        TableSlot.Of<Mall_ShopResourcesDBModel>(createdWithManager: true, dynamicFirst: true),
        TableSlot.Of<Mall_FundDBModel>(createdWithManager: true),
        TableSlot.Of<Role_GossipDBModel>(),
        TableSlot.Of<Hero_ConfigDBModel>(),
        TableSlot.Of<Map_WorldBasicDBModel>(),
        TableSlot.Of<Map_TrackableDBModel>(),
        TableSlot.Of<Map_PointSpecificDBModel>(),
        TableSlot.Of<Map_SceneTxtDBModel>(),
        TableSlot.Of<Map_NpcDBModel>(),
        TableSlot.Of<Map_TeleportOneWayDBModel>(),
        TableSlot.Of<Map_TaskKillEnemyDBModel>(),
        TableSlot.Of<Map_RestoreFieldDBModel>(),
        TableSlot.Of<Map_ActionDBModel>(),
        TableSlot.Of<Map_TilePatchUnlockDBModel>(createdWithManager: true),
        TableSlot.Of<Map_RentTriggerDBModel>(createdWithManager: true),
        TableSlot.Of<Map_SafePlaceDBModel>(createdWithManager: true),
        TableSlot.Of<Map_ObstacleDBModel>(createdWithManager: true),
        TableSlot.Of<Map_LightDBModel>(createdWithManager: true),
        TableSlot.Of<Proto_RoleAttributeDBModel>(),
        TableSlot.Of<Proto_RoleConfigDBModel>(),
        TableSlot.Of<Proto_RoleSkillGroupDBModel>(),
        TableSlot.Of<Proto_TriggerShapeDBModel>(),
        TableSlot.Of<Proto_RoleDBModel>(),
        TableSlot.Of<Proto_PointDBModel>(),
        TableSlot.Of<Equip_CreateDBModel>(),
        TableSlot.Of<Equip_TemplateDBModel>(),
        TableSlot.Of<Equip_AttributeDBModel>(),
        TableSlot.Of<Equip_EnchantmentDBModel>(),
        TableSlot.Of<Equip_StoreDBModel>(),
        TableSlot.Of<Equip_StoreProductDBModel>(),
        TableSlot.Of<Dungeon_BossDBModel>(),
        TableSlot.Of<Dungeon_LvChoosenDBModel>(),
        TableSlot.Of<Dungeon_MonsterDBModel>(),
        TableSlot.Of<Dungeon_Type1_GenInfoDBModel>(),
        TableSlot.Of<Dungeon_Type1_EnterDBModel>(),
        TableSlot.Of<Dungeon_Type2_EnterDBModel>(),
        TableSlot.Of<Dungeon_Type2_MonsterRoomInfoDBModel>(),
        TableSlot.Of<Dungeon_Type2_RestRoomInfoDBModel>(),
        TableSlot.Of<Dungeon_Type2_StoreRoomInfoDBModel>(),
        TableSlot.Of<Dungeon_StoreConfigDBModel>(),
        TableSlot.Of<Dungeon_Type2_EnterMatsLinkDBModel>(),
        TableSlot.Of<Dungeon_TypeResources_EnterDBModel>(),
        TableSlot.Of<Dungeon_TypeResources_GenInfoDBModel>(),
        TableSlot.Of<RedDot_CheckDBModel>(),
        TableSlot.Of<Sys_BuildingDBModel>(),
        TableSlot.Of<Building_TeleportDBModel>(),
        TableSlot.Of<DailyTask_BasicDBModel>(),
        TableSlot.Of<DailyTask_ProgressDBModel>(),
        TableSlot.Of<CheckIn_BaseDBModel>(createdWithManager: true),
        TableSlot.Of<PushPackDBModel>(createdWithManager: true),
        TableSlot.Of<PushPack_BehaviourDBModel>(createdWithManager: true),
        TableSlot.Of<Draw_EventDBModel>(),
        TableSlot.Of<Draw_CardPoolDBModel>(),
        TableSlot.Of<Draw_CardConfigDBModel>(),
        TableSlot.Of<Enchant_UpgradeDBModel>(),
        TableSlot.Of<Enchant_UnlockDBModel>(),
        TableSlot.Of<Sys_UIFormDBModel>(),
        TableSlot.Of<UI_UnlockEntryDBModel>(createdWithManager: true),
        TableSlot.Of<HeroChoiceDBModel>(createdWithManager: true),
        TableSlot.Of<Element_ConfigDBModel>(createdWithManager: true),
        TableSlot.Of<Sys_ObjectTemplateDBModel>(),
        TableSlot.Of<Sys_AudioDBModel>(),
        TableSlot.Of<Sys_BGMDBModel>(),
        TableSlot.Of<Sys_SceneDBModel>(),
        TableSlot.Of<Sys_SkillDBModel>(),
        TableSlot.Of<Sys_SkillParamsDBModel>(),
        TableSlot.Of<Sys_AttributeDBModel>(),
        TableSlot.Of<Sys_ResDBModel>(),
        TableSlot.Of<Sys_BulletDBModel>(),
        TableSlot.Of<Sys_DisplayDataDBModel>(),
        TableSlot.Of<Sys_IconDBModel>(),
        TableSlot.Of<Sys_AtlasPathDBModel>(),
        TableSlot.Of<Sys_ItemIdDBModel>(),
        TableSlot.Of<Sys_MapItemMotionLessDBModel>(),
        TableSlot.Of<Sys_SceneMissionDBModel>(),
        TableSlot.Of<Sys_MainlineMissionDBModel>(),
        TableSlot.Of<Sys_EffectIdDBModel>(),
        TableSlot.Of<Sys_LvTableDBModel>(),
        TableSlot.Of<Sys_SceneDialogPointDBModel>(),
        TableSlot.Of<Sys_TrainingCampDBModel>(),
        TableSlot.Of<Sys_BuffDBModel>(),
        TableSlot.Of<Sys_StringIdDBModel>(),
        TableSlot.Of<Sys_FuncDBModel>(),
        TableSlot.Of<Sys_TreasureBoxDBModel>(),
        TableSlot.Of<Sys_OrderCandidateDBModel>(),
        TableSlot.Of<Sys_OrderBuildingUpgradeDBModel>(),
        TableSlot.Of<Sys_ItemDressDBModel>(),
        TableSlot.Of<Sys_SkillPassiveDBModel>(),
        TableSlot.Of<Sys_AttendantUpgradeDBModel>(),
        TableSlot.Of<Sys_SceneMovieDBModel>(),
        TableSlot.Of<Sys_PlayerUpgradeDBModel>(),
        TableSlot.Of<Sys_CostItemDBModel>(),
        TableSlot.Of<WeaponStatue_MainDBModel>(),
        TableSlot.Of<WeaponStatue_SplitDBModel>(),
        TableSlot.Of<Ad_GetItemDBModel>(),
        TableSlot.Of<Equip_UpgradeDBModel>(createdWithManager: true),
        TableSlot.Of<SkillTree_RoleDBModel>(createdWithManager: true),
        TableSlot.Of<SkillTree_ParamsDBModel>(createdWithManager: true),
        TableSlot.Of<SkillTree_SkillparamDBModel>(createdWithManager: true),
        TableSlot.Of<Dungeon_Type3_EnterDBModel>(createdWithManager: true),
        TableSlot.Of<Dungeon_Type3_MonsterRoomInfoDBModel>(createdWithManager: true),
        TableSlot.Of<Dungeon_EventRewardsDBModel>(createdWithManager: true),
        TableSlot.Of<mail_templateDBModel>(createdWithManager: true),
        TableSlot.Of<Mall_SelectExchangeDBModel>(createdWithManager: true),
        TableSlot.Of<Mall_GuaranteeRewardDBModel>(createdWithManager: true),
        TableSlot.Of<Dungeon_Type4_EnterDBModel>(createdWithManager: true),
        TableSlot.Of<Dungeon_Type4_MonsterRoomInfoDBModel>(createdWithManager: true),
        TableSlot.Of<Sys_ItemSynthesisDBModel>(createdWithManager: true),
        TableSlot.Of<Dungeon_Type5_EnterDBModel>(createdWithManager: true),
        TableSlot.Of<Dungeon_Type5_MonsterRoomInfoDBModel>(createdWithManager: true),
    };

    /// <summary>
    /// Null from construction until the load's walk reaches its slot, the first one. Each read is a
    /// fresh dictionary lookup, so code that needs the table repeatedly can keep it in a local, but
    /// a null kept from before the load stays null.
    /// </summary>
    public Rent_ConfigDBModel? Rent_Config => Find<Rent_ConfigDBModel>();
    /// <summary>
    /// The one slot marked dynamicFirst, so a file in the writable folder is preferred to the
    /// bundle's entry. The stored version code decides: with app code 6 and nothing stored (read as
    /// 0), the override is deleted and the bundle's file is read; with 6 stored, the override is
    /// used. An app code of -1 is never above the stored 0, so the override is used then too.
    /// </summary>
    public Mall_ShopResourcesDBModel? Mall_ShopResources => Find<Mall_ShopResourcesDBModel>();
    /// <summary>
    /// Never null after construction, so a null check says nothing about its rows; IsLoaded does.
    /// The load fills this same instance, which keeps references and Loaded subscriptions taken
    /// beforehand valid.
    /// </summary>
    public Mall_FundDBModel? Mall_Fund => Find<Mall_FundDBModel>();
    public Role_GossipDBModel? Role_Gossip => Find<Role_GossipDBModel>();
    public Hero_ConfigDBModel? Hero_Config => Find<Hero_ConfigDBModel>();
    public Map_WorldBasicDBModel? Map_WorldBasic => Find<Map_WorldBasicDBModel>();
    public Map_TrackableDBModel? Map_Trackable => Find<Map_TrackableDBModel>();
    public Map_PointSpecificDBModel? Map_PointSpecific => Find<Map_PointSpecificDBModel>();
    public Map_SceneTxtDBModel? Map_SceneTxt => Find<Map_SceneTxtDBModel>();
    public Map_NpcDBModel? Map_Npc => Find<Map_NpcDBModel>();
    public Map_TeleportOneWayDBModel? Map_TeleportOneWay => Find<Map_TeleportOneWayDBModel>();
    public Map_TaskKillEnemyDBModel? Map_TaskKillEnemy => Find<Map_TaskKillEnemyDBModel>();
    public Map_RestoreFieldDBModel? Map_RestoreField => Find<Map_RestoreFieldDBModel>();
    public Map_ActionDBModel? Map_Action => Find<Map_ActionDBModel>();
    /// <summary>
    /// Exists before the load, as do the four map tables after it. When the pool completes such a
    /// table, it does so on a second instance, whose rows are then copied into this one without
    /// running OnLoadListComplete here. A class that builds its own indexes must therefore copy
    /// them in TakeIndexes, or this instance has rows but empty indexes.
    /// </summary>
    public Map_TilePatchUnlockDBModel? Map_TilePatchUnlock => Find<Map_TilePatchUnlockDBModel>();
    public Map_RentTriggerDBModel? Map_RentTrigger => Find<Map_RentTriggerDBModel>();
    public Map_SafePlaceDBModel? Map_SafePlace => Find<Map_SafePlaceDBModel>();
    public Map_ObstacleDBModel? Map_Obstacle => Find<Map_ObstacleDBModel>();
    public Map_LightDBModel? Map_Light => Find<Map_LightDBModel>();
    /// <summary>
    /// Not held before the first load, so when the pool has completed the table, that very instance
    /// is put into m_Tables with its rows and indexes in place, and its loaded flag is raised
    /// straight after. Nothing is copied in this case.
    /// </summary>
    public Proto_RoleAttributeDBModel? Proto_RoleAttribute => Find<Proto_RoleAttributeDBModel>();
    public Proto_RoleConfigDBModel? Proto_RoleConfig => Find<Proto_RoleConfigDBModel>();
    public Proto_RoleSkillGroupDBModel? Proto_RoleSkillGroup => Find<Proto_RoleSkillGroupDBModel>();
    public Proto_TriggerShapeDBModel? Proto_TriggerShape => Find<Proto_TriggerShapeDBModel>();
    public Proto_RoleDBModel? Proto_Role => Find<Proto_RoleDBModel>();
    public Proto_PointDBModel? Proto_Point => Find<Proto_PointDBModel>();
    /// <summary>
    /// On a second load the table is already held without being marked createdWithManager, so the
    /// pool's result is ignored and the bytes are read again into the held instance on the loading
    /// thread. References from the first load therefore see the new rows.
    /// </summary>
    public Equip_CreateDBModel? Equip_Create => Find<Equip_CreateDBModel>();
    public Equip_TemplateDBModel? Equip_Template => Find<Equip_TemplateDBModel>();
    public Equip_AttributeDBModel? Equip_Attribute => Find<Equip_AttributeDBModel>();
    public Equip_EnchantmentDBModel? Equip_Enchantment => Find<Equip_EnchantmentDBModel>();
    public Equip_StoreDBModel? Equip_Store => Find<Equip_StoreDBModel>();
    public Equip_StoreProductDBModel? Equip_StoreProduct => Find<Equip_StoreProductDBModel>();
    /// <summary>
    /// The walk can pause for a frame between two slots once 32 ms are used up. Code that runs
    /// during such a pause may find this table filled while Dungeon_Monster, two slots later, is
    /// still null.
    /// </summary>
    public Dungeon_BossDBModel? Dungeon_Boss => Find<Dungeon_BossDBModel>();
    public Dungeon_LvChoosenDBModel? Dungeon_LvChoosen => Find<Dungeon_LvChoosenDBModel>();
    public Dungeon_MonsterDBModel? Dungeon_Monster => Find<Dungeon_MonsterDBModel>();
    public Dungeon_Type1_GenInfoDBModel? Dungeon_Type1_GenInfo => Find<Dungeon_Type1_GenInfoDBModel>();
    public Dungeon_Type1_EnterDBModel? Dungeon_Type1_Enter => Find<Dungeon_Type1_EnterDBModel>();
    public Dungeon_Type2_EnterDBModel? Dungeon_Type2_Enter => Find<Dungeon_Type2_EnterDBModel>();
    /// <summary>
    /// Find matches the exact class, not the name, so the similarly named Type1 to Type5 tables
    /// cannot be mixed up: an accessor copied with the wrong type argument does not compile,
    /// because the table classes do not convert to one another.
    /// </summary>
    public Dungeon_Type2_MonsterRoomInfoDBModel? Dungeon_Type2_MonsterRoomInfo => Find<Dungeon_Type2_MonsterRoomInfoDBModel>();
    public Dungeon_Type2_RestRoomInfoDBModel? Dungeon_Type2_RestRoomInfo => Find<Dungeon_Type2_RestRoomInfoDBModel>();
    public Dungeon_Type2_StoreRoomInfoDBModel? Dungeon_Type2_StoreRoomInfo => Find<Dungeon_Type2_StoreRoomInfoDBModel>();
    public Dungeon_StoreConfigDBModel? Dungeon_StoreConfig => Find<Dungeon_StoreConfigDBModel>();
    public Dungeon_Type2_EnterMatsLinkDBModel? Dungeon_Type2_EnterMatsLink => Find<Dungeon_Type2_EnterMatsLinkDBModel>();
    public Dungeon_TypeResources_EnterDBModel? Dungeon_TypeResources_Enter => Find<Dungeon_TypeResources_EnterDBModel>();
    public Dungeon_TypeResources_GenInfoDBModel? Dungeon_TypeResources_GenInfo => Find<Dungeon_TypeResources_GenInfoDBModel>();
    public RedDot_CheckDBModel? RedDot_Check => Find<RedDot_CheckDBModel>();
    /// <summary>
    /// A failed first load leaves this non-null, empty and with IsLoaded false, since the flag
    /// rises only after the rows and the post-load step succeed. Whoever waits for the flag goes on
    /// waiting until a later load works.
    /// </summary>
    public Sys_BuildingDBModel? Sys_Building => Find<Sys_BuildingDBModel>();
    /// <summary>
    /// Its slot comes right after Sys_Building's, so on a first load that table is already in
    /// m_Tables when this one is taken. With the two slots swapped, Sys_Building would still be
    /// null at that moment.
    /// </summary>
    public Building_TeleportDBModel? Building_Teleport => Find<Building_TeleportDBModel>();
    public DailyTask_BasicDBModel? DailyTask_Basic => Find<DailyTask_BasicDBModel>();
    public DailyTask_ProgressDBModel? DailyTask_Progress => Find<DailyTask_ProgressDBModel>();
    public CheckIn_BaseDBModel? CheckIn_Base => Find<CheckIn_BaseDBModel>();
    public PushPackDBModel? PushPack => Find<PushPackDBModel>();
    public PushPack_BehaviourDBModel? PushPack_Behaviour => Find<PushPack_BehaviourDBModel>();
    /// <summary>
    /// If the bundle has no file for it, the load still creates the table before noting the
    /// failure. After a finished load, null is thus not the sign of a missing file; an empty table
    /// and an entry in LoadErrors are.
    /// </summary>
    public Draw_EventDBModel? Draw_Event => Find<Draw_EventDBModel>();
    public Draw_CardPoolDBModel? Draw_CardPool => Find<Draw_CardPoolDBModel>();
    public Draw_CardConfigDBModel? Draw_CardConfig => Find<Draw_CardConfigDBModel>();
    public Enchant_UpgradeDBModel? Enchant_Upgrade => Find<Enchant_UpgradeDBModel>();
    public Enchant_UnlockDBModel? Enchant_Unlock => Find<Enchant_UnlockDBModel>();
    public Sys_UIFormDBModel? Sys_UIForm => Find<Sys_UIFormDBModel>();
    /// <summary>
    /// Behaves differently from Sys_UIForm before the load: Sys_UIForm?.Get(id) quietly gives null
    /// because there is no table, while Get(id) on this empty table also gives null but logs a
    /// missing id unless log is false.
    /// </summary>
    public UI_UnlockEntryDBModel? UI_UnlockEntry => Find<UI_UnlockEntryDBModel>();
    public HeroChoiceDBModel? HeroChoice => Find<HeroChoiceDBModel>();
    public Element_ConfigDBModel? Element_Config => Find<Element_ConfigDBModel>();
    public Sys_ObjectTemplateDBModel? Sys_ObjectTemplate => Find<Sys_ObjectTemplateDBModel>();
    public Sys_AudioDBModel? Sys_Audio => Find<Sys_AudioDBModel>();
    public Sys_BGMDBModel? Sys_BGM => Find<Sys_BGMDBModel>();
    public Sys_SceneDBModel? Sys_Scene => Find<Sys_SceneDBModel>();
    /// <summary>
    /// m_Tables is a plain dictionary that the loading walk writes to, so read the accessors on the
    /// thread that runs the load. A table class whose OnLoadListComplete uses them must return true
    /// from PostLoadReadsOthers; otherwise that step runs on a pool thread, where earlier tables
    /// may not be in place yet.
    /// </summary>
    public Sys_SkillDBModel? Sys_Skill => Find<Sys_SkillDBModel>();
    public Sys_SkillParamsDBModel? Sys_SkillParams => Find<Sys_SkillParamsDBModel>();
    public Sys_AttributeDBModel? Sys_Attribute => Find<Sys_AttributeDBModel>();
    public Sys_ResDBModel? Sys_Res => Find<Sys_ResDBModel>();
    public Sys_BulletDBModel? Sys_Bullet => Find<Sys_BulletDBModel>();
    public Sys_DisplayDataDBModel? Sys_DisplayData => Find<Sys_DisplayDataDBModel>();
    public Sys_IconDBModel? Sys_Icon => Find<Sys_IconDBModel>();
    public Sys_AtlasPathDBModel? Sys_AtlasPath => Find<Sys_AtlasPathDBModel>();
    public Sys_ItemIdDBModel? Sys_ItemId => Find<Sys_ItemIdDBModel>();
    public Sys_MapItemMotionLessDBModel? Sys_MapItemMotionLess => Find<Sys_MapItemMotionLessDBModel>();
    public Sys_SceneMissionDBModel? Sys_SceneMission => Find<Sys_SceneMissionDBModel>();
    public Sys_MainlineMissionDBModel? Sys_MainlineMission => Find<Sys_MainlineMissionDBModel>();
    public Sys_EffectIdDBModel? Sys_EffectId => Find<Sys_EffectIdDBModel>();
    public Sys_LvTableDBModel? Sys_LvTable => Find<Sys_LvTableDBModel>();
    public Sys_SceneDialogPointDBModel? Sys_SceneDialogPoint => Find<Sys_SceneDialogPointDBModel>();
    public Sys_TrainingCampDBModel? Sys_TrainingCamp => Find<Sys_TrainingCampDBModel>();
    public Sys_BuffDBModel? Sys_Buff => Find<Sys_BuffDBModel>();
    /// <summary>
    /// Count and GetList include repeated ids, Get does not: rows with ids 7, 7 and 8 give a Count
    /// of 3, and Get(7) returns the second row.
    /// </summary>
    public Sys_StringIdDBModel? Sys_StringId => Find<Sys_StringIdDBModel>();
    public Sys_FuncDBModel? Sys_Func => Find<Sys_FuncDBModel>();
    public Sys_TreasureBoxDBModel? Sys_TreasureBox => Find<Sys_TreasureBoxDBModel>();
    public Sys_OrderCandidateDBModel? Sys_OrderCandidate => Find<Sys_OrderCandidateDBModel>();
    public Sys_OrderBuildingUpgradeDBModel? Sys_OrderBuildingUpgrade => Find<Sys_OrderBuildingUpgradeDBModel>();
    public Sys_ItemDressDBModel? Sys_ItemDress => Find<Sys_ItemDressDBModel>();
    public Sys_SkillPassiveDBModel? Sys_SkillPassive => Find<Sys_SkillPassiveDBModel>();
    public Sys_AttendantUpgradeDBModel? Sys_AttendantUpgrade => Find<Sys_AttendantUpgradeDBModel>();
    public Sys_SceneMovieDBModel? Sys_SceneMovie => Find<Sys_SceneMovieDBModel>();
    public Sys_PlayerUpgradeDBModel? Sys_PlayerUpgrade => Find<Sys_PlayerUpgradeDBModel>();
    public Sys_CostItemDBModel? Sys_CostItem => Find<Sys_CostItemDBModel>();
    /// <summary>
    /// When a second load fails, the old rows are restored and IsLoaded stays true from the first
    /// one. Only LoadErrors, or the failed operation, shows that the rows are not from the latest
    /// file.
    /// </summary>
    public WeaponStatue_MainDBModel? WeaponStatue_Main => Find<WeaponStatue_MainDBModel>();
    public WeaponStatue_SplitDBModel? WeaponStatue_Split => Find<WeaponStatue_SplitDBModel>();
    public Ad_GetItemDBModel? Ad_GetItem => Find<Ad_GetItemDBModel>();
    /// <summary>
    /// From here to the end, every slot is marked createdWithManager, so these accessors are
    /// non-null once the constructor has run. The other Equip tables are not marked, so code using
    /// both before the load must expect null from those.
    /// </summary>
    public Equip_UpgradeDBModel? Equip_Upgrade => Find<Equip_UpgradeDBModel>();
    public SkillTree_RoleDBModel? SkillTree_Role => Find<SkillTree_RoleDBModel>();
    public SkillTree_ParamsDBModel? SkillTree_Params => Find<SkillTree_ParamsDBModel>();
    public SkillTree_SkillparamDBModel? SkillTree_Skillparam => Find<SkillTree_SkillparamDBModel>();
    public Dungeon_Type3_EnterDBModel? Dungeon_Type3_Enter => Find<Dungeon_Type3_EnterDBModel>();
    public Dungeon_Type3_MonsterRoomInfoDBModel? Dungeon_Type3_MonsterRoomInfo => Find<Dungeon_Type3_MonsterRoomInfoDBModel>();
    public Dungeon_EventRewardsDBModel? Dungeon_EventRewards => Find<Dungeon_EventRewardsDBModel>();
    /// <summary>
    /// The property name matters only to callers: lookup goes by class, and the file is found by
    /// the table's DataTableName. Renaming the property changes neither.
    /// </summary>
    public mail_templateDBModel? mail_template => Find<mail_templateDBModel>();
    public Mall_SelectExchangeDBModel? Mall_SelectExchange => Find<Mall_SelectExchangeDBModel>();
    public Mall_GuaranteeRewardDBModel? Mall_GuaranteeReward => Find<Mall_GuaranteeRewardDBModel>();
    public Dungeon_Type4_EnterDBModel? Dungeon_Type4_Enter => Find<Dungeon_Type4_EnterDBModel>();
    public Dungeon_Type4_MonsterRoomInfoDBModel? Dungeon_Type4_MonsterRoomInfo => Find<Dungeon_Type4_MonsterRoomInfoDBModel>();
    public Sys_ItemSynthesisDBModel? Sys_ItemSynthesis => Find<Sys_ItemSynthesisDBModel>();
    public Dungeon_Type5_EnterDBModel? Dungeon_Type5_Enter => Find<Dungeon_Type5_EnterDBModel>();
    /// <summary>
    /// Holds the last slot, so the load operation completes or fails only after this table was
    /// handled. A failure here does not undo the others: the operation fails, but the tables loaded
    /// before it keep their rows.
    /// </summary>
    public Dungeon_Type5_MonsterRoomInfoDBModel? Dungeon_Type5_MonsterRoomInfo => Find<Dungeon_Type5_MonsterRoomInfoDBModel>();
}

using System.Numerics;
using Engine.Objects;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// Where every actor comes into being: the creature of a role row put into the map battle, and the scene placement
/// of each kind (layer and tag). The factory keeps nothing; the caller owns, registers and despawns the actor.
/// </summary>
public static class CommonFactory
{
    public const string ActorTag = "Actor";

    /// <summary>The layer name and tag of a kind's render object; null keeps what the object has.</summary>
    public static (string? Layer, string? Tag) Placement(CreateType kind) => kind switch
    {
        CreateType.Team => ("Team", ActorTag),
        CreateType.Monster or CreateType.Npc or CreateType.Summon => ("Creature", ActorTag),
        CreateType.Collect => ("Collects", ActorTag),
        CreateType.Building or CreateType.MovieActor or CreateType.Other => ("Actors", null),
        CreateType.Bullet => ("Bullets", null),
        _ => (null, null),
    };

    /// <summary>Parents the render object and gives it and its children its kind's layer and tag.</summary>
    public static void Place(SceneObject render, CreateType kind, Transform? parent)
    {
        if (parent is not null) render.Transform.SetParent(parent, true);
        var (layer, tag) = Placement(kind);
        if (tag is not null) render.Tag = tag;
        if (layer is not null) SceneObjectUtil.SetLayerRecursively(render, layer);
    }

    /// <summary>
    /// A creature of a Proto_Role row placed in the battle (not yet started: its start routine begins it) under the
    /// parent; none, with the error logged, when its rows are missing.
    /// </summary>
    public static Creature? CreateCreature(BattleWorld battle, int protoRoleId, int uid, CreateType kind, Vector2 position, Transform? parent, int level, bool reusable = false)
    {
        var creature = battle.Spawn(kind, protoRoleId, Math.Max(1, level), position, uid: uid, startNow: false, reusable: reusable);
        if (creature?.Object is not { } render)
        {
            GameEntry.LogError(LogCategory.World, "sysRole is null, configId >>{0}", protoRoleId);
            return null;
        }
        Place(render, kind, parent);
        return creature;
    }

    /// <summary>
    /// A summon of a Proto_Role row for an owner, in a group, on the owner's side, placed but not started; none
    /// (logged) when its rows are missing.
    /// </summary>
    public static Summon? CreateSummon(BattleWorld battle, int protoRoleId, int uid, int ownerUid, int level, int groupId, Vector2 position, Transform? parent)
    {
        var side = battle.TryGet(ownerUid, out var owner) ? (owner is Summon s ? s.GetParentType() : owner.Side) : CreateType.Other;
        var creature = battle.Spawn(side, protoRoleId, Math.Max(1, level), position, uid: uid, startNow: false, asSummon: true, reusable: true) as Summon;
        if (creature?.Object is not { } render)
        {
            GameEntry.LogError(LogCategory.World, "sysRole is null, configId >>{0}", protoRoleId);
            return null;
        }
        creature.InitSummon(ownerUid, groupId);
        Place(render, CreateType.Summon, parent);
        return creature;
    }

    // ---- render-only actors ----

    public const string ActorsLayer = "Actors";
    /// <summary>The object template every teleport point is drawn from.</summary>
    public const int TeleportTemplateId = 10;

    /// <summary>The configuration row of a kind and id (looked up with the missing-row log on); none for kinds without one.</summary>
    public static object? GetCreatureConfigById(CreateType cType, int configId)
    {
        var tables = GameEntry.DataTable;
        return cType switch
        {
            CreateType.Monster or CreateType.Team or CreateType.Collect or CreateType.Summon => tables?.Proto_RoleConfig?.Get(configId),
            CreateType.TreasureBox => tables?.Sys_TreasureBox?.Get(configId),
            CreateType.Building => tables?.Sys_Building?.Get(configId),
            CreateType.Bullet => tables?.Sys_Bullet?.Get(configId),
            CreateType.SceneMission => tables?.Sys_SceneMission?.Get(configId),
            CreateType.SceneDialogue => tables?.Sys_SceneDialogPoint?.Get(configId),
            _ => null,
        };
    }

    /// <summary>
    /// Spawns an object template with no parent. Unless it is a static renderer its render (added when missing) gets
    /// the orientation, scale, kind and box size and the object is moved to the point; a static one is left as spawned.
    /// </summary>
    public static PoolObj? CreateRender(int templateId, Vector3 position, Vector3 orientation, int scale, CreateType cType, float boxSize, bool isStaticRenderer)
    {
        var obj = GameEntry.Pool?.SceneObjectPool.Spawn(templateId);
        if (obj is null || isStaticRenderer) return obj;
        var render = obj.SceneObject.GetOrAddComponent<ActorRender>();
        render.SetOrientation(orientation);
        render.SetScale(scale);
        render.Init(cType, boxSize);
        obj.SceneObject.Transform.Position = position;
        return obj;
    }

    /// <summary>A render-only actor of an object template (an NPC, a scene mission's figure) on the "Actors" layer.</summary>
    public static ActorBase? CreateCommonRender(int configId, int uid, int templateId, CreateType iType, Vector3 position, Vector3 orientation, Transform? parent)
    {
        if (CreateRender(templateId, position, orientation, 1, iType, 0f, false) is not { } render) return null;
        var actor = new ActorBase(configId, uid, iType, render);
        PlaceUnder(render.SceneObject, parent, ActorsLayer, null);
        return actor;
    }

    /// <summary>A building's body from its Sys_Building row's template, on the "Actors" layer with its colour looks set up.</summary>
    public static ActorBase? CreateBuilding(int configId, int uid, Vector3 position, Transform? parent)
    {
        if (GetCreatureConfigById(CreateType.Building, configId) is not Data.Sys_BuildingEntity row) return null;
        if (CreateRender(row.RenderId, position, Vector3.Zero, 1, CreateType.Building, 0f, false) is not { } render) return null;
        PlaceUnder(render.SceneObject, parent, null, null);
        var actor = new ActorBase(configId, uid, CreateType.Building, render);
        actor.AfterInit();
        SceneObjectUtil.SetLayerRecursively(render.SceneObject, ActorsLayer);
        return actor;
    }

    /// <summary>A treasure box's body from its Sys_TreasureBox row's template; its layer is the template's own.</summary>
    public static ActorBase? CreateTreasureBox(int configId, int uid, Vector3 position, Transform? parent)
    {
        if (GetCreatureConfigById(CreateType.TreasureBox, configId) is not Data.Sys_TreasureBoxEntity row) return null;
        if (CreateRender(row.RenderId, position, Vector3.Zero, 1, CreateType.TreasureBox, 0f, false) is not { } render) return null;
        PlaceUnder(render.SceneObject, parent, null, null);
        return new ActorBase(configId, uid, CreateType.TreasureBox, render);
    }

    /// <summary>A scene dialogue's marker from its row's template; its layer is the template's own.</summary>
    public static ActorBase? CreateSceneDialogue(int subId, int uid, CreateType iType, Vector3 position, Vector3 orientation, Transform? parent)
    {
        if (GetCreatureConfigById(iType, subId) is not Data.Sys_SceneDialogPointEntity row) return null;
        if (CreateRender(row.RenderId, position, orientation, 1, iType, 0f, false) is not { } render) return null;
        var actor = new ActorBase(subId, uid, iType, render);
        PlaceUnder(render.SceneObject, parent, null, null);
        return actor;
    }

    /// <summary>A teleport point: always object template 10, upright; the type, kind and orientation asked for are not used.</summary>
    public static ActorTeleport? CreateTeleport(int typeId, int uid, CreateType ctype, Vector3 position, Vector3 orientation, Transform? parent)
    {
        if (CreateRender(TeleportTemplateId, position, Vector3.Zero, 1, CreateType.TeleportPoint, 0f, false) is not { } render) return null;
        PlaceUnder(render.SceneObject, parent, null, null);
        return new ActorTeleport(uid, render);
    }

    private static void PlaceUnder(SceneObject render, Transform? parent, string? layer, string? tag)
    {
        if (parent is not null) render.Transform.SetParent(parent, true);
        if (tag is not null) render.Tag = tag;
        if (layer is not null) SceneObjectUtil.SetLayerRecursively(render, layer);
    }

    // ---- cut-scene actors and scene dialogs ----

    private static readonly HashSet<int> s_notSyncData = new();
    private static Main.CommonEvent? s_dialogBus;
    private static readonly Main.OnActionHandler s_onCreateDialog = OnCreateDialog;

    private static readonly R3.ReactiveProperty<int> s_playingMovie = new(-1);

    /// <summary>The dialog playing now; 0 between its stop and the next main-thread tick, then -1.</summary>
    public static int PlayingMovieId
    {
        get => s_playingMovie.Value;
        private set => s_playingMovie.Value = value;
    }

    /// <summary><see cref="PlayingMovieId"/> as it changes, for those who wait for a dialog's end.</summary>
    public static R3.ReadOnlyReactiveProperty<int> PlayingMovie => s_playingMovie;

    /// <summary>Listens for the scene missions' "CreateSceneDialog" requests.</summary>
    public static void Init(Main.CommonEvent? bus)
    {
        s_dialogBus?.RemoveListener(Main.MissionEventDefine.CreateSceneDialog, s_onCreateDialog);
        s_dialogBus = bus;
        bus?.AddListener(Main.MissionEventDefine.CreateSceneDialog, s_onCreateDialog);
    }

    /// <summary>A cut-scene figure of an object template at a point under the parent; none when the template is missing.</summary>
    public static MovieActor? CreateMovieActor(int templateId, int uid, CreateType kind, Vector3 position, Vector3 orientation, Transform? parent)
    {
        var obj = GameEntry.Pool?.SceneObjectPool.Spawn(templateId);
        if (obj is null)
        {
            GameEntry.LogError(LogCategory.World, "cut-scene actor template {0} is missing", templateId);
            return null;
        }
        obj.SceneObject.Transform.Position = position;
        obj.SceneObject.Transform.EulerAngles = orientation;
        Place(obj.SceneObject, kind, parent);
        return new MovieActor(templateId, uid, kind, obj);
    }

    /// <summary>
    /// Spawns the dialog's cut-scene object and binds its controller. A synced dialog is recorded as seen when it
    /// stops; an unsynced one is not.
    /// </summary>
    public static void CreateSceneDialog(int dialogConfigId, bool syncData)
    {
        try
        {
            StartSceneDialog(dialogConfigId, syncData);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GameEntry.LogError(LogCategory.World, "scene dialog {0} could not start: {1}", dialogConfigId, e);
            PlayingMovieId = -1;
        }
    }

    private static void StartSceneDialog(int dialogConfigId, bool syncData)
    {
        if (GameEntry.DataTable?.Sys_SceneDialogPoint?.Get(dialogConfigId) is not { } row) return;
        if (GameEntry.DataTable.Sys_ObjectTemplate?.Get(row.MovieTemplateId) is not { } template) return;
        PlayingMovieId = dialogConfigId;
        var obj = GameEntry.Pool?.SceneObjectPool.SpawnByRow(template, WorldModule.WorldManager.Current?.Data.RootEntities);
        if (obj?.SceneObject.GetComponent<Timeline.MovieTimelineCtrl>() is not { } ctrl)
        {
            GameEntry.LogError(LogCategory.World, "scene dialog {0}: template {1} has no cut-scene controller", dialogConfigId, row.MovieTemplateId);
            if (obj is not null) GameEntry.Pool!.SceneObjectPool.Despawn(obj);
            PlayingMovieId = -1;
            return;
        }
        Engine.Logging.EngineLog.Info($"Cut-scene: dialog {dialogConfigId} starts.");
        ctrl.Bind(dialogConfigId, OnDirectorStop);
        if (!syncData) s_notSyncData.Add(dialogConfigId);
        if (row.MapActionId != 0) WorldModule.WorldManager.Current?.MapAction.Run(row.MapActionId);
    }

    /// <summary>"CreateSceneDialog" names a scene mission; its dialog plays, synced.</summary>
    public static void OnCreateDialog(object? userdata)
    {
        if (userdata is not int missionId) return;
        if (GameEntry.DataTable?.Sys_SceneMission?.Get(missionId) is { DialogId: > 0 } mission) CreateSceneDialog(mission.DialogId, true);
    }

    public static void OnDirectorStop(int id)
    {
        Engine.Logging.EngineLog.Info($"Cut-scene: dialog {id} ended.");
        if (!s_notSyncData.Remove(id) && GameEntry.NetData is not null) Data.UserMgr.Instance.MarkDialogShown(id);
        PlayingMovieId = 0;
        Data.MainThread.NextFrame(static () => PlayingMovieId = -1);
    }
}

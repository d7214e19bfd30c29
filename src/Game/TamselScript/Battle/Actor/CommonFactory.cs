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
    public static Creature? CreateCreature(BattleWorld battle, int protoRoleId, int uid, CreateType kind, Vector2 position, Transform? parent, int level)
    {
        var creature = battle.Spawn(kind, protoRoleId, Math.Max(1, level), position, uid: uid, startNow: false);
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
        var creature = battle.Spawn(side, protoRoleId, Math.Max(1, level), position, uid: uid, startNow: false, make: static (w, d) => new Summon(w, d)) as Summon;
        if (creature?.Object is not { } render)
        {
            GameEntry.LogError(LogCategory.World, "sysRole is null, configId >>{0}", protoRoleId);
            return null;
        }
        creature.InitSummon(ownerUid, groupId);
        Place(render, CreateType.Summon, parent);
        return creature;
    }

    // ---- cut-scene actors and scene dialogs ----

    private static readonly HashSet<int> s_notSyncData = new();
    private static Main.CommonEvent? s_dialogBus;
    private static readonly Main.OnActionHandler s_onCreateDialog = OnCreateDialog;

    /// <summary>The dialog playing now; 0 between its stop and the next main-thread tick, then -1.</summary>
    public static int PlayingMovieId { get; private set; } = -1;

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

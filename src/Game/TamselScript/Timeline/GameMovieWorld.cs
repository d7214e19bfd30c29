/*
 * Carries out what cut-scene clips ask for on the live game: actors, team, cameras, dialogue form,
 * sounds, drops and map tiles. Nearly every method looks up the current world, team or game entry
 * at the moment of the call and falls back to doing nothing, null or a marker value when it is
 * missing. The state kept between calls is the table of temporary teammates, filled by AddTeammate
 * and emptied by RemoveTeammate.
 */
using System.Collections;
using System.Numerics;
using Engine.Cameras;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tweening;
using Main;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Movie;

namespace TamselScript.Timeline;

/// <summary>The cut-scenes' view of the running game: the loaded world, its cameras and team, the forms and sounds.</summary>
public sealed class GameMovieWorld : IMovieWorld
{
    /// <summary>The effect played where a temporary teammate leaves.</summary>
    public const int LeaveEffectId = 12;
    public const int TeammateLevel = 20;

    public static GameMovieWorld Instance { get; } = new();

    /// <summary>
    /// Looked up on each access, so the shared Instance follows a change of world without holding
    /// on to the old one.
    /// </summary>
    private static WorldManager? World => WorldManager.Current;
    private static TeamEntry? Team => World?.Comps.Find<TeamEntry>();

    public CommonEvent? Bus => GameEntry.Event?.CommonEvent;
    public Transform? FollowCameraTransform => World?.Camera.FollowCamera.Transform;
    public VirtualCamera? CurrentCamera => World?.Camera.CurrentCamera;

    public void SpawnMovieActor(int uid, int configId, Vector2 point, Action<IMovieActor> done)
    {
        // Without a world, done is not called, so a caller must not depend on it to go on.
        if (World is not { } world)
        {
            EngineLog.Warning($"cut-scene actor {uid}: no world to stand in");
            return;
        }
        world.Comps.GetOrCreate<MovieActorSystem>().SpawnActor(uid, configId, point, done);
    }

    public ICreateWillRender? FindEnemy(int configId)
    {
        if (EnemySystem.Current is not { } enemies) return null;
        // The first living enemy with the config id wins. The result is a new wrapper on each
        // call, so compare results by uid rather than by reference.
        foreach (var e in enemies.Enemies)
            if (e.Pid == configId && e.IsAlive) return new CreatureMovieRender(e.Uid, e.Pid, e.Creature.Object?.Transform);
        return null;
    }

    public ICreateWillRender? FindHero(int configId) =>
        Team?.TryGetMemberByConfigId(configId) is { } hero ? View(hero) : null;

    private static CreatureMovieRender View(HeroEntity hero) => new(hero.Uid, hero.ConfigId, hero.Creature.Object?.Transform);

    public IReadOnlyList<ICreateWillRender> TeamRenders() => Team?.Members.Select(View).ToList<ICreateWillRender>() ?? [];

    public void SetMoviePlaying(bool playing) => World?.SetMoviePlaying(playing);
    public void SetPauseAI(bool pause) => World?.SetPauseAI(pause);
    public void SetTopBarVisible(bool visible) => UIExtension.SetTopBarVisible(visible);

    public void SetTeamHidden(bool hidden)
    {
        if (Team is not { } team) return;
        foreach (var m in team.Members) m.Figure.Root.SceneObject.SetActive(!hidden);
    }

    public void SendDialogueEvent(bool start, int dialogId)
    {
        if (GameEntry.Analytics is not { } analytics) return;
        // The dialogue id has to be set before the event is sent, so that the event goes out with
        // it.
        analytics.SetParam(AnalyticsProperty.DIALOGUE_ID, dialogId);
        analytics.SendEvent(start ? AnalyticsEvent.DIALOGUE_START : AnalyticsEvent.DIALOGUE_END);
    }

    public void PlayAudio(int audioId) => GameEntry.Audio?.PlayAudio(audioId);
    public void PlayOverrideBGM(int audioId) => GameEntry.Audio?.PlayOverrideBGM(audioId);
    public void EndOverrideBGM() => GameEntry.Audio?.EndOverrideBGM();

    /// <summary>
    /// Returns -1 when there is no world to pan in.
    /// </summary>
    public float MoveDirectorTo(Vector3 target) => World?.Camera.MoveDirectorTo(target, false, Ease.InOutQuart, false) ?? -1f;

    /// <summary>
    /// Routines run on the game's root object; null comes back once that is missing or destroyed,
    /// and the routine then does not start.
    /// </summary>
    public Engine.Routines.Routine? StartRoutine(IEnumerator routine) =>
        GameEntry.Instance is { } root && EngineObject.IsAlive(root) ? root.StartRoutine(routine) : null;

    /// <summary>
    /// Returns the form if it is already active. Otherwise it opens one when open is true and
    /// returns null when it is false, so hiding or closing a dialogue does not bring the form up.
    /// </summary>
    private static FormDialogFullScreen? OpenDialogue(bool open)
    {
        if (GameEntry.UI is not { } ui) return null;
        if (ui.GetForm<FormDialogFullScreen>(nameof(FormDialogFullScreen)) is { } form && form.IsActive()) return form;
        return open ? ui.OpenFormOfType<FormDialogFullScreen>() : null;
    }

    public void ShowDialogue(DialogEventArgs line, double typeSeconds, bool speedUp)
    {
        if (OpenDialogue(true) is not { } form)
        {
            EngineLog.Warning("the story dialogue form cannot be opened; the line " + line.Content1 + " is not shown");
            return;
        }
        form.SpeedUpMode = speedUp;
        form.SetTypeSpeed(typeSeconds);
        form.SetClickable(true);
        form.ShowDialogue(line.Content1, line.Content2, line.IconPath1, line.IconPath2, line.RoleName);
        form.SetContentLayout((int)line.UIStyle);
    }

    public void HideDialogue() => OpenDialogue(false)?.HideAllContents();

    public void CloseDialogue() => OpenDialogue(false)?.Close();

    public void ShowBlackBars(bool show)
    {
        // Must be read before the bars are shown, because that call can open the form and the
        // answer would then be true every time.
        var open = OpenDialogue(false) is not null;
        FormDialogFullScreen.ShowBlackBars(show);
        // Opened for its bars alone, the form shows no empty line boxes.
        if (show && !open) OpenDialogue(false)?.HideAllContents();
    }

    public void ShowPopupText(int uid, Vector3 worldPoint, string textId)
    {
        // A numeric id such as "1024" is looked up in the string table; anything that does not
        // parse as an integer is shown as it stands.
        var text = int.TryParse(textId, out var id) ? UIExtension.GetString(id) : textId;
        // The drops overlay's bubble stands over the entity and walks with it.
        UIExtension.ShowPopupText(uid, worldPoint, text);
    }

    /// <summary>
    /// Heroes added by cut-scenes, by role id. Adding the same role again replaces the entry, so
    /// the newest one is found first on removal.
    /// </summary>
    private readonly Dictionary<int, HeroEntity> _temporary = new();

    public void AddTeammate(int protoRoleId, Vector2 at)
    {
        if (Team is not { } team || !team.EnsureBattle()) return;
        if (team.Spawn(protoRoleId, TeammateLevel, at, false) is { } hero) _temporary[protoRoleId] = hero;
    }

    /// <summary>The temporary teammate of that role goes first, so a member of the same role in the real team stays.</summary>
    public void RemoveTeammate(int protoRoleId)
    {
        // The entry leaves the table even when its hero was already recycled; the search then
        // falls back to a team member with that config id.
        var hero = _temporary.Remove(protoRoleId, out var temp) && !temp.IsRecycled ? temp : Team?.TryGetMemberByConfigId(protoRoleId);
        // The leader is not removed, whichever way it was found.
        if (hero is null || hero.IsLeader) return;
        // Taken before Destroy, since the effect must play where the hero stood.
        var at = hero.Position;
        hero.Destroy();
        PlayEffectAt(LeaveEffectId, new Vector3(at, 0f));
    }

    public void PlayEffectAt(int effectId, Vector3 at)
    {
        if (GameEntry.DataTable?.Sys_EffectId?.Get(effectId, log: false) is not { } row || GameEntry.Pool is not { } pool) return;
        // Depth is forced to 0 whatever the caller passed; X and Y are kept.
        if (pool.SceneObjectPool.SpawnEffect(row, World?.Data.RootEntities) is { } effect) effect.SceneObject.Transform.Position = at with { Z = 0f };
    }

    public void AddDrop(int itemId)
    {
        GameEntry.Item?.AddItem(itemId, 1, ItemModule.ItemChangeReason.Drops);
        // The item is added first; the team's action then runs just for items whose row is of the
        // role card kind.
        if (DataTableManager.Instance?.Sys_ItemId?.Get(itemId, log: false) is { Kind: ItemModule.DropHelper.TypeRoleCard })
            Role.TeamEntry.Current?.InvokeRegisteredAction(itemId);
    }

    public bool UnlockTilesByDialogue(int patchId)
    {
        if (GameEntry.DataTable?.Map_TilePatchUnlock?.Get(patchId, log: false) is not { } row) return false;
        GameEntry.Event?.Dispatch(GameEventId.UnlockTilesByDialogue, row.TileKeyList);
        return true;
    }

    /// <summary>The captain's walk target becomes the building's board; the team's tree walks it there.</summary>
    public bool FollowMoviePos(int buildingId)
    {
        // True here means there is nothing more to report: false would make the event clip log a
        // missing building, when it is the team that is absent.
        if (Team is not { } team)
        {
            EngineLog.Warning($"cut-scene walk to building {buildingId}: no team on the map");
            return true;
        }
        if (team.Captain is { } captain) return WalkToBuilding(captain, buildingId);
        // The team is still being placed: the walk starts once the leader stands.
        team.LeaderSpawned.Where(static s => s).Take(1).Subscribe(_ =>
        {
            if (team.Captain is { } leader && !WalkToBuilding(leader, buildingId))
                GameEntry.LogError(LogCategory.World, "GetBuildingByConfigID null, configId is {0}", buildingId);
        });
        return true;
    }

    private static bool WalkToBuilding(HeroEntity captain, int buildingId)
    {
        if (WorldModule.Building.BuildingSystem.Current?.FindBuildingByConfigId(buildingId) is not { } building) return false;
        // The board's position is preferred; a building without a board is walked to at its own
        // position.
        captain.Actor.MovieMovePos = building.Board?.BoardPosition ?? building.Position;
        return true;
    }

    public void SwitchMap(int mapId) => World?.SwitchMap(mapId);

    public void Despawn(SceneObject cutScene)
    {
        // An object with a PoolObj goes back to the scene object pool; one without it, or with no
        // pool available, is destroyed.
        if (cutScene.GetComponent<PoolObj>() is { } pooled && GameEntry.Pool is { } pool) pool.SceneObjectPool.Despawn(pooled);
        else SceneObject.Destroy(cutScene);
    }
}

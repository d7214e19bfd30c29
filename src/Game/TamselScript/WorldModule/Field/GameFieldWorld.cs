/*
 * Answers the safe places and healing fields from the running game, looking up the current world,
 * team and services anew on each call. With no world, the position and entity root are null, the
 * map id is 0, the unit list is empty and the lens size falls back to its field default. What it
 * does keep is the member list and one wrapper per hero, so repeated polling of Members allocates
 * little.
 */
using System.Numerics;
using Engine.Objects;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;

namespace TamselScript.WorldModule.Field;

/// <summary>The running game's side of the safe places and healing fields.</summary>
public sealed class GameFieldWorld : IFieldWorld
{
    // Room for a team and more, and wrappers made with the world: the team's first heal in a safe place makes none.
    private const int MembersRoom = 8;
    /// <summary>
    /// One list serves every read of Members: the next read empties and refills it, so callers must
    /// finish with it first.
    /// </summary>
    private readonly List<IFieldMember> _members = new(MembersRoom);
    /// <summary>
    /// Keyed by object identity, so two hero objects sharing a uid still get separate wrappers.
    /// </summary>
    private readonly Dictionary<HeroEntity, HeroMember> _wrappers = new(MembersRoom, ReferenceEqualityComparer.Instance);
    private readonly Stack<HeroMember> _spareWrappers = new(MembersRoom);

    public GameFieldWorld()
    {
        for (var i = 0; i < MembersRoom; i++) _spareWrappers.Push(new HeroMember());
    }

    private static WorldManager? W => WorldManager.Current;
    private static TeamEntry? Team => W?.Comps.Find<TeamEntry>();

    public Vector2? CaptainPosition => W?.Captain?.Position;

    public IReadOnlyList<IFieldMember> Members
    {
        get
        {
            _members.Clear();
            if (Team is not { } team) return _members;
            // Read by the healing fields every interval: the wrappers are kept per hero, the list walked by index.
            var heroes = team.Members;
            // Recycled heroes keep their entries until this limit: with 4 heroes, the 21st wrapper
            // triggers the purge. It must run before the loop, which then gives each listed member
            // a wrapper with its Hero set.
            if (_wrappers.Count > heroes.Count + 16) ForgetWrappers();
            for (var i = 0; i < heroes.Count; i++)
            {
                var m = heroes[i];
                if (m.IsRecycled) continue;
                if (!_wrappers.TryGetValue(m, out var member))
                {
                    member = _spareWrappers.Count > 0 ? _spareWrappers.Pop() : new HeroMember();
                    member.Hero = m;
                    _wrappers[m] = member;
                }
                _members.Add(member);
            }
            return _members;
        }
    }

    public int CurrentMapId => W?.Data.CurrentMapId ?? 0;
    public Transform? EntityRoot => W?.Data.RootEntities;
    public IReadOnlyList<ResMapUnit> Units(MapUnitType kind, int mapId) => W?.ConfigData.GetMapUnits(kind, mapId) ?? [];
    public Map_SafePlaceEntity? SafePlaceRow(int id) => DataTableManager.Instance?.Map_SafePlace?.Get(id);
    public Map_RestoreFieldEntity? RestoreFieldRow(int id) => DataTableManager.Instance?.Map_RestoreField?.Get(id);

    /// <summary>
    /// A mission without task data counts as unfinished, which makes FieldModel hold the zone back.
    /// </summary>
    public bool IsSceneMissionFinished(int missionId) =>
        GameEntry.NetData is not null && WorldStores.Instance.TaskMgr.GetTaskData(MissionKind.SceneMission, missionId) is { Finish: > 0 };

    public (bool World, bool Main) MapKind
    {
        get
        {
            // Main counts as a world map too: Main gives (true, true), BigWorld (true, false), any
            // other kind (false, false).
            var kind = WorldTool.CurrentSceneKind(CurrentMapId);
            return (kind is SceneKind.Main or SceneKind.BigWorld, kind == SceneKind.Main);
        }
    }

    public float LensSize
    {
        get => W?.Camera.FollowCamera.OrthoSize ?? CameraModule.CameraManager.FieldLensSize;
        set
        {
            if (W is { } w) w.Camera.FollowCamera.OrthoSize = value;
        }
    }

    public void ShowMapTip(int textId) => UI.UIExtension.ShowMapTips(textId);
    public void ShowTip(int textId) => GameServices.ShowFormattedTips(textId, "");
    public void PlayBgm(int bgmId) => GameEntry.Audio?.PlayBGM(bgmId);
    public void PlaySafeAreaOpenSound() => GameEntry.Audio?.PlayUIAudio(UIAudioId.Build_SafeArea_Finish);

    public void SetTeamSafePlace(bool inside, IPointInSafePlaceGetter? zone)
    {
        if (Team is not { } team) return;
        team.IsInSafePlace = inside;
        team.PointInSafePlaceGetter = zone;
    }

    private void ForgetWrappers()
    {
        // Clearing Hero stops a pooled wrapper from keeping its hero in memory; wrappers beyond
        // the pool's 8 are dropped.
        foreach (var (_, member) in _wrappers)
        {
            member.Hero = null!;
            if (_spareWrappers.Count < MembersRoom) _spareWrappers.Push(member);
        }
        _wrappers.Clear();
    }

    private sealed class HeroMember : IFieldMember
    {
        public HeroEntity Hero = null!;
        public int Uid => Hero.Uid;
        public Vector2 Position => Hero.Position;
        public int MaxHp => Hero.Creature.GetMaxHp();
        /// <summary>
        /// The alive check comes first, so a dead hero at 0 HP is not picked for healing.
        /// </summary>
        public bool NotHealthy => Hero.Creature.IsAlive && Hero.Creature.CurHp < Hero.Creature.GetMaxHp();
        /// <summary>
        /// Healing is negative damage: Heal(30) calls OnHurt with -30.
        /// </summary>
        public void Heal(int amount) => Hero.Creature.OnHurt(-amount, 0, 0, HurtFlag.None, 0);
    }
}

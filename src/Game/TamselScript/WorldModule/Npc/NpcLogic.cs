using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Mission;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.SceneMission;
using TamselScript.WorldModule.TreasureBox;

namespace TamselScript.WorldModule.Npc;

/// <summary>
/// A mission NPC at its map unit: its deliver button shows while the follow target is within
/// <see cref="CircleRadius"/>, its board starts the delivery, and once the mission's finish is confirmed it plays
/// its finish steps and leaves for good (it is not spawned again while the mission stays finished).
/// </summary>
public sealed class NpcLogic : WorldEntity, IGetHeadPos
{
    public const float CircleRadius = 2f;
    /// <summary>Within this of the NPC the leader counts as on its plate.</summary>
    public const float StandRadius = 0.6f;

    private NpcFigure? _figure;
    private Battle.ActorBase? _render;
    private Role.HeroEntity? _hero;
    private int _heroRoleId;
    private SceneObject? _boardHolder;
    private StandBoard? _board;
    private MissionDeliver? _deliver;
    private DeliverUI? _deliverUI;
    private AreaCircle? _circle;
    private SceneObject? _mark;
    private SceneObject? _effect;
    private Map_NpcEntity? _row;
    private int _missionId;

    public bool IsHeroNpc { get; private set; }
    public NpcFigure? Figure => _figure;
    /// <summary>The villager's render-only actor (its pooled body); none for a hero NPC.</summary>
    public Battle.ActorBase? Render => _render;
    /// <summary>The hero entity of a hero NPC; none for a villager.</summary>
    public Role.HeroEntity? Hero => _hero;
    public StandBoard? Board => _board;
    public DeliverUI? DeliverUI => _deliverUI;
    public AreaCircle? Circle => _circle;
    public int MissionId => _missionId;
    public Vector2 Position => CurrentPosition();
    public bool HasDeliveredEffect => _effect is not null;

    protected override void OnInit(object? info)
    {
        if (info is not ResMapUnit unit) return;
        var parent = WorldManager.Current?.Data.RootEntities;
        _row = DataTableManager.Instance?.Map_Npc?.Get(unit.ConfigID, log: false);
        if (_row is null || parent is null) return;
        // A hero owned already (had from a card) does not lie here twice: its mission's villager stands instead.
        IsHeroNpc = _row.RoleId != 0 && !NpcSystem.IsHeroOwned(_row);
        Transform boardHost;
        if (IsHeroNpc)
        {
            // A hero waiting to be freed: a hero entity outside the team, lying on the ground from 0.8 s on.
            _heroRoleId = _row.RoleId;
            _hero = WorldManager.Current?.Comps.GetOrCreate<Role.TeamEntry>().SpawnNpcHero(_row.RoleId, 1, unit.WorldPoint);
            if (_hero is null)
            {
                GameEntry.LogError(LogCategory.World, "NPC {0}: hero {1} could not be placed", unit.Uid, _row.RoleId);
                return;
            }
            WorldDelay.After(0.8f, PlayLyingAnim);
            _boardHolder = new SceneObject($"NpcBoard_{unit.Uid}");
            _boardHolder.Transform.SetParent(parent, false);
            _boardHolder.Transform.Position = new Vector3(unit.WorldPoint, 0);
            boardHost = _boardHolder.Transform;
        }
        else
        {
            // The factory's pooled body of the row's template; the villager is drawn on it.
            _render = Battle.CommonFactory.CreateCommonRender(unit.ConfigID, unit.Uid, _row.TemplateId, Battle.CreateType.SceneMission,
                new Vector3(unit.WorldPoint, 0), Vector3.Zero, parent);
            var host = _render?.GetLinkedObj()?.SceneObject;
            _figure = NpcFigure.Build(host?.Transform ?? parent, _row.TemplateId, unit.WorldPoint);
            if (host is not null) SceneObjectUtil.SetLayerRecursively(host, Battle.CommonFactory.ActorsLayer);
            boardHost = _figure.Transform;
        }
        SetObjectName();
        _missionId = _row.SceneMissionId;
        if (_missionId == 0 || MissionModel.SceneRow(_missionId) is not { } missionRow) return;

        _board = new StandBoard();
        _deliver = new MissionDeliver();
        _deliverUI = new DeliverUI();
        _circle = new AreaCircle();
        _board.Create(boardHost);
        _board.SetArea(_row.BoardOffsetPos, _row.BoardScalePos);
        _board.SetMissionId(_missionId);
        // Standing at the NPC hands in as well as standing on its plate.
        if (_board.Behaviour is { } trigger)
        {
            trigger.AlsoAt = () => Position;
            trigger.AlsoRadius = StandRadius;
        }
        _board.OnInteract = _deliver.StartDeliver;
        _board.Rearm = _deliver.CanGiveMore;
        _board.SetRangeTrigger(2f, StandBoard.ShowEnemyNearTip);
        _deliverUI.SetMissionId(_missionId);
        _deliverUI.HeadPosSource = this;
        _circle.Track(() => Position, CircleRadius);
        _circle.OnEnter = _ =>
        {
            GameEntry.LogTrace(LogCategory.Mission, "the deliver button of mission {0} shows over NPC {1}", _missionId, Uid);
            _deliverUI?.ShowDropUI();
        };
        _circle.OnExit = _ => _deliverUI.HideDropUI();
        _circle.Start();
        _deliver.SetMission(missionRow);
        _deliver.InteractCheck = _board;
        _deliver.DeliverPoint = unit.WorldPoint;
        _deliver.FocusPoint = unit.WorldPoint;
        _deliver.FocusHook = OnRevealed;
        _deliver.BackHook = OnRewardPrepared;
        _deliver.EndHook = OnFinishEnd;
        _deliver.CommitCallback = OnDelivered;
        _deliver.Activate();
    }

    public override void OnUpdate(float dt)
    {
        _board?.CheckInteract(dt);
        _circle?.Tick();
    }

    /// <summary>The delivery completed the mission: the glow under the NPC and the watchdog until the store confirms.</summary>
    private void OnDelivered()
    {
        if (_effect is null && BodyTransform is { } body)
        {
            _effect = new SceneObject("Delivered");
            _effect.Transform.SetParent(body, false);
            LandArt.Circle(_effect.Transform, "Glow", new Vector2(0, 0.05f), 0.55f, new Color(255, 230, 120, 90), LandArt.FlatOrder);
            LandArt.Circle(_effect.Transform, "Core", new Vector2(0, 0.05f), 0.36f, new Color(255, 240, 170, 110), LandArt.FlatOrder + 1);
            GameEntry.Mission?.StartMissionTimer(_missionId, MissionService.NpcWatchdogSeconds);
        }
        _board?.Release();
        _deliverUI?.HideDropUI();
    }

    private void OnRevealed()
    {
        PlayIdle();
        ShowMark(true);
        if (_effect is not null && EngineObject.IsAlive(_effect)) SceneObject.Destroy(_effect);
        _effect = null;
    }

    private void OnRewardPrepared()
    {
        ShowMark(false);
        if (FirstRewardItem(MissionModel.SceneRow(_missionId)?.RewardList) is { } item && Role.TeamEntry.Current is { } team) team.PendingActionId = item;
    }

    /// <summary>
    /// The first item or hero card of a reward list. The list is read, not rolled a second time: a roll makes its gems
    /// and random pieces there and then, and could name another item of a group than the reward that was granted.
    /// </summary>
    public static int? FirstRewardItem(IReadOnlyList<DropItemStruct>? rewards)
    {
        if (rewards is null) return null;
        foreach (var e in rewards)
            if (e.DropItemProperty >= 1 && e.DropType is DropHelper.TypeItem or DropHelper.TypeRoleCard) return e.DropItemId;
        return null;
    }

    /// <summary>A hero card among the rewards shows its new hero; then the NPC goes: at once, or a second after the mission's cut-scene starts.</summary>
    private void OnFinishEnd()
    {
        _circle?.Stop();
        Role.TeamEntry.Current?.FlushPendingAction();
        var dialog = MissionModel.SceneRow(_missionId)?.DialogId ?? 0;
        if (dialog == 0) Destroy();
        else WorldDelay.After(1f, Destroy);
    }

    /// <summary>Stands the NPC up: the villager's or the hero's idle.</summary>
    public void PlayIdle()
    {
        _figure?.PlayContaining("_idle");
        if (_hero is { IsRecycled: false } hero)
        {
            hero.Figure.SetLying(false);
            hero.Creature.Body?.PlayAnim(hero.Creature.AnimPrefix + "_idle_01", true, null, null, Battle.AnimSpeedMode.None);
        }
    }

    /// <summary>The hero NPC lies on the ground (its die clip, looping) until it is freed.</summary>
    public void PlayLyingAnim()
    {
        if (IsRecycled || _hero is not { IsRecycled: false } hero || !(WorldManager.Current?.Comps.Find<Role.TeamEntry>()?.HasPendingHero(_heroRoleId) ?? false)) return;
        hero.Figure.SetLying(true);
        hero.Creature.Body?.PlayAnim(hero.Creature.AnimPrefix + "_die", true, null, null, Battle.AnimSpeedMode.None);
    }

    // What the marks and glows hang under: the villager's figure, or the hero's body.
    private Transform? BodyTransform => _figure is not null ? _figure.Transform
        : _hero is { IsRecycled: false } hero && hero.Creature.Object is { } o && EngineObject.IsAlive(o) ? o.Transform : null;

    public void ShowMark(bool on)
    {
        if (on && _mark is null && BodyTransform is { } body)
        {
            _mark = new SceneObject("Mark");
            _mark.Transform.SetParent(body, false);
            _mark.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
            LandArt.Circle(_mark.Transform, "Halo", Vector2.Zero, 0.2f, new Color(255, 214, 90, 160), 30500);
            LandArt.Rect(_mark.Transform, "Bar", new Vector2(0, 0.04f), new Vector2(0.07f, 0.2f), new Color(255, 255, 255), 30501);
            LandArt.Circle(_mark.Transform, "Dot", new Vector2(0, -0.12f), 0.04f, new Color(255, 255, 255), 30501);
        }
        else if (!on && _mark is not null)
        {
            if (EngineObject.IsAlive(_mark)) SceneObject.Destroy(_mark);
            _mark = null;
        }
    }

    public override void SetObjectName()
    {
        if (_render?.GetLinkedObj() is { } obj && EngineObject.IsAlive(obj)) obj.SceneObject.Name = $"Npc_{Uid}";
        else if (_figure is not null) _figure.SceneObject.Name = $"Npc_{Uid}";
    }

    // The villager's pooled body when the factory made one, else its drawing.
    private Transform? VillagerTransform =>
        _render?.GetLinkedObj() is { } obj && EngineObject.IsAlive(obj) ? obj.Transform : _figure?.Transform;

    public override void ApplySpawnPosition()
    {
        if (_hero is null && VillagerTransform is { } t) t.Position = new Vector3(SpawnPosition, 0);
    }

    public override Vector2 CurrentPosition()
    {
        if (_hero is { IsRecycled: false } hero) return hero.CurrentPosition();
        return _figure is not null && EngineObject.IsAlive(_figure) ? new Vector2(_figure.Transform.Position.X, _figure.Transform.Position.Y) : SpawnPosition;
    }

    public override void SetCurrentPosition(Vector2 point)
    {
        if (_hero is { IsRecycled: false } hero) hero.SetCurrentPosition(point);
        else if (VillagerTransform is { } t) t.Position = new Vector3(point, 0);
    }

    public Vector2 HeadPosition
    {
        get
        {
            if (_hero is { IsRecycled: false } hero) return new Vector2(hero.Creature.TopPosition.X, hero.Creature.TopPosition.Y);
            if (_figure is null || !EngineObject.IsAlive(_figure)) return SpawnPosition;
            var top = _figure.Transform.Find("root/top") ?? _figure.Transform;
            return new Vector2(top.Position.X, top.Position.Y);
        }
    }

    protected override void OnRelease()
    {
        if (_mark is not null && EngineObject.IsAlive(_mark)) SceneObject.Destroy(_mark);
        _mark = null;
        _effect = null;
        _board?.Enable();
        _board?.Release();
        _deliver?.Release();
        _deliverUI?.HideDropUI();
        _circle?.ClearTarget();
        if (_figure is not null && EngineObject.IsAlive(_figure)) SceneObject.Destroy(_figure.SceneObject);
        _figure = null;
        _render?.OnDeSpawn();
        _render = null;
        if (_boardHolder is not null && EngineObject.IsAlive(_boardHolder)) SceneObject.Destroy(_boardHolder);
        _boardHolder = null;
        // A hero NPC that was not freed goes with it; a freed one walks on with the team.
        if (_hero is not null && WorldManager.Current?.Comps.Find<Role.TeamEntry>() is { } team && team.HasPendingHero(_heroRoleId)) team.DropPendingHero(_heroRoleId, _hero);
        _hero = null;
        _board = null;
        _deliver = null;
        _deliverUI = null;
        _circle = null;
    }
}

using System.Globalization;
using Engine.Storage;
using Main;
using TamselFramework;
using TamselScript.Battle;
using R3;
using TamselScript.Data;

namespace TamselScript.DungeonService;

/// <summary>
/// The roguelike run: rooms played in order, each a row of the room table with its map, monsters and number of
/// turns; every turn comes in timed waves around the team; a room's last cleared turn leads to the buff choice and
/// then the next room; the first cleared turn of the last room ends the run with its rewards. Monster HP and
/// attack follow the current room's scales.
/// </summary>
public sealed class DunPlayMain2Factory : DungeonFactoryBase
{
    public const int BossConfigDivisor = 10000;
    /// <summary>The local setting of the run's speed-up (1 or 2).</summary>
    public const string SpeedUpKey = "DUN_SPD_UP";
    public const int MaxSpeedUp = 2;

    private readonly MonsterPlaceInfo _layout = new();
    private readonly List<(int RoleId, int Value)> _monsterList = new();
    private readonly List<int> _roomIds = new();
    private readonly List<int> _bossRooms = new();
    private readonly HashSet<int> _countedDeaths = new();
    private readonly OnActionHandler _onWaveCleared;
    private IRoguelikeStatesView? _hud;
    private readonly IRoguelikeTeam _team;
    private IDisposable? _pendingTurnFinish;
    private IDisposable? _landedSubscription;
    private bool _tipsAllowed;
    private bool _entryAhead;
    /// <summary>The leave confirmation's text.</summary>
    public const int ExitDialogText = 119;
    /// <summary>"Room {0}/{1}", shown when a room starts.</summary>
    public const int RoomTipText = 3989;
    private Dungeon_Type5_MonsterRoomInfoEntity? _room;

    public DunPlayMain2Factory(IRoguelikeTeam team, Random random)
    {
        _team = team;
        _onWaveCleared = _ => OnWaveCleared();
        SkillPicker = new RolePickSkillMgr(team, team.TreeOf,
            id => DataTableManager.Instance?.SkillTree_Params?.Get(id, log: false), random);
    }

    /// <summary>The buff candidates of the run: one skill tree per team hero.</summary>
    public RolePickSkillMgr SkillPicker { get; }

    /// <summary>Config ids of the main team's heroes when the run was set up.</summary>
    public List<int> TeamConfigIds { get; } = new();

    /// <summary>The buff choice is open, waiting for a pick.</summary>
    public bool AwaitingChoice { get; private set; }

    public Dungeon_Type5_EnterEntity? Row => Config as Dungeon_Type5_EnterEntity;
    public int RoomIndex { get; private set; }
    public int TurnIndex { get; private set; }
    public int RoomCount { get; private set; }
    public int RoomMapId { get; private set; }
    public DungeonRoomType NextRoomType { get; private set; } = DungeonRoomType.Fight_Normal;
    public int KillCount { get; private set; }
    public int NormalCount { get; private set; }
    public int BossCount { get; private set; }
    public float HpScale { get; private set; }
    public float AttackScale { get; private set; }
    public float MinRadius { get; private set; }
    public float MaxRadius { get; private set; }
    public bool Completed { get; private set; }
    public IReadOnlyList<int> RoomIds => _roomIds;
    public IReadOnlyList<int> BossRooms => _bossRooms;

    /// <summary>How many buff choices the run has opened (one per room but the last).</summary>
    public int ChoicesOpened { get; private set; }

    /// <summary>The first run is a guided one: no speed-up and no leave button.</summary>
    public bool IsPresetRun => Row is { } row && DungeonService.IsRoguelikeConfig(row.Id);

    /// <summary>The divisor of the rooms' wave intervals: 0 (none) in the guided run, else the player's setting, 1 or 2.</summary>
    public int SpeedUp => SpeedUpFor(IsPresetRun, (int)Prefs.Store.GetFloat(SpeedUpKey, 1f));

    public static int SpeedUpFor(bool presetRun, int setting) => presetRun ? 0 : Math.Clamp(setting, 1, MaxSpeedUp);

    /// <summary>The player's speed choice (1 or 2).</summary>
    public static float StoredSpeed => Math.Clamp(Prefs.Store.GetFloat(SpeedUpKey, 1f), 1f, MaxSpeedUp);

    /// <summary>A wave interval under the run's speed-up; 0 leaves it as it is.</summary>
    public static float IntervalFor(int interval, int speedUp) => speedUp > 0 ? interval / (float)speedUp : interval;

    public static bool IsBossConfig(int roleConfigId) => roleConfigId / BossConfigDivisor > 4;

    public override void Init(int level)
    {
        Completed = false;
        _layout.Clear();
        _countedDeaths.Clear();
        ChoicesOpened = 0;
        AwaitingChoice = false;
        BuildFloors();
        TeamConfigIds.Clear();
        TeamConfigIds.AddRange(_team.MainTeamConfigIds());
        SkillPicker.Start(TeamConfigIds, IsPresetRun ? Presets() : null);
        Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, _onWaveCleared);
        Service.Events.AddListener(GameEventId.DungeonEnemyKilled, _onWaveCleared);
        _landedSubscription?.Dispose();
        _landedSubscription = Service.World.TeleportDone.Where(landed => landed).Subscribe(_ => OnTeamLanded());
    }

    /// <summary>The guided run's fixed offers, from the parameter constants.</summary>
    private static List<List<RoleSkillTreeNode>>? Presets() =>
        ParameterConstDefine.Instance?.FirstSkillTreePreset?.Select(c => c.RoleSkillTree.Select(n => new RoleSkillTreeNode(n.RoleId, n.SkillId, n.Weight)).ToList()).ToList();

    private void OnTeamLanded()
    {
        _tipsAllowed = true;
        ShowRoomTip();
    }

    private void ShowRoomTip()
    {
        // The entry's story lines and move hint stand where the banner would: the first room's banner comes after them.
        if (_tipsAllowed && !_entryAhead && _hud is not null) Service.Screens.ShowFormattedTip(RoomTipText, RoomIndex + 1, RoomCount);
    }

    /// <summary>The map's entry (its story and move hint) is over and the waves start: the room's banner may show.</summary>
    public void OnEntryDone()
    {
        if (!_entryAhead) return;
        _entryAhead = false;
        ShowRoomTip();
    }

    public override void BuildFloors()
    {
        RoomIndex = 0;
        TurnIndex = 0;
        _roomIds.Clear();
        _bossRooms.Clear();
        _room = null;
        RoomMapId = 0;
        if (Row is not { } row) { RoomCount = 0; return; }
        RoomCount = row.RoomCount;
        foreach (var room in DataTableManager.Instance?.Dungeon_Type5_MonsterRoomInfo?.GetList() ?? [])
            if (room.DungeonId == row.Id) _roomIds.Add(room.Id);
        foreach (var part in row.Rooms.Replace("(", "").Replace(")", "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) _bossRooms.Add(n);
        LoadRoom();
        NextRoomType = RoomIndex < RoomCount - 1 ? DungeonRoomType.Fight_Normal : DungeonRoomType.ExitDungeon;
        NextTurn();
    }

    private void LoadRoom()
    {
        var id = RoomIndex < _roomIds.Count ? _roomIds[RoomIndex] : 1;
        _room = DataTableManager.Instance?.Dungeon_Type5_MonsterRoomInfo?.Get(id);
        if (_room is null)
        {
            GameEntry.LogError(LogCategory.Dungeon, "roguelike room {0} of dungeon {1} is missing", id, Row?.Id ?? 0);
            RoomMapId = 0;
            return;
        }
        RoomMapId = _room.RoomValue;
        _monsterList.Clear();
        _monsterList.AddRange(DungeonTexts.ParsePairs(_room.MonsterPool));
        var radii = DungeonTexts.Floats(_room.FloatPair2);
        if (radii.Length >= 2) (MinRadius, MaxRadius) = (radii[0], radii[1]);
    }

    private void NextTurn()
    {
        if (_room is null || TurnIndex >= _room.WaveCount) return;
        TurnIndex++;
        SetupTurn(RoomIndex, _room);
    }

    public void SetupTurn(int floorKey, Dungeon_Type5_MonsterRoomInfoEntity room)
    {
        _layout.ClearFloor(floorKey);
        KillCount = NormalCount = BossCount = 0;
        var speed = SpeedUp;
        var roles = DataTableManager.Instance?.Proto_Role;
        foreach (var (index, count, waves, interval) in DungeonTexts.ParseSpawnSpec(room.Area1))
        {
            if (index < 1 || index > _monsterList.Count)
            {
                GameEntry.LogError(LogCategory.Dungeon, "roguelike room {0}: monster {1} is not in the list of {2}", room.Id, index, _monsterList.Count);
                continue;
            }
            var roleId = _monsterList[index - 1].RoleId;
            var role = roles?.Get(roleId, log: false);
            _layout.Add(floorKey, new MonsterSpawnItem
            {
                Area = 1, ConfigId = roleId, Level = role?.Level ?? 1, Count = count, WaveCount = waves,
                WaveInterval = IntervalFor(interval, speed), MinRadius = MinRadius, MaxRadius = MaxRadius,
            });
            if (IsBossConfig(role?.ConfigId ?? 0)) BossCount += count * waves;
            else NormalCount += count * waves;
        }
        var scales = DungeonTexts.Floats(room.FloatPair1);
        if (scales.Length > 0)
        {
            HpScale = scales[0];
            AttackScale = scales.Length > 1 ? scales[1] : 0f;
        }
        RefreshHud();
    }

    public override int NextStep() => NextRoomType == DungeonRoomType.ExitDungeon ? StepFinish : StepNextFloor;

    public override void OnEntityDead(DungeonDeath death)
    {
        if (NormalCount < 0 || death.Kind != CreateType.Monster || !_countedDeaths.Add(death.Uid)) return;
        KillCount++;
        _tipsAllowed = true;
        _hud?.SetWaveKillProgress(NormalCount + BossCount - KillCount, NormalCount + BossCount);
    }

    public override void Start()
    {
        var preset = IsPresetRun;
        WorldModule.WorldTool.SetSpeedScale(!preset, StoredSpeed);
        _hud = Service.Screens.OpenRoguelikeStates();
        if (_hud is null) return;
        _entryAhead = Service.SceneEntry is not null && Config is { } entered && DungeonService.IsRoguelikeConfig(entered.Id);
        _hud.SetSpeedSwitchAllowed(!preset);
        _hud.TotalRooms = RoomCount;
        _hud.SetWaveProgress(RoomIndex + 1);
        ShowRoomTip();
        _hud.SetBossMarkers(_bossRooms, RoomCount);
        _hud.SetWaveTitle(Row?.NameTextId ?? 0);
        _hud.SetExitAction(1, () => Service.Events.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain));
        _hud.SetExitDialog(ExitDialogText, open => Service.World.SetPauseAI(open));
        _hud.SetExitHidden(preset);
        _hud.SetPickedBuffs(SkillPicker.PickedNodes);
        RefreshHud();
    }

    private void OnWaveCleared()
    {
        // A cleared report while the choice is open or the next turn is on its way is the same clearing again.
        if (Completed || _room is null || AwaitingChoice || _pendingTurnFinish is not null) return;
        if (TurnIndex > 0 && TurnIndex < _room.WaveCount)
        {
            Service.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);
            return;
        }
        // The cleared report means every wave came and none is left, however many bosses the turn held.
        TurnIndex = 0;
        if (NextRoomType == DungeonRoomType.ExitDungeon)
        {
            Service.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);
            return;
        }
        ChoicesOpened++;
        AwaitingChoice = true;
        Service.Screens.CloseRoguelikeBuffChoice();
        // Without the form there is nobody to pick: the run goes on.
        if (!Service.Screens.OpenRoguelikeBuffChoice()) ContinueAfterChoice();
    }

    /// <summary>The buff was picked (or skipped): the HUD shows the picks and the next room follows a second later.</summary>
    public void ContinueAfterChoice()
    {
        AwaitingChoice = false;
        if (Completed) return;
        _hud?.SetPickedBuffs(SkillPicker.PickedNodes);
        _pendingTurnFinish ??= Service.World.After(1f, () =>
        {
            _pendingTurnFinish = null;
            if (!Completed) Service.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);
        });
    }

    public override int AdvanceFloor()
    {
        if (TurnIndex == 0)
        {
            RoomIndex++;
            LoadRoom();
            NextRoomType = RoomIndex < RoomCount - 1 ? DungeonRoomType.Fight_Normal : DungeonRoomType.ExitDungeon;
        }
        NextTurn();
        RefreshHud();
        if (TurnIndex == 1) ShowRoomTip();
        return RoomIndex;
    }

    public override void Finish()
    {
        RoomIndex = int.MaxValue;
        GrantRewardsOnce();
        NormalCount = 0;
        if (Config is not null) Service.Screens.OpenExit(Config);
        WorldModule.WorldTool.SetSpeedScale(false, 0f);
        base.Finish();
    }

    public override void Complete()
    {
        Completed = true;
        Finish();
    }

    public override bool GrantRewardsOnce()
    {
        if (base.GrantRewardsOnce()) return false;
        if (Row?.RewardList is { Count: > 0 } drops) Service.Items.RollAndGrantDrops(drops);
        return true;
    }

    public override void Release()
    {
        Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, _onWaveCleared);
        _layout.Clear();
        _monsterList.Clear();
        _countedDeaths.Clear();
        HpScale = AttackScale = 0f;
        _pendingTurnFinish?.Dispose();
        _pendingTurnFinish = null;
        _landedSubscription?.Dispose();
        _landedSubscription = null;
        _tipsAllowed = false;
        _entryAhead = false;
        AwaitingChoice = false;
        Service.Screens.CloseRoguelikeBuffChoice();
        // Left early, the speed-up must not carry over to the world.
        WorldModule.WorldTool.SetSpeedScale(false, 0f);
        // The HUD of this run, not whatever the field holds a second from now.
        var hud = _hud;
        _hud = null;
        hud?.Close();
    }

    public override void LateTick() { }

    public override int CurrentMapId() => RoomMapId;

    public override MonsterPlaceInfo SpawnLayout() => _layout;

    public override int CurrentFloor() => RoomIndex;

    private void RefreshHud()
    {
        if (_hud is null) return;
        _hud.SetWaveProgress(Math.Min(RoomIndex, RoomCount - 1) + 1);
        _hud.SetWaveKillProgress(Math.Max(0, NormalCount + BossCount - KillCount), NormalCount + BossCount);
    }
}

using Main;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.DungeonService;

/// <summary>
/// The node-map dungeon: a chain of fight rooms, one per floor, normal or tough and the boss on the last floor,
/// each fought in waves; after every room the player takes one of three rewards (or all three for an ad), and
/// the enchantments won last 30 seconds. After the last floor the run ends with the result screen.
/// </summary>
public sealed class DungeonType2Factory : DungeonFactoryBase
{
    public const int FinishedFloor = int.MaxValue;
    public const int BossIdDivisor = 10000;
    public const float EnchantSeconds = 30f;
    public const float ExpiryCheckSeconds = 5f;
    public const float NextRoomDelay = 1f;
    /// <summary>A draw below this (of 0..100) makes the next room a normal one, else a tough one.</summary>
    public const int NormalRoomChance = 60;

    private readonly MonsterPlaceInfo _layout = new();
    private readonly List<(int MonsterId, int Level)> _monsterPool = new();
    private readonly Dictionary<int, List<int>> _roomGroups = new();
    private readonly List<DropItemStruct> _restDrops = new();
    private readonly Dictionary<int, float> _enchantExpiry = new();
    // What the player held before the run raised an enchantment: expiry brings that back, not level 0.
    private readonly Dictionary<int, int> _heldBefore = new();
    private readonly HashSet<int> _countedDeaths = new();
    private readonly OnActionHandler _onFloorCleared;
    private readonly Func<float> _clock;
    private IDungeonStatesView? _hud;
    private INodeMapDoorsView? _doors;
    private int _floor;
    private int _floorCount;
    private int _wavesDone;
    private int _mapId;
    private float _nextExpiryCheck;
    private float _enterRoomAt = -1f;
    private bool _completed;
    private bool _applyingChoice;
    // An offer is open (or its choice waits for the next room): a second clear report must not offer again.
    private bool _offering;
    private bool _listening;

    /// <param name="clock">Engine seconds: the enchantments' time limit and the delay before the next room.</param>
    public DungeonType2Factory(Func<float>? clock = null)
    {
        _clock = clock ?? (static () => Engine.Timing.Time.TimeSinceStart);
        _onFloorCleared = _ => OnFloorCleared();
    }

    public Dungeon_Type2_EnterEntity? Row => Config as Dungeon_Type2_EnterEntity;
    public Dungeon_Type2_MonsterRoomInfoEntity? RoomRow { get; private set; }
    public Dungeon_Type2_RestRoomInfoEntity? RestRow { get; private set; }
    public DungeonRoomType RoomType { get; private set; }
    public DungeonRoomType NextRoomType { get; private set; }
    public int Floor => _floor;
    public int FloorCount => _floorCount;
    public int WavesDone => _wavesDone;
    public int NormalLeft { get; private set; }
    public int BossLeft { get; private set; }
    public IReadOnlyDictionary<int, float> EnchantExpiry => _enchantExpiry;
    /// <summary>The kinds of the rooms played so far, in order.</summary>
    public List<DungeonRoomType> RoomsPlayed { get; } = new();
    public int OffersOpened { get; private set; }

    private IRunEnchants? Enchants => Service.Enchants;

    public override bool IsPlayable => base.IsPlayable && RoomRow is not null;

    public override void Init(int level)
    {
        _completed = false;
        _offering = false;
        _enterRoomAt = -1f;
        _layout.Clear();
        _countedDeaths.Clear();
        RoomsPlayed.Clear();
        OffersOpened = 0;
        BuildFloors();
        if (!_listening)
        {
            _listening = true;
            Service.Events.AddListener(GameEventId.DungeonEnemyKilled, _onFloorCleared);
        }
    }

    public override void BuildFloors()
    {
        _floor = _wavesDone = 0;
        NormalLeft = BossLeft = 0;
        RoomRow = null;
        _mapId = 0;
        var tables = DataTableManager.Instance;
        var id = Config?.Id ?? 0;
        _floorCount = tables?.Dungeon_Type2_Enter?.Get(id, log: false)?.FloorCount ?? 0;
        _roomGroups.Clear();
        foreach (var room in tables?.Dungeon_Type2_MonsterRoomInfo?.GetList() ?? [])
        {
            if (room.DungeonId != id) continue;
            if (!_roomGroups.TryGetValue(room.RoomGroup, out var list)) _roomGroups[room.RoomGroup] = list = new List<int>();
            list.Add(room.Id);
        }
        RoomType = DungeonRoomType.Fight_Normal;
        RestRow = tables?.Dungeon_Type2_RestRoomInfo?.GetList().FirstOrDefault(r => r.DungeonId == id);
        _restDrops.Clear();
        if (_floorCount < 1) return;
        SetUpRoom();
        ChooseNextRoomType();
        Advance();
        RefreshCounters();
    }

    private static int Tens(DungeonRoomType type) => (int)type / 10 * 10;

    private void SetUpRoom()
    {
        if (Tens(RoomType) == (int)DungeonRoomType.Fight_Base) PickFightRoom();
    }

    private void PickFightRoom()
    {
        var key = (int)RoomType % 10;
        // A kind with no room of its own takes a normal room, so a short table cannot stop the run.
        if (!_roomGroups.TryGetValue(key, out var list) || list.Count == 0) _roomGroups.TryGetValue(1, out list);
        if (list is null || list.Count == 0)
        {
            GameEntry.LogError(LogCategory.Dungeon, "node-map dungeon {0} has no room of group {1}", Config?.Id ?? 0, key);
            RoomRow = null;
            _mapId = 0;
            return;
        }
        var index = (int)Math.Round(Service.Random.Next(0, 101) / 100f * (list.Count - 1), MidpointRounding.ToEven);
        var roomId = list[Math.Clamp(index, 0, list.Count - 1)];
        if (_roomGroups.TryGetValue(_floor, out var floorList) && index < floorList.Count) roomId = floorList[index];
        RoomRow = DataTableManager.Instance?.Dungeon_Type2_MonsterRoomInfo?.Get(roomId);
        _mapId = RoomRow?.MapId ?? 0;
        _monsterPool.Clear();
        if (RoomRow is not null) _monsterPool.AddRange(DungeonTexts.ParsePairs(RoomRow.MonsterPool));
    }

    /// <summary>The last floor is the boss room, the exit follows it; before that a draw picks normal or tough.</summary>
    private void ChooseNextRoomType()
    {
        if (_floor == _floorCount - 1) NextRoomType = DungeonRoomType.Fight_Boss;
        else if (_floor >= _floorCount) NextRoomType = DungeonRoomType.ExitDungeon;
        else NextRoomType = Service.Random.Next(0, 101) < NormalRoomChance ? DungeonRoomType.Fight_Normal : DungeonRoomType.Fight_Middle;
    }

    private void Advance()
    {
        if (Tens(RoomType) != (int)DungeonRoomType.Fight_Base) return;
        if (_wavesDone == 0)
        {
            _floor++;
            SetUpRoom();
            ChooseNextRoomType();
            RoomsPlayed.Add(RoomType);
        }
        if (RoomRow is { } room && _wavesDone < room.WaveCount)
        {
            _wavesDone++;
            BuildWave(_floor, room);
        }
    }

    private void BuildWave(int floor, Dungeon_Type2_MonsterRoomInfoEntity room)
    {
        _layout.ClearFloor(floor);
        NormalLeft = BossLeft = 0;
        string[] areas = [room.Area1, room.Area2, room.Area3, room.Area4, room.Area5, room.Area6, room.Area7];
        for (var i = 1; i <= areas.Length; i++)
            if (!string.IsNullOrWhiteSpace(areas[i - 1])) AddSpawnEntries(i, areas[i - 1], floor);
    }

    private void AddSpawnEntries(int area, string text, int floor)
    {
        var roles = DataTableManager.Instance?.Proto_Role;
        foreach (var (index, count, chance) in DungeonTexts.ParseAreaGroups(text))
        {
            if (chance < 1f && !(Service.Random.NextDouble() < chance)) continue;
            if (index < 1 || index > _monsterPool.Count)
            {
                GameEntry.LogError(LogCategory.Dungeon, "node-map room area {0}: monster {1} is not in the pool of {2}", area, index, _monsterPool.Count);
                continue;
            }
            var monsterId = _monsterPool[index - 1].MonsterId;
            var role = roles?.Get(monsterId);
            _layout.Add(floor, new MonsterSpawnItem { Area = area, ConfigId = monsterId, Level = role?.Level ?? 1, Count = count });
            if ((role?.ConfigId ?? 0) / BossIdDivisor > 4) BossLeft += count;
            else NormalLeft += count;
        }
    }

    public override void Start()
    {
        _hud = Service.Screens.OpenStates(OnExitConfirmed);
        _doors = Service.Screens.OpenNodeMapDoors();
        _doors?.HideDoorControls();
        RefreshCounters();
    }

    public override int NextStep() => _floor == FinishedFloor ? StepFinish : StepNextFloor;

    public override int AdvanceFloor()
    {
        Advance();
        RefreshCounters();
        return _floor;
    }

    public override int CurrentMapId() => _mapId;

    public override int CurrentFloor() => _floor;

    public override MonsterPlaceInfo SpawnLayout() => _layout;

    public override void OnEntityDead(DungeonDeath death)
    {
        if (death.Kind != CreateType.Monster || !_countedDeaths.Add(death.Uid)) return;
        if (death.IsBoss) BossLeft = Math.Max(0, BossLeft - 1);
        else NormalLeft = Math.Max(0, NormalLeft - 1);
        RefreshCounters();
    }

    private void RefreshCounters()
    {
        if (_hud is null) return;
        _hud.SetCounter(3, NormalLeft, 0);
        _hud.SetCounter(4, BossLeft, 0);
        _hud.SetCounter(5, 0, -1);
    }

    /// <summary>A wave is cleared: the room's next wave, or the reward offer (the exit after the last room).</summary>
    private void OnFloorCleared()
    {
        if (_doors is null || _floor == FinishedFloor || _offering) return;
        if (RoomRow is { } room && _wavesDone > 0 && _wavesDone < room.WaveCount)
        {
            Service.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);
            return;
        }
        if (BossLeft > 1) return;
        _wavesDone = 0;
        if (NextRoomType == DungeonRoomType.ExitDungeon) EnterRoom(DungeonRoomType.ExitDungeon);
        else
        {
            _offering = true;
            // A dungeon without a reward row has nothing to offer: the run goes on with nothing taken.
            if (RestRow is null) { ApplyBuffChoice([]); return; }
            OffersOpened++;
            // Without the offer screen the run goes on to the next room with nothing taken.
            if (!Service.Screens.OpenBuffChoice()) ApplyBuffChoice([]);
        }
    }

    /// <summary>Three offer entries (id, count, kind); none without a reward row.</summary>
    public (int Id, int Count, int Kind)[]? GetBuffOffer()
    {
        if (RestRow is not { } rest) return null;
        if (_restDrops.Count == 0) DropHelper.ParseDropString(rest.RewardDropText, _restDrops);
        var weights = rest.GroupWeights.Split(',').Select(StringUtil.ToFloat).ToArray();
        var offer = new (int, int, int)[3];
        for (var n = 0; n < 3; n++)
        {
            var i = weights.Length == 0 ? 0 : PickWeighted(weights);
            if (n < 2 && i < weights.Length) weights[i] = 0f;
            var e = PickFromGroup(i + 1);
            offer[n] = (e.DropItemId, e.DropItemNum, e.DropType);
        }
        return offer;
    }

    /// <summary>A weighted index from the run's seeded draws; 0 when every weight is 0.</summary>
    private int PickWeighted(IReadOnlyList<float> weights)
    {
        var sum = weights.Sum();
        var x = sum / 100f * Service.Random.Next(0, 101);
        for (var i = 0; i < weights.Count; i++)
        {
            if (x <= weights[i] && weights[i] > 0f) return i;
            x -= weights[i];
        }
        return 0;
    }

    private DropItemStruct PickFromGroup(int group)
    {
        var entries = _restDrops.Where(d => d.DropGroup == group).ToList();
        if (entries.Count <= 1) return entries.FirstOrDefault();
        var r = Service.Random.Next(0, 101);
        foreach (var e in entries)
        {
            if (r <= e.DropItemProperty) return e;
            r -= e.DropItemProperty;
        }
        return entries[0];
    }

    /// <summary>Applies every chosen entry with a count; the next room follows a second later.</summary>
    public void ApplyBuffChoice(IReadOnlyList<(int Id, int Count, int Kind)> entries)
    {
        _applyingChoice = true;
        var items = new Dictionary<int, int>();
        foreach (var (id, count, kind) in entries)
        {
            if (count == 0) continue;
            switch (kind)
            {
                case 2: Enchants?.CreateTreasureBox(id); break;
                case 1: items[id] = items.GetValueOrDefault(id) + count; break;
                case 0: GrantEnchant(id, count); break;
            }
        }
        if (items.Count > 0) Enchants?.CollectRunDrops(items);
        _applyingChoice = false;
        _enterRoomAt = _clock() + NextRoomDelay;
    }

    private void GrantEnchant(int id, int level)
    {
        if (Enchants is not { } enchants) return;
        var before = enchants.LevelOf(id);
        if (!enchants.Raise(id, level)) return;
        // A second grant of the same one keeps the level from before the first.
        _heldBefore.TryAdd(id, before);
        _enchantExpiry[id] = _clock() + EnchantSeconds;
    }

    private void EnterRoom(DungeonRoomType type)
    {
        _offering = false;
        RoomType = type;
        if (type == DungeonRoomType.ExitDungeon) Finish();
        Service.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);
    }

    private void OnExitConfirmed()
    {
        Service.Events.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
        Complete();
    }

    public override void LateTick()
    {
        var now = _clock();
        if (_enterRoomAt >= 0f && now >= _enterRoomAt)
        {
            _enterRoomAt = -1f;
            EnterRoom(NextRoomType);
        }
        CheckExpiry(now);
    }

    /// <summary>At most every 5 s: an enchantment past its time goes back to what the player held before.</summary>
    public void CheckExpiry(float now)
    {
        if (_completed || _applyingChoice || now < _nextExpiryCheck) return;
        _nextExpiryCheck = now + ExpiryCheckSeconds;
        if (_enchantExpiry.Count == 0) return;
        foreach (var id in _enchantExpiry.Keys.ToList())
        {
            if (_enchantExpiry[id] <= 0f || _enchantExpiry[id] >= now) continue;
            RestoreEnchant(id);
            _enchantExpiry[id] = 0f;
        }
    }

    private void RestoreEnchant(int id)
    {
        var before = _heldBefore.GetValueOrDefault(id, -1);
        _heldBefore.Remove(id);
        Enchants?.Restore(id, before);
    }

    public override void Finish()
    {
        _doors?.Close();
        _doors = null;
        _floor = FinishedFloor;
        GrantRewardsOnce();
        if (Config is not null) Service.Screens.OpenExit(Config);
        base.Finish();
    }

    /// <summary>The run is over: every enchantment it raised goes back to what the player held before.</summary>
    public override void Complete()
    {
        _completed = true;
        foreach (var id in _enchantExpiry.Keys.ToList())
            if (_enchantExpiry[id] > 0f) RestoreEnchant(id);
        _enchantExpiry.Clear();
        _heldBefore.Clear();
    }

    public override bool GrantRewardsOnce()
    {
        if (base.GrantRewardsOnce()) return false;
        if (Row?.RewardList is { Count: > 0 } drops) Service.Items.RollAndGrantDrops(drops);
        return true;
    }

    public override void Release()
    {
        if (_listening)
        {
            _listening = false;
            Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, _onFloorCleared);
        }
        _layout.Clear();
        _monsterPool.Clear();
        _countedDeaths.Clear();
        _enterRoomAt = -1f;
        _hud?.Close();
        _hud = null;
        _doors?.Close();
        _doors = null;
        // A run left without completing keeps its raised enchantments until it is completed.
        if (!_completed) Complete();
    }
}

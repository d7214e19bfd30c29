/*
 * Runs a normal dungeon from entry to release. Init draws a layout row and a map at random and
 * turns the row's area texts into spawn entries; the same pass counts the monsters and bosses
 * placed. Start then opens the counters with those numbers, OnEntityDead lowers them, and each
 * DungeonEnemyKilled event is passed on as DungeonTurnFinish. Finish grants the drops before it
 * opens the exit screen, and Release undoes the event registration and empties the shared layout,
 * so Init has to run again before another run.
 */
using Main;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;

namespace TamselScript.DungeonService;

/// <summary>
/// The normal dungeon: one floor drawn from the dungeon's layout rows, monsters and bosses placed in the
/// layout's wave areas, the counts shown in the in-run counters, the level's drops granted once on a pass.
/// </summary>
public sealed class DungeonNormalFactory : DungeonFactoryBase
{
    /// <summary>Role config ids divided by this above 4 are bosses.</summary>
    public const int BossDivisor = 10000;
    /// <summary>
    /// Bounds the loop in BuildFloorLayout, which indexes the array of Area columns; the two must
    /// keep the same length.
    /// </summary>
    public const int AreaCount = 7;

    private readonly MonsterPlaceInfo _layout = new();
    private readonly List<(int RoleId, int Value)> _monsterList = new();
    private readonly List<int> _chosenRows = new();
    private readonly HashSet<int> _usedAreas = new();
    /// <summary>
    /// Uids of deaths already seen, so a death reported twice lowers a counter once.
    /// </summary>
    private readonly HashSet<int> _countedDeaths = new();
    private int _currentFloor = 1;
    private int _floorCount = 1;
    private string[] _floorMaps = [];
    private IDungeonStatesView? _hud;
    /// <summary>
    /// One delegate kept for the object's life, so Init and Release add and remove the same
    /// handler.
    /// </summary>
    private readonly OnActionHandler _onEnemyKilled;

    public DungeonNormalFactory() => _onEnemyKilled = OnEnemyKilled;

    /// <summary>
    /// Integer division makes 50000 the lowest boss id: 49999 / 10000 is 4, 50000 / 10000 is 5.
    /// </summary>
    public static bool IsBossConfig(int roleConfigId) => roleConfigId / BossDivisor > 4;

    /// <summary>The layout's boss test for a Proto_Role id, so deaths are counted as the layout counted them.</summary>
    public static bool IsBossRole(int protoRoleId) =>
        DataTableManager.Instance?.Proto_Role?.Get(protoRoleId, log: false) is { } role && IsBossConfig(role.ConfigId);

    public Dungeon_Type1_EnterEntity? Row => Config as Dungeon_Type1_EnterEntity;
    public int MonstersLeft { get; private set; }
    public int BossesLeft { get; private set; }
    public IReadOnlyCollection<int> UsedAreas => _usedAreas;
    public IReadOnlyList<int> ChosenRows => _chosenRows;

    public override void Init(int level)
    {
        // ParseArea only adds to the layout, so it must be emptied before BuildFloors or the last
        // run's spawns would stay in it.
        _layout.Clear();
        _countedDeaths.Clear();
        BuildFloors();
        // Re-entering without a leave in between must not hear the event twice.
        Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, _onEnemyKilled);
        Service.Events.AddListener(GameEventId.DungeonEnemyKilled, _onEnemyKilled);
    }

    /// <summary>
    /// BuildFloors sets both numbers to 1, so the first floor is also the last and the answer is
    /// StepFinish.
    /// </summary>
    public override int NextStep() => _currentFloor < _floorCount ? StepNextFloor : StepFinish;

    public override void OnEntityDead(DungeonDeath death)
    {
        if (death.Kind != CreateType.Monster || !_countedDeaths.Add(death.Uid)) return;
        if (death.IsBoss) BossesLeft = Math.Max(0, BossesLeft - 1);
        else MonstersLeft = Math.Max(0, MonstersLeft - 1);
        RefreshHud();
    }

    public override void Start()
    {
        _currentFloor = 1;
        _hud = Service.Screens.OpenStates(() => Service.Events.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain));
        RefreshHud();
    }

    public override void Finish()
    {
        GrantRewardsOnce();
        if (Config is not null) Service.Screens.OpenExit(Config);
        base.Finish();
    }

    /// <summary>
    /// Gives 0 when there is no map: after a failed build the array is empty, and without a row its
    /// entry stays null and does not parse.
    /// </summary>
    public override int CurrentMapId()
    {
        if (_floorMaps.Length == 0) return 0;
        var text = _currentFloor - 1 < _floorMaps.Length ? _floorMaps[_currentFloor - 1] : _floorMaps[0];
        return int.TryParse(text, out var id) ? id : 0;
    }

    public override void BuildFloors()
    {
        _currentFloor = 1;
        _floorCount = 1;
        _floorMaps = new string[_floorCount];
        _chosenRows.Clear();
        _usedAreas.Clear();
        MonstersLeft = BossesLeft = 0;
        if (Row is not { } row) return;
        var candidates = DataTableManager.Instance?.Dungeon_Type1_GenInfo?.GetByDungeon(row.Id) ?? new List<Dungeon_Type1_GenInfoEntity>();
        var rows = new List<Dungeon_Type1_GenInfoEntity>();
        var usedMaps = new List<string>();
        for (var i = 0; i < _floorCount; i++)
        {
            // Clearing the maps makes CurrentMapId answer 0, and returning here skips the layout
            // pass, so nothing is placed or counted.
            if (candidates.Count == 0)
            {
                GameEntry.LogError(LogCategory.Dungeon, "dungeon {0} has no layout row for floor {1}", row.Id, i + 1);
                _floorMaps = [];
                return;
            }
            var pick = candidates[Service.Random.Next(candidates.Count)];
            candidates.Remove(pick);
            _chosenRows.Add(pick.Id);
            rows.Add(pick);
            var pieces = pick.FloorMaps.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            // Maps already drawn are avoided while the row still offers another; if all are used
            // its first map is taken again, and a row without maps gives an empty text.
            var free = pieces.Where(p => !usedMaps.Contains(p)).ToList();
            _floorMaps[i] = free.Count > 0 ? free[Service.Random.Next(free.Count)] : pieces.FirstOrDefault() ?? "";
            usedMaps.Add(_floorMaps[i]);
        }
        for (var k = 0; k < rows.Count; k++) BuildFloorLayout(k + 1, rows[k]);
    }

    private void BuildFloorLayout(int floor, Dungeon_Type1_GenInfoEntity row)
    {
        // The monster pool has to be filled before the areas are parsed, because their groups name
        // monsters by position in it.
        MonstersLeft = BossesLeft = 0;
        _monsterList.Clear();
        _monsterList.AddRange(DungeonTexts.ParsePairs(row.MonsterPool));
        string[] areas = [row.Area1, row.Area2, row.Area3, row.Area4, row.Area5, row.Area6, row.Area7];
        for (var n = 1; n <= AreaCount; n++)
            if (!string.IsNullOrWhiteSpace(areas[n - 1])) ParseArea(n, areas[n - 1], floor);
    }

    private void ParseArea(int area, string text, int floor)
    {
        var roles = DataTableManager.Instance?.Proto_Role;
        foreach (var (index, count, chance) in DungeonTexts.ParseAreaGroups(text))
        {
            // A chance of 1 or more skips the roll. Below that the group comes when the chance
            // beats a draw from 0 up to but not including 1: 0.3 passes on a draw of 0.29 and
            // fails on 0.3, and 0 never passes.
            if (chance < 1f && !(chance > (float)Service.Random.NextDouble())) continue;
            // Positions in the text count from 1, so 2 means _monsterList[1]; one outside the pool
            // is logged and only that group is skipped.
            if (index < 1 || index > _monsterList.Count)
            {
                GameEntry.LogError(LogCategory.Dungeon, "dungeon area {0}: monster {1} is not in the list of {2}", area, index, _monsterList.Count);
                continue;
            }
            var roleId = _monsterList[index - 1].RoleId;
            var role = roles?.Get(roleId);
            _layout.Add(floor, new MonsterSpawnItem { Area = area, ConfigId = roleId, Level = role?.Level ?? 1, Count = count });
            // A placed boss ends the area: groups written after it are neither rolled nor placed.
            // A role missing from the table has config id 0 here and counts as a monster.
            if (IsBossConfig(role?.ConfigId ?? 0))
            {
                BossesLeft += count;
                _usedAreas.Add(area);
                break;
            }
            MonstersLeft += count;
        }
        _usedAreas.Add(area);
    }

    public override void Complete() => Finish();

    public override bool GrantRewardsOnce()
    {
        // The base's answer is read the other way round: true from it means stop without rolling,
        // and this method then returns false. True from here means this call did the granting.
        if (base.GrantRewardsOnce()) return false;
        if (Row?.RewardList is { Count: > 0 } drops) Service.Items.RollAndGrantDrops(drops);
        return true;
    }

    public override void Release()
    {
        Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, _onEnemyKilled);
        _layout.Clear();
        _monsterList.Clear();
        _countedDeaths.Clear();
        _hud?.Close();
        _hud = null;
    }

    public override void LateTick() { }

    public override int AdvanceFloor() => NextStep() < 0 ? -1 : ++_currentFloor;

    public override MonsterPlaceInfo SpawnLayout() => _layout;

    public override int CurrentFloor() => _currentFloor;

    /// <summary>
    /// Only signals the turn's end; the counters are lowered in OnEntityDead.
    /// </summary>
    private void OnEnemyKilled(object? userData) => Service.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);

    private void RefreshHud()
    {
        if (_hud is null) return;
        _hud.SetCounter(5, 0, -1);
        _hud.SetCounter(3, MonstersLeft, 0);
        _hud.SetCounter(4, BossesLeft, 0);
    }
}

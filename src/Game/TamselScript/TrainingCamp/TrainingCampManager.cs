using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.TrainingCamp;

/// <summary>
/// The training camp's two tracks: blue steps 1 to 999 (rows 1 to 999), red steps (rows 1001 and up). A step
/// needs the player level of its row and its cost; blue steps add team attributes, red steps an attribute, a
/// team slot, a feature or resource capacities. The levels only grow; they are saved as "blue_lv" and "red_lv".
/// Capacities are added once for every load of the bag's capacities, however often the levels are loaded.
/// </summary>
public sealed class TrainingCampManager : ItemModule.IReddotSlot
{
    public const int RedIdOffset = Sys_TrainingCampEntity.RedTrackBase;
    /// <summary>The last blue step: row 1000 would be the red track's base, so the blue track stops at 999.</summary>
    public const int BlueCap = RedIdOffset - 1;
    public const string BlueKey = "blue_lv";
    public const string RedKey = "red_lv";

    public const int Ready = 0, LackCost = 1, LackLevel = 2, AtTop = 3, NoRow = 4;

    private readonly ITrainingCampHost _host;
    private readonly Func<Sys_TrainingCampDBModel?> _table;
    private readonly Dictionary<int, int> _capacityApplied = new();
    private int _capacityGeneration = -1;
    private bool _listening;

    public TrainingCampManager(ITrainingCampHost host, Func<Sys_TrainingCampDBModel?>? table = null)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _table = table ?? (static () => DataTableManager.Instance?.Sys_TrainingCamp);
    }

    /// <summary>On while a step of either track can be taken, and only once the camp's guide is done.</summary>
    public ReactiveProperty<bool> RedDotFlag { get; } = new(false);

    /// <summary>The game's camp, set at start-up.</summary>
    public static TrainingCampManager? Current { get; set; }

    public int BlueLevel { get; private set; }
    public int RedLevel { get; private set; }

    /// <summary>The level of a track by its name ("blue", "red"); 0 for any other name.</summary>
    public int TrackLevel(string track) => track switch { "blue" => BlueLevel, "red" => RedLevel, _ => 0 };

    /// <summary>The player level the camp's checks read.</summary>
    public int PlayerLevel => _host.PlayerLevel;

    /// <summary>The held count of an item, as the camp's checks read it.</summary>
    public int Held(int itemId) => _host.ItemCount(itemId);

    /// <summary>The id of the last blue row in table order (0 without one).</summary>
    public int BlueMaxId
    {
        get
        {
            var last = 0;
            if (_table()?.GetList() is { } rows)
                foreach (var row in rows)
                    if (row.Id < RedIdOffset) last = row.Id;
            return last;
        }
    }

    /// <summary>Each red row's player level → its id, in table order (the table keeps red levels distinct).</summary>
    public IReadOnlyList<KeyValuePair<int, int>> RedLevelRows
    {
        get
        {
            var map = new List<KeyValuePair<int, int>>();
            if (_table()?.GetList() is { } rows)
                foreach (var row in rows)
                    if (row.Id > RedIdOffset && map.FindIndex(p => p.Key == row.RequireLevel) < 0) map.Add(new(row.RequireLevel, row.Id));
            return map;
        }
    }

    /// <summary>The row id of the red step shown at a player level (0 for none).</summary>
    public int RedRowAt(int playerLevel)
    {
        foreach (var (level, id) in RedLevelRows)
            if (level == playerLevel) return id;
        return 0;
    }

    /// <summary>The red step's place (from 1) among the red rows; -1 for a level without one.</summary>
    public int RedStepAt(int playerLevel)
    {
        var rows = RedLevelRows;
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].Key == playerLevel) return i + 1;
        return -1;
    }

    /// <summary>The player level of the last red row (0 without red rows).</summary>
    public int LastRedRequiredLevel => RedLevelRows is { Count: > 0 } rows ? rows[^1].Key : 0;

    /// <summary>The player level of the next red step not yet taken that adds a team slot; -1 when none is left.</summary>
    public int NextTeamSlotLevel
    {
        get
        {
            if (_table()?.GetList() is { } rows)
                foreach (var row in rows)
                    if (row.Id > RedIdOffset + RedLevel && row.EffectKind == 3) return row.RequireLevel;
            return -1;
        }
    }

    /// <summary>
    /// While a guide points at a track's first step, makes that step affordable: grants its whole cost when the
    /// held count is short.
    /// </summary>
    public void EnsureGuideUpgradeCost(bool blue)
    {
        if ((blue ? BlueLevel : RedLevel) != 0 || _table()?.GetList() is not { } rows) return;
        var row = rows.FirstOrDefault(r => blue || r.Id > RedIdOffset);
        if (row is null) return;
        var (item, count) = (row.CostPair.ItemId, row.CostPair.Count);
        if (_host.ItemCount(item) < count) _host.Grant(item, count);
    }

    public Sys_TrainingCampEntity? GetBlueRow(int level) => level is < 1 or > BlueCap ? null : _table()?.Get(level, log: false);
    public Sys_TrainingCampEntity? GetRedRow(int level) => level < 1 ? null : _table()?.Get(RedIdOffset + level, log: false);

    /// <summary>The levels of the login data (a missing key keeps its level), then their bonuses.</summary>
    public void Load(int? blue, int? red)
    {
        if (blue is { } b) BlueLevel = Math.Clamp(b, 0, BlueCap);
        if (red is { } r) RedLevel = Math.Max(0, r);
        ApplyAttributeBonuses();
        ApplyCapacityBonuses();
        RefreshRedDot();
        if (_listening) return;
        _listening = true;
        _host.Listen(Main.CommonEventDefine.LvUp, RefreshRedDot);
        _host.Listen(Main.CommonEventDefine.GotItem, RefreshRedDot);
    }

    public void RefreshRedDot() =>
        RedDotFlag.Value = _host.TrainingGuideFinished && (CheckBlue() == Ready || CheckRed() == Ready);

    /// <summary>The hub entry's red dot of the camp: it follows the flag, no event of its own.</summary>
    public void RegisterRedDot(ItemModule.IRedDotChecks checks) => checks.RegisterChecker(CheckCampTraining, this);

    public const int CheckCampTraining = 103;

    public string? RefreshEventName(int kind) => null;
    public bool HasRedDot(int kind) => RedDotFlag.Value;
    public Observable<bool>? RedDotChanged(int kind) => RedDotFlag;

    /// <summary>Loads the levels from every login data; a level that is not a whole number is ignored.</summary>
    public IDisposable Follow(NetDataManager hub) => hub.LoginData.Subscribe(data =>
    {
        if (data is not null) Load(LevelOf(data[BlueKey]), LevelOf(data[RedKey]));
    });

    public static int? LevelOf(System.Text.Json.Nodes.JsonNode? node) => node switch
    {
        System.Text.Json.Nodes.JsonValue v when v.TryGetValue<int>(out var n) => n,
        System.Text.Json.Nodes.JsonValue v when v.TryGetValue<string>(out var t) && int.TryParse(t, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) => n,
        _ => null,
    };

    public int CheckBlue()
    {
        if (BlueLevel >= BlueCap) return AtTop;
        if (GetBlueRow(BlueLevel + 1) is not { } row) return NoRow;
        return Check(row);
    }

    public int CheckRed() => GetRedRow(RedLevel + 1) is { } row ? Check(row) : AtTop;

    private int Check(Sys_TrainingCampEntity row)
    {
        if (_host.PlayerLevel < row.RequireLevel) return LackLevel;
        return _host.ItemCount(row.CostPair.ItemId) < row.CostPair.Count ? LackCost : Ready;
    }

    public bool UpgradeBlue(bool notify)
    {
        if (CheckBlue() != Ready) return false;
        var row = GetBlueRow(BlueLevel + 1)!;
        _host.Cost(row.CostPair.ItemId, row.CostPair.Count);
        BlueLevel++;
        ApplyAttributeBonuses();
        if (notify)
        {
            _host.Raise(Main.CommonEventDefine.TrainingCampLvUp, "blue");
            _host.SaveLevel(BlueKey, BlueLevel);
        }
        RefreshRedDot();
        return true;
    }

    public bool UpgradeRed(bool notify)
    {
        if (CheckRed() != Ready) return false;
        var row = GetRedRow(RedLevel + 1)!;
        _host.Cost(row.CostPair.ItemId, row.CostPair.Count);
        RedLevel++;
        switch (row.EffectKind)
        {
            case 1 or 2: ApplyAttributeBonuses(); break;
            case 3: _host.AddTeamSlot(); break;
            case 4 when row.EffectValues is { Count: > 0 } values: _host.UnlockFeature(values[0]); break;
            case 5: ApplyCapacityBonuses(); break;
        }
        if (notify)
        {
            _host.Raise(Main.CommonEventDefine.TrainingCampLvUp, "red");
            _host.SaveLevel(RedKey, RedLevel);
        }
        RefreshRedDot();
        return true;
    }

    /// <summary>Every step that can be taken, blue first; one save per track that rose.</summary>
    public void UpgradeAll()
    {
        var (blue, red) = (BlueLevel, RedLevel);
        while (UpgradeBlue(false)) { }
        if (BlueLevel > blue) _host.SaveLevel(BlueKey, BlueLevel);
        while (UpgradeRed(false)) { }
        if (RedLevel > red) _host.SaveLevel(RedKey, RedLevel);
        if (BlueLevel != blue || RedLevel != red)
            _host.Raise(Main.CommonEventDefine.TrainingCampLvUpAll, new Dictionary<string, int> { ["blue"] = blue, ["red"] = red });
    }

    /// <summary>The attribute bonuses of every blue and red step taken whose kind is 1 or 2.</summary>
    public Dictionary<int, float> AttributeBonuses()
    {
        var sums = new Dictionary<int, float>();
        void Add(Sys_TrainingCampEntity? row)
        {
            if (row is { EffectKind: 1 or 2, EffectValues: { Count: >= 2 } v }) sums[v[0]] = sums.GetValueOrDefault(v[0]) + v[1];
        }
        for (var l = 1; l <= BlueLevel; l++) Add(GetBlueRow(l));
        for (var l = 1; l <= RedLevel; l++) Add(GetRedRow(l));
        return sums;
    }

    private void ApplyAttributeBonuses() => _host.ApplyAttributes(AttributeBonuses());

    /// <summary>The capacity each resource gains from the red steps taken (kind 5, pairs of resource and amount).</summary>
    public Dictionary<int, int> CapacityBonuses()
    {
        var sums = new Dictionary<int, int>();
        for (var l = 1; l <= RedLevel; l++)
            if (GetRedRow(l) is { EffectKind: 5, EffectValues: { Count: > 0 } v } && v.Count % 2 == 0)
                for (var i = 0; i < v.Count; i += 2) sums[v[i]] = sums.GetValueOrDefault(v[i]) + v[i + 1];
        return sums;
    }

    /// <summary>Adds what the bag does not have yet: after a fresh load of its capacities everything, else only new steps.</summary>
    private void ApplyCapacityBonuses()
    {
        if (_host.CapacityGeneration != _capacityGeneration)
        {
            _capacityGeneration = _host.CapacityGeneration;
            _capacityApplied.Clear();
        }
        foreach (var (itemId, amount) in CapacityBonuses())
        {
            var missing = amount - _capacityApplied.GetValueOrDefault(itemId);
            if (missing <= 0) continue;
            _host.AddCapacity(itemId, missing);
            _capacityApplied[itemId] = amount;
        }
    }
}

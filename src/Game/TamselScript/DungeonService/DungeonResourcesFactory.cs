/*
 * Runs a resource dungeon on one floor against a countdown. Init resets the run's state, loads the
 * level's fixed layout row and rolls its area groups into spawn entries, counting monsters, bosses
 * and collectibles as it goes. Start opens the counters, OnEntityDead lowers them, and LateTick
 * drives the clock. A kill and a time out both dispatch DungeonTurnFinish; Complete then lets
 * Finish run once, which pays the entry cost and opens the exit screen. The leave dialog pauses
 * both the clock and the AI, and Release lifts that pause, removes the listeners and clears the
 * run's state.
 */
using Main;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.DungeonService;

/// <summary>
/// The resource dungeon: one floor against a time limit. Monsters, bosses and collectibles are placed from the
/// level's layout, the counters show what is left, the countdown and what the run has gathered of the dungeon's
/// resource items; the run ends on a cleared floor or at time out, and the entry cost is paid then, once.
/// </summary>
public sealed class DungeonResourcesFactory : DungeonFactoryBase
{
    /// <summary>
    /// Must equal the number of Area columns BuildLayout puts in its array, which is indexed up to
    /// this number.
    /// </summary>
    public const int AreaCount = 8;
    /// <summary>Role config ids above this are bosses.</summary>
    public const int BossConfigAbove = 49999;
    public const int ExitDialogText = 156;
    public const int TimeOutText = 30031;
    /// <summary>
    /// The counter slots of the in-run screen, passed as the first argument of SetCounter.
    /// </summary>
    public const int KindTreasures = 1, KindMonsters = 3, KindBosses = 4, KindTimer = 5, KindCollectibles = 6;

    private readonly MonsterPlaceInfo _layout = new();
    private readonly List<(int RoleId, int Value)> _monsterList = new();
    /// <summary>
    /// Shown item ids in slot order: the position here is the icon and text slot on the screen, so
    /// ShowResources and OnDropsShown must agree on it.
    /// </summary>
    private readonly List<int> _resourceIds = new();
    private readonly HashSet<int> _countedDeaths = new();
    private readonly OnActionHandler _onEnemyKilled;
    private readonly OnActionHandler _onDropsShown;
    private Dungeon_TypeResources_GenInfoEntity? _layoutRow;
    private IDungeonStatesView? _hud;
    /// <summary>
    /// Set by Complete alone; it blocks a second Finish and stops the countdown.
    /// </summary>
    private bool _completed;
    private bool _paused;
    /// <summary>
    /// Starts at a value ShowTime can never produce, since it clamps to 0 or more, so the first
    /// time is drawn.
    /// </summary>
    private int _lastShown = int.MinValue;

    public DungeonResourcesFactory()
    {
        _onEnemyKilled = OnEnemyKilled;
        _onDropsShown = OnDropsShown;
    }

    public Dungeon_TypeResources_EnterEntity? Row => Config as Dungeon_TypeResources_EnterEntity;
    public int CollectiblesLeft { get; private set; }
    /// <summary>
    /// Role config ids of the collectibles placed, each held once however many groups use it;
    /// MissingTools looks up their tool needs.
    /// </summary>
    private readonly HashSet<int> _collectConfigs = new();
    public int MonstersLeft { get; private set; }
    public int BossesLeft { get; private set; }
    public float TimeLeft { get; private set; }
    public bool Paused => _paused;
    public IReadOnlyList<int> ResourceIds => _resourceIds;

    public override void Init(int level)
    {
        // BuildFloors does not empty the layout itself, so without this a second Init would add
        // its spawns to the old ones.
        _layout.Clear();
        _countedDeaths.Clear();
        _completed = false;
        _paused = false;
        _lastShown = int.MinValue;
        TimeLeft = Row?.TimeLimit ?? 0;
        BuildFloors();
        // Re-entering without a leave in between must not hear the events twice.
        Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, _onEnemyKilled);
        Service.Events.AddListener(GameEventId.DungeonEnemyKilled, _onEnemyKilled);
        Service.Events.CommonEvent.RemoveListener(CommonEventDefine.ShowDropsFinished, _onDropsShown);
        Service.Events.CommonEvent.AddListener(CommonEventDefine.ShowDropsFinished, _onDropsShown);
    }

    public override int NextStep() => StepFinishDelayed;

    public override void OnEntityDead(DungeonDeath death)
    {
        // Deaths before the entry teleport landed belong to the map the team left.
        if (DropHelper.Mode != DropMode.Dungeon || !_countedDeaths.Add(death.Uid)) return;
        if (death.Kind == CreateType.Monster)
        {
            if (death.IsBoss) BossesLeft = Math.Max(0, BossesLeft - 1);
            else MonstersLeft = Math.Max(0, MonstersLeft - 1);
        }
        else if (death.Kind == CreateType.Collect) CollectiblesLeft = Math.Max(0, CollectiblesLeft - 1);
        RefreshHud();
    }

    public override void Start()
    {
        // The screen must be open before the two calls that fill it: without one, ShowResources
        // returns early and _resourceIds stays empty.
        _hud = Service.Screens.OpenStates(() => Service.Events.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain));
        _hud?.SetExitDialog(OnExitDialog);
        RefreshHud();
        ShowResources(Row?.ResourceItemIdsText);
    }

    public override void Finish()
    {
        GrantRewardsOnce();
        if (Config is not null)
        {
            Service.Screens.OpenExit(Config);
            // Time left at 0 or below is what tells a time out from a cleared floor, so the clock
            // must keep its final value until here.
            if (TimeLeft <= 0f) Service.Screens.SetExitWords(TimeOutText);
        }
        base.Finish();
    }

    public override int CurrentMapId() => _layoutRow?.MapId ?? 0;

    public override void BuildFloors()
    {
        // Without a row or a layout this stays null, so CurrentMapId gives 0 and all counts stay
        // 0.
        _layoutRow = null;
        CollectiblesLeft = MonstersLeft = BossesLeft = 0;
        _collectConfigs.Clear();
        _monsterList.Clear();
        if (Row is not { } row) return;
        _layoutRow = DataTableManager.Instance?.Dungeon_TypeResources_GenInfo?.Get(row.Id);
        if (_layoutRow is null)
        {
            GameEntry.LogError(LogCategory.Dungeon, "resource dungeon {0} has no layout row", row.Id);
            return;
        }
        BuildLayout(_layoutRow);
    }

    private void BuildLayout(Dungeon_TypeResources_GenInfoEntity row)
    {
        // Filled before the areas are parsed, because their groups point into this list by
        // position, counting from 1.
        _monsterList.AddRange(DungeonTexts.ParsePairs(row.MonsterListText));
        string[] areas = [row.Area1, row.Area2, row.Area3, row.Area4, row.Area5, row.Area6, row.Area7, row.Area8];
        for (var n = 1; n <= AreaCount; n++)
            if (!string.IsNullOrWhiteSpace(areas[n - 1])) ParseArea(n, areas[n - 1]);
    }

    private void ParseArea(int area, string text)
    {
        var roles = DataTableManager.Instance?.Proto_Role;
        foreach (var (index, count, chance) in DungeonTexts.ParseAreaGroups(text))
        {
            // Groups with a chance below 1 must beat a random draw from 0 up to but not including
            // 1: 0.5 passes on 0.49 and fails on 0.5. A chance of 1 or more uses no draw.
            if (chance < 1f && !(chance > (float)Service.Random.NextDouble())) continue;
            if (index < 1 || index > _monsterList.Count)
            {
                GameEntry.LogError(LogCategory.Dungeon, "resource dungeon area {0}: monster {1} is not in the list of {2}", area, index, _monsterList.Count);
                continue;
            }
            var roleId = _monsterList[index - 1].RoleId;
            var role = roles?.Get(roleId);
            _layout.Add(1, new MonsterSpawnItem { Area = area, ConfigId = roleId, Level = role?.Level ?? 1, Count = count });
            var configId = role?.ConfigId ?? 0;
            // Collectibles are split off first, so a high config id alone does not make one a
            // boss. Among monsters 49999 is ordinary and 50000 a boss. A boss does not end the
            // area here; later groups are still placed.
            if (CreateTypeOfConfig(configId) != CreateType.Monster)
            {
                CollectiblesLeft += count;
                _collectConfigs.Add(configId);
            }
            else if (configId > BossConfigAbove) BossesLeft += count;
            else MonstersLeft += count;
        }
    }

    public override void Complete()
    {
        if (_completed) return;
        // Set before Finish, so a call that comes back in while it runs returns at once.
        _completed = true;
        Finish();
    }

    public override bool GrantRewardsOnce()
    {
        // True from the base means stop, and the caller gets false; otherwise the cost is paid
        // before the ticket event goes out, so listeners run after the payment.
        if (base.GrantRewardsOnce()) return false;
        PayEntryCost();
        Service.Events.CommonEvent.Dispatch(CommonEventDefine.DungeonEnterCostTicket, null);
        return true;
    }

    /// <summary>The entry cost is paid when the run ends (the entrance only checks that it is held).</summary>
    private void PayEntryCost()
    {
        var cache = new Dictionary<int, (int, int)>();
        UI.DungeonEntranceVMExtension.ParsePair(cache, 0, Row?.EnterCostText);
        // A cost text that yields no pair, or a pair with either number below 1, charges nothing.
        if (!cache.TryGetValue(0, out var pair) || pair.Item1 < 1 || pair.Item2 < 1) return;
        Service.Items.Cost(pair.Item1, pair.Item2);
    }

    public override void Release()
    {
        Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, _onEnemyKilled);
        Service.Events.CommonEvent.RemoveListener(CommonEventDefine.ShowDropsFinished, _onDropsShown);
        // Has to read _paused before it is reset below, or leaving with the dialog open would keep
        // the AI paused.
        if (_paused) Service.World.SetPauseAI(false);
        _layout.Clear();
        _monsterList.Clear();
        _countedDeaths.Clear();
        _resourceIds.Clear();
        _completed = false;
        _paused = false;
        CollectiblesLeft = MonstersLeft = BossesLeft = 0;
        _collectConfigs.Clear();
        TimeLeft = 0;
        _hud?.Close();
        _hud = null;
    }

    public override void LateTick() => Tick(Engine.Timing.Time.DeltaTime);

    /// <summary>The countdown: runs while the team stands in the run and the leave dialog is closed; stops once the run is over.</summary>
    public void Tick(float deltaTime)
    {
        // A level with no time limit starts at 0 and so never counts down. The same test lets the
        // time out fire once: 0.4 left minus a 0.5 frame gives -0.1, shown as 0, and the next call
        // returns here.
        if (DropHelper.Mode != DropMode.Dungeon || _completed || TimeLeft <= 0f || _paused) return;
        TimeLeft -= deltaTime;
        ShowTime((int)TimeLeft);
        if (TimeLeft > 0f) return;
        Service.World.SetPauseAI(true);
        // A time out takes the same way as a kill; the handler ignores its argument, so null will
        // do.
        OnEnemyKilled(null);
    }

    public override int AdvanceFloor() => 1;

    public override MonsterPlaceInfo SpawnLayout() => _layout;

    private void OnEnemyKilled(object? userData) => Service.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);

    private void OnExitDialog(bool open)
    {
        // Tick tests this flag, so the clock stands still for as long as the dialog is open.
        _paused = open;
        Service.World.SetPauseAI(open);
    }

    private void RefreshHud()
    {
        if (_hud is null) return;
        // The loot counter opens the bag of what the run has gathered so far.
        _hud.SetCounter(KindTreasures, Service.Items.RunCollectedTotal, 0);
        _hud.SetCounter(KindMonsters, MonstersLeft, 0);
        _hud.SetCounter(KindBosses, BossesLeft, 0);
        _hud.SetCounter(KindCollectibles, CollectiblesLeft, 0);
        _hud.SetNotice(MissingToolsNotice(MonstersLeft + BossesLeft, CollectiblesLeft, MissingTools()));
        if (TimeLeft > 0f) ShowTime((int)TimeLeft);
    }

    public const int TextToolsNeeded = 31251, TextAxe = 31252, TextPickaxe = 31253;

    /// <summary>The tool kinds the floor's resources ask for that the team does not wear at the level asked.</summary>
    public List<int> MissingTools()
    {
        // Collects each tool kind once. A negative ToolLevel means the need is not met at the
        // level asked; configs without a row or a need list add nothing.
        var missing = new List<int>();
        var configs = DataTableManager.Instance?.Proto_RoleConfig;
        foreach (var id in _collectConfigs)
            foreach (var need in configs?.Get(id, log: false)?.RequireItemList ?? [])
                if (!missing.Contains(need.ItemKind) && Battle.AICondition.IsHaveCollectTools.ToolLevel(need.ItemKind, need.Level) < 0) missing.Add(need.ItemKind);
        return missing;
    }

    /// <summary>
    /// Once the fighting is over, resources left that need tools the team lacks would keep the floor open until its
    /// time runs out: the line says how many are left and which tools they need. None while monsters stand.
    /// </summary>
    public static string? MissingToolsNotice(int fightersLeft, int collectiblesLeft, IReadOnlyList<int> missingTools)
    {
        if (fightersLeft > 0 || collectiblesLeft <= 0 || missingTools.Count == 0) return null;
        // PickAxe gets its own word and any other kind the axe text, so a new tool kind needs a
        // case here. With 3 resources left and both tools missing, the line is filled with 3 and
        // the two names joined by a comma.
        var tools = string.Join(", ", missingTools.Select(kind => UI.UIExtension.GetString(kind == (int)ItemDefine.ItemType.PickAxe ? TextPickaxe : TextAxe)));
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, UI.UIExtension.GetString(TextToolsNeeded), collectiblesLeft, tools);
    }

    private void ShowTime(int seconds)
    {
        seconds = Math.Max(0, seconds);
        // Tick calls this each frame, so the screen is touched only when the whole second changes:
        // 12.9 and 12.1 both show 12. Without a screen _lastShown is left alone, so the time is
        // still drawn once one opens.
        if (_hud is null || seconds == _lastShown) return;
        _lastShown = seconds;
        _hud.SetCounter(KindTimer, seconds, 0);
        _hud.SetTimerFill(KindTimer, seconds, Row?.TimeLimit ?? 0);
    }

    private void ShowResources(string? text)
    {
        _resourceIds.Clear();
        if (_hud is null || string.IsNullOrWhiteSpace(text)) return;
        // Brackets are dropped and empty pieces skipped, so "(7,,8)" gives ids 7 and 8 in slots 0
        // and 1, each starting at a count of 0.
        var pieces = text.Replace("(", "").Replace(")", "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < pieces.Length; i++)
        {
            var id = StringUtil.ToInt(pieces[i]);
            _resourceIds.Add(id);
            _hud.SetDynamicIcon(i, id, DataTableManager.Instance?.Sys_ItemId?.Get(id, log: false)?.IconId ?? 0);
            _hud.SetDynamicText(i, 0);
        }
    }

    private void OnDropsShown(object? userData)
    {
        // The listener is added in Init, before Start opens the screen, so the event can come
        // while there is nothing to draw on.
        if (_hud is null) return;
        for (var i = 0; i < _resourceIds.Count; i++) _hud.SetDynamicText(i, Service.Items.RunCollectedCount(_resourceIds[i]));
        _hud.SetCounter(KindTreasures, Service.Items.RunCollectedTotal, 0);
    }
}

using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Objects;
using Engine.Routines;
using Engine.Storage;
using Main;
using R3;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.Role;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>
/// The player's heroes and team: the hero repository, the main team (the uids the player put in the team), the
/// team collection the team on the map mirrors, the state bits of every hero, the leader's config id, the team
/// size limit and a few profile and progress items. It loads from the login data, keeps a local copy of the heroes
/// ("heros") and tells the server of every change. Every other part of the game reaches the owned heroes here.
/// Main thread.
/// </summary>
public sealed class UserMgr : NetDataManager.INetDataRecovery, LocalStorageMgr.ILocalStorageHandler, IReddotSlot
{
    public const string Head = "hero";
    public const string HeroesKey = "heros";
    public const string TeamMaxKey = "team_max";
    public const string LeaderKey = "team_leader";
    public const string MainTeamKey = "main_team";
    public const string DialogStatusKey = "dialog_status";
    public const string RankingCommand = "ranking/sync";
    public const string PowerRankingList = "compat_power_ranking_list";
    public const int DefaultTeamSize = 4;
    /// <summary>The red-dot kind of the heroes' upgrades (CheckAllHeroUpgrade).</summary>
    public const int HeroUpgradeRedDotKind = 101;
    /// <summary>The hero whose upgrades show no red dot.</summary>
    public const int NoRedDotHero = 1001201;
    /// <summary>The hero cards of the starter team, granted 10 each before a roguelike run.</summary>
    public static readonly int[] StarterCards = [20009, 20005, 20006];
    public const int StarterCardCount = 10;
    public const float AutoFormLeaveWait = 0.5f;

    private static UserMgr? s_instance;

    /// <summary>The app's instance, created on first use and kept for the run.</summary>
    public static UserMgr Instance => s_instance ??= new UserMgr();

    /// <summary>Forgets the app's instance (a new run in the same process: tests).</summary>
    internal static void ResetInstance() => s_instance = null;

    /// <summary>The app's instance if one was made; none otherwise (asking does not make one).</summary>
    public static UserMgr? Current => s_instance;

    private readonly List<int> _mainTeam = new();
    private readonly Dictionary<int, TeamMemberState> _states = new();
    private readonly HashSet<string> _pendingStrings = new(StringComparer.Ordinal);
    private NetDataManager? _hub;

    public UserMgr()
    {
        Repository = new HeroRepository(() => Hub, IsInMainTeam);
        ItemServices.RedDots.RegisterChecker(HeroUpgradeRedDotKind, this);
    }

    /// <summary>The hub the commands go through: the app's, or one a tool or a test points it at.</summary>
    public NetDataManager Hub
    {
        get => _hub ?? NetDataManager.Instance;
        set => _hub = value;
    }

    /// <summary>The object the auto-forming routine runs on: the framework root unless set.</summary>
    public Behaviour? RoutineHost { get; set; }

    public HeroRepository Repository { get; }
    public ReactiveCollection<HeroData> TeamHeroes { get; } = new();

    /// <summary>A hero that left the team while it was not in <see cref="TeamHeroes"/>; every set notifies.</summary>
    public ReactiveProperty<HeroData?> LeftHero { get; } = new(null);

    public IReadOnlyList<int> MainTeam => _mainTeam;
    public IReadOnlyDictionary<int, TeamMemberState> TeamStates => _states;
    public int LeaderConfigId { get; private set; } = ProfileService.DefaultLeader;
    public int TeamSizeLimit { get; private set; } = DefaultTeamSize;
    public List<int> ShownDialogs { get; private set; } = new();
    public bool HeroesLoaded { get; private set; }
    public List<int> AutoFormKeep { get; private set; } = new();
    public Routine? AutoFormRoutine { get; private set; }

    // ---- heroes ----

    public ReactiveDictionary<int, HeroData> Heroes => Repository.Heroes;
    public bool TryGetHero(int uid, out HeroData? hero) => Repository.TryGet(uid, out hero);
    public bool TryGetHeroByConfigId(int configId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out HeroData? hero) => Repository.TryGetByConfigId(configId, out hero);
    public HeroData GetOrCreateHero(int configId) => Repository.GetOrCreate(configId);
    public bool HasHeroConfig(int configId) => Repository.TryGetByConfigId(configId, out _);

    /// <summary>The owned hero of a role-card item.</summary>
    public bool TryGetHeroByItem(int itemId, out HeroData? hero)
    {
        hero = null;
        var row = DataTableManager.Instance?.Sys_ItemId?.Get(itemId);
        return row is not null && TryGetHeroByConfigId(ItemTools.LinkIdOf(row), out hero);
    }

    public void SyncCreateHero(HeroData hero) => Repository.SyncCreate(hero);

    /// <summary>Publishes a hero whose level the caller changed and tells the server.</summary>
    public void UpgradeHero(HeroData hero)
    {
        Repository.CommitHeroChange(hero);
        Repository.SyncUpdate(hero);
    }

    public bool IsHeroUpdatePending => Repository.IsUpdatePending;
    public void RefreshHeroLevel(HeroData hero) => HeroRepository.RefreshLevel(hero);
    public void RefreshHeroLevels() => Repository.RefreshAllLevels();

    public void SetHeroLeftTeam(int uid, bool flag)
    {
        if (TryGetHero(uid, out var hero)) hero!.LeftTeam = flag;
    }

    public int HeroPower(HeroData hero) => HeroServices.Systems.HeroPower(hero);

    /// <summary>The recruitable heroes (Proto_Role rows shown in the hero list) that the player does not own, in table order.</summary>
    public List<int> UnownedHeroConfigIds()
    {
        var ids = new List<int>();
        foreach (var row in DataTableManager.Instance?.Proto_Role?.GetList() ?? [])
            if (row.ShowInHeroList && !HasHeroConfig(row.Id)) ids.Add(row.Id);
        return ids;
    }

    // ---- main team and states ----

    /// <summary>Adds or removes a uid of the main team (refused when the team is full), optionally telling the server. The team collection is not touched.</summary>
    public OperationResult SetMainTeamMember(int uid, bool join, bool sync)
    {
        if (join)
        {
            if (InTeamCount() >= TeamMax())
            {
                GameEntry.LogInfo(LogCategory.World, "满员了");
                return OperationResult.UplineLimit;
            }
            if (!_mainTeam.Contains(uid)) _mainTeam.Add(uid);
        }
        else _mainTeam.Remove(uid);
        if (sync) SaveString(MainTeamKey, () => HeroData.ListText(_mainTeam));
        return OperationResult.Success;
    }

    public OperationResult JoinOrLeaveTeam(int uid, bool join)
    {
        if (!TryGetHero(uid, out var hero))
        {
            GameEntry.LogError(LogCategory.World, "JoinOrLeaveTeam: no hero of uid {0}", uid);
            return OperationResult.DataInvalid;
        }
        var result = SetMainTeamMember(uid, join, sync: true);
        if (result != OperationResult.Success)
            GameEntry.LogError(LogCategory.World, "JoinOrLeaveTeam fail >>{0}, join >>{1}, uid >>{2}", result, join, uid);
        else if (join) OnHeroJoinedTeam(hero!);
        else OnHeroLeftTeam(hero!);
        return result;
    }

    public int JoinTeamByConfigId(int configId)
    {
        var hero = Repository.GetOrCreate(configId);
        JoinOrLeaveTeam(hero.Uid, true);
        return hero.Uid;
    }

    public void OnHeroJoinedTeam(HeroData hero)
    {
        _states[hero.Uid] = _states.GetValueOrDefault(hero.Uid) | TeamMemberState.InTeam;
        if (!TeamHeroes.Contains(hero)) TeamHeroes.Add(hero);
    }

    public void OnHeroLeftTeam(HeroData hero)
    {
        _states[hero.Uid] = _states.GetValueOrDefault(hero.Uid) & ~TeamMemberState.InTeam;
        if (!TeamHeroes.Remove(hero)) LeftHero.OnNext(hero);
    }

    public void DropFromTeamCollection(HeroData hero)
    {
        if (_states.TryGetValue(hero.Uid, out var state)) _states[hero.Uid] = state & ~TeamMemberState.InTeam;
        TeamHeroes.Remove(hero);
    }

    public void SetRentState(int uid, bool rented)
    {
        if (_states.TryGetValue(uid, out var state))
        {
            var next = rented ? state | TeamMemberState.InRent : state & ~TeamMemberState.InRent;
            if (next != state) _states[uid] = next;
            return;
        }
        _states[uid] = rented ? TeamMemberState.InRent : TeamMemberState.None;
    }

    public bool IsRented(int uid) => _states.TryGetValue(uid, out var state) && (state & TeamMemberState.InRent) != 0;

    public bool IsInMainTeam(int uid) => _mainTeam.Contains(uid);
    public bool IsMainTeamMember(int uid) => IsInMainTeam(uid);

    /// <summary>Whether a hero made from this role row stands in the main team (what a creature on the map knows of its hero).</summary>
    public bool IsMainTeamHero(int configId)
    {
        foreach (var hero in TeamHeroes)
            if (hero.ConfigId == configId && IsInMainTeam(hero.Uid)) return true;
        return false;
    }

    /// <summary>Own heroes whose InTeam bit is set: the state entries, not the main team; rented heroes never count.</summary>
    public int InTeamCount()
    {
        var count = 0;
        foreach (var state in _states.Values)
            if ((state & (TeamMemberState.InTeam | TeamMemberState.InRent)) == TeamMemberState.InTeam) count++;
        return count;
    }

    public int TeamMax() => TeamSizeLimit;
    public bool HasFreeTeamSlot() => InTeamCount() < TeamMax();

    public void AddTeamMax(int n)
    {
        TeamSizeLimit += n;
        GameEntry.Event?.CommonEvent.DispatchNoParam(CommonEventDefine.TeamMaxChange);
        HeroServices.Systems.MarkTeamChanged();
        SaveString(TeamMaxKey, () => TeamSizeLimit.ToString(CultureInfo.InvariantCulture));
    }

    public List<HeroData> OwnTeamHeroes() => TeamHeroes.Where(h => !IsRented(h.Uid)).ToList();

    /// <summary>In the team: the members that are neither the leader nor rented; outside: the stored heroes with neither bit, leaving out the leader.</summary>
    public IEnumerable<HeroData> GetHeroesByTeamState(bool inTeam)
    {
        if (inTeam) return TeamHeroes.Where(h => !IsLeaderConfigId(h.ConfigId) && !IsRented(h.Uid)).ToList();
        var outside = new List<HeroData>();
        foreach (var (uid, state) in _states)
        {
            if ((state & (TeamMemberState.InTeam | TeamMemberState.InRent)) != 0) continue;
            if (TryGetHero(uid, out var hero) && !IsLeaderConfigId(hero!.ConfigId)) outside.Add(hero);
        }
        return outside;
    }

    public int[] TeamConfigIds() => TeamHeroes.Select(h => h.ConfigId).ToArray();

    /// <summary>
    /// The strongest heroes other than the leader, at most one less than the size limit. Equal powers keep the
    /// repository's order, so the choice is the same every time.
    /// </summary>
    public List<int> BestTeamUids()
    {
        var sorted = Heroes.Values.Select((hero, order) => (hero, order, power: HeroPower(hero)))
            .OrderByDescending(e => e.power).ThenBy(e => e.order).Select(e => e.hero);
        var uids = new List<int>();
        foreach (var hero in sorted)
        {
            if (uids.Count >= TeamMax() - 1) break;
            if (IsLeaderConfigId(hero.ConfigId)) continue;
            uids.Add(hero.Uid);
        }
        return uids;
    }

    /// <summary>Forms the strongest team over the next frames (a running forming stops); the callback runs at the end.</summary>
    public void AutoFormTeam(Action? callback)
    {
        var keep = BestTeamUids();
        AutoFormRoutine?.Stop();
        AutoFormRoutine = null;
        var host = RoutineHost ?? GameEntry.Instance;
        if (host is null)
        {
            GameEntry.LogError(LogCategory.World, "AutoFormTeam: no framework root to run on; the team was not formed");
            return;
        }
        AutoFormRoutine = host.StartRoutine(AutoForm(keep, callback));
    }

    private IEnumerator AutoForm(List<int> keep, Action? callback)
    {
        AutoFormKeep = keep;
        foreach (var hero in TeamHeroes.ToList())
            if (!IsLeaderConfigId(hero.ConfigId) && !keep.Contains(hero.Uid) && !IsRented(hero.Uid)) JoinOrLeaveTeam(hero.Uid, false);
        yield return new WaitSeconds(AutoFormLeaveWait);
        foreach (var uid in keep)
            if (!IsInMainTeam(uid)) JoinOrLeaveTeam(uid, true);
        yield return null;
        GameEntry.Event?.CommonEvent.DispatchNoParam(UIEventDefine.FormTeamRefreshCellView);
        callback?.Invoke();
    }

    /// <summary>Before a roguelike run: with fewer than four heroes the starter heroes are granted; otherwise the team is filled up.</summary>
    public void EnsureStarterTeam()
    {
        if (!HeroesLoaded) return;
        if (Heroes.Count < 4)
        {
            foreach (var item in StarterCards)
            {
                GameEntry.Bag?.ChangeResource(item, StarterCardCount, ItemChangeReason.Drops);
                var row = DataTableManager.Instance?.Sys_ItemId?.Get(item);
                if (row is null) continue;
                var config = ItemTools.LinkIdOf(row);
                if (!TryGetHeroByConfigId(config, out var hero))
                {
                    hero = Repository.GetOrCreate(config);
                    JoinOrLeaveTeam(hero.Uid, true);
                    SyncCreateHero(hero);
                }
                HeroManager.RefreshCanUpgrade(hero!);
            }
            return;
        }
        foreach (var hero in Heroes.Values.ToList())
        {
            if (InTeamCount() >= TeamMax()) break;
            if (!IsInMainTeam(hero.Uid)) JoinOrLeaveTeam(hero.Uid, true);
        }
    }

    // ---- leader ----

    public bool IsLeaderConfigId(int configId) => configId == LeaderConfigId;
    public bool IsLeaderUid(int uid) => TryGetHero(uid, out var hero) && IsLeaderConfigId(hero!.ConfigId);

    // ---- profile and progress ----

    public void UpdateNickName(string name, Action? callback) => new ProfileService(Hub).UpdateNickName(name, callback);
    public void UpdateAvatar(int iconId) => new ProfileService(Hub).UpdateAvatar(iconId);

    public void MarkDialogShown(int dialogId)
    {
        if (ShownDialogs.Contains(dialogId)) return;
        ShownDialogs.Add(dialogId);
        Send(NetDataConst.CmdUpdateStringArray, new JsonObject { [NetDataConst.Key] = DialogStatusKey, [NetDataConst.Value] = NetJson.Decimal(dialogId) });
    }

    /// <summary>
    /// Takes the repeatable scene dialogs (ids above 900) off the shown list, in memory only: they play again in
    /// this session. Walked from the last entry to the first.
    /// </summary>
    public void ForgetRepeatableDialogs(Func<int, bool> repeatable)
    {
        for (var i = ShownDialogs.Count - 1; i >= 0; i--)
            if (ShownDialogs[i] > 900 && repeatable(ShownDialogs[i])) ShownDialogs.RemoveAt(i);
    }

    public void SyncPowerRanking(int score) =>
        Hub.Request(RankingCommand, score, s_writePowerRanking, null, null, RetryPolicy.AutoRetry);

    /// <summary>The power ranking's body as a tree: {"ranking_list_type", "ranking_list_score"}.</summary>
    public static JsonObject PowerRankingBody(int score) => new() { ["ranking_list_type"] = PowerRankingList, ["ranking_list_score"] = score };

    // Written straight from the score: every change of the team's power sends one.
    private static readonly NetDataManager.BodyWriter<int> s_writePowerRanking = static (writer, score) =>
    {
        writer.WriteStartObject();
        writer.WriteString("ranking_list_type", PowerRankingList);
        writer.WriteNumber("ranking_list_score", score);
        writer.WriteEndObject();
    };

    /// <summary>The map store's change of map: loads the heroes when that has not happened yet.</summary>
    public void ChangeLeaderByMapId(int mapId)
    {
        if (Hub.LoginData.CurrentValue is { } data) LoadHeroes(data);
        GameEntry.LogInfo(LogCategory.World, "ChangeLeaderByMapId mapId >>{0}", mapId);
        GameEntry.LogInfo(LogCategory.World, "==========ChangeLeaderByMapId==>LeaderConfigId >>{0}", LeaderConfigId);
    }

    // ---- login data ----

    void NetDataManager.INetDataRecovery.Recover(ref JsonObject data) => LoadLoginObject(data);

    public void LoadLoginObject(JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The login data also carries the account's token: only its member names go to the log.
        GameEntry.LogInfo(LogCategory.World, "loginObject >>>\n{0}", string.Join(", ", data.Select(p => p.Key)));
        LeaderConfigId = NetJson.TryInt(data[LeaderKey], out var leader) && leader > 0 ? leader : ProfileService.DefaultLeader;
        ShownDialogs = IntList(data[DialogStatusKey]);
        _mainTeam.Clear();
        foreach (var uid in IntList(data[MainTeamKey]))
            if (!_mainTeam.Contains(uid)) _mainTeam.Add(uid);
        GameEntry.LogInfo(LogCategory.World, "==========loginObject ready==>LeaderConfigId >>{0}", LeaderConfigId);
        LoadHeroes(data);
    }

    /// <summary>A list of whole numbers from a JSON array or a text holding one; anything else reads as empty.</summary>
    public static List<int> IntList(JsonNode? node)
    {
        var list = new List<int>();
        if (NetJson.ArrayOrText(node) is not JsonArray array) return list;
        foreach (var element in array)
            if (NetJson.TryInt(element, out var n)) list.Add(n);
        return list;
    }

    public void LoadHeroes(JsonObject? data)
    {
        if (data is null || HeroesLoaded) return;
        HeroesLoaded = true;
        if (NetJson.TryInt(data[TeamMaxKey], out var max) && max > 0) TeamSizeLimit = max;
        if (NetJson.ArrayOrText(data[HeroesKey]) is JsonArray heroes)
        {
            foreach (var element in heroes)
            {
                HeroData hero;
                try
                {
                    if (element is not JsonObject json) throw new FormatException("a hero record is not an object");
                    hero = Repository.AddFromJson(json);
                }
                catch (FormatException e)
                {
                    GameEntry.LogError(LogCategory.World, "a hero record of the login data is skipped: {0}", e.Message);
                    continue;
                }
                if (IsInMainTeam(hero.Uid)) OnHeroJoinedTeam(hero);
                else OnHeroLeftTeam(hero);
            }
        }
        if (!HasHeroConfig(LeaderConfigId))
        {
            var leader = Repository.GetOrCreate(LeaderConfigId);
            Repository.SyncCreate(leader);
            if (SetMainTeamMember(leader.Uid, true, sync: true) == OperationResult.Success) OnHeroJoinedTeam(leader);
            else _states.TryAdd(leader.Uid, TeamMemberState.None);
        }
        HeroServices.Systems.RefreshTeamPool();
    }

    // ---- local copy ----

    void LocalStorageMgr.ILocalStorageHandler.FillLocalData(ref JsonObject data)
    {
        var text = Prefs.GetString(HeroesKey);
        if (text.Length == 0) return;
        if (NetJson.ArrayOrText(JsonValue.Create(text)) is JsonArray heroes) data[HeroesKey] = heroes;
        else GameEntry.LogError(LogCategory.World, "the local copy of the heroes is not a list; it is left out");
    }

    void LocalStorageMgr.ILocalStorageHandler.ApplyServerData(JsonObject data)
    {
        HeroesLoaded = false;
        TeamHeroes.Clear();
        Repository.Clear();
        _states.Clear();
        LoadLoginObject(data);
        SaveLocalCopy();
    }

    void LocalStorageMgr.ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure) => SaveLocalCopy();

    /// <summary>Writes every stored hero (hero JSON, in repository order) to the preference string "heros".</summary>
    public void SaveLocalCopy()
    {
        var list = new JsonArray();
        foreach (var hero in Heroes.Values) list.Add(hero.ToJson());
        Prefs.SetString(HeroesKey, list.ToJsonString());
    }

    // ---- red dot ----

    public string? RefreshEventName(int kind) => ItemEventDefine.UpdateHeroUpgrade;

    /// <summary>Whether any hero but the one without red dot can upgrade; every hero is refreshed.</summary>
    public bool HasRedDot(int kind)
    {
        var any = false;
        foreach (var hero in Heroes.Values)
        {
            if (hero.ConfigId == NoRedDotHero) continue;
            HeroManager.RefreshCanUpgrade(hero);
            any |= hero.CanUpgrade;
        }
        return any;
    }

    public Observable<bool>? RedDotChanged(int kind) => null;

    // ---- commands ----

    private void Send(string command, JsonObject body) => Hub.Request(command, body, null, null, RetryPolicy.AutoRetry);

    /// <summary>
    /// "misc/update_string" of a value that is the whole state under its key, sent on the next frame with the
    /// value as it is then: requests travel side by side and may arrive in any order, so two saves of one key
    /// in a row could leave the older value on the server.
    /// </summary>
    private void SaveString(string key, Func<string> value)
    {
        if (!_pendingStrings.Add(key)) return;
        MainThread.NextFrame(() =>
        {
            if (!_pendingStrings.Remove(key)) return;
            Send(NetDataConst.CmdUpdateString, new JsonObject { [NetDataConst.Key] = key, [NetDataConst.Value] = value() });
        });
    }
}

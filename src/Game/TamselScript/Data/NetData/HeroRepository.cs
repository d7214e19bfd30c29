using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Logging;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.Role;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>
/// The owned heroes by uid, observable by the hero screens. It makes records, loads them from hero JSON, tells
/// the server of new and changed ones ("hero/create", "hero/update"), refreshes a changed hero's upgrade flag and
/// red dot, and lowers levels the owned fragments no longer cover. <see cref="UserMgr"/> owns the one instance.
/// Main thread.
/// </summary>
public sealed class HeroRepository
{
    public const string CreateCommand = "hero/create";
    public const string UpdateCommand = "hero/update";
    // The names a refused save's log line gives it.
    private const string CreateName = "SyncCreateData", UpdateName = "SyncUpdateData";

    private readonly Func<NetDataManager> _hub;
    private readonly Func<int, bool> _isInMainTeam;

    public HeroRepository(Func<NetDataManager> hub, Func<int, bool> isInMainTeam)
    {
        _hub = hub ?? throw new ArgumentNullException(nameof(hub));
        _isInMainTeam = isInMainTeam ?? throw new ArgumentNullException(nameof(isInMainTeam));
        _updateHandlers = Handlers(UpdateName, null, null, pending: true);
        _createHandlers = Handlers(CreateName, null, null, pending: false);
        NetDataManager.PrepareWritten<HeroData.Saved>();
    }

    public ReactiveDictionary<int, HeroData> Heroes { get; } = new();

    /// <summary>True from sending a "hero/update" until its answer, success or failure, has arrived.</summary>
    public bool IsUpdatePending { get; set; }

    /// <summary>The hero uid a config id is stored under: its Proto_Role row's hero uid (the config id itself without one).</summary>
    public static int HeroUidOf(int configId) =>
        DataTableManager.Instance?.Proto_Role?.Get(configId) is { HeroUid: > 0 } row ? row.HeroUid : configId;

    /// <summary>The record of the config id; else the record stored under its uid whatever its config; else a new level-1 record. Nothing is sent.</summary>
    public HeroData GetOrCreate(int configId)
    {
        if (TryGetByConfigId(configId, out var found)) return found!;
        var uid = HeroUidOf(configId);
        if (Heroes.TryGetValue(uid, out var held)) return held;
        var hero = new HeroData(uid, configId, 1);
        Heroes.Add(uid, hero);
        return hero;
    }

    public bool TryGetByConfigId(int configId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out HeroData? hero)
    {
        // The map's own enumerator: a level-up looks the leader up by config id.
        foreach (var (_, h) in Heroes)
        {
            if (h.ConfigId != configId) continue;
            hero = h;
            return true;
        }
        hero = null;
        return false;
    }

    public bool TryGet(int uid, out HeroData? hero)
    {
        var found = Heroes.TryGetValue(uid, out var h);
        hero = found ? h : null;
        return found;
    }

    /// <summary>
    /// Reads a record and stores it under its uid. A uid already held keeps its first record (the later one is
    /// reported and not stored); a malformed record raises <see cref="FormatException"/>.
    /// </summary>
    public HeroData AddFromJson(JsonObject json)
    {
        var hero = HeroData.FromJson(json);
        if (Heroes.TryGetValue(hero.Uid, out var first))
        {
            GameEntry.LogError(LogCategory.Actor, "the hero uid {0} is listed twice; the first record is kept", hero.Uid);
            return first;
        }
        Heroes.Add(hero.Uid, hero);
        return hero;
    }

    /// <summary>Drops a record locally; nothing is sent.</summary>
    public void Remove(int uid) => Heroes.Remove(uid);

    public void Clear() => Heroes.Clear();

    /// <summary>Publishes a record whose level changed: upgrade flag, red dot, a replace notice, team pool and resource bars.</summary>
    public bool CommitHeroChange(HeroData hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        if (!Heroes.ContainsKey(hero.Uid))
        {
            EngineLog.Error("不存在英雄 uid >>>" + hero.Uid.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        hero.CanUpgrade = HeroManager.CheckUpgrade(hero, hero.Level + 1) == HeroUpgradeResult.Success;
        HeroManager.QueueRedDot(hero);
        Heroes[hero.Uid] = hero;
        var row = DataTableManager.Instance?.Sys_AttendantUpgrade?.Get(hero.Level, log: false);
        if (row is { RefreshTeamBonus: true })
        {
            HeroServices.Systems.RefreshTeamPool();
            GameEntry.ItemEvent?.RaiseResourceEvents(-1);
        }
        else if (_isInMainTeam(hero.Uid)) GameEntry.ItemEvent?.RaiseResourceEvents(-1);
        return true;
    }

    public void SyncCreate(HeroData hero, Action? onSuccess = null, Action? onFailure = null) =>
        Sync(CreateCommand, CreateName, hero, onSuccess, onFailure, pending: false);

    public void SyncUpdate(HeroData hero, Action? onSuccess = null, Action? onFailure = null) =>
        Sync(UpdateCommand, UpdateName, hero, onSuccess, onFailure, pending: true);

    private void Sync(string command, string name, HeroData hero, Action? onSuccess, Action? onFailure, bool pending)
    {
        ArgumentNullException.ThrowIfNull(hero);
        if (pending) IsUpdatePending = true;
        var (success, failure) = onSuccess is null && onFailure is null
            ? pending ? _updateHandlers : _createHandlers
            : Handlers(name, onSuccess, onFailure, pending);
        // The record as it is now: a later level-up changes the hero, not what this save says.
        _hub().Request(command, HeroData.Saved.Of(hero), HeroData.Saved.Write, success, failure, RetryPolicy.AutoRetry);
    }

    // A level-up's save (a kill's experience) passes no callbacks of its own: its answer's two are made with the store.
    private readonly (SyncDataAction Success, SyncDataAction Failure) _updateHandlers, _createHandlers;

    private (SyncDataAction Success, SyncDataAction Failure) Handlers(string name, Action? onSuccess, Action? onFailure, bool pending)
    {
        SyncDataAction success = (_, _, _) =>
        {
            if (pending) IsUpdatePending = false;
            onSuccess?.Invoke();
        };
        SyncDataAction failure = (_, _, answer) =>
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, name + " failure response >>{0}", answer?.ToJsonString() ?? "none"));
            if (pending) IsUpdatePending = false;
            onFailure?.Invoke();
        };
        return (success, failure);
    }

    /// <summary>
    /// Lowers the level (never raises it) until the owned fragments cover it; in place, nothing notified or sent.
    /// A hero without fragments (the leader, who follows the player's level) is not bounded by them and stays.
    /// </summary>
    public static void RefreshLevel(HeroData hero)
    {
        if (HeroData.FragmentItemId(hero.ConfigId) <= 0) return;
        var level = HeroData.ClampLevel(hero.Level);
        var fragments = hero.FragmentCount();
        while (level > 1 && fragments < HeroData.TotalFragmentsForLevel(level)) level--;
        hero.Level = level;
    }

    public void RefreshAllLevels()
    {
        foreach (var hero in Heroes.Values) RefreshLevel(hero);
    }
}

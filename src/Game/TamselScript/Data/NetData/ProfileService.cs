using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.Data;

/// <summary>
/// The player's public profile on the game server: "profile/update" with the nick name or the avatar, sent with
/// automatic resends; the login service takes the new value only once the server has answered yes. It also tells
/// which heroes the player owns, for the avatar portraits: the user manager's heroes once it has loaded them for this
/// hub; before that, from the login data ("heros" and the team leader, who is always owned). Main thread.
/// </summary>
public sealed class ProfileService
{
    public const string UpdateCommand = "profile/update";
    public const string NickNameKey = "nick_name";
    public const string AvatarKey = "avatar";
    public const string HeroesKey = "heros";
    public const string HeroUidKey = "hero_uid";
    public const string LeaderKey = "team_leader";

    /// <summary>The leader of a new save, when the login data names none.</summary>
    public const int DefaultLeader = 1001201;

    private readonly NetDataManager _hub;

    public ProfileService(NetDataManager hub) => _hub = hub ?? throw new ArgumentNullException(nameof(hub));

    /// <summary>Who owns a hero, by its key; set by a developer screen that answers itself, else the user manager or the login data answer.</summary>
    [Main.OptionalSeam("set only by a developer screen that answers itself")]
    public Func<int, bool>? OwnsHeroOverride { get; set; }

    public void UpdateAvatar(int iconId, Action? failed = null)
    {
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "avatar iconID : {0}", iconId));
        var body = new JsonObject { [AvatarKey] = iconId.ToString(CultureInfo.InvariantCulture) };
        _hub.Request(UpdateCommand, body,
            (_, _, _) => _hub.Login.SetAvatar(iconId),
            (_, request, answer) =>
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Fail Sync Avatar Callback !!! cmd >>{0}, response >>{1}",
                    UpdateCommand, answer?.ToJsonString() ?? "none"));
                failed?.Invoke();
            },
            RetryPolicy.AutoRetry);
    }

    /// <summary>Sends the name; <paramref name="done"/> runs after the login service has it, <paramref name="failed"/> when the server said no.</summary>
    public void UpdateNickName(string name, Action? done, Action? failed = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        EngineLog.Info("UpdateNickName " + name);
        _hub.Request(UpdateCommand, new JsonObject { [NickNameKey] = name },
            (_, _, _) =>
            {
                _hub.Login.SetNickName(name);
                done?.Invoke();
            },
            (_, _, answer) =>
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "FailUpdateNickNameCallback !!! cmd >>{0}, response >>{1}",
                    UpdateCommand, answer?.ToJsonString() ?? "none"));
                failed?.Invoke();
            },
            RetryPolicy.AutoRetry);
    }

    public bool OwnsHero(int heroKey)
    {
        if (OwnsHeroOverride is { } owns) return owns(heroKey);
        if (UserMgr.Current is { HeroesLoaded: true } users && ReferenceEquals(users.Hub, _hub)) return users.TryGetHero(heroKey, out _);
        var data = _hub.LoginData.CurrentValue;
        if (data is null) return false;
        if (heroKey == LeaderHeroKey(data)) return true;
        if (data[HeroesKey] is not JsonArray heroes) return false;
        foreach (var hero in heroes)
            if (hero is JsonObject h && NetDataManager.TryReadLong(h[HeroUidKey], out var uid) && uid == heroKey) return true;
        return false;
    }

    /// <summary>The hero-collection key of the team leader: its Proto_Role row's hero uid, or the number itself.</summary>
    private static int LeaderHeroKey(JsonObject data)
    {
        var leader = NetDataManager.TryReadLong(data[LeaderKey], out var id) && id > 0 && id <= int.MaxValue ? (int)id : DefaultLeader;
        var row = TamselFramework.DataTableManager.Instance?.Proto_Role?.Get(leader, log: false);
        return row is { HeroUid: > 0 } ? row.HeroUid : leader;
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using R3;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>
/// The lasting privileges the player holds (no ads, the pet dog, the golden tools, the advanced fund tiers),
/// loaded from "privilege" of the login data and added by reward answers. The perk privileges become
/// permanent leases once the world can use them: at once while a map is entered, otherwise when the
/// equipment service first reports its equipment loaded. Main thread.
/// </summary>
public sealed class PrivilegeMgr : NetDataManager.INetDataRecovery
{
    private static PrivilegeMgr? s_instance;

    /// <summary>The app's instance, created on first use and kept for the run.</summary>
    public static PrivilegeMgr Instance => s_instance ??= new PrivilegeMgr();

    /// <summary>Forgets the app's instance (a new run in the same process: tests).</summary>
    internal static void ResetInstance() => s_instance = null;

    public enum PrivilegeType
    {
        NONE = 0,
        NO_AD = 1,
        HAVE_DOG_FOREVER = 2,
        HAVE_GOLD_AXE_FOREVER = 3,
        HAVE_GOLD_PICKAXE_FOREVER = 4,
        HAVE_GOLD_AXE_AND_PICKAXE = 5,
        FUND_PLAYER_LEVEL_ADVANCED = 6,
        FUND_PLAYER_LEVEL_SUPREME = 7,
        FUND_TELEPORT_ADVANCED = 8,
        FUND_DUNGEON_EQUIP_ADVANCED = 9,
        FUND_DUNGEON_ENCHANT_ADVANCED = 10,
        FUND_SEVENDAYS_ADVANCE = 11,
    }

    public const string LoginMember = "privilege";
    public const int DogHeroCard = 1003201;
    public const int GoldAxe = 31;
    public const int GoldPickaxe = 32;

    private readonly HashSet<PrivilegeType> _privileges = new();
    private readonly HashSet<PrivilegeType> _applied = new();
    private CompositeDisposable _pending = new();

    /// <summary>Whether the world reports a map as entered (the world manager sets it).</summary>
    public Func<bool> IsMapReady { get; set; } = [Main.StandIn] static () => false;

    /// <summary>The equipment service's Loaded flag (the equipment service sets it).</summary>
    public Observable<bool> EquipmentLoaded { get; set; } = Observable.Never<bool>();

    /// <summary>The lease service that holds the perks (the lease service sets it).</summary>
    public ILeaseService? Leases { get; set; }

    public IReadOnlyCollection<PrivilegeType> Privileges => _privileges;

    public bool HasPrivilege(PrivilegeType type) => _privileges.Contains(type);

    public void AddPrivilege(PrivilegeType type)
    {
        if (!_privileges.Add(type)) return;
        if (IsMapReady())
        {
            _applied.Add(type);
            ApplyPerk(type);
            return;
        }
        _pending.Add(EquipmentLoaded.Where(static loaded => loaded).Take(1).Subscribe(_ => ApplyAllPerks()));
    }

    /// <summary>
    /// Adds every privilege listed under <paramref name="member"/>: an array of objects whose member values are
    /// privilege numbers (their names are not read). Entries of another shape are reported and skipped.
    /// </summary>
    public void LoadFromJson(ref JsonObject data, string member)
    {
        if (!data.TryGetPropertyValue(member, out var node) || node is null) return;
        if (node is not JsonArray list)
        {
            GameEntry.LogError(LogCategory.NetWork, "login data \"{0}\" is not an array; no privilege read", member);
            return;
        }
        foreach (var element in list)
        {
            if (element is not JsonObject entry)
            {
                GameEntry.LogError(LogCategory.NetWork, "login data \"{0}\" holds an entry that is not an object: {1}", member, element?.ToJsonString() ?? "null");
                continue;
            }
            foreach (var (_, value) in entry)
            {
                if (TryReadInt(value, out var number)) AddPrivilege((PrivilegeType)number);
                else GameEntry.LogError(LogCategory.NetWork, "login data \"{0}\" holds a privilege that is not a number: {1}", member, value?.ToJsonString() ?? "null");
            }
        }
    }

    public void Recover(ref JsonObject data) => LoadFromJson(ref data, LoginMember);

    /// <summary>
    /// Applies the perk of every privilege held whose perk is not applied yet (each once per run), then stops
    /// waiting for the equipment.
    /// </summary>
    public void ApplyAllPerks()
    {
        foreach (var type in _privileges.ToArray())
            if (_applied.Add(type)) ApplyPerk(type);
        var pending = _pending;
        _pending = new CompositeDisposable();
        pending.Dispose();
    }

    public void ApplyPerk(PrivilegeType type)
    {
        switch (type)
        {
            case PrivilegeType.HAVE_DOG_FOREVER: Restore(LeaseKind.RoleCard, DogHeroCard); break;
            case PrivilegeType.HAVE_GOLD_AXE_FOREVER: Restore(LeaseKind.CollectTools, GoldAxe); break;
            case PrivilegeType.HAVE_GOLD_PICKAXE_FOREVER: Restore(LeaseKind.CollectTools, GoldPickaxe); break;
            case PrivilegeType.HAVE_GOLD_AXE_AND_PICKAXE:
                Restore(LeaseKind.CollectTools, GoldAxe);
                Restore(LeaseKind.CollectTools, GoldPickaxe);
                break;
        }
    }

    private void Restore(LeaseKind kind, int itemId)
    {
        if (Leases is null)
        {
            EngineLog.Warning($"No lease service: the {kind} perk of item {itemId} is not applied.");
            return;
        }
        Leases.RestoreLease(new LeaseItem { Kind = kind, ItemId = itemId });
    }

    private static bool TryReadInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        var text = v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}

/*
 * Checks that privileges granted by login data or at run time become restored leases once, at the
 * right moment. Each test drives one PrivilegeMgr through Recover or AddPrivilege and flips the
 * two readiness signals, _equipmentLoaded and _mapReady. The recording Leases double then shows
 * what was applied and in which order. Malformed login entries are judged by the number of
 * privileges held and by the captured error log.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using R3;
using TamselScript.Data;
using Type = TamselScript.Data.PrivilegeMgr.PrivilegeType;

namespace Game.Tests.TamselScript.Data.NetData;

public sealed class PrivilegeMgrTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();
    private readonly Leases _leases = new();
    private readonly ReactiveProperty<bool> _equipmentLoaded = new(false);
    private bool _mapReady;
    private readonly PrivilegeMgr _privileges = new();

    public PrivilegeMgrTests()
    {
        _privileges.Leases = _leases;
        _privileges.EquipmentLoaded = _equipmentLoaded;
        // The lambda reads the field at each call, so a test can set _mapReady after construction
        // and the manager sees it.
        _privileges.IsMapReady = () => _mapReady;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private sealed class Leases : ILeaseService
    {
        public readonly List<string> Restored = new();
        public void RestoreLease(LeaseItem lease) => Restored.Add($"{lease.Kind} {lease.ItemId}");
    }

    private void Recover(string privilegeJson)
    {
        var data = new JsonObject { ["privilege"] = JsonNode.Parse(privilegeJson) };
        _privileges.Recover(ref data);
    }

    /// <summary>
    /// The value 2 is listed twice, under a and d, yet no lease repeats. Nothing is restored until
    /// the equipment signal rises, and its second rise restores nothing more.
    /// </summary>
    [Fact]
    public void Perks_wait_for_the_equipment_and_each_is_applied_once_however_often_it_is_listed()
    {
        Recover("""[{"a":2},{"b":1},{"c":5},{"d":2}]""");
        Assert.True(_privileges.HasPrivilege(Type.HAVE_DOG_FOREVER));
        Assert.True(_privileges.HasPrivilege(Type.NO_AD));
        Assert.Empty(_leases.Restored);

        _equipmentLoaded.Value = true;
        _equipmentLoaded.Value = false;
        _equipmentLoaded.Value = true;

        Assert.Equal(new[] { "RoleCard 1003201", "CollectTools 31", "CollectTools 32" }, _leases.Restored);
    }

    /// <summary>
    /// The repeated pickaxe grant and the later equipment signal both leave the single CollectTools
    /// 32 lease as it is.
    /// </summary>
    [Fact]
    public void A_privilege_granted_while_a_map_is_entered_applies_its_perk_at_once_and_no_ad_has_none()
    {
        _mapReady = true;
        _privileges.AddPrivilege(Type.NO_AD);
        _privileges.AddPrivilege(Type.HAVE_GOLD_PICKAXE_FOREVER);
        _privileges.AddPrivilege(Type.HAVE_GOLD_PICKAXE_FOREVER);
        _equipmentLoaded.Value = true;

        Assert.Equal(new[] { "CollectTools 32" }, _leases.Restored);
        Assert.True(_privileges.HasPrivilege(Type.NO_AD));
    }

    /// <summary>
    /// The recovered 3 yields CollectTools 31 when the equipment loads; the later grant adds its
    /// own lease behind it.
    /// </summary>
    [Fact]
    public void A_privilege_added_after_the_world_was_ready_once_does_not_apply_the_earlier_perks_again()
    {
        Recover("""[{"a":3}]""");
        _equipmentLoaded.Value = true;
        _privileges.AddPrivilege(Type.HAVE_DOG_FOREVER); // map not reported ready, equipment already loaded
        Assert.Equal(new[] { "CollectTools 31", "RoleCard 1003201" }, _leases.Restored);
    }

    /// <summary>
    /// A bad entry costs only itself: in the third case "x" is reported while the text "2" still
    /// counts as a number, so one privilege is held.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1}""", 0)]
    [InlineData("""[1,{"b":1}]""", 1)]
    [InlineData("""[{"a":"x","b":"2"}]""", 1)]
    [InlineData("""[{"a":null}]""", 0)]
    public void Entries_of_another_shape_are_reported_and_skipped(string json, int held)
    {
        Recover(json);
        Assert.Equal(held, _privileges.Privileges.Count);
        Assert.Contains(_log.Errors, e => e.StartsWith("tamselLog==NetWork==login data \"privilege\""));
    }

    /// <summary>
    /// A missing privilege member is normal, unlike a malformed one, so no error may be logged.
    /// </summary>
    [Fact]
    public void Login_data_without_privileges_changes_nothing()
    {
        var data = new JsonObject();
        _privileges.Recover(ref data);
        Assert.Empty(_privileges.Privileges);
        Assert.Empty(_log.Errors);
    }
}

using TamselFramework;
using TamselScript.UI;

namespace TamselScript.WorldModule;

/// <summary>The dead-hero cards' view of the map: entities from the world's table, revive times from the role rows.</summary>
public sealed class MapHeroWorld(Func<WorldManager?> world) : IHeroWorld
{
    public bool TryGetEntityConfigId(int uid, out int configId)
    {
        configId = 0;
        if (world()?.Data.Entities is not { } table || !table.TryGetEntity(uid, out var e)) return false;
        configId = e!.ConfigId;
        return true;
    }

    /// <summary>The reborn delay of the role of the hero's entity on the map, else of the stored hero of that uid.</summary>
    public float? ReviveSeconds(int uid)
    {
        var roleId = TryGetEntityConfigId(uid, out var id) ? id
            : Data.UserMgr.Current is { } users && users.TryGetHero(uid, out var hero) ? hero!.ConfigId : 0;
        return roleId != 0 && DataTableManager.Instance?.Proto_Role?.Get(roleId, log: false) is { } row ? row.RebornSeconds : null;
    }
}

using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>One placed role or hero: its creature config, level, drops, death limits, sight and movement distances.</summary>
public sealed class Proto_RoleEntity : DataTableEntityBase
{
    /// <summary>Proto_RoleConfig id of the role.</summary>
    [Column] public int ConfigId;
    [Column] public string Param2 = "";
    [Column] public int Level;
    /// <summary>Fixed attribute set; when present it replaces the level attributes.</summary>
    [Column] public string Attributes = "";
    /// <summary>Deaths after which the world role stays dead; 0 records none.</summary>
    [Column] public int DeadMax;
    [Column] public string DeadSaveKey = "";
    /// <summary>Uid of the hero record made for this role.</summary>
    [Column] public int HeroUid;
    /// <summary>Drop text of the first counted death.</summary>
    [Column] public string FirstDrops = "";
    /// <summary>Drop text of every other death.</summary>
    [Column] public string Drops = "";
    [Column] public bool ShowInHeroList;
    [Column] public int Quality;
    [Column] public float Param12;
    /// <summary>Radius of the AI's target searches.</summary>
    [Column] public float SightRadius;
    [Column] public float AwayDistance;
    [Column] public float WanderRadius;
    [Column] public int RebornSeconds;
    [Column] public int CareerIcon;
    [Column] public int Career;
    /// <summary>Comma-separated passive skill ids.</summary>
    [Column] public string PassiveSkillIds = "";

    public List<DropItemStruct>? FirstDropList;
    public List<DropItemStruct>? DropList;
    public IReadOnlyDictionary<int, float>? AttributeMap;
}

public sealed class Proto_RoleDBModel : DataTableDBModelBase<Proto_RoleDBModel, Proto_RoleEntity>
{
    public const int FirstDeathDrops = 1;

    public override string DataTableName => "Proto_Role";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.DropList = this.Parse(row, nameof(row.Drops), row.Drops, TableText.Drops);
            row.FirstDropList = this.Parse(row, nameof(row.FirstDrops), row.FirstDrops, TableText.Drops);
            row.AttributeMap = Proto_RoleAttributeDBModel.ReadOnlyAttributes(this, row, nameof(row.Attributes), row.Attributes);
        }
    }

    /// <summary>The creature config of a role id (or of the id itself when no role has it); missing rows are logged.</summary>
    public Proto_RoleConfigEntity? GetRoleConfig(int id)
    {
        var role = Get(id);
        return DataTableManager.Instance?.Proto_RoleConfig?.Get(role?.ConfigId ?? id);
    }

    public bool HasRole(int id) => m_List.Exists(r => r.Id == id);

    /// <summary>Kind 1: the first-death drops; any other kind: the usual drops. Null for a missing row (logged) or an empty column.</summary>
    public List<DropItemStruct>? GetDrops(int id, int kind)
    {
        var row = Get(id);
        if (row is null) return null;
        return kind == FirstDeathDrops ? row.FirstDropList : row.DropList;
    }
}

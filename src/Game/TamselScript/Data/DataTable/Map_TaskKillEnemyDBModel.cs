using TamselFramework;

namespace TamselScript.Data;

/// <summary>A kill-enemy task area; the id is the unit's config id.</summary>
public sealed class Map_TaskKillEnemyEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public int Param2;
    /// <summary>"(id,id,...)" uids of the enemies that must all die.</summary>
    [Column] public string EnemyIds = "";
    [Column] public int Param4;
    /// <summary>Uid of the spawner locked until the task is done.</summary>
    [Column] public int LockedSpawnerId;

    /// <summary>Null when <see cref="EnemyIds"/> has no "(" or no ")".</summary>
    public IReadOnlyList<int>? EnemyIdList;
}

public sealed class Map_TaskKillEnemyDBModel : DataTableDBModelBase<Map_TaskKillEnemyDBModel, Map_TaskKillEnemyEntity>
{
    public override string DataTableName => "Map_TaskKillEnemy";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List) ParseEnemyIds(row);
    }

    /// <summary>Every "(" and ")" removed, then the ids: "(101)(102)" gives [101, 102].</summary>
    public void ParseEnemyIds(Map_TaskKillEnemyEntity row) =>
        row.EnemyIdList = this.Parse(row, nameof(row.EnemyIds), row.EnemyIds, static t =>
        {
            if (t.IndexOf('(') < 0 || t.IndexOf(')') < 0)
            {
                if (t.Length > 0) TableText.Suspect("the enemy ids must be written \"(id,id,...)\"");
                return null;
            }
            return (IReadOnlyList<int>?)TableText.StrippedInts(t)?.AsReadOnly();
        });
}

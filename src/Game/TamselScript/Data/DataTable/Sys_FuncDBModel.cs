using TamselFramework;

namespace TamselScript.Data;

/// <summary>An action that buildings and buttons run.</summary>
public sealed class Sys_FuncEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    /// <summary>Sys_UIForm id opened by an OpenUI action.</summary>
    [Column] public int FormId;
    [Column] public int FormParam;
    [Column] public int Param4;
    /// <summary>"OpenUI", "Teleport", "EnterDungeon", "MissionDeliver" or "Heal".</summary>
    [Column] public string Action = "";
    [Column] public bool Param6;
    [Column] public float Param7;
    [Column] public float Param8;
    [Column] public string Param9 = "";
    /// <summary>Heal: percentage of each hurt member's maximum HP restored.</summary>
    [Column] public int HealPercent;

    /// <summary>From <see cref="Action"/> by exact name; any other text is OpenUI.</summary>
    public FuncActionKind ActionKind;
}

public sealed class Sys_FuncDBModel : DataTableDBModelBase<Sys_FuncDBModel, Sys_FuncEntity>
{
    public override string DataTableName => "Sys_Func";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.ActionKind = row.Action switch
            {
                "OpenUI" => FuncActionKind.OpenUI,
                "Teleport" => FuncActionKind.Teleport,
                "EnterDungeon" => FuncActionKind.EnterDungeon,
                "MissionDeliver" => FuncActionKind.MissionDeliver,
                "Heal" => FuncActionKind.Heal,
                _ => FuncActionKind.OpenUI,
            };
            if (TableText.ContentCheck && row.Action.Length > 0 && row.ActionKind == FuncActionKind.OpenUI && row.Action != "OpenUI")
                throw new DataTableFormatException(DataTableName, row.Id, nameof(row.Action), row.Action, "not an action name");
        }
    }
}

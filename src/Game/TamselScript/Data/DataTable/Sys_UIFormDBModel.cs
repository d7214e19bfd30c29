using Main;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>A screen: its asset, UI group, pooling, back stack, music and top-bar settings.</summary>
public sealed class Sys_UIFormEntity : DataTableEntityBase
{
    /// <summary>UI group of the form: its parent and sorting layer.</summary>
    [Column] public byte UIGroupId;
    /// <summary>Asset path of the form; its form name keys the name index.</summary>
    [Column] public string AssetPath = "";
    [Column] public string Param3 = "";
    /// <summary>1: no sorting order from the group's layer.</summary>
    [Column] public int SkipLayerOrder;
    /// <summary>1: a pooled closed copy is never released for having expired.</summary>
    [Column] public int KeepInPool;
    /// <summary>0: opening the form while it is open is refused.</summary>
    [Column] public int AllowMultiple;
    /// <summary>1: the form takes part in the back stack.</summary>
    [Column] public byte UseBackStack;
    /// <summary>Above 0: music played while the form is open.</summary>
    [Column] public int BgmId;
    /// <summary>Comma list of form names hidden while this form is open.</summary>
    [Column] public string HideForms = "";
    /// <summary>Comma list of up to seven ints the top state panel shows.</summary>
    [Column] public string TopStateItems = "";
    [Column] public bool CloseOnTeleport;

    /// <summary>The path the form's asset is loaded from.</summary>
    public string LoadPath = "";
}

public sealed class Sys_UIFormDBModel : DataTableDBModelBase<Sys_UIFormDBModel, Sys_UIFormEntity>
{
    public override string DataTableName => "Sys_UIForm";

    /// <summary>Form name to row; a repeated name is logged and keeps the first row.</summary>
    public Dictionary<string, Sys_UIFormEntity> NameIndex { get; private set; } = new();

    public override void OnLoadListComplete()
    {
        var index = new Dictionary<string, Sys_UIFormEntity>();
        foreach (var row in m_List)
        {
            row.LoadPath = row.AssetPath;
            var name = FormName(row.AssetPath);
            if (!index.TryAdd(name, row))
                this.Report(row, nameof(row.AssetPath), row.AssetPath, "the form name is used twice", ContentLog.Framework, "名称有重复! ==" + name);
        }
        NameIndex = index;
    }

    /// <summary>The row of a form name; null (and an error line) when there is none.</summary>
    public Sys_UIFormEntity? GetByName(string name)
    {
        if (NameIndex.TryGetValue(name, out var row)) return row;
        ContentLog.Error(ContentLog.Framework, "没有找到资源, Name==" + name);
        return null;
    }

    /// <summary>"UI/Forms/FormBag.ui" → "FormBag".</summary>
    public static string FormName(string assetPath) => TableText.NameBeforeDotThenAfterSlash(assetPath);
}

using System.Numerics;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>An area that makes the top bar trace a target while the leader is inside.</summary>
public sealed class Map_TrackableEntity : DataTableEntityBase
{
    [Column] public int Param1;
    /// <summary>Point "(w,h)": size of the area.</summary>
    [Column] public string Size = "";
    /// <summary>Point "(x,y)": centre of the area.</summary>
    [Column] public string Center = "";
    /// <summary>Id handed to the top bar when the leader enters.</summary>
    [Column] public int TraceTargetId;

    public Vector2 SizeValue;
    public Vector2 CenterValue;
}

public sealed class Map_TrackableDBModel : DataTableDBModelBase<Map_TrackableDBModel, Map_TrackableEntity>
{
    public override string DataTableName => "Map_Trackable";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            ParseSize(row);
            ParseCenter(row);
        }
    }

    public void ParseSize(Map_TrackableEntity row) =>
        row.SizeValue = this.Parse(row, nameof(row.Size), row.Size, t => { var v = row.SizeValue; TableText.TryPoint(t, ref v); return v; });

    public void ParseCenter(Map_TrackableEntity row) =>
        row.CenterValue = this.Parse(row, nameof(row.Center), row.Center, t => { var v = row.CenterValue; TableText.TryPoint(t, ref v); return v; });
}

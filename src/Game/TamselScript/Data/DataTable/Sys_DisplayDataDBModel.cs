using TamselFramework;

namespace TamselScript.Data;

/// <summary>A style of floating combat text and of the colour effect on creatures (102: the default damage text).</summary>
public sealed class Sys_DisplayDataEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public float Param2;
    /// <summary>Animation played by the floating text.</summary>
    [Column] public string FlyAnim = "";
    /// <summary>"RRGGBB" colour of the floating text.</summary>
    [Column] public string FlyTextColor = "";
    /// <summary>Above 0: the text shows this icon in the element style.</summary>
    [Column] public int ElementIconId;
    [Column] public string Param6 = "";
    [Column] public string Param7 = "";
    /// <summary>Seconds the colour effect stays on the creature.</summary>
    [Column] public float ColorDuration;
    [Column] public float Saturation;
    /// <summary>"RRGGBB" colour of the colour effect.</summary>
    [Column] public string Color = "";
    [Column] public float ColorValue;
    [Column] public float GrayScale;
    [Column] public int ColorType;
    [Column] public int Param14;
    /// <summary>A colour effect replaces the current one only when its priority is not lower.</summary>
    [Column] public int Priority;
}

public sealed class Sys_DisplayDataDBModel : DataTableDBModelBase<Sys_DisplayDataDBModel, Sys_DisplayDataEntity>
{
    /// <summary>The display of damage texts whose event gives none.</summary>
    public const int DefaultDamageDisplayId = 102;

    public override string DataTableName => "Sys_DisplayData";
}

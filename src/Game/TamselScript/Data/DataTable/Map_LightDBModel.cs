using TamselFramework;

namespace TamselScript.Data;

/// <summary>The day and night light of a map (the id).</summary>
public sealed class Map_LightEntity : DataTableEntityBase
{
    [Column] public int DayDuration;
    [Column] public int NightDuration;
    /// <summary>Light intensity at the map's start, in hundredths.</summary>
    [Column] public int Intensity1;
    /// <summary>The other intensity, in hundredths.</summary>
    [Column] public int Intensity2;
    /// <summary>Seconds the light takes to pass from one intensity to the other.</summary>
    [Column] public int ChangeSeconds;

    public float StartIntensity => Intensity1 / 100f;
    public float AltIntensity => Intensity2 / 100f;
}

public sealed class Map_LightDBModel : DataTableDBModelBase<Map_LightDBModel, Map_LightEntity>
{
    public override string DataTableName => "Map_Light";
}

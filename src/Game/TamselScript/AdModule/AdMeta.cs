namespace TamselScript.AdModule;

/// <summary>Describes the current ad for the reports; a value, copied, never shared.</summary>
public record struct AdMeta
{
    public string? Seq;
    public string? PlacementId;
    public int Type;
    public int Platform;
    public string? UnitId;
    public string? AdgroupName;
    public string? AdgroupType;
    public int Mediation;
    public string? MediationUnitId;
    public string? MediationPlatform;
    public double Value;
    public string? Currency;
    public string? Precision;
    public string? Country;
}

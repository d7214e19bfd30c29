namespace Main;

public enum AdReportKind
{
    LoadBegin,
    LoadEnd,
    ToShow,
    Show,
    Click,
    ConversionByClick,
    Rewarded,
    ConversionByRewarded,
    Paid,
}

/// <summary>
/// One report of an ad's life. Every report carries the unit, the ad type and the network code; the other
/// fields are those its kind uses (the rest stay empty or zero).
/// </summary>
public sealed record AdReport
{
    public AdReportKind Kind { get; init; }
    public string UnitId { get; init; } = "";
    public int AdType { get; init; }
    public int Network { get; init; }
    public string Seq { get; init; } = "";
    public string Placement { get; init; } = "";
    public string Entrance { get; init; } = "";
    public long DurationMs { get; init; }
    public bool Success { get; init; }
    public int ErrorCode { get; init; }
    public string ErrorMessage { get; init; } = "";
    public int Mediation { get; init; } = -1;
    public string MediationUnitId { get; init; } = "";
    public double Value { get; init; }
    public string Precision { get; init; } = "";
    public string Country { get; init; } = "";
}

/// <summary>The analytics SDK's ad-report interface.</summary>
public interface IAdReportSdk
{
    void Report(AdReport report);
}

using Engine.Assets;

namespace Main;

/// <summary>Tunable boot values: account URLs, post options, general parameters and grade parameters.</summary>
public sealed class ParamsSettings : Asset
{
    public string WebAccountUrl = "";
    public string TestWebAccountUrl = "";
    public bool IsTest;
    public bool PostIsEncrypt;
    public string PostContentType = "";
    public GeneralParamData[] GeneralParams = Array.Empty<GeneralParamData>();
    public GradeParamData[] GradeParams = Array.Empty<GradeParamData>();

    /// <summary>The first grade parameter named <paramref name="key"/> (any case), in the column of <paramref name="grade"/>; 0 and an error log when missing.</summary>
    public int GetGradeParamData(string key, DeviceGrade grade)
    {
        foreach (var p in GradeParams)
            if (p is not null && string.Equals(p.Key, key, StringComparison.CurrentCultureIgnoreCase)) return p.GetValue(grade);
        MainEntry.LogError(BootLogCategory.Framework, "GetGradeParamData Fail key={0}", key);
        return 0;
    }

    /// <summary>The first general parameter named <paramref name="key"/> (any case); 0 and an error log when missing.</summary>
    public int GetGeneralParamData(string key)
    {
        foreach (var p in GeneralParams)
            if (p is not null && string.Equals(p.Key, key, StringComparison.CurrentCultureIgnoreCase)) return p.Value;
        MainEntry.LogError(BootLogCategory.Framework, "GetGradeParamData Fail key={0}", key);
        return 0;
    }
}

public sealed class GeneralParamData
{
    public string Key = "";
    public int Value;
}

public sealed class GradeParamData
{
    public string Key = "";
    public int LowValue;
    public int MiddleValue;
    public int HighValue;

    public int GetValue(DeviceGrade grade) => grade switch
    {
        DeviceGrade.Middle => MiddleValue,
        DeviceGrade.High => HighValue,
        _ => LowValue,
    };
}

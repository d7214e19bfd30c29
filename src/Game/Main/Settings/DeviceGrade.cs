namespace Main;

/// <summary>The configured device grade: selects the column of every grade parameter.</summary>
public enum DeviceGrade
{
    Low = 0,
    Middle = 1,
    High = 2,
}

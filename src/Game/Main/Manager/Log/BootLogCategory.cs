namespace Main;

/// <summary>Categories of the boot error log; the member name goes into the line.</summary>
public enum BootLogCategory
{
    Framework = 0,
    Procedure = 1,
    Resource = 2,
    NetWork = 3,
    Actor = 4,
}

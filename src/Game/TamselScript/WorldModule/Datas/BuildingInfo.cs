namespace TamselScript.WorldModule;

/// <summary>A building id and the asset path of its object.</summary>
public sealed class BuildingInfo
{
    public int ID;
    public string Path = "";
}

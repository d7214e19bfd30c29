namespace TamselScript.WorldModule;

/// <summary>The marker points, batches, circles and lines an author placed on a map; the entity configuration names them by point id.</summary>
public sealed class MapMarks
{
    public List<MapPointData> Points = new();
    public List<PointBatchData> Batches = new();
    public List<PointCircleInfo> Circles = new();
    public List<MapLineInfo> Lines = new();
}

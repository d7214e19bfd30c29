using Main;

namespace TamselScript.WorldModule;

/// <summary>The map loader's analytics events: the map id and, where there is one, the scene ids.</summary>
public static class WorldAnalytics
{
    public static void Send(string eventName, int mapId, string? sceneIds = null)
    {
        var properties = new Dictionary<string, object?> { ["map_id"] = mapId };
        if (sceneIds is not null) properties["scene_id"] = sceneIds;
        PlatformSdks.Track(eventName, properties);
    }
}

namespace Server.Content;

/// <summary>How the game server serves the built content as the content server.</summary>
public sealed class ContentServerSettings
{
    /// <summary>The built content folder (the content builder's output): "VersionFile.bytes", "AssetInfo.bytes" and the bundles.</summary>
    public required string ContentPath { get; init; }

    /// <summary>URL path under which the content is served: "{BasePath}/{channel}/{version}/Android/{file}".</summary>
    public string BasePath { get; init; } = "/cdn";

    /// <summary>The channel the content is published for; it also names the content package.</summary>
    public string Channel { get; init; } = "GooglePlay";

    /// <summary>The source version folder served; null serves the content under any version folder.</summary>
    public string? SourceVersion { get; init; }

    /// <summary>Bytes per second each response is held to (0: as fast as it goes), to watch a download's progress on loopback.</summary>
    public long ThrottleBytesPerSecond { get; set; }
}

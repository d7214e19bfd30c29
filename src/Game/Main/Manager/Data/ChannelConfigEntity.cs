namespace Main;

/// <summary>The content source: base URL, channel and version folder of the content server.</summary>
public sealed class ChannelConfigEntity
{
    /// <summary>The folder of the platform in the content server's layout.</summary>
    public const string PlatformFolder = "Android";

    private string _realSourceUrl = "";

    public string BaseUrl = ServerSettings.Current.ContentServerBaseUrl;
    public string Channel = "";
    public string SourceVersion = "1.0.0";
    public long ServerTimeOffset;

    /// <summary>"{base}/{channel}/{version}/Android", built once: later field changes do not change it.</summary>
    public string RealSourceUrl
    {
        get
        {
            if (_realSourceUrl.Length > 0) return _realSourceUrl;
            _realSourceUrl = $"{BaseUrl}/{Channel}/{SourceVersion}/{PlatformFolder}";
            return _realSourceUrl;
        }
    }
}

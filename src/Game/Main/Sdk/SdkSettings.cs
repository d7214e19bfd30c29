using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Logging;

namespace Main;

/// <summary>
/// Build settings of the platform SDKs. The keys and unit ids are secrets: they are read from the settings
/// file, handed to the SDKs and registered with <see cref="SecretScrubber"/>, and never logged.
/// </summary>
public sealed class SdkSettings
{
    public const string FileName = "sdk-settings.json";

    /// <summary>The settings the SDKs were started with (the defaults until the launcher installs them).</summary>
    public static SdkSettings Current { get; set; } = new();

    /// <summary>The mediation SDK key (86 characters of letters, digits, '-' and '_' on the phone build).</summary>
    [JsonPropertyName("mediationSdkKey")]
    public string MediationSdkKey { get; set; } = "";

    /// <summary>Rewarded ad-unit ids (16 lower-case hexadecimal digits each).</summary>
    [JsonPropertyName("rewardedAdUnitIds")]
    public string[] RewardedAdUnitIds { get; set; } = { "0de5c70b5a11ad01" };

    /// <summary>The application's package identifier, as the store knows it.</summary>
    [JsonPropertyName("applicationId")]
    public string ApplicationId { get; set; } = "com.norvix.skirmora";

    /// <summary>The players' group invite link the rating prompt offers ("" when the build has none).</summary>
    [JsonPropertyName("groupInviteUrl")]
    public string GroupInviteUrl { get; set; } = "";

    /// <summary>Cap of one analytics events file before it is rotated.</summary>
    [JsonPropertyName("analyticsMaxFileBytes")]
    public long AnalyticsMaxFileBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>Length of the simulated rewarded ad's countdown.</summary>
    [JsonPropertyName("simulatedAdSeconds")]
    public double SimulatedAdSeconds { get; set; } = 5;

    /// <summary>How long the simulated network takes to load an ad.</summary>
    [JsonPropertyName("simulatedAdLoadSeconds")]
    public double SimulatedAdLoadSeconds { get; set; } = 1;

    /// <summary>
    /// Reads the settings file; a missing file gives the defaults, a broken one gives the defaults and an error
    /// line that names the file but none of its content.
    /// </summary>
    public static SdkSettings Load(string path)
    {
        SdkSettings settings;
        if (!File.Exists(path))
        {
            settings = new SdkSettings();
        }
        else
        {
            try
            {
                settings = JsonSerializer.Deserialize<SdkSettings>(File.ReadAllText(path)) ?? new SdkSettings();
            }
            catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
            {
                EngineLog.Error($"The SDK settings file {Path.GetFileName(path)} could not be read ({e.GetType().Name}); the defaults are used.");
                settings = new SdkSettings();
            }
        }
        settings.RegisterSecrets();
        return settings;
    }

    public void RegisterSecrets()
    {
        SecretScrubber.Register(MediationSdkKey);
        foreach (var id in RewardedAdUnitIds ?? Array.Empty<string>()) SecretScrubber.Register(id);
    }
}

/*
 * Maps a network name to a numeric platform code and that code to a mediation code;
 * MediationRewardedUnit.BuildMeta chains the two for its reports, so an unlisted name gives -1 for
 * both.
 */
using Main;

namespace TamselScript.AdModule;

/// <summary>The analytics service's numeric codes of ad networks and mediations.</summary>
public static class AdUtils
{
    public const int RewardedVideo = 3;

    public static int GetPlatform(string? networkName) => networkName switch
    {
        "Google AdMob" or "Google AdMob Native" => 0,
        "Google Ad Manager" or "Google Ad Manager Native" => 14,
        "BigoAds" => 16,
        IRewardedAdSdk.OwnNetworkName => 3,
        IRewardedAdSdk.OwnExchangeName => 18,
        _ => -1,
    };

    public static int GetMediation(int platform) => platform switch
    {
        -1 => -1,
        0 => 7,
        1 => 0,
        15 => 3,
        17 => 2,
        _ => 1,
    };
}

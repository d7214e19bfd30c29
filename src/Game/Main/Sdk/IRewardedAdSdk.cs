namespace Main;

/// <summary>What the mediation SDK tells about one ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string NetworkPlacement, double Revenue, string RevenuePrecision)
{
    /// <summary>The debug form; it names the ad unit, so it only goes where secrets are scrubbed.</summary>
    public override string ToString() =>
        $"AdInfo(unit={AdUnitIdentifier}, network={NetworkName}, placement={NetworkPlacement}, revenue={Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture)}, precision={RevenuePrecision})";
}

public sealed record AdErrorInfo(int Code, string Message);

public sealed record AdReward(string Label, int Amount);

/// <summary>
/// The advertising mediation SDK, rewarded videos only. Callbacks come as events; the desktop adapter raises
/// them on the main thread.
/// </summary>
public interface IRewardedAdSdk
{
    /// <summary>The SDK's name for its own network, as it appears in <see cref="AdInfo.NetworkName"/>.</summary>
    const string OwnNetworkName = "Mediation Own Network";

    /// <summary>The SDK's name for its own exchange.</summary>
    const string OwnExchangeName = "Mediation Own Exchange";

    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK (no ad units passed); <see cref="Initialized"/> follows.</summary>
    void Initialize();

    /// <summary>Country code of the SDK configuration ("" before it is known).</summary>
    string CountryCode { get; }

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);

    /// <summary>Shows a loaded ad, with no placement and no custom data.</summary>
    void ShowRewardedAd(string adUnitId);

    event Action? Initialized;
    event Action<string, AdInfo>? Loaded;
    event Action<string, AdErrorInfo>? LoadFailed;
    event Action<string, AdInfo>? Displayed;
    event Action<string, AdInfo>? Clicked;
    event Action<string, AdInfo>? RevenuePaid;
    event Action<string, AdInfo>? Hidden;
    event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    event Action<string, AdReward, AdInfo>? RewardReceived;
}

namespace TamselScript.AdModule;

/// <summary>The entry point of rewarded ads; every call goes to the one mediation unit.</summary>
public static class RewardedAdFacade
{
    public static void Init(string sdkKey, string[] unitIds) => MediationRewardedUnit.Instance.Init(sdkKey, unitIds);
    public static void ReportToShow(string placement) => MediationRewardedUnit.Instance.ReportToShow(placement);
    public static bool IsReady => MediationRewardedUnit.Instance.IsAnyReady();
    public static void Load() => MediationRewardedUnit.Instance.LoadAll();
    public static void Show(string placement, Action<string>? callback) => MediationRewardedUnit.Instance.ShowForPlacement(placement, callback);
}

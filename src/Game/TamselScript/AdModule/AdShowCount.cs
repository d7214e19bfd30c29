using System.Globalization;
using Engine.Objects;
using TamselScript.AnalyticsModule;

namespace TamselScript.AdModule;

/// <summary>Beside an ad button: the reason of its offer and a show sequence renewed each time it is enabled.</summary>
public sealed class AdShowCount : Behaviour
{
    public AdReason reason;
    public string seq = "";

    /// <summary>"{account id}@{server now in ms}".</summary>
    public static string NewSeq() =>
        string.Format(CultureInfo.InvariantCulture, "{0}@{1}", GameServices.Login.AccountId, GameServices.ServerNowMilliseconds());

    protected override void OnEnable() => seq = NewSeq();
}

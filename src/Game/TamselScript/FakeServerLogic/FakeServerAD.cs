/*
 * Sends an ad item's two counters to the server as text through the base class's SyncDict, keeping
 * no copy of them here.
 */
using System.Globalization;
using TamselScript.Data;

namespace TamselScript.FakeServerLogic;

/// <summary>The ad exchange's counters per ad item: their maximum and current count, as named dictionaries.</summary>
public sealed class FakeServerAD(NetDataManager hub) : FakeServerBase(hub)
{
    public const string CumulativeMaxDict = "ad_cumulative_max";
    public const string CumulativeCurrentDict = "ad_cumulative_current";

    /// <summary>
    /// The item id becomes the entry key: item 7 with maximum 20 is saved as "7" and "20".
    /// </summary>
    public void SaveCumulativeMax(int adItemId, int maximum) =>
        SyncDict(CumulativeMaxDict, adItemId.ToString(CultureInfo.InvariantCulture), maximum.ToString(CultureInfo.InvariantCulture));

    public void SaveCumulativeCurrent(int adItemId, int current) =>
        SyncDict(CumulativeCurrentDict, adItemId.ToString(CultureInfo.InvariantCulture), current.ToString(CultureInfo.InvariantCulture));
}

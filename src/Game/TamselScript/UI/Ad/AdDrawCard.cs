using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.AdModule;

namespace TamselScript.UI;

/// <summary>The ad counters on the draw screen's ad button: ads left today, and ads watched toward the next free draw.</summary>
public class AdDrawCard : Engine.Objects.Behaviour
{
    [Serialized] public int configID;
    [Serialized] public int stringID_AdTimes;
    [Serialized] public Label? titleAdTimesLeft;
    [Serialized] public Label? titleAdTimesWatched;

    private IDrawScreenServices _services = new GameDrawScreenServices();

    /// <summary>The draw screen hands over its own services, so both read the same counters.</summary>
    public void Bind(IDrawScreenServices services) => _services = services;

    protected override void OnEnable()
    {
        if (configID == 0) return;
        _services.GetExchangeItem(configID, record =>
        {
            if (record is not null && IsAlive(this)) RefreshAdTimes(record, _services.AdCumulative(configID), _services.AdCumulativeMax(configID));
        });
    }

    public void RefreshAdTimes(AdExchangeRecord record, int current, int max)
    {
        var limit = DataTableManager.Instance?.Ad_GetItem?.Get(configID, log: false)?.LimitTimes ?? 0;
        if (titleAdTimesLeft is not null)
            titleAdTimesLeft.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(stringID_AdTimes), Math.Max(0, limit - record.ShowedCount));
        if (titleAdTimesWatched is not null) titleAdTimesWatched.Text = string.Format(CultureInfo.InvariantCulture, "({0}/{1})", current, max);
    }
}

using Engine.Timing;

namespace Main;

/// <summary>The boot event hub over <see cref="CheckVersionEvent"/>, with the content-source record.</summary>
public sealed class SysDataMgr : DataMgrBase<CheckVersionEvent>
{
    public ChannelConfigEntity? CurrChannelConfig { get; set; } = new();

    /// <summary>Seconds: the record's server-time offset plus the whole unscaled seconds since start.</summary>
    public long CurrTimeStamp => (CurrChannelConfig?.ServerTimeOffset ?? 0) + (long)Time.UnscaledTime;
}

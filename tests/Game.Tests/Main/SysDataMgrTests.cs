/*
 * Checks that SysDataMgr keeps its events apart from those of a manager built on another
 * enumeration, and that its time stamp follows the host's clock plus the channel's offset.
 */
using Main;
using Game.Tests.Support;

namespace Game.Tests.Main;

public class SysDataMgrTests
{
    /// <summary>
    /// Second shares the number 5 with CheckVersionEvent.CheckUpdate, so events keyed by bare
    /// number would reach the wrong listener.
    /// </summary>
    private enum OtherEvent : uint { First = 1, Second = 5 }
    private sealed class OtherMgr : DataMgrBase<OtherEvent> { }

    [Fact]
    public void Managers_of_different_enumerations_never_share_events()
    {
        var sys = new SysDataMgr();
        var other = new OtherMgr();
        var seen = new List<object?>();
        sys.AddListener(CheckVersionEvent.PreloadUpdate, seen.Add);
        sys.AddListener(CheckVersionEvent.PreloadBegin, seen.Add);
        other.AddListener(OtherEvent.Second, _ => seen.Add("other"));

        sys.Dispatch(CheckVersionEvent.PreloadUpdate, 0.25f);
        sys.DispatchNoParam(CheckVersionEvent.PreloadBegin);
        // Nobody on sys listens for this one, so an extra entry in seen would mean the event
        // crossed over to other.
        sys.DispatchNoParam(CheckVersionEvent.CheckUpdate); // value 5 like OtherEvent.Second

        Assert.Equal(new object?[] { 0.25f, null }, seen);
        Assert.Equal("PreloadUpdate", SysDataMgr.KeyOf(CheckVersionEvent.PreloadUpdate));
        Assert.Equal("99", SysDataMgr.KeyOf((CheckVersionEvent)99));
    }

    [Fact]
    public void The_time_stamp_is_the_offset_plus_whole_unscaled_seconds()
    {
        using var host = new TestHost();
        host.Host.NextFrameDelta = 90.7;
        host.Host.Step(1);
        var sys = new SysDataMgr();
        // The fraction is dropped, not rounded: 90.7 seconds gives 90, not 91.
        Assert.Equal(90, sys.CurrTimeStamp);
        sys.CurrChannelConfig!.ServerTimeOffset = 1000;
        Assert.Equal(1090, sys.CurrTimeStamp);
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>
/// Named moments in server time ("when was the trade gold box last handed out") and the shared half-second
/// tick whose listeners compare them with the server now. The marks come with the login data and every new
/// mark is saved at once, so an interval keeps running across restarts. Main thread.
/// </summary>
public sealed class TimerEventMgr : NetDataManager.INetDataRecovery
{
    public delegate void TimerEventDelegate();

    public const string LoginMember = "NetData-TimerEvents";
    /// <summary>The trade orders' gold box.</summary>
    public const string TradeGoldBox = "NetTimer_Trade_GoldBox";

    private readonly NetDataManager _hub;
    private readonly Func<long> _serverTicks;
    private readonly LatestSaves _saves;
    private readonly List<TimerEventDelegate> _listeners = new();
    private Dictionary<string, long> _times = new(StringComparer.Ordinal);
    private bool _registered;

    /// <param name="serverTicks">The server now in ticks (<see cref="DateTimeMgr.ServerTicks"/> by default).</param>
    public TimerEventMgr(NetDataManager hub, Func<long>? serverTicks = null)
    {
        _hub = hub;
        _saves = new LatestSaves(hub);
        _serverTicks = serverTicks ?? (static () => DateTimeMgr.Instance.ServerTicks());
    }

    public IReadOnlyDictionary<string, long> Times => _times;

    public IReadOnlyList<TimerEventDelegate> Listeners => _listeners;

    /// <summary>Takes the module's slot in the login data and the hub's half-second tick.</summary>
    public void Register()
    {
        if (_registered) return;
        _registered = true;
        _hub.RegisterRecovery(NetDataSlot.TimerEventMgr, this);
        _hub.TimerEventTick += Fire;
    }

    public void Recover(ref JsonObject data)
    {
        _times = new Dictionary<string, long>(StringComparer.Ordinal);
        if (!data.TryGetPropertyValue(LoginMember, out var node) || node is null) return;
        var text = NetJson.Text(node);
        try
        {
            NetDataManager.DeserializeOrNew<Dictionary<string, long>>(text, out var times);
            _times = new Dictionary<string, long>(times, StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            // A broken save starts the timers afresh rather than stopping the login.
            GameEntry.LogError(LogCategory.NetWork, "login data \"{0}\" is not JSON ({1}); no timer marks read", LoginMember, e.Message);
        }
    }

    /// <summary>Marks <paramref name="name"/> at the server now (replacing an older mark) and saves every mark.</summary>
    public bool MarkTime(string name)
    {
        _times[name] = _serverTicks();
        Save();
        return true;
    }

    /// <summary>The ticks of the last mark; -1 when the name was never marked.</summary>
    public long GetTime(string name) => _times.TryGetValue(name, out var ticks) ? ticks : -1;

    public void Subscribe(TimerEventDelegate listener) => _listeners.Add(listener);

    public void Unsubscribe(TimerEventDelegate listener) => _listeners.Remove(listener);

    /// <summary>Calls every listener once, in order; a listener added or removed meanwhile counts from the next tick.</summary>
    public void Fire()
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray()) listener();
    }

    private void Save()
    {
        var marks = new JsonObject();
        foreach (var (name, ticks) in _times) marks[name] = ticks;
        var text = marks.ToJsonString();
        _saves.Send(LoginMember, NetDataConst.CmdUpdateString, new JsonObject { [NetDataConst.Key] = LoginMember, [NetDataConst.Value] = text },
            (_, _, _) => EngineLog.Info($"SyncString 保存 {LoginMember} {text} 成功"),
            (_, _, _) => EngineLog.Info($"SyncString 保存 {LoginMember} {text} 失败"));
    }
}

using Main;

namespace TamselFramework;

/// <summary>
/// The framework's event hub: the common and the world bus, framework events raised by their
/// <see cref="GameEventId"/> member name on the common bus, and the broadcast ticker's feed.
/// </summary>
public sealed class EventManager
{
    private static readonly string[] s_keys = BuildKeys();

    public CommonEvent CommonEvent { get; set; } = new();
    public WorldEvent WorldEvent { get; set; } = new();
    public BroadcastManager Broadcast { get; set; }

    public EventManager() => Broadcast = new BroadcastManager(this);

    private static string[] BuildKeys()
    {
        var values = Enum.GetValues<GameEventId>();
        // A plain loop: the query over the enum was compiled on the main thread as the root started.
        var most = 0;
        foreach (var v in values) most = Math.Max(most, (int)v);
        var keys = new string[most + 1];
        foreach (var v in values) keys[(int)v] = v.ToString();
        return keys;
    }

    /// <summary>The common-bus key of a framework event: its member name.</summary>
    public static string KeyOf(GameEventId id) =>
        (uint)id < (uint)s_keys.Length && s_keys[(int)id] is { } key ? key : ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void AddListener(GameEventId id, OnActionHandler handler) => CommonEvent.AddListener(KeyOf(id), handler);
    public void RemoveListener(GameEventId id, OnActionHandler handler) => CommonEvent.RemoveListener(KeyOf(id), handler);
    public void Dispatch(GameEventId id, object? userData) => CommonEvent.Dispatch(KeyOf(id), userData);
    public void DispatchNoParam(GameEventId id) => CommonEvent.DispatchNoParam(KeyOf(id));
}

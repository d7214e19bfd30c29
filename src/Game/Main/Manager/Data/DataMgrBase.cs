namespace Main;

/// <summary>
/// A data manager whose events are the members of <typeparamref name="TEnum"/>: one bus of its own, keyed by the
/// member's name (its number when the value has no name). Two managers never see each other's events.
/// </summary>
public abstract class DataMgrBase<TEnum> where TEnum : struct, Enum
{
    private static readonly Dictionary<TEnum, string> s_names = BuildNames();

    private readonly CommonEvent _bus = new();

    private static Dictionary<TEnum, string> BuildNames()
    {
        var map = new Dictionary<TEnum, string>();
        // The untyped name look-up: its typed twin is compiled for each enum on the main thread.
        foreach (var v in Enum.GetValues<TEnum>()) map.TryAdd(v, Enum.GetName(typeof(TEnum), v)!);
        return map;
    }

    /// <summary>The bus key of a member.</summary>
    public static string KeyOf(TEnum member) => s_names.TryGetValue(member, out var name) ? name : member.ToString("D");

    public void AddListener(TEnum member, OnActionHandler handler) => _bus.AddListener(KeyOf(member), handler);
    public void RemoveListener(TEnum member, OnActionHandler handler) => _bus.RemoveListener(KeyOf(member), handler);
    public void Dispatch(TEnum member, object? userData) => _bus.Dispatch(KeyOf(member), userData);
    public void DispatchNoParam(TEnum member) => _bus.DispatchNoParam(KeyOf(member));
    public void ClearListeners(TEnum member) => _bus.ClearListeners(KeyOf(member));
}

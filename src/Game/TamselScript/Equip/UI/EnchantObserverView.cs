using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using R3;
using TamselScript.ItemModule;

namespace TamselScript.Equip;

/// <summary>
/// A read-only strip of one equipped group: card i shows record i in display-only mode, the rest are hidden.
/// A map with more records than cards shows the first ones and logs a warning. With no record the strip names its
/// group instead, so an empty strip does not read as a box left blank.
/// </summary>
public sealed class EnchantObserverView : Behaviour
{
    [Serialized] public EnchantDetail[] _enchants = [];
    /// <summary>The group's name, shown while no card is.</summary>
    [Serialized] public SceneObject? _emptyCaption;

    private IDisposable? _subscription;
    private ReactiveDictionary<int, EnchantData>? _map;

    public void Bind(ReactiveDictionary<int, EnchantData> map)
    {
        _subscription?.Dispose();
        _map = map;
        _subscription = EquipScreens.CountChanges(map).Subscribe(_ => Refresh());
        Refresh();
    }

    public void Refresh()
    {
        if (_map is null) return;
        var i = 0;
        foreach (var record in _map.Values)
        {
            if (i >= _enchants.Length)
            {
                EngineLog.Warning($"EnchantObserverView: {_map.Count} records, {_enchants.Length} cards; the rest are not shown");
                break;
            }
            _enchants[i].SceneObject.SetActive(true);
            _enchants[i].SetEnchant(record, true);
            i++;
        }
        var none = i == 0;
        for (; i < _enchants.Length; i++) _enchants[i].SceneObject.SetActive(false);
        if (_emptyCaption is not null && _emptyCaption.ActiveSelf != none) _emptyCaption.SetActive(none);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (and, unless switching off is allowed, exactly one).</summary>
public class ToggleGroup : Behaviour
{
    [Serialized] private bool m_AllowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get => m_AllowSwitchOff; set => m_AllowSwitchOff = value; }

    /// <summary>The live member toggles, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>Turns every member but <paramref name="toggle"/> off, with their events when <paramref name="sendCallback"/>.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        ValidateToggleIsInGroup(toggle);
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    private void ValidateToggleIsInGroup(Toggle? toggle)
    {
        if (toggle is null || !_toggles.Contains(toggle))
            throw new ArgumentException($"Toggle {toggle} is not part of ToggleGroup {this}");
    }

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>
    /// With switching off not allowed and none on, the first member goes on; with several on, only the first of them
    /// stays on.
    /// </summary>
    public void EnsureValidState()
    {
        if (!m_AllowSwitchOff && !AnyTogglesOn() && _toggles.Count != 0)
        {
            _toggles[0].IsOn = true;
            NotifyToggleOn(_toggles[0]);
        }
        Toggle? first = null;
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (!t.IsOn) continue;
            if (first is null) { first = t; continue; }
            t.IsOn = false;
        }
    }

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) return _toggles[i];
        return null;
    }

    /// <summary>Turns every member off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = m_AllowSwitchOff;
        m_AllowSwitchOff = true;
        try
        {
            for (var i = 0; i < _toggles.Count; i++)
            {
                if (sendCallback) _toggles[i].IsOn = false;
                else _toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            m_AllowSwitchOff = old;
        }
    }

    protected internal override void OnEnable() => EnsureValidState();
    protected internal override void OnStart() => EnsureValidState();
}

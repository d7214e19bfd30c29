/*
 * Enforces the selection rule over the UIToggles registered with it. Toggles join when enabled and
 * leave when disabled, so the list holds them in registration order. A toggle turning on calls
 * NotifyToggleOn, which switches the others off; one turning off asks AnyTogglesOn and
 * AllowSwitchOff whether it must go back on. EnsureValidState repairs the selection when the group
 * is enabled or started, or a member is destroyed.
 */
using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.UI;

/// <summary>Keeps at most one of its <see cref="UIToggle"/>s on (exactly one unless switching off is allowed).</summary>
public class UIToggleGroup : Behaviour
{
    [Serialized] protected bool m_AllowSwitchOff;

    private readonly List<UIToggle> m_Toggles = new();

    public bool AllowSwitchOff { get => m_AllowSwitchOff; set => m_AllowSwitchOff = value; }
    public IReadOnlyList<UIToggle> Toggles => m_Toggles;

    /// <summary>Every other member goes off: with its event when <paramref name="notify"/>, else silently.</summary>
    public void NotifyToggleOn(UIToggle toggle, bool notify = true)
    {
        // Throws for a toggle that is not registered, so register before notifying.
        ValidateToggleIsInGroup(toggle);
        // Iterates a copy, because listeners run by Set may register or unregister toggles. The
        // caller must already be on, or the last toggle switched off here would force itself back
        // on.
        foreach (var t in m_Toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (notify) t.Set(false, true);
            else t.SetSilently(false, false);
        }
    }

    private void ValidateToggleIsInGroup(UIToggle? toggle)
    {
        if (toggle is null || !m_Toggles.Contains(toggle))
            throw new ArgumentException(string.Format("Toggle {0} is not part of ToggleGroup {1}", toggle, this));
    }

    public void RegisterToggle(UIToggle toggle)
    {
        if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
    }

    public void UnregisterToggle(UIToggle toggle) => m_Toggles.Remove(toggle);

    /// <summary>None on and no switching off: the first goes on. Several on: all but the first go off, with their events.</summary>
    public void EnsureValidState()
    {
        if (!m_AllowSwitchOff && !AnyTogglesOn() && m_Toggles.Count != 0)
        {
            var first = m_Toggles[0];
            first.Set(true, true);
            // Set reaches the group only when both are active and enabled; this call does not
            // depend on that.
            NotifyToggleOn(first, true);
        }
        var active = ActiveToggles();
        for (var i = 1; i < active.Count; i++) active[i].Set(false, true);
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in m_Toggles)
            if (t.IsOn) return true;
        return false;
    }

    public List<UIToggle> ActiveToggles() => m_Toggles.Where(t => t.IsOn).ToList();

    public UIToggle? FirstActiveToggle()
    {
        foreach (var t in m_Toggles)
            if (t.IsOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        var old = m_AllowSwitchOff;
        // Without this, the last toggle to go off would find none on and turn itself back on. The
        // finally block restores the setting even if a listener throws.
        m_AllowSwitchOff = true;
        try
        {
            foreach (var t in m_Toggles.ToArray())
            {
                if (notify) t.Set(false, true);
                else t.SetSilently(false, false);
            }
        }
        finally { m_AllowSwitchOff = old; }
    }

    protected override void OnEnable() => EnsureValidState();
    protected override void OnStart() => EnsureValidState();
}

using Engine.Input;
using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

public enum ToggleTransition { None, Fade }

/// <summary>
/// An on/off control. Its check graphic fades in when on and out when off (0.1 s, unscaled; instant when the
/// transition is None). In a <see cref="ToggleGroup"/> turning one on turns the others off, and a group that does
/// not allow switching off keeps one on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized] private bool m_IsOn;
    [Serialized] private ToggleGroup? m_Group;
    [Serialized] private Graphic? m_Graphic;
    [Serialized] private ToggleTransition m_ToggleTransition = ToggleTransition.Fade;

    public readonly UIEvent<bool> OnValueChanged = new();

    /// <summary>Setting it raises <see cref="OnValueChanged"/> when the value changes.</summary>
    public bool IsOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public Graphic? Graphic { get => m_Graphic; set { m_Graphic = value; PlayEffect(true); } }
    public ToggleTransition ToggleTransition { get => m_ToggleTransition; set => m_ToggleTransition = value; }

    public ToggleGroup? Group
    {
        get => m_Group;
        set
        {
            SetToggleGroup(value, true);
            PlayEffect(true);
        }
    }

    /// <summary>Sets the value without this toggle's own event (the group still turns the others off, with theirs).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (m_Group is { } g && g.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (m_IsOn || (!g.AnyTogglesOn() && !g.AllowSwitchOff))
            {
                m_IsOn = true;
                g.NotifyToggleOn(this);
            }
        }
        PlayEffect(m_ToggleTransition == ToggleTransition.None);
        if (notify) OnValueChanged.Invoke(m_IsOn);
    }

    private void SetToggleGroup(ToggleGroup? group, bool store)
    {
        m_Group?.UnregisterToggle(this);
        if (store) m_Group = group;
        if (group is not null && IsActiveAndEnabled) group.RegisterToggle(this);
        if (group is not null && m_IsOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
    }

    private void PlayEffect(bool instant)
    {
        m_Graphic?.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(m_Group, false);
        PlayEffect(true);
    }

    protected internal override void OnDisable()
    {
        SetToggleGroup(null, false);
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        if (m_Group is { } g && EngineObject.IsAlive(g)) g.EnsureValidState();
    }
}

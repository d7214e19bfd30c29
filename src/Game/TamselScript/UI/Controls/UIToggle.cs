using Engine.Input;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// The game's own on/off control. Its check graphic and every graphic under it fade in when on and out when off
/// (0.1 s, real time; instant when the transition is None). In a <see cref="UIToggleGroup"/> turning one on turns the
/// others off, and a group that does not allow switching off forces its last toggle back on (and still reports true).
/// </summary>
public class UIToggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public const float FadeSeconds = 0.1f;

    [Serialized] protected bool m_IsOn;
    [Serialized] protected UIToggleGroup? m_Group;
    [Serialized] protected UIToggleTransition toggleTransition = UIToggleTransition.Fade;
    [Serialized] protected Graphic? m_ChangeImage;

    private readonly List<Graphic> _extraGraphics = new();

    public readonly UIEvent<bool> onValueChanged = new();

    public bool IsOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public UIToggleGroup? Group
    {
        get => m_Group;
        set => ApplyGroup(value);
    }

    public Graphic? ChangeImage { get => m_ChangeImage; set => m_ChangeImage = value; }
    public UIToggleTransition ToggleTransition { get => toggleTransition; set => toggleTransition = value; }
    public IReadOnlyList<Graphic> ExtraGraphics => _extraGraphics;

    /// <summary>No event of its own; turned on inside a live group, the group still turns the others off with theirs.</summary>
    public void SetIsOnWithoutNotify(bool value) => SetSilently(value, value);

    public void Set(bool value, bool notify)
    {
        if (!Apply(value, notify)) return;
        if (notify) onValueChanged.Invoke(m_IsOn);
    }

    public void SetSilently(bool value, bool groupNotification) => Apply(value, groupNotification);

    /// <summary>Steps 1 to 4 of a change; false when the value was already set.</summary>
    private bool Apply(bool value, bool notifyGroup)
    {
        if (m_IsOn == value) return false;
        m_IsOn = value;
        if (m_Group is { } g && g.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (m_IsOn) g.NotifyToggleOn(this, notifyGroup);
            else if (!g.AnyTogglesOn() && !g.AllowSwitchOff)
            {
                m_IsOn = true;
                g.NotifyToggleOn(this, notifyGroup);
            }
        }
        PlayEffect(toggleTransition == UIToggleTransition.None);
        return true;
    }

    /// <summary>Flips the value, when the control is active and interactable.</summary>
    public void Toggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Set(!m_IsOn, true);
    }

    public void ApplyGroup(UIToggleGroup? group)
    {
        SetGroup(group, true);
        PlayEffect(true);
    }

    public void SetGroup(UIToggleGroup? group, bool store)
    {
        m_Group?.UnregisterToggle(this);
        if (store) m_Group = group;
        if (group is not null && IsActiveAndEnabled) group.RegisterToggle(this);
        if (group is not null && m_IsOn && IsActiveAndEnabled) group.NotifyToggleOn(this, true);
    }

    public void PlayEffect(bool instant)
    {
        if (m_ChangeImage is null) return;
        var alpha = m_IsOn ? 1f : 0f;
        var seconds = instant ? 0f : FadeSeconds;
        m_ChangeImage.CrossFadeAlpha(alpha, seconds, true);
        foreach (var g in _extraGraphics)
            if (IsAlive(g)) g.CrossFadeAlpha(alpha, seconds, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        Toggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Toggle();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetGroup(m_Group, false);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        SetGroup(null, false);
        base.OnDisable();
    }

    protected override void OnStart()
    {
        _extraGraphics.Clear();
        if (m_ChangeImage is not null)
            foreach (var g in m_ChangeImage.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
                if (!ReferenceEquals(g, m_ChangeImage)) _extraGraphics.Add(g);
        PlayEffect(true);
    }

    protected override void OnDestroy()
    {
        if (m_Group is { } g && IsAlive(g)) g.EnsureValidState();
    }
}

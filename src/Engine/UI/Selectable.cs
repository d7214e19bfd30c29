/*
 * Keeps the interactable, pressed and selected state of a control and answers which tint or sprite
 * fits it. OnEnable ties the control to its target graphic through the graphic's _tintSource and
 * adds it to the UISystem list of selectables; OnDisable undoes both, so overrides of either must
 * call the base. CurrentTint and StateSprite work out the look from the flags on each call, so the
 * pointer and selection handlers only set flags. FindSelectable picks the next control in a
 * direction out of that list.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.UI;

public enum SelectableTransition { None, ColorTint, SpriteSwap }

public enum NavigationMode
{
    /// <summary>Arrow keys never move the selection away from it.</summary>
    None,
    /// <summary>Arrow keys move to the nearest selectable in that direction.</summary>
    Automatic,
}

/// <summary>
/// Base of the controls (buttons, toggles, sliders, input fields): interactable flag (also gated by canvas groups),
/// a pressed and a selected state, and how its target graphic shows them (tint or sprite swap).
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    [Serialized] private bool m_Interactable = true;
    [Serialized] private SelectableTransition m_Transition = SelectableTransition.ColorTint;
    [Serialized] private ColorBlock m_Colors = ColorBlock.Default;
    [Serialized] private Graphic? m_TargetGraphic;
    [Serialized] private Sprite? m_PressedSprite;
    [Serialized] private Sprite? m_DisabledSprite;
    /// <summary>
    /// None also hides the control from others: FindSelectable passes over it as a target.
    /// </summary>
    [Serialized] private NavigationMode m_Navigation = NavigationMode.Automatic;

    private bool _pressed;
    private bool _selected;
    /// <summary>
    /// The graphic this control last tied itself to, which Bind must release when m_TargetGraphic
    /// has moved on to another.
    /// </summary>
    private Graphic? _boundGraphic;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            // A press held while the control is switched off must not show again when it is
            // switched on.
            if (!value) _pressed = false;
            OnInteractableChanged();
        }
    }

    public SelectableTransition Transition { get => m_Transition; set => m_Transition = value; }
    public ColorBlock Colors { get => m_Colors; set => m_Colors = value; }
    public Sprite? PressedSprite { get => m_PressedSprite; set => m_PressedSprite = value; }
    public Sprite? DisabledSprite { get => m_DisabledSprite; set => m_DisabledSprite = value; }
    public NavigationMode Navigation { get => m_Navigation; set => m_Navigation = value; }

    public Graphic? TargetGraphic
    {
        get => m_TargetGraphic;
        set
        {
            m_TargetGraphic = value;
            // While inactive only the field changes; OnEnable binds later.
            if (IsActiveAndEnabled) Bind();
        }
    }

    /// <summary>The target graphic when it is an image.</summary>
    public Image? Image => m_TargetGraphic as Image;

    public bool IsPressed => _pressed;
    public bool IsSelected => _selected;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => m_Interactable && CanvasGroup.AllowsInteraction(Transform);

    protected virtual void OnInteractableChanged() { }

    internal Color CurrentTint(bool groupsInteractable)
    {
        if (m_Transition != SelectableTransition.ColorTint) return Color.White;
        Color c;
        // The order sets the priority: disabled beats pressed, and pressed beats selected.
        if (!m_Interactable || !groupsInteractable) c = m_Colors.DisabledColor;
        else if (_pressed) c = m_Colors.PressedColor;
        else if (_selected) c = m_Colors.SelectedColor;
        else c = m_Colors.NormalColor;
        var k = m_Colors.ColorMultiplier;
        // Channels are scaled as 0..1 and stop at 1: with k = 2, 100 becomes 200 and 200 becomes
        // 255. Alpha is scaled too.
        return k == 1f ? c : Color.FromFloats(MathF.Min(1, c.R / 255f * k), MathF.Min(1, c.G / 255f * k), MathF.Min(1, c.B / 255f * k), MathF.Min(1, c.A / 255f * k));
    }

    internal Sprite? StateSprite(bool groupsInteractable)
    {
        if (m_Transition != SelectableTransition.SpriteSwap) return null;
        if (!m_Interactable || !groupsInteractable) return m_DisabledSprite;
        return _pressed ? m_PressedSprite : null;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsInteractable()) return;
        _pressed = true;
        UISystem.Current.EventSystem?.SetSelected(SceneObject, eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        // Not gated by IsInteractable, so a control that gets blocked during a press still lets
        // go.
        _pressed = false;
    }

    public virtual void OnSelect(BaseEventData eventData) => _selected = true;
    public virtual void OnDeselect(BaseEventData eventData) => _selected = false;

    /// <summary>The nearest interactable selectable whose centre lies in <paramref name="direction"/> (UI space, Y up).</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        if (Transform is not RectTransform rt || direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        var from = rt.WorldBounds.Center;
        Selectable? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var s in UISystem.Current.Selectables)
        {
            if (ReferenceEquals(s, this) || !s.IsActiveAndEnabled || !s.IsInteractable() || s.m_Navigation == NavigationMode.None) continue;
            if (s.Transform is not RectTransform other) continue;
            var d = other.WorldBounds.Center - from;
            var along = Vector2.Dot(d, direction);
            // Drops what lies behind or level with this control, and keeps the divisor below away
            // from zero.
            if (along <= 0.01f) continue;
            // Prefer what lies straight ahead: distance, weighted up for sideways offset.
            var score = d.LengthSquared() / along;
            // Heading right, a centre at (100, 0) scores 10000 / 100 = 100 and one at (80, 60),
            // equally far, 10000 / 80 = 125, so the first wins. On a tie the earlier in the list
            // stays.
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private void Bind()
    {
        // Released only if still ours: another control may have bound the same graphic since, and
        // the last to bind keeps it.
        if (_boundGraphic is not null && ReferenceEquals(_boundGraphic._tintSource, this)) _boundGraphic._tintSource = null;
        _boundGraphic = m_TargetGraphic;
        if (_boundGraphic is not null) _boundGraphic._tintSource = this;
    }

    protected internal override void OnEnable()
    {
        // The graphic found is stored in the field, so later enables use it without searching
        // again.
        if (m_TargetGraphic is null) m_TargetGraphic = GetComponent<Graphic>();
        Bind();
        UISystem.Current.Selectables.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_boundGraphic is not null && ReferenceEquals(_boundGraphic._tintSource, this)) _boundGraphic._tintSource = null;
        _boundGraphic = null;
        _pressed = false;
        UISystem.Current.Selectables.Remove(this);
    }
}

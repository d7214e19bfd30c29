/*
 * Joins the UI layout system while enabled and, when its layout methods are called, resizes its
 * own rectangle one axis at a time to the minimum or preferred size that LayoutUtility reports.
 * Both axes go through Fit, which leaves an Unconstrained axis untouched.
 */
using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its layout size (a label's text, a group's children).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    [Serialized] private FitMode m_HorizontalFit;
    [Serialized] private FitMode m_VerticalFit;

    public FitMode HorizontalFit { get => m_HorizontalFit; set => m_HorizontalFit = value; }
    public FitMode VerticalFit { get => m_VerticalFit; set => m_VerticalFit = value; }

    public void SetLayoutHorizontal() => Fit(0, m_HorizontalFit);
    public void SetLayoutVertical() => Fit(1, m_VerticalFit);

    /// <summary>
    /// Axis is 0 for horizontal and 1 for vertical; it is also cast to RectAxis, so that enum must
    /// keep this order.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }

    protected internal override void OnEnable() => UISystem.Current.Layout.Add(this);
    protected internal override void OnDisable() => UISystem.Current.Layout.Remove(this);
}

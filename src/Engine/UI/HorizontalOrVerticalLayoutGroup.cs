/*
 * Holds the measuring and placing shared by row and column groups, which pass in the axis and
 * whether they run vertically. CalcAlongAxis reports the group's minimum, preferred and flexible
 * totals, and SetChildrenAlongAxis later reads such totals back to share out the real size, so an
 * axis must be measured before it is placed. Both get each child's figures from GetChildSizes with
 * the same settings, which keeps the totals and the handed-out sizes in agreement.
 */
using Engine.Serialization;

namespace Engine.UI;

/// <summary>Places children one after another along one axis, with spacing, padding and alignment.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialized] private float m_Spacing;
    [Serialized] private bool m_ChildForceExpandWidth = true;
    [Serialized] private bool m_ChildForceExpandHeight = true;
    [Serialized] private bool m_ChildControlWidth;
    [Serialized] private bool m_ChildControlHeight;
    [Serialized] private bool m_ReverseArrangement;

    public float Spacing { get => m_Spacing; set => m_Spacing = value; }
    /// <summary>Children share extra width as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get => m_ChildForceExpandWidth; set => m_ChildForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => m_ChildForceExpandHeight; set => m_ChildForceExpandHeight = value; }
    /// <summary>The group sets its children's widths (from their layout sizes); otherwise it only moves them.</summary>
    public bool ChildControlWidth { get => m_ChildControlWidth; set => m_ChildControlWidth = value; }
    public bool ChildControlHeight { get => m_ChildControlHeight; set => m_ChildControlHeight = value; }
    public bool ReverseArrangement { get => m_ReverseArrangement; set => m_ReverseArrangement = value; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        var expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when this axis runs across the stacking direction: the height of a row or the width
        // of a column. Sizes then take the largest child instead of a sum.
        var alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPreferred += preferred + m_Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOther && children.Count > 0)
        {
            // The loop adds a gap after every child, so the last one comes off: children of 50 and
            // 70 with spacing 10 and padding 20 total 150.
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? Rect.Width : Rect.Height;
        var control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        var expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOther = isVertical ^ (axis == 1);
        var children = RectChildren;
        var n = children.Count;
        if (alongOther)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < n; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // The child takes the inner space but stops at its preferred size unless it is
                // flexible: with 80 inside and a preferred size of 50 it gets 50, or 80 when
                // flexible.
                var required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    var actual = axis == 0 ? child.Width : child.Height;
                    // The child keeps its own size and is shifted inside its slot: a 50 child in
                    // an 80 slot with alignment 0.5 moves by 15.
                    SetChildAlongAxis(child, axis, start + (required - actual) * alignment);
                }
            }
            return;
        }

        var pos = axis == 0 ? (float)Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        // Space left beyond the preferred total, which already includes padding and gaps.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With no flexible child to absorb the surplus, the children are aligned as one block;
            // padding is taken off because GetStartOffset expects the content size alone.
            // Otherwise the surplus is split per flexible unit, so 60 over a total of 3 gives 20
            // each.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var minMaxLerp = 0f;
        // How far the group sits between its minimum and preferred totals: a size of 150 between
        // 100 and 200 gives 0.5, so a child with 40 and 80 gets 60. Equal totals skip the division
        // by zero and leave 0.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (var k = 0; k < n; k++)
        {
            // Reversing changes only which child is taken next; positions still advance from the
            // same edge.
            var child = children[m_ReverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minMaxLerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var actual = axis == 0 ? child.Width : child.Height;
                SetChildAlongAxis(child, axis, pos + (childSize - actual) * alignment);
            }
            // Advances by the slot and not by the child's actual size, so a child that is only
            // moved still holds its full share.
            pos += childSize + m_Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // The current size serves as both minimum and preferred, so the slot of an
            // uncontrolled child does not shrink when space is short.
            min = axis == 0 ? child.Width : child.Height;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the weight to at least 1, so a child that already has a weight of 3 keeps it and
        // still takes three times the share.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }
}

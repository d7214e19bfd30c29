/*
 * Gathers the children a layout group arranges and keeps the group's own size totals, leaving the
 * arrangement itself to subclasses. LayoutPass drives it in four steps: horizontal input,
 * horizontal placement, vertical input, vertical placement. The child list is built in the first
 * step and reused by the others. Subclasses report totals through SetLayoutInputForAxis, and a
 * parent group can then read them through LayoutUtility as this node's sizes.
 */
using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>Base of the layout groups: places the active, non-ignored UI children of its node.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    [Serialized] private RectOffset m_Padding;
    [Serialized] private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _rectChildren = new();
    /// <summary>
    /// In each totals array index 0 is horizontal and 1 is vertical; values stay 0 until a subclass
    /// reports.
    /// </summary>
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];

    public RectOffset Padding { get => m_Padding; set => m_Padding = value; }
    public TextAnchor ChildAlignment { get => m_ChildAlignment; set => m_ChildAlignment = value; }

    protected RectTransform Rect => (RectTransform)Transform;
    protected IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPreferred[0];
    public float FlexibleWidth => _totalFlexible[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPreferred[1];
    public float FlexibleHeight => _totalFlexible[1];
    public int LayoutPriority => 0;

    /// <summary>
    /// An override has to call this before using RectChildren, or it works on the previous pass's
    /// list.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        // Cleared before the type test, so a node without a RectTransform ends with no children
        // instead of stale ones.
        _rectChildren.Clear();
        if (Transform is not RectTransform rt) return;
        var children = rt._children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.SceneObject.ActiveSelf) continue;
            if (LayoutUtility.IsIgnored(child)) continue;
            _rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _totalMin[axis] = min;
        _totalPreferred[axis] = preferred;
        _totalFlexible[axis] = flexible;
    }

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    /// <summary>0 start (left / top) to 1 end, from the child alignment.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? m_ChildAlignment.Horizontal() : m_ChildAlignment.VerticalFromTop();

    /// <summary>Where content of the given size (without padding) starts along an axis.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var padding = axis == 0 ? m_Padding.Horizontal : m_Padding.Vertical;
        var available = axis == 0 ? Rect.Width : Rect.Height;
        // With width 200, total padding 20, left padding 10 and content 100, the surplus is 80, so
        // centred content (0.5) starts at 10 + 40 = 50. Content larger than the space gives a
        // negative surplus, which moves a centred or end-aligned start back past the padding.
        var surplus = available - (requiredSpaceWithoutPadding + padding);
        return (axis == 0 ? m_Padding.Left : m_Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, size);

    /// <summary>
    /// Moves the child but passes its current size on that axis back in, so only the position
    /// changes.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, axis == 0 ? child.Width : child.Height);

    /// <summary>
    /// Being registered is what makes LayoutPass run this group; OnDisable has to undo it, and an
    /// override of either must call the base.
    /// </summary>
    protected internal override void OnEnable() => UISystem.Current.Layout.Add(this);
    protected internal override void OnDisable() => UISystem.Current.Layout.Remove(this);
}

/*
 * Holds hand-set layout sizes for a node, which LayoutUtility reads alongside those of the node's
 * other layout elements. It computes nothing, and a new value shows only when a layout pass next
 * reads it.
 */
using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>Overrides the layout sizes of its node (values below 0 leave them to the node's other elements).</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [Serialized] private bool m_IgnoreLayout;
    /// <summary>
    /// Each size is its own opinion: at -1 LayoutUtility.Get skips just that property, while 0 is a
    /// real value that can win.
    /// </summary>
    [Serialized] private float m_MinWidth = -1f;
    [Serialized] private float m_MinHeight = -1f;
    [Serialized] private float m_PreferredWidth = -1f;
    [Serialized] private float m_PreferredHeight = -1f;
    [Serialized] private float m_FlexibleWidth = -1f;
    [Serialized] private float m_FlexibleHeight = -1f;
    /// <summary>
    /// Above the 0 a LayoutGroup reports, so by default a MinWidth of 50 here beats a group's 200
    /// on the same node.
    /// </summary>
    [Serialized] private int m_LayoutPriority = 1;

    public bool IgnoreLayout { get => m_IgnoreLayout; set => m_IgnoreLayout = value; }
    public float MinWidth { get => m_MinWidth; set => m_MinWidth = value; }
    public float MinHeight { get => m_MinHeight; set => m_MinHeight = value; }
    public float PreferredWidth { get => m_PreferredWidth; set => m_PreferredWidth = value; }
    public float PreferredHeight { get => m_PreferredHeight; set => m_PreferredHeight = value; }
    public float FlexibleWidth { get => m_FlexibleWidth; set => m_FlexibleWidth = value; }
    public float FlexibleHeight { get => m_FlexibleHeight; set => m_FlexibleHeight = value; }
    public int LayoutPriority { get => m_LayoutPriority; set => m_LayoutPriority = value; }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

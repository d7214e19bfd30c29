namespace Engine.UI;

/// <summary>
/// Something that tells layout how big it wants to be. Values below 0 mean "no opinion"; among the elements on
/// one node the highest <see cref="LayoutPriority"/> with an opinion wins, the largest value among equals.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called bottom-up before widths are read (groups gather their children here).</summary>
    void CalculateLayoutInputHorizontal();
    /// <summary>Called bottom-up after widths are set, before heights are read.</summary>
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Sets sizes and positions: its own (a fitter) or its children's (a layout group).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its own rectangle; runs before the groups of the same node.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>A controller of its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A node that layout groups leave alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>
/// The root of a drawn UI tree. A canvas with no canvas above it covers the screen (sized by its
/// <see cref="CanvasScaler"/>); a nested canvas is drawn with its parent unless it overrides sorting, in which case
/// it is drawn on its own at <see cref="SortingOrder"/> among all canvases (lower first, then hierarchy order).
/// </summary>
public sealed class Canvas : Behaviour
{
    [Serialized] private int m_SortingOrder;
    [Serialized] private bool m_OverrideSorting;

    internal CanvasScaler? _scaler;
    internal Canvas? _parentCanvas;
    internal int _registration;

    public int SortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = value;
    }

    public bool OverrideSorting
    {
        get => m_OverrideSorting;
        set => m_OverrideSorting = value;
    }

    /// <summary>Canvas units to screen pixels (the root canvas's scaler decides it).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no live canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The order this canvas is drawn at: its own when it is a root or overrides, else its parent's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            var c = this;
            while (!c.m_OverrideSorting && c.FindParentCanvas() is { } p) c = p;
            return c.m_SortingOrder;
        }
    }

    /// <summary>
    /// A new screen root: an object with a canvas, a scaler (720 x 1280 reference), a raycaster and, when the runtime
    /// has none yet, the event system.
    /// </summary>
    public static Canvas CreateScreenRoot(string name = "UIRoot", int sortingOrder = 0)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        o.AddComponent<CanvasScaler>();
        o.AddComponent<GraphicRaycaster>();
        if (UISystem.Current.EventSystem is null) o.AddComponent<EventSystem>();
        return canvas;
    }

    /// <summary>Runs the scalers and layout now, so sizes read next are up to date.</summary>
    public static void ForceUpdateCanvases() => UISystem.Current.PrepareFrame();

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t is RectTransform rt && rt._canvas is { } c && c.IsActiveAndEnabled) return c;
        return null;
    }

    // The node knows its canvas for as long as the canvas exists: a disabled canvas hides its subtree.
    protected internal override void OnCreate()
    {
        if (Transform is RectTransform rt) rt._canvas = this;
        else Logging.EngineLog.Error($"Canvas on {Name} needs a RectTransform (create the object with typeof(RectTransform)); it draws nothing.");
    }

    protected internal override void OnDestroy()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt._canvas, this)) rt._canvas = null;
    }

    protected internal override void OnEnable()
    {
        if (Transform is RectTransform) UISystem.Current.AddCanvas(this);
    }

    protected internal override void OnDisable() => UISystem.Current.RemoveCanvas(this);
}

/*
 * Wraps one scene object as an overlay element and routes state, entity id and some of the hiding
 * to the first child widget of its kind. SetWorldPosition only stores a point for WorldPosition,
 * while SetAnchoredPosition moves the rect. OnDropShow runs the fall as a routine over several
 * frames and reports the landing from its end.
 */
using System.Collections;
using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace TamselFramework;

/// <summary>
/// The general world-space element: the scene object, its kind and the kind's inner widget found among the
/// object's children (any kind without one is a plain drop, shown and hidden as a whole).
/// </summary>
public class DropItem : IDropItem
{
    public const float DropSeconds = 0.4f;
    public const float DropHeight = 60f;

    private Vector2 _worldPosition;

    public DropItem(SceneObject obj, DropUIKind kind)
    {
        Object = obj;
        Kind = kind;
        Rect = obj.Transform as RectTransform;
        foreach (var w in obj.GetComponentsInChildren<IDropItemWidget>(includeInactive: true))
        {
            if (w.WidgetKind != kind) continue;
            Widget = w;
            break;
        }
    }

    public SceneObject Object { get; }
    public RectTransform? Rect { get; }
    public IDropItemWidget? Widget { get; }

    public int EntityId => Widget?.EntityId ?? 0;
    public Transform Root => Object.Transform;
    public DropUIKind Kind { get; }
    public virtual Vector2 WorldPosition => _worldPosition;

    public void SetWorldPosition(Vector2 point) => _worldPosition = point;
    public void SetVisible(bool visible) => Object.SetActive(visible);

    public void SetAnchoredPosition(Vector2 point)
    {
        if (Rect is not null) Rect.AnchoredPosition = point;
    }

    public virtual void Hide()
    {
        // These two kinds hide through their widget and leave the object active; without a widget
        // they are deactivated like the rest.
        if (Widget is not null && Kind is DropUIKind.ResurrectionBar or DropUIKind.PopupText)
        {
            Widget.HideWidget();
            return;
        }
        Widget?.SetState(-1);
        Object.SetActive(false);
    }

    public virtual void Reset() { }

    public void Destroy() => SceneObject.Destroy(Object);

    public void SetState(int state) => Widget?.SetState(state);

    /// <summary>Drops the element from a little above its place onto it, then reports where it landed.</summary>
    public virtual void OnDropShow(Action<Vector3>? landed)
    {
        // With nothing to animate the callback runs at once, before this method returns.
        if (Rect is null || !Object.ActiveInHierarchy)
        {
            landed?.Invoke(Object.Transform.Position);
            return;
        }
        Engine.EngineRuntime.Current.Routines.Start(null, Drop(Rect, landed));
    }

    private static IEnumerator Drop(RectTransform rt, Action<Vector3>? landed)
    {
        var end = rt.AnchoredPosition;
        var start = end + new Vector2(0f, DropHeight);
        for (var t = 0f; t < DropSeconds; t += Engine.Timing.Time.DeltaTime)
        {
            // The element can be destroyed between frames; the routine then ends without calling
            // landed.
            if (!EngineObject.IsAlive(rt)) yield break;
            var k = t / DropSeconds;
            // Squaring k makes the fall speed up: at 0.2 s k is 0.5, a quarter of the way, still
            // 45 above the end.
            rt.AnchoredPosition = Vector2.Lerp(start, end, k * k);
            yield return null;
        }
        if (!EngineObject.IsAlive(rt)) yield break;
        // The loop's last step falls short of the end, so the exact place is set here before it is
        // reported.
        rt.AnchoredPosition = end;
        landed?.Invoke(rt.Position);
    }
}

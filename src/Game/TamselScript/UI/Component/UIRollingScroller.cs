using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A vertical <see cref="UIScroller"/> for feeds that grow at the end: a new entry makes the list follow it unless
/// the player is dragging or has scrolled far back, in which case <see cref="OnHaveNewMsg"/> tells the owner where
/// the end now is. Put it on the scroll view's object so that it hears the drags.
/// </summary>
public class UIRollingScroller : UIScroller, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float FollowSeconds = 0.5f;
    /// <summary>How far back (in viewports) the list still follows a new entry.</summary>
    public const float FollowReach = 0.9f;

    private float _initialContentHeight;
    private bool _dragging;

    /// <summary>Something new arrived while the list stayed put; the point is where the content would go to show it.</summary>
    public Action<Vector3>? OnHaveNewMsg;
    /// <summary>The list moved to its end.</summary>
    public Action? OnNewPos;

    public float InitialContentHeight => _initialContentHeight;
    public bool Dragging => _dragging;

    protected override void OnCreate()
    {
        base.OnCreate();
        _initialContentHeight = Content?.Height ?? 0f;
    }

    public void OnBeginDrag(PointerEventData eventData) => _dragging = true;

    public void OnDrag(PointerEventData eventData) => _dragging = true;

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void SetCount(int count, bool force)
    {
        GameEntry.Log("number " + count + " viewCount " + ViewCount);
        if (ViewCount > count)
        {
            Clear();
            if (_initialContentHeight < (itemTemplate?.Height ?? 0f) * count) ScrollToEnd(force);
            return;
        }
        if (force)
        {
            Clear();
            SetCount(count);
        }
        ScrollToEnd(force);
    }

    public void ScrollToEnd(bool force)
    {
        var content = Content;
        if (content is null) return;
        var target = MathF.Floor(content.Height - _initialContentHeight);
        var end = new Vector3(0, target, 0);
        if (target - content.AnchoredPosition.Y < FollowReach * _initialContentHeight && !_dragging)
        {
            Tweens.Kill(content);
            Tweens.To(() => content.AnchoredPosition3D, v => { if (Engine.Objects.EngineObject.IsAlive(content)) content.AnchoredPosition3D = v; }, end, FollowSeconds)
                .SetTarget(content);
            OnNewPos?.Invoke();
        }
        else if (force)
        {
            content.AnchoredPosition3D = end;
            OnNewPos?.Invoke();
        }
        else
        {
            OnHaveNewMsg?.Invoke(end);
        }
    }
}

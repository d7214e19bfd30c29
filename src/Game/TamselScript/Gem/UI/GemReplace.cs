using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;

namespace TamselScript.Gem;

/// <summary>The floating card of a gem swap: it flies a gem to its anchor, or away to a point; tapping the empty place cancels.</summary>
public sealed class GemReplace : Behaviour
{
    public const float FlySeconds = 0.5f;

    [Serialized] public GemDetail? detail;
    [Serialized] public Transform? _anchor;
    [Serialized] public OnButtonPressed? _emptyPlace;

    public Action? OnCancle;

    protected override void OnCreate()
    {
        if (_emptyPlace is not null) _emptyPlace.OnBtnUp = _ => OnCancle?.Invoke();
    }

    /// <summary>Moves the card to (x, y); when it is there it hides and <paramref name="done"/> runs once.</summary>
    public void MoveTo(float x, float y, Action? done)
    {
        if (detail is null) return;
        var card = detail.Transform;
        card.TweenPosition(new Vector3(x, y, 0), FlySeconds).OnComplete(() =>
        {
            detail.SceneObject.SetActive(false);
            var once = done;
            done = null;
            once?.Invoke();
        });
    }

    public void ShowAtAnchor(int uid)
    {
        if (detail is null || _anchor is null) return;
        var local = _anchor.LocalPosition;
        detail.Transform.Position = new Vector3(local.X, local.Y, 0);
        Show(uid);
    }

    public void FlyToAnchor(int uid, float x, float y)
    {
        if (detail is null || _anchor is null) return;
        detail.Transform.Position = new Vector3(x, y, 0);
        Show(uid);
    }

    private void Show(int uid)
    {
        detail!.SetGemByUid(uid);
        detail.SceneObject.SetActive(true);
        detail.Transform.TweenLocalPosition(_anchor!.LocalPosition, FlySeconds);
    }
}

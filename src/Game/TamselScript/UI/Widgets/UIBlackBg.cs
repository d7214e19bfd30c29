using System.Numerics;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// A full-screen black cover with a rectangular hole: the hole's size is what stays visible and its anchored
/// position the centre. Closing it on a point and opening it again makes the iris of scene changes.
/// The black itself is drawn by the hole's four children, each anchored to one of its edges.
/// A new shrink or open stops the one still running, so the last request decides the final size; a shrink's
/// callback is never dropped with it, though: a map unload waits on it, and a lost one left the loading screen up
/// for good. A shrink stopped by an open calls back once the open is done; one stopped by another shrink calls
/// back with it; one stopped by a reset or the cover's end calls back at once.
/// </summary>
public class UIBlackBg : Engine.Objects.Behaviour
{
    public const float ShrinkFrom = 3000f;
    public const float ShrinkSeconds = 0.7f;
    public const float OpenSeconds = 0.5f;
    public const float ResetSize = 4000f;

    [Serialized] public CanvasGroup? content;
    [Serialized] public RectTransform? hole;

    private Tweener<Vector2>? _holeTween;

    /// <summary>Called when the cover has finished opening.</summary>
    public Action? OnClose { get; set; }

    public Vector2 HoleSize => hole?.SizeDelta ?? Vector2.Zero;

    /// <summary>The hole has shrunk to nothing and no shrink or open is running.</summary>
    public bool IsClosed => hole is not null && _holeTween is null && hole.SizeDelta.LengthSquared() < 1e-6f;

    /// <summary>Nothing dimmed: the hole is larger than any screen (a running shrink or open stops).</summary>
    public void Reset()
    {
        StopHoleTween();
        TakeWaiting()?.Invoke();
        if (hole is not null) hole.SizeDelta = new Vector2(ResetSize);
    }

    public void SetHolePosition(Vector2 point)
    {
        if (hole is not null) hole.AnchoredPosition = point;
    }

    public Vector2 HolePosition => hole?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>Narrows the hole onto the point; once it is there the content shows and the callback runs.</summary>
    public void ShrinkHoleTo(Vector2 position, Vector2 size, Action? callback)
    {
        if (hole is null) { callback?.Invoke(); return; }
        hole.SizeDelta = new Vector2(ShrinkFrom);
        SetContentAlpha(0f);
        hole.AnchoredPosition = position;
        var h = hole;
        StopHoleTween();
        // The stopped shrink's waiter is called back with this one.
        var waiting = TakeWaiting();
        _waiting = waiting + callback;
        _holeTween = Tweens.To(() => h.SizeDelta, v => h.SizeDelta = v, size, ShrinkSeconds).OnComplete(() =>
        {
            _holeTween = null;
            SetContentAlpha(1f);
            TakeWaiting()?.Invoke();
        });
    }

    // What the running (or stopped) shrinks still owe their callers.
    private Action? _waiting;

    private Action? TakeWaiting()
    {
        var w = _waiting;
        _waiting = null;
        return w;
    }

    /// <summary>Hides the content and widens the hole from nothing; when it is open the cover closes.</summary>
    public void OpenHole()
    {
        SetContentAlpha(0f);
        if (hole is null) { Close(); return; }
        hole.SizeDelta = Vector2.Zero;
        var h = hole;
        StopHoleTween();
        // A shrink stopped by this open still calls back: once the open is done.
        var waiting = TakeWaiting();
        _holeTween = Tweens.To(() => h.SizeDelta, v => h.SizeDelta = v, new Vector2(ShrinkFrom), OpenSeconds).OnComplete(() =>
        {
            _holeTween = null;
            waiting?.Invoke();
            Close();
        });
    }

    public void Close() => OnClose?.Invoke();

    /// <summary>Whether a shrink or an open is running.</summary>
    public bool IsAnimating => _holeTween is { IsActive: true };

    private void StopHoleTween()
    {
        _holeTween?.Kill();
        _holeTween = null;
    }

    protected override void OnDestroy()
    {
        StopHoleTween();
        TakeWaiting()?.Invoke();
    }

    private void SetContentAlpha(float alpha)
    {
        if (content is not null) content.Alpha = alpha;
    }
}

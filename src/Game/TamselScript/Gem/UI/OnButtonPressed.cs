using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.Gem;

/// <summary>
/// A press-and-release area: a press runs <see cref="OnBtnDown"/>; the release runs <see cref="OnBtnUp"/> with
/// true when the press lasted longer than the hold time (strictly). The popups use it as a tap-to-close area.
/// </summary>
public sealed class OnButtonPressed : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [Serialized] public float holdSeconds = 1f;

    public Action? OnBtnDown;
    public Action<bool>? OnBtnUp;

    private double _pressedAt = -1;

    /// <summary>Whether the area's image takes presses at all.</summary>
    public bool RaycastTarget
    {
        get => GetComponent<Image>()?.RaycastTarget ?? false;
        set
        {
            if (GetComponent<Image>() is { } image) image.RaycastTarget = value;
        }
    }

    // The clock's own double: a float time loses the hold's precision after a long session.
    private static double Now => Engine.EngineRuntime.Current.Clock.UnscaledTime;

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressedAt = Now;
        OnBtnDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pressedAt < 0) return;
        var held = Now - _pressedAt;
        _pressedAt = -1;
        OnBtnUp?.Invoke(held > holdSeconds);
    }
}

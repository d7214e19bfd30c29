using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// A toggle whose click can be blocked (a feature still locked: the blocked action runs, the state stays) or
/// intercepted (a confirmation first: the interceptor gets the toggle's own click as a continuation and may run
/// it later or never).
/// </summary>
public class ToggleEx : Toggle
{
    private bool _canToggle = true;
    private Action? _blockedClick;
    private Action? _click;
    private Action<Action>? _interceptor;

    public bool CanToggle => _canToggle;

    public void SetCanToggle(bool canToggle) => _canToggle = canToggle;
    public void SetBlockedClickAction(Action? action) => _blockedClick = action;
    public void SetClickAction(Action? action) => _click = action;
    public void SetClickInterceptor(Action<Action>? interceptor) => _interceptor = interceptor;

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!_canToggle)
        {
            _blockedClick?.Invoke();
            return;
        }
        if (_interceptor is { } intercept)
        {
            intercept(() => base.OnPointerClick(eventData));
            return;
        }
        _click?.Invoke();
        base.OnPointerClick(eventData);
    }
}

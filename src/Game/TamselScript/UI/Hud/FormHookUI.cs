using Engine;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A HUD overlay with a click catcher: it keeps the catcher off, and when a camera focus move ends it releases the
/// hook 1.2 s later for the top bar and the camera manager.
/// </summary>
public class FormHookUI : UIFormBase
{
    public const int HookDisable = 3;
    public const int HookFocusEnded = 2;
    public const float ResumeDelay = 1.2f;

    [Serialized] public Button? btnClick;
    [Serialized] public Image? imgRaycastTarget;

    private readonly OnActionHandler _onHook;
    private CommonEvent? _listening;
    // The release asked for at a focus move's end, kept: a pan's end makes no routine.
    private readonly Action _resume;
    private CommonEvent? _resumeBus;

    public FormHookUI()
    {
        _onHook = OnHook;
        _resume = () => _resumeBus?.DispatchNoParam(CommonEventDefine.HookUI_ResumeEvent);
    }

    /// <summary>The event bus the overlay listens on; the event manager's unless set.</summary>
    public static CommonEvent? EventBus { get; set; }

    private static CommonEvent? Bus => EventBus ?? GameEntry.Event?.CommonEvent;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        DisableCatcher();
    }

    public override void OnShown()
    {
        base.OnShown();
        if (_listening is not null) return;
        _listening = Bus;
        _listening?.AddListener(CommonEventDefine.HookUI_HookEvent, _onHook);
    }

    public override void OnHidden()
    {
        _listening?.RemoveListener(CommonEventDefine.HookUI_HookEvent, _onHook);
        _listening = null;
        base.OnHidden();
    }

    public void DisableCatcher()
    {
        if (imgRaycastTarget is not null) imgRaycastTarget.RaycastTarget = false;
        if (btnClick is not null) btnClick.Interactable = false;
    }

    private void OnHook(object? parameter)
    {
        switch (parameter)
        {
            case HookDisable:
                DisableCatcher();
                break;
            case HookFocusEnded:
                // not tied to the overlay: a resume already asked for fires even if the overlay hides meanwhile
                _resumeBus = Bus;
                EngineRuntime.Current.Routines.AfterSeconds(ResumeDelay, _resume);
                break;
        }
    }
}

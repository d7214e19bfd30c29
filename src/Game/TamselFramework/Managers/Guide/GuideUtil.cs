using Main;
using Engine.Objects;
using Engine.UI;
using R3;
using TamselScript.AnalyticsModule;
using TamselScript.UI;

namespace TamselFramework;

/// <summary>
/// The guide scripts' toolbox: highlights through the overlay, guide lines, and one-shot waits for a button, an
/// animated button, a toggle or a bus event. Every wait belongs to the run that was current when it was made: it
/// advances only that run, and the run's end disposes it.
/// </summary>
public static class GuideUtil
{
    public const float ExtraSize = 80f;

    /// <summary>The guide lines the scripts show (Sys_StringId ids).</summary>
    public static readonly int[] GuideLineIds =
    {
        22014, 22021, 22022, 22023, 22015, 22016, 22017, 22033, 22034, 22035, 22036, 22037, 22006, 22007, 22041, 22042,
        22043, 22054, 22055, 22056, 22057, 22058, 22059, 22064, 22093, 22094, 22097,
    };

    private static GuideManager? Manager => GuideManager.Instance;
    private static GuideGroup? CurrentRun => Manager?.RunningGroup is { IsRunning: true } run ? run : null;

    public static void HighlightTarget(RectTransform? target, Action? settled = null, float extraWidth = ExtraSize, float extraHeight = ExtraSize) =>
        Manager?.Overlay.SetTarget(target, settled, extraWidth, extraHeight);

    public static void ClearTarget() => Manager?.Overlay.ClearTarget();

    public static void SetMaskAlpha(float alpha) => Manager?.Overlay.SetMaskAlpha(alpha);

    public static void HideGuideText() => Manager?.Overlay.HideText();

    /// <summary>Shows a guide line; the step ends when the full-screen next button is pressed.</summary>
    public static void ShowGuideText(int textId, int speakerIconId, bool middle = false)
    {
        if (Manager is not { } manager || CurrentRun is not { } run) return;
        var next = manager.Overlay.ShowText(textId, speakerIconId, middle);
        if (next is null)
        {
            GameEntry.LogError(LogCategory.Guide, "the guide form cannot open; the guide stops");
            manager.StopGuide();
            return;
        }
        CheckBtnNext(next, HideGuideText);
        // A run that ends while its line shows takes the line with it: the full-screen button would block the screen.
        run.OnEnd(HideGuideText);
    }

    /// <summary>Advances on the button's next click; a missing button stops the guide, a destroyed one stops it a frame later.</summary>
    public static void CheckBtnNext(Button? button, Action? next)
    {
        if (CurrentRun is not { } run) return;
        if (button is null || !EngineObject.IsAlive(button))
        {
            StopFor(run, "the button to press is missing");
            return;
        }
        var waiting = true;
        Action? onClick = null;
        onClick = () =>
        {
            if (!waiting) return;
            waiting = false;
            button.OnClick.RemoveListener(onClick!);
            next?.Invoke();
            run.Advance();
        };
        button.OnClick.AddListener(onClick);
        run.OnEnd(() =>
        {
            waiting = false;
            if (EngineObject.IsAlive(button)) button.OnClick.RemoveListener(onClick);
        });
        run.Manager.StopWhenDestroyed(run, button.SceneObject, () => waiting);
    }

    /// <summary>Advances on the animated button's next click pulse.</summary>
    public static void WaitAnimButtonClick(UIAnimButton? button, Action? action)
    {
        if (CurrentRun is not { } run) return;
        if (button is null || !EngineObject.IsAlive(button))
        {
            StopFor(run, "the animated button to press is missing");
            return;
        }
        var waiting = true;
        run.AdvanceWhen(button.OnClickObserver, static pressed => pressed, () =>
        {
            waiting = false;
            action?.Invoke();
        });
        run.OnEnd(() => waiting = false);
        run.Manager.StopWhenDestroyed(run, button.SceneObject, () => waiting);
    }

    /// <summary>Advances once the toggle holds <paramref name="value"/> (at once when it already does).</summary>
    public static void WaitToggleValue(Toggle? toggle, bool value, Action? action)
    {
        if (CurrentRun is not { } run) return;
        if (toggle is null || !EngineObject.IsAlive(toggle))
        {
            StopFor(run, "the toggle is missing");
            return;
        }
        if (toggle.IsOn == value)
        {
            action?.Invoke();
            run.Advance();
            return;
        }
        var waiting = true;
        Action<bool>? onChange = null;
        onChange = v =>
        {
            if (!waiting || v != value) return;
            waiting = false;
            toggle.OnValueChanged.RemoveListener(onChange!);
            action?.Invoke();
            run.Advance();
        };
        toggle.OnValueChanged.AddListener(onChange);
        run.OnEnd(() =>
        {
            waiting = false;
            if (EngineObject.IsAlive(toggle)) toggle.OnValueChanged.RemoveListener(onChange);
        });
    }

    /// <summary>Advances when <paramref name="key"/> is dispatched on the common bus.</summary>
    public static void WaitEvent(string key)
    {
        if (CurrentRun is not { } run) return;
        var bus = run.Manager.Bus;
        OnActionHandler? handler = null;
        handler = _ =>
        {
            bus.RemoveListener(key, handler);
            run.Advance();
        };
        bus.AddListener(key, handler);
        run.OnEnd(() => bus.RemoveListener(key, handler));
    }

    /// <summary>The step report: the guide's name, the step number and the step count.</summary>
    public static void Report(GuideId guide, int step, int total)
    {
        if (GameEntry.Analytics is not { } analytics) return;
        analytics.SetParam(AnalyticsProperty.GUIDE_NAME, guide.ToString());
        analytics.SetParam(AnalyticsProperty.GUIDE_STEP_CURRENT, step);
        analytics.SetParam(AnalyticsProperty.GUIDE_STEP_TOTAL, total);
        analytics.SendEvent(AnalyticsEvent.GUIDE_PERFORM);
    }

    private static void StopFor(GuideGroup run, string why)
    {
        GameEntry.LogInfo(LogCategory.Guide, "guide {0}: {1}; it stops", run.Id, why);
        if (ReferenceEquals(run.Manager.RunningGroup, run)) run.Manager.StopGuide();
    }
}

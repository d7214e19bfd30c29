using Engine.Objects;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// The desktop's Esc: it presses the close (or cancel) button of the form drawn on top, as a click on it would, so
/// the form's own closing runs; a popup closed by a tap area (named for closing) gets that tap, and keeps its own lock
/// on it; a form with no such button (a result, a cut-scene, a guide step) stays. With only the
/// HUD showing (its More panel folded first), or a top form with no way out, it asks whether to quit; Esc on that question cancels it.
/// </summary>
public static class BackKey
{
    public const int QuitQuestionTextId = 55003;

    /// <summary>What one press did: closed a form, asked to quit, or nothing (no form could ask).</summary>
    public enum Outcome { ClosedForm, AskedToQuit, NoQuestion }

    public static Outcome Press(UIManager ui, Action quit)
    {
        var top = TopForm(ui);
        // The question itself: Esc means no.
        if (top is FormCommonWindow { Asking: QuitQuestionTextId } question)
        {
            question.Close();
            return Outcome.ClosedForm;
        }
        if (top is not null && CloseButton(top) is { } close && Click(close))
        {
            Engine.Logging.EngineLog.Info($"Esc closed {top.GetType().Name}");
            return Outcome.ClosedForm;
        }
        // A locked tap area ignores the press, and the popup stays without a quit question over it.
        if (top is not null && CloseArea(top) is { } area)
        {
            area.OnBtnUp?.Invoke(false);
            Engine.Logging.EngineLog.Info($"Esc tapped the close area of {top.GetType().Name}");
            return Outcome.ClosedForm;
        }
        // The hub's open More panel is the HUD's own, not a form: Esc folds it as a tap outside it would.
        if (top is null && ui.GetForm<FormTopBar>(nameof(FormTopBar)) is { GatherShown: true } bar)
        {
            bar.ToggleGather();
            Engine.Logging.EngineLog.Info("Esc folded the More panel");
            return Outcome.ClosedForm;
        }
        // Before the forms can show (the boot), there is no one to ask.
        if (FormCommonWindow.Show(QuitQuestionTextId, quit, null) is null) return Outcome.NoQuestion;
        Engine.Logging.EngineLog.Info("Esc asks whether to quit");
        return Outcome.AskedToQuit;
    }

    /// <summary>The open form beyond the HUD drawn over the others; none with only the HUD showing.</summary>
    public static UIBase? TopForm(UIManager ui)
    {
        UIBase? top = null;
        var topOrder = int.MinValue;
        var forms = ui.OpenForms;
        for (var i = 0; i < forms.Count; i++)
        {
            var form = forms[i];
            if (UIManager.BaseFormIds.Contains(form.FormId) || !EngineObject.IsAlive(form) || !form.IsActive() || !form.SceneObject.ActiveInHierarchy) continue;
            var order = form.FormCanvas?.SortingOrder ?? 0;
            // The later of two forms at one order opened over the other.
            if (order >= topOrder) (top, topOrder) = (form, order);
        }
        return top;
    }

    /// <summary>The form's own way out: a shown, usable button named for closing or cancelling.</summary>
    public static Button? CloseButton(UIBase form) => Find(form.Transform);

    /// <summary>The form's tap-to-close area: a shown press area named for closing.</summary>
    public static Gem.OnButtonPressed? CloseArea(UIBase form)
    {
        foreach (var area in form.SceneObject.GetComponentsInChildren<Gem.OnButtonPressed>())
            if (area.IsActiveAndEnabled && area.SceneObject.Name.Contains("close", StringComparison.OrdinalIgnoreCase)) return area;
        return null;
    }

    private static Button? Find(Transform t)
    {
        if (!t.SceneObject.ActiveSelf) return null;
        var name = t.SceneObject.Name;
        if ((name.Contains("close", StringComparison.OrdinalIgnoreCase) || name.Contains("cancel", StringComparison.OrdinalIgnoreCase))
            && t.SceneObject.GetComponent<Button>() is { } button && button.IsActiveAndEnabled && button.IsInteractable())
            return button;
        for (var i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i)) is { } found) return found;
        return null;
    }

    private static bool Click(Button button)
    {
        button.OnClick.Invoke();
        return true;
    }
}

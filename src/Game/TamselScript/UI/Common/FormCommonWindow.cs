using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// A confirm and cancel window with a localized title. Confirm runs its action, then closes; cancel closes first and
/// then runs its action, so a cancel action that opens a new window gets a fresh one.
/// </summary>
public class FormCommonWindow : UIFormBase
{
    [Serialized] public UIAnimButton? _dialogConfirm;
    [Serialized] public UIAnimButton? _dialogCancel;
    [Serialized] public Label? _title;

    private Action? confirmActon;
    private Action? cancelAction;

    public static FormCommonWindow? Show(int titleTextId, Action? confirm, Action? cancel)
    {
        var form = GameEntry.UI?.OpenFormByName(nameof(FormCommonWindow)) as FormCommonWindow;
        if (form is null) return null;
        form.Asking = titleTextId;
        form.confirmActon = confirm;
        form.cancelAction = cancel;
        if (form._title is not null) form._title.Text = UIExtension.GetString(titleTextId);
        form.HideCancel(false);
        return form;
    }

    public override void BindComponents()
    {
        base.BindComponents();
        _dialogConfirm?.SetClickAction(() => { confirmActon?.Invoke(); Close(); });
        _dialogCancel?.SetClickAction(() => { var action = cancelAction; Close(); action?.Invoke(); });
    }

    /// <summary>The text id of the question shown.</summary>
    public int Asking { get; private set; }

    // Esc's quit question stays over a popup the game opens while it waits (a draw's new hero, a prize).
    public override bool KeepsOnTop => Asking == BackKey.QuitQuestionTextId;

    public void HideCancel(bool hide) => _dialogCancel?.SceneObject.SetActive(!hide);
}

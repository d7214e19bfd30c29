/*
 * Keeps the caller's two actions in fields that the button listeners read at click time.
 * BindComponents attaches those listeners, and SetContent later replaces texts, visible buttons
 * and actions without rebinding anything.
 */
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>A title and a message with OK, or with OK and Cancel; either button runs its action and closes the dialog.</summary>
public class FormDialog : UIFormBase
{
    [Serialized] public Label? lblTitle;
    [Serialized] public Label? lblMessage;
    [Serialized] public Button? btnOK;
    [Serialized] public Button? btnCancel;

    private Action? _confirm;
    private Action? _cancel;

    public override void BindComponents()
    {
        base.BindComponents();
        // Close comes after the action, so new content the action sets on this same dialog is
        // closed with it.
        btnOK?.OnClick.AddListener(() => { _confirm?.Invoke(); Close(); });
        btnCancel?.OnClick.AddListener(() => { _cancel?.Invoke(); Close(); });
    }

    public void SetContent(string message, string title, DialogFormType type, Action? confirm, Action? cancel)
    {
        if (lblTitle is not null) lblTitle.Text = title;
        if (lblMessage is not null) lblMessage.Text = message;
        switch (type)
        {
            case DialogFormType.AffirmAndCancel:
                btnOK?.SceneObject.SetActive(true);
                btnCancel?.SceneObject.SetActive(true);
                break;
            case DialogFormType.Affirm:
                btnOK?.SceneObject.SetActive(true);
                btnCancel?.SceneObject.SetActive(false);
                break;
        }
        // Assigned even when null, so an action left from earlier content cannot run on the next
        // click.
        _confirm = confirm;
        _cancel = cancel;
    }
}

/*
 * Asks a question whose shown buttons run the caller's actions. SetTipText looks up the text and
 * passes it to SetText, while SetLayout chooses the visible buttons and wires them through Bind.
 * The actions live only in the click listeners, so each new question needs its own SetLayout call.
 */
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>A localized question with yes on the left and no on the right, or one middle button.</summary>
public class FormChoosenTips : UIFormBase
{
    [Serialized] public Button? LeftButton;
    [Serialized] public Button? MiddleButton;
    [Serialized] public Button? RightButton;
    [Serialized] public Label? TxtShownTips;

    public void SetTipText(int textId) => SetText(UIExtension.GetString(textId));

    public void SetText(string text)
    {
        if (TxtShownTips is not null) TxtShownTips.Text = text;
    }

    public void SetLayout(ChoiceLayout layout, Action? yes, Action? no)
    {
        // Bind adds a listener on each call, so without this clearing a click would also run the
        // previous question's action.
        LeftButton?.OnClick.RemoveAllListeners();
        MiddleButton?.OnClick.RemoveAllListeners();
        RightButton?.OnClick.RemoveAllListeners();
        var two = layout == ChoiceLayout.LeftYesRightNo;
        var middle = layout is ChoiceLayout.MiddleYes or ChoiceLayout.MiddleNo;
        LeftButton?.SceneObject.SetActive(two);
        RightButton?.SceneObject.SetActive(two);
        MiddleButton?.SceneObject.SetActive(middle);
        if (two)
        {
            Bind(LeftButton, yes);
            Bind(RightButton, no);
        }
        else if (middle)
        {
            // Both middle layouts run the first action.
            Bind(MiddleButton, yes);
        }
    }

    /// <summary>
    /// The action runs before Close; a null action just closes the form.
    /// </summary>
    private void Bind(Button? button, Action? action) => button?.OnClick.AddListener(() => { action?.Invoke(); Close(); });
}

using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>The server-error notice: a localized text and one OK button, drawn above its siblings.</summary>
public class FormChoosenTips_Network : UIFormBase
{
    [Serialized] public Button? MiddleButton;
    [Serialized] public Label? TxtShownTips;

    public void SetTipText(int textId)
    {
        if (TxtShownTips is not null) TxtShownTips.Text = UIExtension.GetString(textId);
    }

    /// <summary>A text whose "{0}" says what happened (a server's answer, a missing setting).</summary>
    public void SetTipText(int textId, string argument)
    {
        if (TxtShownTips is not null) TxtShownTips.Text = UIExtension.GetString(textId).Replace("{0}", argument, StringComparison.Ordinal);
    }

    /// <summary>The text shown (empty without a text label).</summary>
    public string TipText => TxtShownTips?.Text ?? "";

    public void SetConfirm(Action? ok)
    {
        if (MiddleButton is null) return;
        MiddleButton.Enabled = true;
        MiddleButton.OnClick.RemoveAllListeners();
        MiddleButton.SceneObject.SetActive(true);
        MiddleButton.OnClick.AddListener(() => { ok?.Invoke(); Close(); });
        Transform.SetAsLastSibling();
    }
}

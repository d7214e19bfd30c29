using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>One row of the language list: the language's own name and a confirm button, greyed on the current one.</summary>
public class FormLanguageCellView : RecyclingCellView
{
    [Serialized] public Label? txtName;
    [Serialized] public UIAnimButton? btnConfirm;
    [Serialized] public Label? txtConfirm;

    /// <summary>"Choose", in the current language: the list reloads its rows when the language changes.</summary>
    public const int ConfirmStringId = 30312;

    public Language Language { get; private set; }
    public bool IsCurrent { get; private set; }

    public void SetLanguage(int index, bool current)
    {
        Language = (Language)index;
        IsCurrent = current;
        if (txtName is not null) txtName.Text = LocalizationManager.GetLanguageDisplayName(Language);
        if (txtConfirm is not null) txtConfirm.Text = UIExtension.GetString(ConfirmStringId);
        if (btnConfirm is null) return;
        btnConfirm.SetGrayed(current);
        btnConfirm.SetInteractable(!current);
        btnConfirm.SetClickAction(current ? null : () => GameEntry.SetLanguage(Language));
    }
}

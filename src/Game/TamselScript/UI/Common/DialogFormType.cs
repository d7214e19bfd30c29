/*
 * Tells FormDialog.SetContent whether the cancel button shows beside OK.
 */
namespace TamselScript.UI;

public enum DialogFormType { Affirm = 0, AffirmAndCancel = 1 }

namespace TamselScript.UI;

/// <summary>The button layout of the choice dialog.</summary>
public enum ChoiceLayout { LeftYesRightNo = 0, MiddleYes = 1, MiddleNo = 2 }

/*
 * Selects whether a UIToggle's graphics change instantly or fade.
 */
namespace TamselScript.UI;

public enum UIToggleTransition { None = 0, Fade = 1 }

namespace TamselScript.UI;

/// <summary>The second form of the back-stack pair.</summary>
public class FormDevStackB : FormDevScreen { }

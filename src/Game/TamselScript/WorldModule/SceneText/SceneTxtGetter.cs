namespace TamselScript.WorldModule.SceneText;

/// <summary>A label's text, by config id.</summary>
public delegate string? SceneTxtGetter(int configId);

using System.Numerics;

namespace TamselScript.WorldModule.SceneText;

/// <summary>A title's text id and its offset, by config id.</summary>
public delegate (int TextId, Vector2 Offset) SceneTitleDataGetter(int configId);

namespace Engine.Scenes;

/// <summary>How a loaded scene joins the others.</summary>
public enum LoadSceneMode
{
    /// <summary>The loaded scene replaces every other scene (the kept-across-loads one stays).</summary>
    Single,
    /// <summary>The loaded scene is added beside the scenes already loaded.</summary>
    Additive,
}

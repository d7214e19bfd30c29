using Engine.Objects;
using Engine.UI;

namespace TamselFramework;

/// <summary>An image whose sprite path is a localization key: at start it loads the sprite the key names.</summary>
public sealed class TamselImage : Behaviour
{
    /// <summary>The key of the sprite path, set in the scene.</summary>
    public string m_Localization = "";

    protected override void OnStart()
    {
        if (GameEntry.Localization is not { } localization) return;
        // An empty path (no text for the key) loads nothing and leaves the image as it is.
        SceneObjectUtil.AutoLoadSprite(GetComponent<Image>(), localization.GetString(m_Localization), nativeSize: false);
    }
}

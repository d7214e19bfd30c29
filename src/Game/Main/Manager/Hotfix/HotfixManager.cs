using Engine.Objects;
using Engine.Serialization;

namespace Main;

/// <summary>Turns the boot scene into the running game: creates the framework root from its template.</summary>
public sealed class HotfixManager
{
    public const string CommonBundlePath = "game/download0/common.assetbundle";
    /// <summary>The framework root's template in the shipped content.</summary>
    public const string FrameworkRootAsset = "framework/GameEntry.template.json";

    /// <summary>Creates the framework root; its creation step has run when this returns.</summary>
    public void LaunchFramework()
    {
        var template = LoadFrameworkRootTemplate();
        if (template is null)
        {
            MainEntry.LogError(BootLogCategory.Framework, "AB包为空");
            return;
        }
        SceneObject.Instantiate(template);
    }

    /// <summary>
    /// The one place the root template is read. Until the bundle loader lands it comes from the shipped content
    /// folder; then it is loaded from the common bundle here.
    /// </summary>
    internal static Template? LoadFrameworkRootTemplate()
    {
        try
        {
            return new ContentAssets().Load<Template>(FrameworkRootAsset);
        }
        catch (DocumentException e)
        {
            MainEntry.LogError(BootLogCategory.Framework, "framework root template {0}: {1}", FrameworkRootAsset, e.Message);
            return null;
        }
    }

    public void ReportUnchanged(string address, Action<string>? callback) => callback?.Invoke(address);
}

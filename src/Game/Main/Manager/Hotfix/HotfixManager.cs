using Engine.Assets.Bundles;
using Engine.Objects;
using Engine.Platform;
using Engine.Serialization;

namespace Main;

/// <summary>Turns the boot scene into the running game: creates the framework root from its template.</summary>
public sealed class HotfixManager
{
    public const string CommonBundlePath = ConstDefine.CommonBundle;
    /// <summary>The framework root's template inside the common bundle.</summary>
    public const string FrameworkRootAsset = ConstDefine.FrameworkRootAsset;

    private AssetBundle? m_AssetBundle;

    /// <summary>
    /// Creates the framework root from the common bundle of the shipped content; its creation step has run when this
    /// returns. The bundle is unloaded afterwards: what was made from it stays alive.
    /// </summary>
    public void LaunchFramework()
    {
        var path = Path.GetFullPath(Path.Combine(Application.ContentPath, CommonBundlePath));
        m_AssetBundle = AssetBundle.LoadFromFile(path);
        if (m_AssetBundle is null)
        {
            MainEntry.LogError(BootLogCategory.Framework, "AB包为空");
            // Without the framework root nothing else of the start-up runs: this is the only place that can say so.
            StartupStop.Stop($"The game file {path} is {(File.Exists(path) ? "damaged" : "missing")}. {StartupStop.ReinstallHint}", logged: true);
            return;
        }
        try
        {
            var template = LoadFrameworkRootTemplate(m_AssetBundle);
            if (template is null)
            {
                MainEntry.LogError(BootLogCategory.Framework, "the common bundle has no framework root template {0}", FrameworkRootAsset);
                StartupStop.Stop($"The game file {path} is damaged: it has no {FrameworkRootAsset}. {StartupStop.ReinstallHint}", logged: true);
            }
            else
                SceneObject.Instantiate(template);
        }
        finally
        {
            m_AssetBundle.Unload();
            m_AssetBundle = null;
        }
    }

    /// <summary>The one place the root template is read: the template asset of the loaded common bundle.</summary>
    internal static Template? LoadFrameworkRootTemplate(AssetBundle commonBundle) => commonBundle.LoadAsset<Template>(FrameworkRootAsset);

    public void ReportUnchanged(string address, Action<string>? callback) => callback?.Invoke(address);

    /// <summary>The largest bundle a web launch accepts.</summary>
    public const long MaxDownloadBytes = 256L * 1024 * 1024;

    /// <summary>
    /// The framework root from a common bundle at a web address, one step per frame (the caller runs it as a frame
    /// routine). Only http and https addresses are fetched. The bundle stays loaded.
    /// </summary>
    public System.Collections.IEnumerator LaunchFrameworkFromUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            MainEntry.LogError(BootLogCategory.Framework, "not a web address for the framework bundle: {0}", address);
            yield break;
        }
        using var request = Engine.Networking.WebRequest.Get(uri.AbsoluteUri);
        request.MaxBodyBytes = MaxDownloadBytes;
        request.Send();
        while (!request.IsDone)
        {
            Engine.Logging.EngineLog.Info(request.DownloadProgress.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }
        var bundle = request.Result == Engine.Networking.WebRequestResult.Success ? AssetBundle.LoadFromMemory(request.Data) : null;
        if (bundle is null)
        {
            MainEntry.LogError(BootLogCategory.Framework, "AB包为空");
            yield break;
        }
        m_AssetBundle = bundle;
        if (LoadFrameworkRootTemplate(bundle) is not { } template)
        {
            MainEntry.LogError(BootLogCategory.Framework, "the common bundle has no framework root template {0}", FrameworkRootAsset);
            yield break;
        }
        SceneObject.Instantiate(template);
        Engine.Logging.EngineLog.Info("成功");
    }
}

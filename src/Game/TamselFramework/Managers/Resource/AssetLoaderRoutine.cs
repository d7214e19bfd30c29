/*
 * Wraps one engine asset request and polls it once per frame. ResourceLoaderManager makes a
 * routine for a queued load, sets its callbacks before the request starts, and drives OnUpdate
 * until the request is done; the completion callback then lets the asset queue move on.
 */
using Engine.Assets;
using Engine.Assets.Bundles;
using Main;

namespace TamselFramework;

/// <summary>Loads one named asset from a loaded bundle; the asset (or null) reaches onComplete from <see cref="OnUpdate"/>.</summary>
public sealed class AssetLoaderRoutine
{
    private AssetBundleRequest? m_Request;
    private string m_AssetName = "";
    private Action<float>? m_OnProgress;
    private Action<Asset?>? m_OnComplete;

    internal void SetCallbacks(Action<float>? onProgress, Action<Asset?>? onComplete)
    {
        m_OnProgress = onProgress;
        m_OnComplete = onComplete;
    }

    public void LoadAssetAsync(string assetName, AssetBundle bundle)
    {
        m_AssetName = assetName;
        m_Request = bundle.LoadAssetAsync(assetName);
    }

    public void OnUpdate()
    {
        if (m_Request is null) return;
        if (!m_Request.IsDone)
        {
            m_OnProgress?.Invoke(m_Request.Progress);
            return;
        }
        var asset = m_Request.Asset;
        // Request and callback are cleared before the call, so the result is delivered once and
        // later updates return at the null check.
        m_Request = null;
        if (asset is null) ContentLog.Error(ContentLog.Resource, $"资源=>{m_AssetName} 加载失败");
        var done = m_OnComplete;
        m_OnComplete = null;
        done?.Invoke(asset);
    }

    public void Reset() => m_Request = null;
}

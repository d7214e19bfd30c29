using System.Collections;
using Engine.Routines;

namespace Engine.Assets.Bundles;

/// <summary>An asset loading from a bundle; done on a later frame, with <see cref="Asset"/> null when there was none.</summary>
public sealed class AssetBundleRequest : IAsyncOperation
{
    internal AssetBundleRequest(AssetBundle bundle, string name, Type? type)
    {
        Name = name;
        EngineRuntime.Current.Routines.Start(null, Run(bundle, type));
    }

    public string Name { get; }
    public Asset? Asset { get; private set; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    private IEnumerator Run(AssetBundle bundle, Type? type)
    {
        yield return null;
        Asset = bundle.LoadAsset(Name, type);
        IsDone = true;
    }
}

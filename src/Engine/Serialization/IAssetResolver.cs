using Engine.Assets;

namespace Engine.Serialization;

/// <summary>Finds an asset by path for a document's asset references.</summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/>, or null when there is none.</summary>
    Asset? Resolve(string path, Type type);
}

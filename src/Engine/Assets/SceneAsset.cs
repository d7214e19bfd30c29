using Engine.Scenes;
using Engine.Serialization;

namespace Engine.Assets;

/// <summary>A scene stored in a bundle: its document, and the assets its objects refer to.</summary>
public sealed class SceneAsset : Asset
{
    public SceneAsset(SceneDocument document, IAssetResolver? assets)
    {
        Document = document;
        Assets = assets;
    }

    public SceneDocument Document { get; }
    public IAssetResolver? Assets { get; }

    /// <summary>Builds the scene in <paramref name="scenes"/> (the running engine's by default) and brings its objects live.</summary>
    public Scene Load(SceneManager? scenes = null) =>
        (scenes ?? EngineRuntime.Current.Scenes).LoadScene(Document, Name, AssetPath, Assets);
}

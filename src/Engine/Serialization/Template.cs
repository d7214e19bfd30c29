using Engine.Assets;
using Engine.Objects;

namespace Engine.Serialization;

/// <summary>
/// A reusable object tree (loaded from a document or captured from code). Its objects never run;
/// instantiating makes a live deep copy.
/// </summary>
public sealed class Template : Asset
{
    internal Template(SceneObject root)
    {
        Root = root;
        Name = root.Name;
    }

    /// <summary>The prototype tree. Read it, but do not expect callbacks on it.</summary>
    public SceneObject Root { get; }

    public static Template FromDocument(TemplateDocument document, IAssetResolver? assets = null, string assetPath = "") =>
        FromDormant(BuildDormant(document), assets, assetPath);

    /// <summary>A document's tree built as far as it goes without assets; any thread (see <see cref="FromDormant"/>).</summary>
    internal static DormantTree BuildDormant(TemplateDocument document) => DocumentLoader.BuildDormant(new[] { document.Root });

    /// <summary>The template of a tree <see cref="BuildDormant"/> made: its assets found through <paramref name="assets"/>, on their thread.</summary>
    internal static Template FromDormant(DormantTree tree, IAssetResolver? assets, string assetPath = "")
    {
        var roots = DocumentLoader.Finish(tree, assets);
        return new Template(roots[0]) { AssetPath = assetPath };
    }

    public static Template FromJson(string json, IAssetResolver? assets = null, string assetPath = "") =>
        FromDocument(TemplateDocument.Parse(json), assets, assetPath);

    /// <summary>A template from a live object: a dormant copy of it as it is now.</summary>
    public static Template Capture(SceneObject source) => new(Cloner.CloneDormant(source));
}

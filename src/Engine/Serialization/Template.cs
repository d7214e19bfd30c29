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

    // The next instantiation's copy, being made on a pool thread.
    private Task<SceneObject>? _copyAhead;

    /// <summary>
    /// Starts a dormant copy of the tree on a pool thread, which the next <see cref="SceneObject.Instantiate(Template, Transform?)"/>
    /// places instead of copying there (waiting for it when it is still under way). One at a time: nothing starts while
    /// one waits. The tree is never changed, so the copy is the one the instantiation would make.
    /// </summary>
    public void CopyAhead()
    {
        if (_copyAhead is not null || !EngineObject.IsAlive(Root)) return;
        var root = Root;
        _copyAhead = Task.Run(() => Cloner.CloneDormant(root));
    }

    /// <summary>Whether a copy made ahead waits for the next instantiation.</summary>
    public bool HasCopyAhead => _copyAhead is not null;

    /// <summary>The copy under way or done, not taken yet (tests wait for it).</summary>
    internal Task<SceneObject>? PendingCopy => _copyAhead;

    /// <summary>The copy made ahead, taken once; none when none was started or it failed (logged; the caller copies on the spot).</summary>
    internal SceneObject? TakeCopyAhead()
    {
        if (_copyAhead is not { } pending) return null;
        _copyAhead = null;
        try { return pending.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logging.EngineLog.Error($"Template {Name}: its copy made ahead failed ({e.GetBaseException().Message}); it is copied on the spot.");
            return null;
        }
    }
}

using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Objects;

namespace Engine.Serialization;

/// <summary>Builds dormant object trees from documents; references are resolved after every object exists.</summary>
internal static class DocumentLoader
{
    public static List<SceneObject> Build(IReadOnlyList<JsonObject> roots, IAssetResolver? assets) => Finish(BuildDormant(roots), assets);

    /// <summary>
    /// The first part of <see cref="Build"/>, on any thread: every object and component, and the fields that name no
    /// asset. Assets are found, and the components told they are loaded, by <see cref="Finish"/> on the thread that
    /// owns them. The objects are prototypes nobody else holds, so the two parts need not share a thread.
    /// </summary>
    public static DormantTree BuildDormant(IReadOnlyList<JsonObject> roots)
    {
        var ctx = new Context();
        var built = new List<SceneObject>();
        foreach (var r in roots) built.Add(BuildObject(r, null, ctx, r["name"]?.ToString() ?? "Object"));
        var later = new List<(object Target, JsonObject Fields, string Where)>();
        var named = new List<string>();
        foreach (var pending in ctx.PendingFields)
        {
            // A field that names an asset waits for the asset source; the others fill in now. Each field is set on
            // its own, so the order between the two groups changes nothing, and the assets load in document order.
            if (NamesAsset(pending.Fields))
            {
                later.Add(pending);
                AddNamedAssets(pending.Fields, named);
            }
            else SerializedFields.ReadFields(pending.Target, pending.Fields, ctx.Resolve, pending.Where);
        }
        ctx.PendingFields.Clear();
        ctx.PendingFields.AddRange(later);
        return new DormantTree(built, ctx, named);
    }

    /// <summary>The rest of <see cref="Build"/>: the fields that name assets, through <paramref name="assets"/>, then each component's loaded call.</summary>
    public static List<SceneObject> Finish(DormantTree tree, IAssetResolver? assets)
    {
        if (Interlocked.Exchange(ref tree.Finished, 1) != 0) throw new InvalidOperationException("a dormant tree is finished once; build another from its document");
        var ctx = tree.Context;
        ctx.Assets = assets;
        foreach (var (target, fields, where) in ctx.PendingFields)
            SerializedFields.ReadFields(target, fields, ctx.Resolve, where);
        ctx.PendingFields.Clear();
        foreach (var root in tree.Roots) NotifyLoaded(root);
        return tree.Roots;
    }

    // The paths of the assets the fields name ({"asset": path}), in document order, each once.
    private static void AddNamedAssets(JsonNode? node, List<string> into)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["asset"] is JsonValue path && path.TryGetValue<string>(out var p) && !into.Contains(p)) into.Add(p);
                foreach (var (_, v) in o) AddNamedAssets(v, into);
                break;
            case JsonArray a:
                foreach (var v in a) AddNamedAssets(v, into);
                break;
        }
    }

    /// <summary>Whether a document's fields name an asset anywhere ({"asset": path}).</summary>
    internal static bool NamesAsset(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o.ContainsKey("asset")) return true;
                foreach (var (_, v) in o)
                    if (NamesAsset(v)) return true;
                return false;
            case JsonArray a:
                foreach (var v in a)
                    if (NamesAsset(v)) return true;
                return false;
            default:
                return false;
        }
    }


    /// <summary>Parents before children, so a component can derive state from its parent's finished fields.</summary>
    private static void NotifyLoaded(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is IDocumentLoaded d) d.OnDocumentLoaded();
        foreach (var child in o.Transform.Children) NotifyLoaded(child.SceneObject);
    }

    /// <summary>The transform kind a document object asks for ("type" of a transform subclass among its components).</summary>
    private static Type? TransformTypeOf(JsonObject node, string path)
    {
        if (node["components"] is not JsonArray comps) return null;
        foreach (var item in comps)
        {
            if (item is not JsonObject cn || cn["type"]?.ToString() is not { } typeName) continue;
            var type = ComponentTypes.Find(typeName);
            if (type is not null && type != typeof(Transform) && type.IsSubclassOf(typeof(Transform)))
                return type.IsAbstract ? throw new DocumentException($"{path}: {typeName} is abstract") : type;
        }
        return null;
    }

    internal sealed class Context
    {
        public IAssetResolver? Assets;
        public readonly Dictionary<string, SceneObject> Objects = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Component> Components = new(StringComparer.Ordinal);
        public readonly List<(object Target, JsonObject Fields, string Where)> PendingFields = new();

        public object? Resolve(JsonObject reference, Type type)
        {
            if (reference["asset"] is JsonNode assetNode)
            {
                var path = assetNode.ToString();
                if (!typeof(Asset).IsAssignableFrom(type)) throw new DocumentException($"asset \"{path}\" cannot fill a {type.Name} field");
                if (Assets is not { } assets) throw new DocumentException($"asset \"{path}\" is referenced but no asset source was given");
                return assets.Resolve(path, type) ?? throw new DocumentException($"asset \"{path}\" ({type.Name}) was not found");
            }
            if (reference["ref"] is not JsonNode refNode) throw new DocumentException("a reference needs \"ref\" or \"asset\"");
            var id = refNode.ToString();
            if (Components.TryGetValue(id, out var comp))
                return type.IsInstanceOfType(comp) ? comp : throw new DocumentException($"reference \"{id}\" is a {comp.GetType().Name}, not a {type.Name}");
            if (!Objects.TryGetValue(id, out var obj)) throw new DocumentException($"reference \"{id}\" names no object in this document");
            if (type == typeof(SceneObject) || type == typeof(EngineObject)) return obj;
            if (type == typeof(Transform)) return obj.Transform;
            Type want = type;
            if (reference["component"] is JsonNode compName)
                want = ComponentTypes.Find(compName.ToString()) ?? throw new DocumentException($"unknown component type \"{compName}\"");
            var c = obj.GetComponent(want);
            if (c is null || !type.IsInstanceOfType(c)) throw new DocumentException($"object \"{id}\" has no {want.Name}");
            return c;
        }
    }

    private static SceneObject BuildObject(JsonObject node, SceneObject? parent, Context ctx, string path)
    {
        var name = node["name"]?.ToString() ?? "Object";
        var o = new SceneObject(name, prototype: true, TransformTypeOf(node, path));
        if (node["active"] is JsonNode a) o.SetActiveSelfRaw(a.GetValue<bool>());
        if (node["layer"] is JsonNode l) o.Layer = l.GetValue<int>();
        if (node["tag"] is JsonNode tg) o.Tag = tg.ToString();
        var t = o.Transform;
        Func<JsonObject, Type, object?> noRefs = (_, _) => throw new DocumentException($"{path}: transforms take no references");
        if (node["position"] is JsonNode p) t.LocalPosition = (Vector3)SerializedFields.Read(p, typeof(Vector3), noRefs, $"{path}.position")!;
        if (node["rotation"] is JsonNode r) t.LocalRotation = (Quaternion)SerializedFields.Read(r, typeof(Quaternion), noRefs, $"{path}.rotation")!;
        if (node["scale"] is JsonNode s) t.LocalScale = (Vector3)SerializedFields.Read(s, typeof(Vector3), noRefs, $"{path}.scale")!;
        if (node["id"] is JsonNode idNode && !ctx.Objects.TryAdd(idNode.ToString(), o))
            throw new DocumentException($"{path}: object id \"{idNode}\" is used twice");
        if (parent is not null) o.ChangeParent(parent);

        if (node["components"] is JsonArray comps)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                var cn = comps[i] as JsonObject ?? throw new DocumentException($"{path}.components[{i}] is not an object");
                var typeName = cn["type"]?.ToString() ?? throw new DocumentException($"{path}.components[{i}] has no \"type\"");
                var type = ComponentTypes.Find(typeName) ?? throw new DocumentException($"{path}: unknown component type \"{typeName}\"");
                Component c = type == typeof(Transform) || type.IsSubclassOf(typeof(Transform))
                    ? o.Transform
                    : o.AddComponent(type);
                if (c is Behaviour b && cn["enabled"] is JsonNode en) b.Enabled = en.GetValue<bool>();
                if (cn["id"] is JsonNode cid && !ctx.Components.TryAdd(cid.ToString(), c))
                    throw new DocumentException($"{path}: component id \"{cid}\" is used twice");
                if (cn["fields"] is JsonObject fields) ctx.PendingFields.Add((c, fields, $"{path}/{type.Name}"));
            }
        }

        if (node["children"] is JsonArray children)
            for (var i = 0; i < children.Count; i++)
            {
                var cn = children[i] as JsonObject ?? throw new DocumentException($"{path}.children[{i}] is not an object");
                BuildObject(cn, o, ctx, $"{path}/{cn["name"]?.ToString() ?? "Object"}");
            }
        return o;
    }
}

/// <summary>
/// Objects of a document built as far as they go without its assets, on any thread (the objects are prototypes nobody
/// else holds); a scene load or a template finishes it once, on the thread that owns the assets.
/// </summary>
public sealed class DormantTree
{
    internal DormantTree(List<SceneObject> roots, DocumentLoader.Context context, IReadOnlyList<string> namedAssets)
    {
        Roots = roots;
        Context = context;
        NamedAssets = namedAssets;
    }

    /// <summary>The paths of the assets its finish will look up, in document order.</summary>
    public IReadOnlyList<string> NamedAssets { get; }

    internal List<SceneObject> Roots { get; }
    internal DocumentLoader.Context Context { get; }
    internal int Finished;

    /// <summary>A scene document's objects built as far as they go without its assets (any thread).</summary>
    public static DormantTree Of(SceneDocument document) => DocumentLoader.BuildDormant(document.Root);
}

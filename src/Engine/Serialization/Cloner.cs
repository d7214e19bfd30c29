using Engine.Objects;
using Engine.Scenes;

namespace Engine.Serialization;

/// <summary>
/// Deep copies object trees: every object and component, their saved fields, and references that point inside
/// the copied tree moved to the copies (references outside it stay as they are).
/// </summary>
internal static class Cloner
{
    /// <summary>A live copy of the template's tree: the one made ahead when there is one (see <see cref="Template.CopyAhead"/>).</summary>
    public static SceneObject Instantiate(Template template, Transform? parent)
    {
        if (!EngineObject.IsAlive(template.Root) || template.TakeCopyAhead() is not { } ahead) return Instantiate(template.Root, parent, false);
        PlaceLive(ahead, parent?.SceneObject.Scene ?? EngineRuntime.Current.Scenes.ActiveScene, parent);
        return ahead;
    }

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool keepWorldPosition)
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("Cannot instantiate a destroyed object.");
        var copy = Copy(original, dormant: true);
        var scene = parent?.SceneObject.Scene ?? EngineRuntime.Current.Scenes.ActiveScene;
        if ((keepWorldPosition || parent is null) && !original.IsPrototype && original.Transform.Parent is not null)
        {
            var src = original.Transform;
            copy.Transform.LocalPosition = src.Position;
            copy.Transform.LocalRotation = src.Rotation;
            copy.Transform.LocalScale = src.LossyScale;
        }
        PlaceLive(copy, scene, parent, keepWorldPosition);
        return copy;
    }

    public static SceneObject CloneDormant(SceneObject source) => Copy(source, dormant: true);

    /// <summary>Turns a dormant tree into live objects of <paramref name="scene"/> and runs their callbacks.</summary>
    public static void PlaceLive(SceneObject root, Scene? scene, Transform? parent, bool keepWorldPosition = false)
    {
        var runtime = EngineRuntime.Current;
        scene ??= runtime.Scenes.ActiveScene;
        var live = Revive(root);
        if (parent is not null)
        {
            SceneObject.SetSceneRecursive(live, parent.SceneObject.Scene);
            live.Transform.SetParent(parent, keepWorldPosition);
            // SetParent already brought it live when the parent is active; an inactive parent leaves it dormant.
            if (parent.SceneObject.ActiveInHierarchy && !live.ActiveInHierarchy && live.ActiveSelf)
                runtime.Lifecycle.BringLive(live);
            return;
        }
        scene.AddRoot(live);
        SceneObject.SetSceneRecursive(live, scene);
        runtime.Lifecycle.BringLive(live);
    }

    /// <summary>The copy of <paramref name="originalComponent"/> in <paramref name="copyRoot"/>, a copy of <paramref name="originalRoot"/>.</summary>
    public static T FindMatching<T>(T originalComponent, SceneObject originalRoot, SceneObject copyRoot) where T : Component
    {
        var path = PathOf(originalComponent, originalRoot.Transform);
        var o = copyRoot;
        foreach (var (childIndex, _) in path.Objects) o = o.Transform.GetChild(childIndex).SceneObject;
        return (T)o.Components[path.ComponentIndex];
    }

    // The path is taken from the copied root, not the scene root: the original may sit deep in a hierarchy.
    private static (List<(int, int)> Objects, int ComponentIndex) PathOf(Component c, Transform root)
    {
        var objects = new List<(int, int)>();
        for (var t = c.Transform; !ReferenceEquals(t, root); t = t.Parent!)
            objects.Insert(0, (t.Parent!.Children.ToList().IndexOf(t), 0));
        return (objects, c.SceneObject.Components.ToList().IndexOf(c));
    }

    private static SceneObject Copy(SceneObject source, bool dormant)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyTree(source, null, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var f in SerializedFields.Of(from.GetType()))
                f.SetValue(to, SerializedFields.Copy(f.GetValue(from), f.FieldType, map));
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(src.Name, prototype: true, src.Transform.GetType()) { Tag = src.Tag, Layer = src.Layer };
        o.SetActiveSelfRaw(src.ActiveSelf);
        o.Transform.CopyLocal(src.Transform);
        map[src] = o;
        map[src.Transform] = o.Transform;
        if (parent is not null) o.ChangeParent(parent);
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledRaw(b.Enabled);
            o.AddComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
            if (!child.IsDestroyed) CopyTree(child.SceneObject, o, map, pairs);
        return o;
    }

    /// <summary>Prototypes cannot run; a live tree is a fresh copy flagged live. Built copies are discarded.</summary>
    private static SceneObject Revive(SceneObject dormantRoot) => dormantRoot.MakeLiveInPlace();
}

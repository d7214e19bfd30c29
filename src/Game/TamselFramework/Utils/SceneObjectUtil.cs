using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace TamselFramework;

/// <summary>Component, layer and sorting helpers, and loading sprites and textures into UI images by asset path.</summary>
public static class SceneObjectUtil
{
    public const string UILayerName = "UI";

    private static readonly Dictionary<string, int> s_layers = new(StringComparer.Ordinal)
    {
        ["Default"] = 0, ["TransparentFX"] = 1, ["Ignore Raycast"] = 2, ["Water"] = 4, [UILayerName] = 5,
        ["Team"] = 15, ["VCameraHero"] = 16, ["Creature"] = 21, ["Collects"] = 22, ["Actors"] = 23, ["Bullets"] = 24,
    };

    /// <summary>The layer number of a layer name; -1 for an unknown name.</summary>
    public static int LayerOf(string name) => s_layers.TryGetValue(name, out var l) ? l : -1;

    public static T GetOrAddComponent<T>(SceneObject obj) where T : Component, new() => obj.GetOrAddComponent<T>();

    /// <summary>The object and every active object under it get the layer of that name (an unknown name changes nothing).</summary>
    public static void SetLayerRecursively(SceneObject obj, string layerName)
    {
        var layer = LayerOf(layerName);
        if (layer < 0) return;
        Set(obj, layer);

        static void Set(SceneObject o, int layer)
        {
            o.Layer = layer;
            // By index: the children are an interface here, and its enumerator would be a new object at each spawn.
            var t = o.Transform;
            for (var i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.ActiveSelf) Set(t.GetChild(i).SceneObject, layer);
        }
    }

    /// <summary>
    /// Every renderer under the transform, inactive ones included, gets the sort order; so does every nested canvas
    /// (switched to sort on its own), which is how UI effects are drawn above their form.
    /// </summary>
    public static void SetSortingOrder(Transform t, int order)
    {
        foreach (var r in t.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingOrder = order;
        foreach (var c in t.SceneObject.GetComponentsInChildren<Canvas>(includeInactive: true))
        {
            c.OverrideSorting = true;
            c.SortingOrder = order;
        }
    }

    /// <summary>Loads the sprite at the path and shows it in the image (at its native size when asked).</summary>
    public static void AutoLoadSprite(Image? image, string path, bool nativeSize)
    {
        var loader = GameEntry.UI?.Resources;
        if (image is null || string.IsNullOrEmpty(path) || loader is null) return;
        var load = loader.LoadMainAssetAsync<Sprite>(path);
        load.OnCompleted(_ =>
        {
            var sprite = load.Result;
            if (sprite is null)
            {
                EngineLog.Error("img==" + image + "==ImgPath==" + path);
                return;
            }
            if (!EngineObject.IsAlive(image)) return;
            image.Sprite = sprite;
            if (nativeSize) image.SetNativeSize();
        });
    }

    /// <summary>The same for a texture into a raw image; nothing without a raw image or with an empty path.</summary>
    public static void AutoLoadTexture(RawImage? rawImage, string path, bool nativeSize)
    {
        var loader = GameEntry.UI?.Resources;
        if (rawImage is null || string.IsNullOrEmpty(path) || loader is null) return;
        var load = loader.LoadMainAssetAsync<Sprite>(path);
        load.OnCompleted(_ =>
        {
            var sprite = load.Result;
            if (sprite is null)
            {
                EngineLog.Error("img==" + rawImage + "==ImgPath==" + path);
                return;
            }
            if (!EngineObject.IsAlive(rawImage)) return;
            rawImage.Texture = sprite.Texture;
            if (nativeSize) rawImage.SetNativeSize();
        });
    }
}

using System.Numerics;
using Engine.Objects;

namespace TamselScript.WorldModule.Edit;

/// <summary>The map editor's helpers on unit objects; the lookups an editor answers give nothing in the game.</summary>
public static class EditMapUnitTool
{
    public static void DestroyChildren(Transform parent)
    {
        foreach (var child in parent.Children.ToList()) SceneObject.Destroy(child.SceneObject);
    }

    public static SceneObject CreateEmpty(string name, Transform parent, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.Position = position;
        return o;
    }

    public static int FindConfigId(SceneObject unit) => 0;

    public static SceneObject? FindPrefab(int configId) => null;
}

using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.UI;

/// <summary>A red-dot badge that is a scene object of its own, shown while the dot shows.</summary>
public class RedDotViewForSceneObj : RedDotView
{
    [Serialized] public SceneObject? RedDotObj;

    protected override void SetDotVisible(bool visible) => RedDotObj?.SetActive(visible);
}

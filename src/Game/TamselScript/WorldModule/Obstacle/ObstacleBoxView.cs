using System.Numerics;
using Engine.Serialization;

namespace TamselScript.WorldModule.Obstacle;

/// <summary>A box of <see cref="Size"/> (full width and height), its centre <see cref="ObstacleView.LocalPos"/> off the object.</summary>
public sealed class ObstacleBoxView : ObstacleView
{
    [Serialized] public Vector2 Size;

    protected override WorldObstacle BuildObstacle(Vector2 position)
    {
        var box = ObstacleBox.Create();
        box.Position = position;
        box.Center = position + LocalPos;
        box.Extents = Size / 2f;
        return box;
    }
}

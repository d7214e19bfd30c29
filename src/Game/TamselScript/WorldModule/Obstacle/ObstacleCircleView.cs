using System.Numerics;
using Engine.Serialization;

namespace TamselScript.WorldModule.Obstacle;

/// <summary>A circle of <see cref="Radius"/> around the object moved by <see cref="ObstacleView.LocalPos"/>.</summary>
public sealed class ObstacleCircleView : ObstacleView
{
    [Serialized] public float Radius;

    protected override WorldObstacle BuildObstacle(Vector2 position)
    {
        var circle = ObstacleCircle.Create();
        circle.Position = position + LocalPos;
        circle.Radius = Radius;
        return circle;
    }
}

using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace TamselScript.WorldModule.Edit;

/// <summary>A rectangle and points a developer marks around the leader while editing; nothing in play.</summary>
public sealed class TestLeaderRect : Behaviour
{
    [Serialized] public RectF Rect;

    public List<Vector3> Points { get; } = new();

    /// <summary>The centre and size of the rectangle's outline, as an editor draws it.</summary>
    public (Vector3 Center, Vector3 Size) Outline => (new Vector3(Rect.X + Rect.Width / 2f, Rect.Y + Rect.Height / 2f, 0f), new Vector3(Rect.Width, Rect.Height, 0f));
}

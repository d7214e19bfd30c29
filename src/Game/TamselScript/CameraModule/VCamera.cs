using System.Numerics;
using Engine.Objects;

namespace TamselScript.CameraModule;

/// <summary>A named view of the world: where it looks, its lens size, and the transform it follows (if any).</summary>
public sealed class VCamera(string name)
{
    public string Name { get; } = name;
    public Vector3 Position;
    public float OrthoSize = CameraManager.FieldLensSize;
    public Transform? Follow;
    public bool Active;
}

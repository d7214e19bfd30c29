using Engine.Rendering;

namespace TamselScript.UI;

/// <summary>What the bloom view reads of the camera manager's bloom camera: the texture it renders into.</summary>
public interface IBloomCamera
{
    /// <summary>The camera's target texture; none while it renders to no texture.</summary>
    ITexture? TargetTexture { get; }
}

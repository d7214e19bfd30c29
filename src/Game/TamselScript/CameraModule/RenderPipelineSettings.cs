using Engine.Assets;

namespace TamselScript.CameraModule;

/// <summary>The render pipeline's settings asset, built into the app: the features it carries.</summary>
public sealed class RenderPipelineSettings : Asset
{
    public const string ResourceName = "RenderPipeline";

    public FastBloomUrp FastBloom = new();
}

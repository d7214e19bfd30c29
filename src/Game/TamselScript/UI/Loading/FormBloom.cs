using Engine.Logging;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>A full-screen view of what the camera manager's bloom camera renders into its texture.</summary>
public class FormBloom : UIFormBase
{
    [Serialized] public RawImage? RenderTexture;

    /// <summary>The bloom camera; the camera manager sets it when it starts.</summary>
    public static IBloomCamera? BloomCamera { get; set; }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (RenderTexture is null) return;
        var texture = BloomCamera?.TargetTexture;
        RenderTexture.Texture = texture;
        // Without a texture the raw image would fill the screen with its colour; it draws nothing instead.
        RenderTexture.Enabled = texture is not null;
        if (texture is null) EngineLog.Warning("The bloom view has no bloom camera texture to show.");
    }
}

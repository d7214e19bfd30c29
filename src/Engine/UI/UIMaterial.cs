using Engine.Assets;

namespace Engine.UI;

/// <summary>How a graphic is shaded. The default (no material) draws its colours as they are.</summary>
public sealed class UIMaterial : Asset
{
    /// <summary>Desaturates what the graphic draws (the disabled look).</summary>
    public bool Grayscale { get; set; }

    /// <summary>The built-in grey material.</summary>
    public static UIMaterial Grey { get; } = new() { Name = "UIGrayMaterial", Grayscale = true };
}

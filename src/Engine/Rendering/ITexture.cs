namespace Engine.Rendering;

/// <summary>A texture living on the graphics device.</summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }
    /// <summary>Linear (smooth) or point sampling when scaled.</summary>
    bool Smooth { get; set; }
}

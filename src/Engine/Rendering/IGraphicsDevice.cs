namespace Engine.Rendering;

/// <summary>
/// What the engine needs of a graphics backend: make textures and fonts, and draw a frame's command list.
/// The window backend draws through the GPU; the recording device keeps the commands for tests.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>Drawable size in pixels (the window's render size).</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Decodes PNG (or other supported image) bytes into a texture. Throws <see cref="InvalidDataException"/> on bad data.</summary>
    ITexture CreateTexture(ReadOnlySpan<byte> imageBytes);

    /// <summary>A texture from raw RGBA8 pixels, row by row from the top.</summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>A font from TrueType faces; a glyph missing in one face is taken from the next.</summary>
    IFont CreateFont(IReadOnlyList<byte[]> faces);

    /// <summary>The font used when none is set: the engine's default face set.</summary>
    IFont DefaultFont { get; }

    /// <summary>Draws one frame: clears, then executes the commands in order.</summary>
    void Render(Color clearColor, ReadOnlySpan<RenderCommand> commands);

    /// <summary>PNG bytes of the last drawn frame, or null when the device cannot read back pixels.</summary>
    byte[]? CaptureFrame();
}

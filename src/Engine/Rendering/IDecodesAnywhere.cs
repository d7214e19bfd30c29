namespace Engine.Rendering;

/// <summary>
/// A device whose picture files can be decoded on any thread and made into textures later on the drawing thread, so
/// a load's decoding can run on a pool thread while the frames go on; only the upload stays on the frame.
/// </summary>
public interface IDecodesAnywhere
{
    /// <summary>Decodes picture bytes (any thread). Throws <see cref="InvalidDataException"/> on bad data, as <see cref="IGraphicsDevice.CreateTexture(ReadOnlySpan{byte})"/> does.</summary>
    IDecodedImage Decode(ReadOnlySpan<byte> imageBytes);

    /// <summary>The texture of a picture <see cref="Decode"/> gave (drawing thread); the decoded pixels are released.</summary>
    ITexture CreateTexture(IDecodedImage image);
}

/// <summary>A decoded picture waiting for its texture; disposing it frees its pixels when no texture is made.</summary>
public interface IDecodedImage : IDisposable
{
    int Width { get; }
    int Height { get; }
}

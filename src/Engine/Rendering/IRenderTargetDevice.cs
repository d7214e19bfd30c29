using Engine.Effects;

namespace Engine.Rendering;

/// <summary>
/// What a graphics device offers beyond drawing the screen: off-screen textures that cameras draw into (and
/// that draw like any texture, the right way up), reading them back as PNG, and the post pass.
/// </summary>
public interface IRenderTargetDevice
{
    /// <summary>A texture a camera can draw into.</summary>
    ITexture CreateRenderTexture(int width, int height);

    /// <summary>
    /// A render texture for a small picture that stays a while (a baked tree, a label's ring), drawn as quads and
    /// read one texel a pixel. A device may cut it from a large texture that many pictures share, when drawing from
    /// fewer textures costs it less; drawing into it leaves the others as they are. A picture disposed may come back,
    /// as new, from a later call: its holder lets go of it when it disposes it.
    /// </summary>
    ITexture CreatePictureTexture(int width, int height)
    {
        var texture = CreateRenderTexture(width, height);
        texture.Smooth = false;
        return texture;
    }

    /// <summary>
    /// <paramref name="count"/> picture textures of one size (the tiles of a baked ground) that a device may cut from
    /// one texture, so that a screen drawn from several of them costs as one texture; each is drawn into, read and
    /// disposed as one from <see cref="CreatePictureTexture"/> is, and is not given out again once disposed.
    /// </summary>
    ITexture[] CreatePictureSheet(int width, int height, int count)
    {
        var pictures = new ITexture[Math.Max(0, count)];
        for (var i = 0; i < pictures.Length; i++) pictures[i] = CreatePictureTexture(width, height);
        return pictures;
    }

    /// <summary>
    /// Says which boxes of a picture (in its pixels, whole pixels) hold only opaque texels, until it is drawn into again:
    /// a plain quad of it hides there whatever the frame drew before, so a device may leave that out of what it
    /// rasterises. Boxes beyond the first few may be ignored; none (an empty span) says nothing is known.
    /// </summary>
    void MarkSolid(ITexture picture, ReadOnlySpan<RectF> boxes) { }

    /// <summary>Clears <paramref name="target"/> and draws the commands into it, then the post pass when active.</summary>
    void RenderToTexture(ITexture target, Color clearColor, ReadOnlySpan<RenderCommand> commands, in PostEffectSettings post);

    /// <summary>
    /// Clears <paramref name="target"/> to <paramref name="color"/> at alpha 0 and draws the commands, all of that
    /// colour, so that each pixel keeps the colour and holds in its alpha how much of it the commands cover together:
    /// drawn over anything, the picture looks as those commands drawn there one after another would.
    /// </summary>
    void RenderCoverageToTexture(ITexture target, Color color, ReadOnlySpan<RenderCommand> commands);

    /// <summary>PNG bytes of a render texture's picture (top row first); null when it cannot be read.</summary>
    byte[]? CaptureTexture(ITexture target);

    /// <summary>The post pass of the next screen frame: applied after its first <paramref name="sceneCommands"/> commands (before the UI).</summary>
    void SetScreenPostEffects(in PostEffectSettings post, int sceneCommands);
}

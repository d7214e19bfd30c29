using Engine.Effects;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// Whether a frame's scene commands are those of the frame before (with the same clear colour, post pass and size), so
/// the picture they make can be shown again. Only plain commands count: a render texture, a shader or a mesh may change
/// what it draws under the same command, and a long scene is not worth comparing.
/// </summary>
internal sealed class StillScene
{
    /// <summary>Longer scenes are not compared: a moving world is never still, and the copy would cost every frame.</summary>
    public const int MostCommands = 256;

    private readonly RenderCommand[] _last = new RenderCommand[MostCommands];
    private int _count = -1;
    private Color _clear;
    private PostEffectSettings _post;
    private int _width, _height;

    /// <summary>Compares the frame with the last one and keeps it for the next; false when it differs or cannot be kept.</summary>
    public bool Same(ReadOnlySpan<RenderCommand> scene, Color clear, in PostEffectSettings post, int width, int height)
    {
        if (scene.Length > MostCommands || !Plain(scene))
        {
            _count = -1;
            return false;
        }
        var same = _count == scene.Length && _clear == clear && width == _width && height == _height && SamePost(post, _post);
        for (var i = 0; same && i < scene.Length; i++) same = SameCommand(scene[i], _last[i]);
        if (!same)
        {
            scene.CopyTo(_last);
            _count = scene.Length;
            _clear = clear;
            _post = post;
            (_width, _height) = (width, height);
        }
        return same;
    }

    private static bool Plain(ReadOnlySpan<RenderCommand> scene)
    {
        foreach (ref readonly var c in scene)
            if (c.Material is not null || c.Properties is not null || c.Mesh is not null || c.Texture is RaylibTexture { IsTarget: true }) return false;
        return true;
    }

    private static bool SameCommand(in RenderCommand a, in RenderCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && a.Source == b.Source && a.Dest == b.Dest && a.Origin == b.Origin
        && a.Rotation == b.Rotation && a.Color == b.Color && a.Thickness == b.Thickness && a.Point2 == b.Point2
        && ReferenceEquals(a.Font, b.Font) && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize
        && a.Spacing == b.Spacing && a.FlipX == b.FlipX && a.FlipY == b.FlipY && a.Grayscale == b.Grayscale;

    private static bool SamePost(in PostEffectSettings a, in PostEffectSettings b) =>
        a.ColorFilter == b.ColorFilter && a.Contrast == b.Contrast && a.FlashColor == b.FlashColor && a.FlashAmount == b.FlashAmount
        && a.Bloom == b.Bloom && a.BloomThreshold == b.BloomThreshold && a.BloomAmount == b.BloomAmount && a.BloomSoftness == b.BloomSoftness
        && a.BloomIterations == b.BloomIterations && a.BloomDiffusion == b.BloomDiffusion && a.BloomColor == b.BloomColor;
}

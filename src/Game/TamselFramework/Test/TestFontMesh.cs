using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Rendering;

namespace TamselFramework;

/// <summary>
/// Developer component of the font test scene: lays its <see cref="Str"/> out as one quad per character from
/// the glyphs in its font's texture, keeps those glyphs in the texture every frame, and lays them out again when
/// the texture is rebuilt. The mesh is in font pixels, so the object's scale is divided down to world units.
/// </summary>
public sealed class TestFontMesh : Behaviour
{
    /// <summary>Pixel size the glyphs are asked for at.</summary>
    public const int GlyphSize = 32;

    /// <summary>The font; the device's default font when none is set.</summary>
    public IGlyphFont? Font;
    public string Str = "Hello World";
    public float ScaleDivisor = 100f;

    private IGlyphFont? _font;
    private MeshRenderer? _renderer;

    public RenderMesh? Mesh { get; private set; }

    protected override void OnStart()
    {
        _font = Font ?? EngineRuntime.Current.Rendering.Device?.DefaultFont as IGlyphFont;
        if (_font is null) return;
        _font.TextureRebuilt += OnFontTextureRebuilt;
        _font.RequestCharacters(Str, GlyphSize);
        Mesh = new RenderMesh();
        _renderer = SceneObject.GetOrAddComponent<MeshRenderer>();
        _renderer.Mesh = Mesh;
        RebuildMesh();
        var d = ScaleDivisor;
        Transform.LocalScale = new Vector3(Transform.LocalScale.X / d, Transform.LocalScale.Y / d, Transform.LocalScale.Z / d);
    }

    protected override void OnUpdate() => _font?.RequestCharacters(Str, GlyphSize);

    protected override void OnDestroy()
    {
        if (_font is not null) _font.TextureRebuilt -= OnFontTextureRebuilt;
    }

    private void OnFontTextureRebuilt(IGlyphFont rebuilt)
    {
        if (ReferenceEquals(rebuilt, _font)) RebuildMesh();
    }

    private void RebuildMesh()
    {
        if (_font is null || Mesh is null) return;
        var texture = Build(Mesh, _font, Str ?? "", GlyphSize);
        if (_renderer is not null) _renderer.Texture = texture;
    }

    /// <summary>
    /// Fills <paramref name="mesh"/> with a quad per character from the pen on the baseline; returns the texture the
    /// glyphs sit in. A character the font cannot draw keeps its four vertices, folded to a point.
    /// </summary>
    public static ITexture? Build(RenderMesh mesh, IGlyphFont font, string text, int size)
    {
        mesh.Clear();
        ITexture? texture = null;
        var x = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            font.TryGetGlyph(text[i], size, out var g);
            texture ??= g.Texture;
            mesh.AddVertex(new Vector2(x + g.MinX, g.MaxY), g.UvTopLeft, Color.White);
            mesh.AddVertex(new Vector2(x + g.MaxX, g.MaxY), g.UvTopRight, Color.White);
            mesh.AddVertex(new Vector2(x + g.MaxX, g.MinY), g.UvBottomRight, Color.White);
            mesh.AddVertex(new Vector2(x + g.MinX, g.MinY), g.UvBottomLeft, Color.White);
            mesh.AddTriangle(4 * i, 4 * i + 1, 4 * i + 2);
            mesh.AddTriangle(4 * i, 4 * i + 2, 4 * i + 3);
            x += g.Advance;
        }
        return texture;
    }
}

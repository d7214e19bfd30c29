using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="RenderMesh"/> in the world: positions are local to the object (y up) and follow its
/// transform, sampled from <see cref="Texture"/> (or the material's main texture). The mesh is the owner's to
/// fill; nothing is copied per frame.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public RenderMesh? Mesh;
    public ITexture? Texture;

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        if (Mesh is not { IndexCount: >= 3 } mesh || Color.A == 0) return;
        var cmd = new RenderCommand
        {
            Kind = RenderCommandKind.Mesh,
            Mesh = mesh,
            Texture = PropertyBlock?.Properties.GetTexture(Effects.Shaders.MainTex) ?? DrawMaterial?.MainTexture ?? Texture,
            Color = Color,
            Material = DrawMaterial,
            Properties = PropertyBlock,
        };
        SetMapping(ref cmd, view, Transform.LocalToWorld);
        Add(list, cmd, cameraRank);
    }

    /// <summary>Maps local mesh units through <paramref name="toWorld"/> and the camera to pixels (screen y down).</summary>
    internal static void SetMapping(ref RenderCommand cmd, in CameraView view, in Matrix4x4 toWorld)
    {
        var ppu = view.PixelsPerUnit;
        var origin = new Vector2(view.ScreenWidth / 2f - view.Center.X * ppu, view.ScreenHeight / 2f + view.Center.Y * ppu);
        RenderMesh.SetMapping(ref cmd,
            origin + new Vector2(toWorld.M41 * ppu, -toWorld.M42 * ppu),
            new Vector2(toWorld.M11 * ppu, -toWorld.M12 * ppu),
            new Vector2(toWorld.M21 * ppu, -toWorld.M22 * ppu));
    }
}

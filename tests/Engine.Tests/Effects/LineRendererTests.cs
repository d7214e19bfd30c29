/*
 * Checks what a LineRenderer hands to the renderer. The tests set points, widths, colours or a
 * material on the component, call BuildFrame directly instead of stepping the host, and read the
 * resulting command, its mesh or its texture. A TestHost is opened first and a camera added, so an
 * empty frame can't be put down to a missing camera.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Effects;

public class LineRendererTests
{
    [Fact]
    public void APolylineBecomesAStripWithWidthAndColourAlongItsLength()
    {
        using var host = new TestHost();
        new SceneObject("cam").AddComponent<Camera>().OrthographicSize = 5f;   // 100 px high: 10 px per unit
        var line = new SceneObject("bolt").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2, 0, 0), new Vector3(0, 0, 0), new Vector3(2, 0, 0)]);
        line.StartWidth = 1f;
        line.EndWidth = 0f;
        line.ColorGradient = new ColorGradient(Color.White, new Color(0, 0, 255));
        var cmd = Engine.EngineRuntime.Current.Rendering.BuildFrame(100, 100).Commands[0];
        var mesh = cmd.Mesh!;
        Assert.Equal(RenderCommandKind.Mesh, cmd.Kind);
        // Three points give a pair of vertices each (3 x 2 = 6), and the two segments between them
        // take two triangles each (2 x 2 x 3 = 12 indices).
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);
        // First pair: one unit wide, white, at x = -2 (30 px); the middle is half as wide and half blue.
        Assert.Equal(new Vector2(30, 45), RenderMesh.Map(cmd, mesh.Positions[0]));
        // The line lies on y = 0, pixel 50 of 100; half of its one-unit width is 5 px, so the pair
        // sits at 45 and 55.
        Assert.Equal(new Vector2(30, 55), RenderMesh.Map(cmd, mesh.Positions[1]));
        Assert.Equal(0.5f, Vector2.Distance(mesh.Positions[2], mesh.Positions[3]), 4);
        // Halfway along, red and green have fallen from 255 to 127.5, which is expected as 128;
        // blue is 255 at both ends.
        Assert.Equal(new Color(128, 128, 255), mesh.Colors[2]);
        Assert.Equal(0f, Vector2.Distance(mesh.Positions[4], mesh.Positions[5]), 4);
    }

    [Fact]
    public void TheMaterialsMainTextureIsWhatTheLineDrawsSoFramesSwapOneValue()
    {
        using var host = new TestHost();
        new SceneObject("cam").AddComponent<Camera>();
        var line = new SceneObject("bolt").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        var frames = new[] { host.Host.Graphics.CreateTexture(1, 1, new byte[4]), host.Host.Graphics.CreateTexture(1, 1, new byte[4]) };
        line.SharedMaterial = new Material(Shaders.Unlit);
        foreach (var f in frames)
        {
            // The write goes through Material, not SharedMaterial: the next frame must show it
            // while the shared material keeps no texture, as the last assertion checks.
            line.Material!.MainTexture = f;
            Assert.Same(f, Engine.EngineRuntime.Current.Rendering.BuildFrame(100, 100).Commands[0].Texture);
        }
        Assert.Null(line.SharedMaterial.MainTexture);
    }

    [Fact]
    public void FewerThanTwoPointsDrawNothing()
    {
        using var host = new TestHost();
        new SceneObject("cam").AddComponent<Camera>();
        var line = new SceneObject("bolt").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero]);
        Assert.Equal(0, Engine.EngineRuntime.Current.Rendering.BuildFrame(100, 100).Count);
    }
}

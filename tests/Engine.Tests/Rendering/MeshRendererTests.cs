/*
 * Builds frames directly at 100 by 100 pixels and maps mesh vertices through the resulting
 * command, checking scale, position and the turn from y-up world to y-down screen. The same
 * renderer and mesh serve both builds, so vertices added after an empty frame must show in the
 * next.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class MeshRendererTests
{
    [Fact]
    public void A_mesh_follows_its_objects_transform_with_y_up_and_an_empty_one_draws_nothing()
    {
        using var host = new TestHost();
        new SceneObject("cam").AddComponent<Camera>().OrthographicSize = 5f;   // 100 px high: 10 px per unit
        var obj = new SceneObject("mesh");
        obj.Transform.Position = new Vector3(1, 2, 0);
        obj.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = new RenderMesh();
        Assert.Equal(0, EngineRuntime.Current.Rendering.BuildFrame(100, 100).Count);

        renderer.Mesh.AddVertex(new Vector2(2, 0), Vector2.Zero, Color.White);
        renderer.Mesh.AddVertex(new Vector2(0, 2), Vector2.Zero, Color.White);
        renderer.Mesh.AddVertex(Vector2.Zero, Vector2.Zero, Color.White);
        renderer.Mesh.AddTriangle(0, 1, 2);
        var cmd = EngineRuntime.Current.Rendering.BuildFrame(100, 100).Commands[0];
        Assert.Equal(RenderCommandKind.Mesh, cmd.Kind);
        // Local (2, 0) halves to (1, 0) and moves by (1, 2) to (2, 2); from the screen's middle at
        // (50, 50) that gives x = 50 + 20 and y = 50 - 20.
        Assert.Equal(new Vector2(70, 30), RenderMesh.Map(cmd, renderer.Mesh.Positions[0]));   // world (2, 2)
        Assert.Equal(new Vector2(60, 20), RenderMesh.Map(cmd, renderer.Mesh.Positions[1]));   // world (1, 3)
        Assert.Equal(new Vector2(60, 30), RenderMesh.Map(cmd, renderer.Mesh.Positions[2]));   // world (1, 2)
    }
}

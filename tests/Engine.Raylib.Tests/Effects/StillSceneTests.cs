/*
 * Checks when StillScene reports a frame as identical to the one before it. Same both compares and
 * remembers: a call is judged against the call before it, so the order of calls is part of each
 * test. The first test walks through a chain of single changes, the second through scenes that
 * must be refused however often they repeat.
 */
using Engine.Effects;
using Engine.Rendering;

namespace Engine.Raylib.Tests.Effects;

public class StillSceneTests
{
    private static RenderCommand Rect(float x, Color c) => new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(x, 10, 50, 50), Color = c };

    private static readonly PostEffectSettings Bloom = PostEffectSettings.None with { Bloom = true };

    [Fact]
    public void A_scene_is_still_only_when_its_commands_clear_colour_pass_and_size_are_those_of_the_frame_before()
    {
        var still = new StillScene();
        RenderCommand[] scene = [Rect(0, Color.White), new() { Kind = RenderCommandKind.Text, Text = "Loading", FontSize = 20 }];
        Assert.False(still.Same(scene, Color.Black, Bloom, 320, 480));   // nothing before it
        Assert.True(still.Same(scene, Color.Black, Bloom, 320, 480));
        // A copied array with equal commands still counts as the same, so the comparison goes by
        // content and not by array reference.
        Assert.True(still.Same(scene.ToArray(), Color.Black, Bloom, 320, 480));
        // Each change is a new picture, and the frame after it is still again.
        var changes = new (RenderCommand[] Scene, Color Clear, PostEffectSettings Post, int W)[]
        {
            ([Rect(1, Color.White), scene[1]], Color.Black, Bloom, 320),
            ([Rect(1, Color.White), scene[1] with { Text = "Loading." }], Color.Black, Bloom, 320),
            ([Rect(1, Color.White)], Color.Black, Bloom, 320),
            ([Rect(1, Color.White)], Color.Blue, Bloom, 320),
            ([Rect(1, Color.White)], Color.Blue, Bloom with { FlashAmount = 0.5f }, 320),
            ([Rect(1, Color.White)], Color.Blue, Bloom with { FlashAmount = 0.5f }, 400),
        };
        foreach (var (s, clear, post, w) in changes)
        {
            // Each row differs in one respect from the row before it, and the first from the scene
            // above (x goes from 0 to 1), so reordering rows changes what is tested.
            Assert.False(still.Same(s, clear, post, w, 480));
            Assert.True(still.Same(s, clear, post, w, 480));
        }
    }

    [Fact]
    public void A_scene_with_a_shader_a_mesh_or_too_many_commands_is_never_still()
    {
        var still = new StillScene();
        var shaded = new RenderCommand { Kind = RenderCommandKind.Texture, Material = new Material("outline") };
        var mesh = new RenderCommand { Kind = RenderCommandKind.Mesh, Mesh = new RenderMesh() };
        var many = Enumerable.Range(0, StillScene.MostCommands + 1).Select(i => Rect(i, Color.White)).ToArray();
        // A scene's first frame would be refused anyway as new; the two repeats are what show it
        // is never still.
        foreach (var scene in new[] { new[] { Rect(0, Color.White), shaded }, [mesh], many })
            for (var frame = 0; frame < 3; frame++) Assert.False(still.Same(scene, Color.Black, Bloom, 320, 480));
    }
}

using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle;

public class ThunderLineParticlesTests
{
    [Fact]
    public void A_bolt_kept_ready_draws_ever_longer_paths_making_nothing_and_its_line_shows_only_while_it_plays()
    {
        using var host = new TestHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 20f;
        // As a pool keeps it ready: made, enabled once, put away, taken out again.
        var bolt = new SceneObject("Bolt").AddComponent<ThunderLineParticles>();
        bolt.SceneObject.SetActive(false);
        bolt.SceneObject.SetActive(true);
        var line = bolt.SceneObject.GetComponent<LineRenderer>();
        Assert.NotNull(line);
        Assert.False(line.Enabled);
        Assert.Equal(0, Drawn());
        host.Step();

        int Drawn()
        {
            var frame = Engine.EngineRuntime.Current.Rendering.BuildFrame(400, 400);
            var n = 0;
            for (var i = 0; i < frame.Count; i++)
                if (frame.Commands[i].Kind == RenderCommandKind.Mesh) n++;
            return n;
        }
        // The mission bar's five corners, a leg longer each time, up to the most the bolt has room for.
        var corners = new Vector3[5];
        var bytes = new List<long>(8);
        // A short path first: the frame's own list of commands gets its room for a drawn line.
        ThreadBytes.Held(() =>
        {
            for (var length = 2f; length <= 22f; length += 4f)
            {
                corners[0] = new Vector3(-length / 2f, 0f, 0f);
                corners[1] = new Vector3(0f, 0f, 0f);
                corners[2] = new Vector3(0f, length / 4f, 0f);
                corners[3] = new Vector3(length / 2f, length / 4f, 0f);
                corners[4] = corners[3];
                var before = GC.GetAllocatedBytesForCurrentThread();
                bolt.StartEffectInPosList(corners, 0.5f);
                host.Step(9);
                var drawn = Drawn();
                if (length > 2f) bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                Assert.Equal(1, drawn);
                Assert.True(line.PositionCount > length / ThunderLineParticles.ListStep, $"{line.PositionCount} points along a path of {length * 1.25f} units");
                host.Step(40);
                Assert.False(bolt.Playing);
                Assert.Equal(0, Drawn());
            }
        });
        Assert.Equal(new long[bytes.Count], bytes);
    }
}

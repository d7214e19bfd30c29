/*
 * Checks the size at which a turned sprite is drawn and the order in which sorting layers place
 * sprites. The turning tests build a 2 by 1 unit sprite, step the host and hand the expected
 * pixels to DrawnAt, which reads the recorder's last frame; Draws does all of this for a part
 * under a turned body. The layer test reads slots in the sorted frame instead. Each test has its
 * own host, but the sorting layers are static and outlive it.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class SpriteRendererTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A turn about an axis shrinks the side across it by the cosine: about y, 120 × cos 60° = 60
    /// wide; about x, 60 × cos 60° = 30 high.
    /// </summary>
    [Theory]
    // parent turned about (x, y, z) degrees -> drawn width, height in pixels (0: nothing drawn)
    [InlineData(0f, 0f, 0f, 120f, 60f)]
    [InlineData(0f, 60f, 0f, 60f, 60f)]
    [InlineData(0f, 90f, 0f, 0f, 0f)]     // edge-on
    [InlineData(60f, 0f, 0f, 120f, 30f)]
    [InlineData(0f, 0f, 90f, 120f, 60f)]  // turning in the screen plane keeps the size
    public void A_sprite_turned_out_of_the_screen_plane_is_foreshortened(float ax, float ay, float az, float w, float h) =>
        Draws(new Vector3(ax, ay, az), Vector3.Zero, w, h);

    /// <summary>
    /// The part's 30 degrees stay within the body's plane, so that plane is still edge-on and the
    /// width is still 0.
    /// </summary>
    [Fact]
    public void A_part_turned_in_its_own_plane_on_a_body_seen_edge_on_draws_nothing() =>
        Draws(new Vector3(0f, 90f, 0f), new Vector3(0f, 0f, 30f), 0f, 0f);

    // One sprite turned from frame to frame keeps no size worked out for an earlier turn.
    [Fact]
    public void A_sprite_turned_between_frames_is_drawn_at_each_frames_turn()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        var body = new SceneObject("body");
        var r = body.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(_t.Host.Graphics.CreateTexture(200, 100, new byte[200 * 100 * 4]), pixelsPerUnit: 100);
        // The list returns to no turn right after the edge-on one, so a size or an empty result
        // kept from the frame before would fail the next check.
        foreach (var (turn, w, h) in new[] { (Vector3.Zero, 120f, 60f), (new Vector3(0, 60, 0), 60f, 60f), (new Vector3(60, 0, 0), 120f, 30f), (new Vector3(0, 90, 0), 0f, 0f), (Vector3.Zero, 120f, 60f), (new Vector3(0, 0, 90), 120f, 60f) })
        {
            body.Transform.LocalEulerAngles = turn;
            _t.Step();
            DrawnAt(w, h);
        }
    }

    // A renderer's layer is read again when its name changes or the layers are laid out anew.
    [Fact]
    public void A_sprite_sorts_by_its_layer_after_the_name_or_the_layers_change()
    {
        // Copied so that the finally block can put the layers back even when a check fails; tests
        // run later would otherwise sort by the ones defined here.
        var before = SortingLayers.Names.ToArray();
        try
        {
            SortingLayers.Define(["Default", "Ground", "Top"]);
            new SceneObject("cam").AddComponent<Camera>().OrthographicSize = 8f;
            var texture = _t.Host.Graphics.CreateTexture(8, 8, new byte[8 * 8 * 4]);
            SpriteRenderer Make(string layer)
            {
                var r = new SceneObject(layer).AddComponent<SpriteRenderer>();
                (r.Sprite, r.SortingLayer) = (new Sprite(texture, pixelsPerUnit: 100), layer);
                return r;
            }
            var (a, b) = (Make("Top"), Make("Ground"));
            Assert.Equal(["Ground", "Top"], Drawn());
            SortingLayers.Define(["Default", "Top", "Ground"]);
            Assert.Equal(["Top", "Ground"], Drawn());
            // A string object of its own, equal to the literal but not the same reference, so the
            // layer has to be found by its characters.
            b.SortingLayer = new string("Default".AsSpan());
            // These are object names, which stay as Make gave them: b is still called Ground
            // though it now sorts in Default, the first layer.
            Assert.Equal(["Ground", "Top"], Drawn());

            string[] Drawn()
            {
                _t.Step();
                var rendering = EngineRuntime.Current.Rendering;
                // Sorts the two renderers by the slot their first command took in the sorted
                // frame, so the names come out in drawing order.
                return [.. new[] { a, b }.OrderBy(r => rendering.LastFrame.SortedSlotOf(r.LastDrawnFirst)).Select(r => r.Name)];
            }
        }
        finally
        {
            SortingLayers.Define(before);
        }
    }

    private void Draws(Vector3 bodyTurn, Vector3 partTurn, float w, float h)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f; // 60 px per unit on the 540x960 recorder
        var parent = new SceneObject("body");
        parent.Transform.LocalEulerAngles = bodyTurn;
        var part = new SceneObject("part");
        part.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        part.Transform.LocalEulerAngles = partTurn;
        var r = part.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(_t.Host.Graphics.CreateTexture(200, 100, new byte[200 * 100 * 4]), pixelsPerUnit: 100);
        _t.Step();
        DrawnAt(w, h);
    }

    // The last frame's one quad at the size in pixels; none when the width is 0.
    private void DrawnAt(float w, float h)
    {
        // A width of 0 stands for nothing drawn: the whole frame must be empty, and the height is
        // not looked at.
        if (w == 0f)
        {
            Assert.Empty(_t.Host.Recorder.LastFrame);
            return;
        }
        var cmd = Assert.Single(_t.Host.Recorder.LastFrame);
        Assert.Equal(w, cmd.Dest.Width, 2);
        Assert.Equal(h, cmd.Dest.Height, 2);
    }
}

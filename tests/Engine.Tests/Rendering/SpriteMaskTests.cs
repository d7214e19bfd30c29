/*
 * Checks that a sprite mask cuts both the rectangle drawn and the part of the texture that fills
 * it. The theory puts a sprite and a mask on one object, steps the host once and compares the
 * single recorded command with the row's numbers. xUnit makes a new instance for each row, so each
 * starts with its own host and disposes it at the end.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class SpriteMaskTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    // interaction, mask enabled, flipped, expected dest and source
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, true, false, 270f, 450f, 60f, 60f, 100f, 0f, 100f, 100f)]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, true, true, 270f, 450f, 60f, 60f, 0f, 0f, 100f, 100f)]   // flipped: the texture's left half
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, false, false, 210f, 450f, 120f, 60f, 0f, 0f, 200f, 100f)]
    [InlineData(SpriteMaskInteraction.None, true, false, 210f, 450f, 120f, 60f, 0f, 0f, 200f, 100f)]
    public void A_masked_sprite_is_cut_to_the_mask_rectangle(SpriteMaskInteraction interaction, bool maskOn, bool flip,
        float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f; // 60 px per unit on the 540x960 recorder
        var tex = _t.Host.Graphics.CreateTexture(200, 100, new byte[200 * 100 * 4]);
        var hair = new SceneObject("Hair");
        var r = hair.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(tex, pixelsPerUnit: 100);   // 2 x 1 units, centred
        r.MaskInteraction = interaction;
        r.FlipX = flip;
        var mask = hair.AddComponent<SpriteMask>();
        // The right half of the sprite: x 0..2 units, y -0.5..0.5.
        mask.Size = new Vector2(2f, 1f);
        // The mask reaches to x = 2 but the sprite ends at 1, so x 0..1 is left: 60 px from 270 on
        // the screen, texture pixels 100..200. Flipping changes only which half of the texture is
        // read.
        mask.Offset = new Vector2(1f, 0f);
        mask.Enabled = maskOn;
        _t.Step();
        var cmd = Assert.Single(_t.Host.Recorder.LastFrame);
        // The origin is taken off the position to get the left top corner, which is what the rows
        // state.
        var dest = cmd.Dest with { X = cmd.Dest.X - cmd.Origin.X, Y = cmd.Dest.Y - cmd.Origin.Y };
        Assert.Equal(new RectF(x, y, w, h), dest);
        Assert.Equal(new RectF(sx, sy, sw, sh), cmd.Source);
    }
}

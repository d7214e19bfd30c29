/*
 * Tests how colour looks compete by priority and how they reach the renderers. A look is played
 * with a priority, a length and the current time, which the tests pass in themselves, so no clock
 * or waiting is involved. The look is written to each sprite's property block, while the material
 * the sprites share must stay as it was. Update ends the look when its time is up and frees the
 * priority.
 */
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Effects;

public class PriorityColorFlashTests
{
    /// <summary>
    /// The two looks differ in their colour type, so the type in a block tells which of them is
    /// showing.
    /// </summary>
    private static readonly ColorLook Red = new(new Color(255, 0, 0), ColorTypes.Flash, 1f, 0f, 0f);
    private static readonly ColorLook Grey = new(Color.White, ColorTypes.None, 0f, -0.2f, 0f);

    /// <summary>
    /// Two sprites with one shared material, both added to the flash. The field initialisers run
    /// before the constructor body, so the host is there before the first SceneObject is made.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly PriorityColorFlash Flash = new();
        public readonly SpriteRenderer Body;
        public readonly SpriteRenderer Head;
        public readonly Material Shared = new(Shaders.ColorGradation);

        public Fixture()
        {
            Body = new SceneObject("body").AddComponent<SpriteRenderer>();
            Head = new SceneObject("head").AddComponent<SpriteRenderer>();
            Body.SharedMaterial = Shared;
            Head.SharedMaterial = Shared;
            Flash.Add(Body);
            Flash.Add(Head);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // showing priority, new priority, replaced
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, true)]
    [InlineData(0, 0, true)]
    public void ALookBelowTheShowingPriorityIsRefused(int showing, int next, bool replaced)
    {
        using var f = new Fixture();
        Assert.True(f.Flash.Play(Grey, showing, 1.0, now: 10));
        // At 10.5 the first look, begun at 10 for 1 s, still runs, so the priorities decide. An
        // equal one replaces it, and a refused one leaves both the priority and the block alone.
        Assert.Equal(replaced, f.Flash.Play(Red, next, 1.0, now: 10.5));
        Assert.Equal(replaced ? next : showing, f.Flash.Priority);
        Assert.Equal(replaced ? ColorTypes.Flash : ColorTypes.None, f.Body.PropertyBlock!.GetInt(Shaders.ColorType));
    }

    [Fact]
    public void TheEndPutsTheNeutralLookBackAndAnyPriorityPlaysAgain()
    {
        using var f = new Fixture();
        f.Flash.Play(Red, 3, 0.5, now: 1.0);
        Assert.False(f.Flash.Update(1.4));
        // The look ends at 1.0 + 0.5 = 1.5, and that moment itself counts as over; Update returns
        // true for the call that ends it.
        Assert.True(f.Flash.Update(1.5));
        // -1 lies below the lowest priority played here, so even a look of priority 0 is accepted
        // afterwards.
        Assert.Equal(-1, f.Flash.Priority);
        foreach (var r in new[] { f.Body, f.Head })
        {
            var b = r.PropertyBlock!;
            Assert.Equal(Color.White, b.GetColor(Shaders.Color));
            Assert.Equal(-1, b.GetInt(Shaders.ColorType));
            Assert.Equal(1f, b.GetFloat(Shaders.GrayScale));
        }
        Assert.True(f.Flash.Play(Grey, 0, 1.0, now: 2.0));
    }

    [Fact]
    public void LooksGoIntoBlocksAndTheSharedMaterialStaysOne()
    {
        using var f = new Fixture();
        f.Body.Sprite = new Sprite(f.Host.Host.Graphics.CreateTexture(2, 2, new byte[16]));
        new SceneObject("cam").AddComponent<Camera>();
        f.Flash.Play(Red, 1, 1.0, now: 0);
        f.Flash.SetOutline(true);
        var cmd = Engine.EngineRuntime.Current.Rendering.BuildFrame(64, 64).Commands[0];
        Assert.Same(f.Shared, cmd.Material);
        Assert.Same(f.Body.PropertyBlock, cmd.Properties);
        Assert.Equal(new Color(255, 0, 0), cmd.Properties!.GetColor(Shaders.Color));
        Assert.Equal(1f, f.Body.PropertyBlock!.GetFloat(Shaders.EnabledOutline));
        // Unlike the colour, the outline goes to the body's block and not to the head's.
        Assert.False(f.Head.PropertyBlock!.Properties.Has(Shaders.EnabledOutline));
        Assert.False(f.Shared.Properties.Has(Shaders.Color));
    }

    [Fact]
    public void AShapeTakesPartInThePriorityButCarriesNoBlock()
    {
        // The fixture's own flash isn't used; it is here for the host under which the shape is
        // made.
        using var f = new Fixture();
        var shape = new SceneObject("shape").AddComponent<ShapeRenderer>();
        var flash = new PriorityColorFlash();
        flash.Add(shape);
        Assert.True(flash.Play(Red, 2, 1.0, now: 0));
        Assert.False(flash.Play(Grey, 1, 1.0, now: 0.5));
        Assert.Equal(Red, flash.Current);
        Assert.True(flash.Update(1.0));
        // The shape held the priority and ended on time like a sprite, yet no block was made for
        // it, neither by the look nor by its end.
        Assert.Null(shape.PropertyBlock);
    }

    [Fact]
    public void WithoutRenderersNothingPlays()
    {
        var flash = new PriorityColorFlash();
        // With nothing to colour, Play must refuse and leave the priority at -1, or an empty flash
        // would seem busy.
        Assert.False(flash.Play(Red, 5, 1, 0));
        Assert.Equal(-1, flash.Priority);
    }
}

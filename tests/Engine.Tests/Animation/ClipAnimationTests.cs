/*
 * Checks that a ClipAnimation starts clips by name and keeps the running one when asked for a name
 * it lacks. One test plays two clips in turn on one object, stepping the host after each so that
 * the renderer shows the clip's first sprite.
 */
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Animation;

public sealed class ClipAnimationTests : IDisposable
{
    private readonly TestHost _host = new(fixedDelta: 0.1);

    public void Dispose() => _host.Dispose();

    private static AnimationClip Clip(string name, string sprite) => new()
    {
        Name = name,
        Length = 1f,
        Frames = { new SpriteFrameKey { Time = 0f, Path = "", Sprite = sprite } },
    };

    [Fact]
    public void A_named_clip_plays_from_its_start_and_an_unknown_name_changes_nothing()
    {
        var obj = new SceneObject("Chest");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animation = obj.AddComponent<ClipAnimation>();
        animation.Clips.AddRange([Clip("open", "lid_up"), Clip("shut", "lid_down")]);
        var texture = _host.Host.Graphics.CreateTexture(2, 2, new byte[16]);
        Sprite? Lookup(string n) => new Sprite(texture) { Name = n };

        Assert.False(animation.Play("wobble"));
        Assert.Null(animation.Current);
        Assert.True(animation.Play("open"));
        // The test adds no Animator itself, so this one came with the ClipAnimation. Its source
        // must be set before the step that looks the sprite up.
        obj.GetComponent<Animator>()!.SpriteSource = Lookup;
        _host.Step();
        Assert.Equal("lid_up", renderer.Sprite?.Name);
        Assert.True(animation.IsPlaying("open"));

        Assert.True(animation.Play("shut"));
        _host.Step();
        Assert.Equal("lid_down", renderer.Sprite?.Name);
        Assert.False(animation.IsPlaying("open"));
        // The failed call returns false and must leave "shut" playing.
        Assert.False(animation.Play("wobble"));
        Assert.True(animation.IsPlaying("shut"));
    }
}

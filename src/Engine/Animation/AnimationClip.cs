using Engine.Assets;

namespace Engine.Animation;

/// <summary>
/// A named clip of sprite frames: at each key the sprite renderer at a child path shows a sprite, held until the
/// next key of that path; rotation keys turn a child the same stepped way. Events are named calls made when playback passes their time.
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds; 0 takes the time of the last key or event.</summary>
    public float Length;
    public bool Loop;
    public List<SpriteFrameKey> Frames = new();
    public List<RotationKey> Rotations = new();
    public List<AnimationEvent> Events = new();

    /// <summary>The clip's length in seconds.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f) return Length;
            var end = 0f;
            foreach (var k in Frames) end = MathF.Max(end, k.Time);
            foreach (var k in Rotations) end = MathF.Max(end, k.Time);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
    }
}

/// <summary>From <see cref="Time"/> on, the renderer at <see cref="Path"/> (relative to the animator, "" itself) shows <see cref="Sprite"/>.</summary>
public sealed class SpriteFrameKey
{
    public float Time;
    public string Path = "";
    /// <summary>A sprite name the animator's sprite source knows; "" hides the renderer's sprite.</summary>
    public string Sprite = "";
}

/// <summary>From <see cref="Time"/> on, the child at <see cref="Path"/> turns to <see cref="Degrees"/> about Z (a swinging arm carries what it holds).</summary>
public sealed class RotationKey
{
    public float Time;
    public string Path = "";
    public float Degrees;
}

/// <summary>A named call made when playback passes <see cref="Time"/>; see <see cref="IAnimationEventTarget"/>.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string Function = "";
    public string Parameter = "";
}

/*
 * Offers extension methods that bind a transform property to a tween or a shake. Each passes a
 * static getter and setter pair to Tweens.On or Tweens.Shake, with the transform as the object the
 * pair casts back. The shakes with a single strength only build a strength vector and call their
 * vector overload. Position and rotation come in world and local pairs, and the pair chosen
 * decides the space in which the end value or strength is read.
 */
using System.Numerics;
using Engine.Objects;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation, and shakes; each has the transform as its target.</summary>
public static class TransformTweens
{
    private static readonly Func<object, Vector3> s_getPosition = static o => ((Transform)o).Position;
    private static readonly Action<object, Vector3> s_setPosition = static (o, v) => ((Transform)o).Position = v;
    private static readonly Func<object, float> s_getX = static o => ((Transform)o).Position.X;
    /// <summary>
    /// Vector3 is a struct, so the copy is changed and written back whole. Y and Z are taken as
    /// they stand at that moment, which lets an X tween and a Y tween run on one transform
    /// together; a tween of the whole position would overwrite both.
    /// </summary>
    private static readonly Action<object, float> s_setX = static (o, v) => { var t = (Transform)o; var p = t.Position; p.X = v; t.Position = p; };
    private static readonly Func<object, float> s_getY = static o => ((Transform)o).Position.Y;
    private static readonly Action<object, float> s_setY = static (o, v) => { var t = (Transform)o; var p = t.Position; p.Y = v; t.Position = p; };
    private static readonly Func<object, Vector3> s_getLocalPosition = static o => ((Transform)o).LocalPosition;
    private static readonly Action<object, Vector3> s_setLocalPosition = static (o, v) => ((Transform)o).LocalPosition = v;
    private static readonly Func<object, Vector3> s_getScale = static o => ((Transform)o).LocalScale;
    private static readonly Action<object, Vector3> s_setScale = static (o, v) => ((Transform)o).LocalScale = v;
    private static readonly Func<object, Vector3> s_getEuler = static o => ((Transform)o).EulerAngles;
    private static readonly Action<object, Vector3> s_setEuler = static (o, v) => ((Transform)o).EulerAngles = v;
    private static readonly Func<object, Vector3> s_getLocalEuler = static o => ((Transform)o).LocalEulerAngles;
    private static readonly Action<object, Vector3> s_setLocalEuler = static (o, v) => ((Transform)o).LocalEulerAngles = v;

    /// <summary>World position.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) => Tweens.On(t, s_getPosition, s_setPosition, end, duration);
    public static Tweener<float> TweenPositionX(this Transform t, float x, float duration) => Tweens.On(t, s_getX, s_setX, x, duration);
    public static Tweener<float> TweenPositionY(this Transform t, float y, float duration) => Tweens.On(t, s_getY, s_setY, y, duration);
    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) => Tweens.On(t, s_getLocalPosition, s_setLocalPosition, end, duration);

    /// <summary>Local scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) => Tweens.On(t, s_getScale, s_setScale, end, duration);
    /// <summary>
    /// Uses the number for all three axes: 2 means an end scale of (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => Tweens.On(t, s_getScale, s_setScale, new Vector3(end), duration);

    /// <summary>World rotation as Euler degrees, turning the short way round unless told to go the whole way (spins past 360).</summary>
    public static Tweener<Vector3> TweenRotation(this Transform t, Vector3 eulerEnd, float duration, bool shortestWay = true) =>
        Tweens.On(t, s_getEuler, s_setEuler, eulerEnd, duration, shortestAngles: shortestWay);

    /// <summary>
    /// With shortestWay false the angles are taken as given, which a full turn needs: an end 360
    /// degrees away would otherwise be no turn at all.
    /// </summary>
    public static Tweener<Vector3> TweenLocalRotation(this Transform t, Vector3 eulerEnd, float duration, bool shortestWay = true) =>
        Tweens.On(t, s_getLocalEuler, s_setLocalEuler, eulerEnd, duration, shortestAngles: shortestWay);

    /// <summary>Shakes the world position; a single strength shakes in the screen plane only.</summary>
    public static ShakeTweener ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(t, duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    /// <summary>
    /// The resting position is read when the shake first starts, and each step writes that position
    /// plus an offset, so other movement of the transform is overwritten while it runs. The number
    /// of points follows vibrato × duration: 10 over 0.5 seconds gives 5, the last of them zero,
    /// which brings the transform back.
    /// </summary>
    public static ShakeTweener ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, s_getPosition, s_setPosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale.</summary>
    public static ShakeTweener ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeScale(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// The axes do not swell together: each point scales X, Y and Z of the strength by different
    /// factors, so even an equal strength distorts the shape.
    /// </summary>
    public static ShakeTweener ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, s_getScale, s_setScale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation (Euler degrees); a single strength turns about Z only.</summary>
    public static ShakeTweener ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeRotation(t, duration, new Vector3(0f, 0f, strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Works on the local angles, whereas TweenRotation works on the world ones. Z swings to
    /// alternating sides by half to all of its strength, before fading: 90 gives 45 to 90 degrees.
    /// Randomness only bends the X and Y part, so it does not alter a shake about Z alone.
    /// </summary>
    public static ShakeTweener ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, s_getLocalEuler, s_setLocalEuler, duration, strength, vibrato, randomness, fadeOut);
}

namespace Engine.Tweening;

/// <summary>
/// Makes tweens on the running engine. Transform and renderer tweens are extension methods
/// (<see cref="TransformTweens"/>, <see cref="RendererTweens"/>); anything else tweens through a getter and a setter.
/// </summary>
public static class Tweens
{
    private static TweenManager Manager => EngineRuntime.Current.Tweens;

    /// <summary>Tweens whatever <paramref name="getter"/> reads to <paramref name="end"/>, writing through <paramref name="setter"/>.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration) where T : struct =>
        Manager.Add(new Tweener<T>(getter, setter, end, duration));

    /// <summary>An empty sequence to fill with <see cref="TweenSequence.Append"/>, <see cref="TweenSequence.Join"/> and friends.</summary>
    public static TweenSequence Sequence() => Manager.Add(new TweenSequence());

    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);
    public static int Complete(object target) => Manager.Complete(target);
    public static bool IsTweening(object target) => Manager.IsTweening(target);
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
    public static int PauseAll() => Manager.PauseAll();
    public static int ResumeAll() => Manager.ResumeAll();

    internal static Tweener<T> On<T>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration, bool shortestAngles = false)
        where T : struct =>
        Manager.Add(new Tweener<T>(target, getter, setter, end, duration, shortestAngles));

    internal static ShakeTweener Shake(object target, Func<object, System.Numerics.Vector3> getter, Action<object, System.Numerics.Vector3> setter,
        float duration, System.Numerics.Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var m = Manager;
        return m.Add(new ShakeTweener(target, getter, setter, duration, strength, vibrato, randomness, fadeOut, m.Random));
    }
}

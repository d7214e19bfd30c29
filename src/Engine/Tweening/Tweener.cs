using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>
/// A tween of one value (float, Vector2, Vector3, Vector4, Quaternion or Color) from the value it finds when it
/// starts to <see cref="EndValue"/>. It reads and writes through an accessor pair, either closures or static
/// accessors of its target, which is what keeps transform and renderer tweens free of extra allocations.
/// </summary>
public sealed class Tweener<T> : TweenBase where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private readonly Func<object, T>? _targetGetter;
    private readonly Action<object, T>? _targetSetter;
    private readonly bool _shortestAngles;
    private T _start;
    private T _end;

    private static readonly bool s_supported =
        typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) || typeof(T) == typeof(Vector4)
        || typeof(T) == typeof(Quaternion) || typeof(T) == typeof(Color);

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        CheckSupported();
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = end;
    }

    internal Tweener(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration, bool shortestAngles = false) : base(duration)
    {
        CheckSupported();
        Target = target ?? throw new ArgumentNullException(nameof(target));
        _targetGetter = getter;
        _targetSetter = setter;
        _end = end;
        _shortestAngles = shortestAngles;
    }

    /// <summary>The value found when the tween started (default until then).</summary>
    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>
    /// Plays a kept tween (auto-kill off) again toward <paramref name="end"/> from wherever its target then stands,
    /// as a new tween made this frame would, without making one. False when it was killed (make a new one then).
    /// </summary>
    public bool Again(T end)
    {
        if (!IsActive || Parent is not null) return false;
        _end = end;
        return BeginAgain();
    }

    /// <summary><see cref="Again(T)"/> over a new length of time (seconds; below 0 counts as 0).</summary>
    public bool Again(T end, float duration)
    {
        if (!IsActive || Parent is not null) return false;
        Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        _end = end;
        return BeginAgain();
    }

    protected override void OnFirstStart()
    {
        _start = _getter is not null ? _getter() : _targetGetter!(Target!);
        if (_shortestAngles && typeof(T) == typeof(Vector3))
        {
            // Euler angles turn the short way round.
            var s = Unsafe.As<T, Vector3>(ref _start);
            var e = Unsafe.As<T, Vector3>(ref _end);
            var shortEnd = s + new Vector3(Wrap180(e.X - s.X), Wrap180(e.Y - s.Y), Wrap180(e.Z - s.Z));
            _end = Unsafe.As<Vector3, T>(ref shortEnd);
        }
    }

    protected override void Render(float cycleTime, float easedFraction, bool loopChanged)
    {
        var v = easedFraction >= 1f ? _end : easedFraction <= 0f ? _start : Lerp(_start, _end, easedFraction);
        if (_setter is not null) _setter(v);
        else _targetSetter!(Target!, v);
    }

    private static T Lerp(T a, T b, float f)
    {
        if (typeof(T) == typeof(float))
        {
            var x = Unsafe.As<T, float>(ref a);
            var r = x + (Unsafe.As<T, float>(ref b) - x) * f;
            return Unsafe.As<float, T>(ref r);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var r = Vector2.Lerp(Unsafe.As<T, Vector2>(ref a), Unsafe.As<T, Vector2>(ref b), f);
            return Unsafe.As<Vector2, T>(ref r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var r = Vector3.Lerp(Unsafe.As<T, Vector3>(ref a), Unsafe.As<T, Vector3>(ref b), f);
            return Unsafe.As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Vector4))
        {
            var r = Vector4.Lerp(Unsafe.As<T, Vector4>(ref a), Unsafe.As<T, Vector4>(ref b), f);
            return Unsafe.As<Vector4, T>(ref r);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            var r = Quaternion.Slerp(Unsafe.As<T, Quaternion>(ref a), Unsafe.As<T, Quaternion>(ref b), f);
            return Unsafe.As<Quaternion, T>(ref r);
        }
        {
            var ca = Unsafe.As<T, Color>(ref a);
            var cb = Unsafe.As<T, Color>(ref b);
            var r = new Color(Channel(ca.R, cb.R, f), Channel(ca.G, cb.G, f), Channel(ca.B, cb.B, f), Channel(ca.A, cb.A, f));
            return Unsafe.As<Color, T>(ref r);
        }
    }

    private static void CheckSupported()
    {
        if (!s_supported) throw new NotSupportedException($"{typeof(T).Name} values cannot be tweened.");
    }

    private static byte Channel(byte a, byte b, float f) => (byte)Math.Clamp((int)MathF.Round(a + (b - a) * f), 0, 255);

    private static float Wrap180(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg < -180f) deg += 360f;
        return deg;
    }
}

using System.Runtime.CompilerServices;

namespace Engine.Logging;

/// <summary>
/// An interpolated Info line, formatted only when Info lines are written, into a buffer kept for the thread (a line
/// logged while another is being formatted or written gets one of its own), grown when a line needs more and kept
/// grown, so a steady line makes nothing. Numbers are written in place; an enum's name comes from a table kept per
/// type; other values as their own formatting gives them.
/// </summary>
[InterpolatedStringHandler]
public ref struct InfoText
{
    [ThreadStatic] private static char[]? t_chars;
    [ThreadStatic] private static bool t_busy;
    // A burst of very long lines does not keep its memory for good.
    private const int KeptAtMost = 64 * 1024;

    private char[] _chars;
    private int _length;
    private bool _owns;

    public InfoText(int literalLength, int formattedCount, out bool enabled)
    {
        Enabled = enabled = EngineLog.WillLog(LogKind.Info);
        _chars = [];
        _length = 0;
        _owns = false;
        if (!enabled) return;
        var hint = literalLength + formattedCount * 11;
        if (!t_busy)
        {
            t_busy = true;
            _owns = true;
            _chars = t_chars ??= new char[Math.Max(256, hint)];
        }
        else _chars = new char[Math.Max(64, hint)];
        if (_chars.Length < hint) Grow(hint);
    }

    public bool Enabled { get; }
    public readonly ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    public void AppendLiteral(string value) => Append(value.AsSpan());

    public void AppendFormatted(string? value) => Append(value.AsSpan());
    public void AppendFormatted(string? value, int alignment) => Aligned(_length, alignment, value.AsSpan());
    public void AppendFormatted(ReadOnlySpan<char> value) => Append(value);

    public void AppendFormatted(int value) => Number(value, null);
    public void AppendFormatted(int value, string? format) => Number(value, format);
    public void AppendFormatted(int value, int alignment, string? format = null) => Aligned(value, alignment, format);
    public void AppendFormatted(float value) => Number(value, null);
    public void AppendFormatted(float value, string? format) => Number(value, format);
    public void AppendFormatted(float value, int alignment, string? format = null) => Aligned(value, alignment, format);

    public void AppendFormatted(long value) => Number(value, null);
    public void AppendFormatted(double value) => Number(value, null);
    // Its name as bool's own formatting writes it; the generic path's interface check boxed it in the build ahead of time.
    public void AppendFormatted(bool value) => Append((value ? bool.TrueString : bool.FalseString).AsSpan());

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (typeof(T).IsEnum && format is null)
        {
            Append(EnumNames<T>.Of(value).AsSpan());
            return;
        }
        // The shape the runtime's own handler uses: a value that writes itself is written in place.
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_chars.AsSpan(_length), out written, format, null)) Grow(_chars.Length * 2);
            _length += written;
            return;
        }
        Append((value is IFormattable ? ((IFormattable)value).ToString(format, null) : value?.ToString()).AsSpan());
    }

    public void AppendFormatted<T>(T value, int alignment, string? format = null)
    {
        var start = _length;
        AppendFormatted(value, format);
        Pad(start, alignment);
    }

    // Called with the number's own type: no box, with or without the optimiser.
    private void Number<T>(T value, string? format) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_chars.AsSpan(_length), out written, format, null)) Grow(_chars.Length * 2);
        _length += written;
    }

    private void Aligned<T>(T value, int alignment, string? format) where T : ISpanFormattable
    {
        var start = _length;
        Number(value, format);
        Pad(start, alignment);
    }

    private void Aligned(int start, int alignment, ReadOnlySpan<char> value)
    {
        Append(value);
        Pad(start, alignment);
    }

    // Spaces up to the alignment's width: before the value for a positive one, after it for a negative one.
    private void Pad(int start, int alignment)
    {
        var width = _length - start;
        var pad = Math.Abs(alignment) - width;
        if (pad <= 0) return;
        if (_chars.Length < _length + pad) Grow(_length + pad);
        if (alignment > 0)
        {
            _chars.AsSpan(start, width).CopyTo(_chars.AsSpan(start + pad));
            _chars.AsSpan(start, pad).Fill(' ');
        }
        else _chars.AsSpan(_length, pad).Fill(' ');
        _length += pad;
    }

    private void Append(ReadOnlySpan<char> value)
    {
        if (_chars.Length - _length < value.Length) Grow(_length + value.Length);
        value.CopyTo(_chars.AsSpan(_length));
        _length += value.Length;
    }

    private void Grow(int atLeast)
    {
        var grown = new char[Math.Max(atLeast, _chars.Length * 2)];
        _chars.AsSpan(0, _length).CopyTo(grown);
        _chars = grown;
        if (_owns) t_chars = grown;
    }

    /// <summary>Gives the thread's buffer back once the line is written.</summary>
    public void Release()
    {
        if (!_owns) return;
        _owns = false;
        t_busy = false;
        if (t_chars is { Length: > KeptAtMost }) t_chars = null;
    }

    // An enum value's name, made once per value (its ToString needs the value boxed).
    private static class EnumNames<T>
    {
        // Made at the first name, not by a static constructor: the build ahead of time holds none for a class over
        // the game's enums, so each was compiled on the main thread as its first value was logged.
        private static Dictionary<long, string>? s_names;

        public static string Of(T value)
        {
            // The value's own bits as the key: read through its size, no box.
            var key = Unsafe.SizeOf<T>() switch
            {
                1 => Unsafe.As<T, byte>(ref value),
                2 => Unsafe.As<T, short>(ref value),
                4 => Unsafe.As<T, int>(ref value),
                _ => Unsafe.As<T, long>(ref value),
            };
            var names = Volatile.Read(ref s_names) ?? Made();
            lock (names)
            {
                if (names.TryGetValue(key, out var name)) return name;
                // Flag mixes and numbers outside the type could be many: the table is bounded.
                if (names.Count >= 256) names.Clear();
                return names[key] = value?.ToString() ?? "";
            }
        }

        private static Dictionary<long, string> Made()
        {
            Interlocked.CompareExchange(ref s_names, new Dictionary<long, string>(), null);
            return s_names!;
        }
    }
}

/*
 * Collects text in one char array that grows but never shrinks, so an instance can be cleared and
 * refilled without new arrays. Append writes at _position, Set clears first and then appends, and
 * ToString builds a string only if the characters changed since the last one. Numbers are written
 * last digit first and then reversed in place. IsModified works apart from the buffer: it
 * remembers the last value tested, so a rebuild can be skipped.
 */
namespace Main;

/// <summary>
/// A reusable character buffer with its own number formatting, in-place replacement and a cached result string,
/// for texts rebuilt every frame (counters, timers) without the allocations of general formatting.
/// </summary>
public sealed class StringFastBuilder
{
    private string _cachedText = "";
    /// <summary>
    /// While true, _cachedText equals the first _position characters of _buffer. Code that writes
    /// to the buffer or moves _position must reset it, or ToString returns the old text.
    /// </summary>
    private bool _isTextCurrent;
    private char[] _buffer;
    private int _position;
    private List<char>? _replaceScratch;
    private object? _lastControlObject;
    private int _lastControlInt = int.MinValue;

    public StringFastBuilder(int initialCapacity = 32) => _buffer = new char[Math.Max(1, initialCapacity)];

    public int Capacity => _buffer.Length;
    public int Position => _position;
    public bool IsEmpty => _position == 0;

    public override string ToString()
    {
        if (_isTextCurrent) return _cachedText;
        _cachedText = new string(_buffer, 0, _position);
        _isTextCurrent = true;
        return _cachedText;
    }

    public StringFastBuilder Clear()
    {
        _position = 0;
        _isTextCurrent = false;
        return this;
    }

    public StringFastBuilder Append(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _isTextCurrent = false;
        EnsureCapacity(text.Length);
        text.CopyTo(0, _buffer, _position, text.Length);
        _position += text.Length;
        return this;
    }

    /// <summary>
    /// Uses the value's own ToString, so a boxed int or float gets the runtime's formatting, not
    /// the digit code of the typed overloads.
    /// </summary>
    public StringFastBuilder Append(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Append(value.ToString() ?? "");
    }

    public StringFastBuilder Append(int value)
    {
        _isTextCurrent = false;
        EnsureCapacity(16);
        var magnitude = (uint)value;
        if (value < 0)
        {
            _buffer[_position++] = '-';
            // Widening to long keeps int.MinValue exact: its negation, 2147483648, fits a uint but
            // not an int.
            magnitude = (uint)(-(long)value);
        }
        AppendDigits(magnitude);
        return this;
    }

    public StringFastBuilder Append(ulong value)
    {
        _isTextCurrent = false;
        EnsureCapacity(32);
        AppendDigits(value);
        return this;
    }

    /// <summary>
    /// At least seven significant digits of scale, no trailing fraction zeros, no '.' when nothing follows it:
    /// 0.5 → "0.5", 123 → "123", 0.000001 → "0.000001".
    /// </summary>
    public StringFastBuilder Append(float value)
    {
        _isTextCurrent = false;
        EnsureCapacity(32);
        if (value == 0f)
        {
            _buffer[_position++] = '0';
            return this;
        }
        double d = value;
        if (d < 0)
        {
            _buffer[_position++] = '-';
            d = -d;
        }
        // Scales small values up to seven digits and counts the shifts: 0.5 becomes 5000000 with
        // decimals = 7, 123 becomes 1230000 with decimals = 4.
        var decimals = 0;
        while (d < 1_000_000)
        {
            d *= 10;
            decimals++;
        }
        var m = (long)Math.Round(d, MidpointRounding.ToEven);
        var start = _position;
        var allZero = true;
        // For 0.5, six zeros are skipped, '5' is written and decimals reaches 0, which adds '.'.
        // The test decimals >= 0 then forces one more pass for the leading '0', and the reversal
        // turns "5.0" into "0.5".
        while (m > 0 || decimals >= 0)
        {
            var digit = (int)(m % 10);
            m /= 10;
            if (allZero && digit == 0 && decimals > 0)
            {
                decimals--;
                continue;
            }
            allZero &= digit == 0;
            // Tiny values can need more than the 32 places reserved above; one pass writes at most
            // a digit and a '.'.
            EnsureCapacity(2);
            _buffer[_position++] = (char)('0' + digit);
            decimals--;
            if (decimals == 0) _buffer[_position++] = '.';
        }
        Array.Reverse(_buffer, start, _position - start);
        return this;
    }

    public void Set(string text)
    {
        Clear();
        Append(text);
        // Keeping the caller's string lets the next ToString return that instance without
        // allocating.
        _cachedText = text;
        _isTextCurrent = true;
    }

    public void Set(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(value.ToString() ?? "");
    }

    public void Set(params object[] values)
    {
        Clear();
        foreach (var v in values) Append(v);
    }

    public void Set(object a, object b) { Clear(); Append(a); Append(b); }
    public void Set(object a, object b, object c) { Clear(); Append(a); Append(b); Append(c); }
    public void Set(object a, object b, object c, object d) { Clear(); Append(a); Append(b); Append(c); Append(d); }

    /// <summary>True when <paramref name="v"/> differs from the value seen last time; remembers it.</summary>
    public bool IsModified(int v)
    {
        var changed = v != _lastControlInt;
        _lastControlInt = v;
        return changed;
    }

    /// <summary>True when <paramref name="v"/> does not equal the object seen last time, which it then replaces.</summary>
    public bool IsModified(object v)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (v.Equals(_lastControlObject)) return false;
        _lastControlObject = v;
        return true;
    }

    /// <summary>Replaces every occurrence of <paramref name="oldText"/> (not empty) inside the written characters.</summary>
    public StringFastBuilder Replace(string oldText, string? newText)
    {
        if (string.IsNullOrEmpty(oldText)) throw new IndexOutOfRangeException("the text to replace is empty");
        _isTextCurrent = false;
        if (_position == 0) return this;
        var scratch = _replaceScratch ??= new List<char>();
        var i = 0;
        while (i < _position)
        {
            // Matches do not overlap and inserted text is not scanned again: replacing "aa" by "b"
            // in "aaa" gives "ba".
            if (i + oldText.Length <= _position && Matches(i, oldText))
            {
                if (!string.IsNullOrEmpty(newText)) scratch.AddRange(newText);
                i += oldText.Length;
            }
            else scratch.Add(_buffer[i++]);
        }
        // Negative when the result is shorter; the call then returns at once.
        EnsureCapacity(scratch.Count - _position);
        scratch.CopyTo(_buffer, 0);
        _position = scratch.Count;
        scratch.Clear();
        return this;
    }

    private bool Matches(int at, string text)
    {
        for (var k = 0; k < text.Length; k++)
            if (_buffer[at + k] != text[k]) return false;
        return true;
    }

    /// <summary>
    /// Callers reserve the room first, up to 20 digits for a ulong. The do-while makes zero write
    /// "0".
    /// </summary>
    private void AppendDigits(ulong value)
    {
        var start = _position;
        do
        {
            _buffer[_position++] = (char)('0' + (int)(value % 10));
            value /= 10;
        } while (value > 0);
        Array.Reverse(_buffer, start, _position - start);
    }

    /// <summary>
    /// Makes room for n characters after _position. With 30 of 32 places used, n = 5 gives max(37,
    /// 64) = 64.
    /// </summary>
    internal void EnsureCapacity(int n)
    {
        if (_position + n <= _buffer.Length) return;
        var capacity = Math.Max(_buffer.Length + n, 2 * _buffer.Length);
        Array.Resize(ref _buffer, capacity);
    }
}

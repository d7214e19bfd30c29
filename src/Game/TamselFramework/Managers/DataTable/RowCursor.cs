using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace TamselFramework;

/// <summary>
/// The row readers' position in a table file: the typed stream's layout (little-endian numbers, booleans true only
/// for 1, strings as a 16-bit byte count and UTF-8), read straight from the array. Every read is checked against the
/// end first and a short one raises <see cref="EndOfStreamException"/>, as the stream does.
/// </summary>
internal struct RowCursor
{
    private readonly byte[] _buffer;
    private readonly int _end;
    private int _position;

    /// <summary>Reads <paramref name="buffer"/> from <paramref name="position"/> up to <paramref name="end"/> (at most its length).</summary>
    public RowCursor(byte[] buffer, int position, int end)
    {
        if ((uint)end > (uint)buffer.Length || (uint)position > (uint)end) throw new ArgumentOutOfRangeException(nameof(position));
        _buffer = buffer;
        _position = position;
        _end = end;
    }

    public readonly int Position => _position;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadInt()
    {
        var v = Unsafe.ReadUnaligned<int>(ref At(Advance(4)));
        return BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float ReadFloat()
    {
        var v = Unsafe.ReadUnaligned<int>(ref At(Advance(4)));
        return BitConverter.Int32BitsToSingle(BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte ReadUInt8() => At(Advance(1));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ReadBool() => At(Advance(1)) == 1;

    /// <summary>The count-prefixed UTF-8 text; never null. Invalid UTF-8 decodes to U+FFFD.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string ReadUTF8String()
    {
        var n = Unsafe.ReadUnaligned<ushort>(ref At(Advance(2)));
        if (!BitConverter.IsLittleEndian) n = BinaryPrimitives.ReverseEndianness(n);
        if (n == 0) return "";
        return Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpan(ref At(Advance(n)), n));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly ref byte At(int offset) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), offset);

    // The only check a read needs: the constructor keeps the position and end inside the array.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Advance(int count)
    {
        var p = _position;
        if (_end - p < count) ThrowShort(count, p, _end);
        _position = p + count;
        return p;
    }

    // Static, so no call takes the cursor's address: a reader's cursor then lives in registers, not on the stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowShort(int count, int at, int end) =>
        throw new EndOfStreamException($"end of data: {count} byte(s) needed at offset {at}, {Math.Max(0, end - at)} left of {end}");
}

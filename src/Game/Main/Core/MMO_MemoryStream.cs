using System.Buffers.Binary;
using System.Text;

namespace Main;

/// <summary>
/// The byte layout of every data file: little-endian numbers, one-byte booleans (true only for 1) and strings
/// as an unsigned 16-bit UTF-8 byte count followed by the bytes. Values stand back to back; the reader of each
/// file fixes their order. Number reads allocate nothing; a read past the end raises <see cref="EndOfStreamException"/>
/// instead of returning stale bytes, so a truncated file is reported rather than read as garbage.
/// </summary>
public sealed class MMO_MemoryStream : MemoryStream
{
    public const int MaxStringBytes = ushort.MaxValue;

    // The array a fixed stream was built over; null for a growable stream (its buffer can move as it grows).
    private readonly byte[]? _fixed;

    /// <summary>A stream over <paramref name="buffer"/>, reading from offset 0; it cannot grow (writes overwrite bytes inside it).</summary>
    public MMO_MemoryStream(byte[] buffer) : base(buffer, 0, buffer.Length, writable: true, publiclyVisible: true) => _fixed = buffer;

    /// <summary>An empty stream that grows as it is written.</summary>
    public MMO_MemoryStream() { }

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>One unsigned byte (the table column type "byte").</summary>
    public byte ReadUInt8() => Take(1)[0];

    /// <summary>True only when the byte is exactly 1.</summary>
    public bool ReadBool() => Take(1)[0] == 1;

    /// <summary>The count-prefixed UTF-8 text; never null. Invalid UTF-8 decodes to U+FFFD.</summary>
    public string ReadUTF8String()
    {
        var n = ReadUShort();
        if (n == 0) return "";
        return Encoding.UTF8.GetString(Take(n));
    }

    public void WriteShort(short value) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, value); Write(b); }
    public void WriteUShort(ushort value) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, value); Write(b); }
    public void WriteInt(int value) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, value); Write(b); }
    public void WriteUInt(uint value) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, value); Write(b); }
    public void WriteLong(long value) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteInt64LittleEndian(b, value); Write(b); }
    public void WriteULong(ulong value) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, value); Write(b); }
    public void WriteFloat(float value) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, value); Write(b); }
    public void WriteDouble(double value) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteDoubleLittleEndian(b, value); Write(b); }
    public void WriteUInt8(byte value) => WriteByte(value);
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>
    /// Writes the count and the UTF-8 bytes; null and "" both write the count 0. A text of 65536 UTF-8 bytes or
    /// more raises <see cref="InvalidCastException"/> with "字符串超出范围" before anything is written.
    /// </summary>
    public void WriteUTF8String(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            WriteUShort(0);
            return;
        }
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > MaxStringBytes) throw new InvalidCastException("字符串超出范围");
        var bytes = Encoding.UTF8.GetBytes(value);
        WriteUShort((ushort)count);
        Write(bytes, 0, bytes.Length);
    }

    /// <summary>The next <paramref name="count"/> bytes, advancing past them; all of them or an end-of-data error.</summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        var pos = Position;
        var len = Length;
        if (len - pos < count)
            throw new EndOfStreamException(
                $"end of data: {count} byte(s) needed at offset {pos}, {Math.Max(0, len - pos)} left of {len}");
        var buffer = _fixed ?? GetBuffer();
        Position = pos + count;
        return new ReadOnlySpan<byte>(buffer, (int)pos, count);
    }
}

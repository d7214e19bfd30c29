namespace TamselScript.ServerModule;

/// <summary>The package header: a type byte and the body length in three big-endian bytes.</summary>
public static class PackageProtocol
{
    public const int HeaderLength = 4;

    /// <summary>The largest body the three length bytes can announce.</summary>
    public const int MaxBodyLength = 0xFFFFFF;

    /// <summary>A package without a body (the heartbeat).</summary>
    public static byte[] encode(PackageType type) => [(byte)type, 0, 0, 0];

    public static byte[] encode(PackageType type, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.Length > MaxBodyLength)
            throw new ArgumentException($"A package body of {body.Length} bytes is longer than the {MaxBodyLength} its header can announce.", nameof(body));
        var bytes = new byte[HeaderLength + body.Length];
        bytes[0] = (byte)type;
        bytes[1] = (byte)(body.Length >> 16);
        bytes[2] = (byte)(body.Length >> 8);
        bytes[3] = (byte)body.Length;
        body.CopyTo(bytes, HeaderLength);
        return bytes;
    }

    /// <summary>Writes the header of a package with a body of <paramref name="length"/> bytes at the start of <paramref name="package"/>.</summary>
    internal static void writeHeader(Span<byte> package, PackageType type, int length)
    {
        if (length > MaxBodyLength)
            throw new ArgumentException($"A package body of {length} bytes is longer than the {MaxBodyLength} its header can announce.", nameof(package));
        package[0] = (byte)type;
        package[1] = (byte)(length >> 16);
        package[2] = (byte)(length >> 8);
        package[3] = (byte)length;
    }

    /// <summary>Reads the three length bytes of a header.</summary>
    public static int BodyLength(ReadOnlySpan<byte> header) => (header[1] << 16) | (header[2] << 8) | header[3];

    /// <summary>The package in <paramref name="bytes"/>, already cut from the stream by its header: the body is everything after the header.</summary>
    public static Package decode(byte[] bytes)
    {
        if (bytes.Length < HeaderLength) throw new InvalidDataException($"A package of {bytes.Length} bytes is shorter than its header.");
        return new Package((PackageType)bytes[0], bytes.AsSpan(HeaderLength).ToArray());
    }
}

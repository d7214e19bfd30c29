namespace Server.Socket;

/// <summary>The package framing on the peer's side: type byte, three big-endian length bytes, body.</summary>
public static class PeerPackage
{
    public const byte Handshake = 1;
    public const byte HandshakeAck = 2;
    public const byte Heartbeat = 3;
    public const byte Data = 4;
    public const byte Kick = 5;

    public static byte[] Encode(byte type, ReadOnlySpan<byte> body)
    {
        var bytes = new byte[4 + body.Length];
        WriteHeader(bytes, type, body.Length);
        body.CopyTo(bytes.AsSpan(4));
        return bytes;
    }

    /// <summary>The four header bytes at the start of <paramref name="package"/> for a body of <paramref name="length"/> bytes.</summary>
    public static void WriteHeader(Span<byte> package, byte type, int length)
    {
        if (length > 0xFFFFFF) throw new ArgumentException("A package body longer than 16 MiB cannot be framed.");
        package[0] = type;
        package[1] = (byte)(length >> 16);
        package[2] = (byte)(length >> 8);
        package[3] = (byte)length;
    }

    /// <summary>A header announcing <paramref name="length"/> body bytes, whatever follows; for tests of the client's limits.</summary>
    public static byte[] Header(byte type, int length) => [type, (byte)(length >> 16), (byte)(length >> 8), (byte)length];
}

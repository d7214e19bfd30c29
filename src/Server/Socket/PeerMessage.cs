using System.Text;

namespace Server.Socket;

/// <summary>
/// One message as the peer sees it: requests and notifications from a client are read, responses and pushes
/// are written. Every length is checked against the bytes at hand.
/// </summary>
public sealed class PeerMessage
{
    public const int Request = 0;
    public const int Notify = 1;
    public const int Response = 2;
    public const int Push = 3;

    public required int Type { get; init; }
    public uint Id { get; init; }
    public required string Route { get; init; }
    public required byte[] Body { get; init; }

    /// <summary>A client's request or notification; none for any other kind. Malformed bytes are an <see cref="InvalidDataException"/>.</summary>
    public static PeerMessage? Read(ReadOnlySpan<byte> bytes, IReadOnlyDictionary<ushort, string> codeRoutes) => Read(bytes, codeRoutes, null);

    /// <summary>
    /// The route names a connection has read, so that a route sent as text again and again is one string, not one per
    /// message. One connection's thread uses it.
    /// </summary>
    public sealed class RouteNames
    {
        private byte[] _last = [];
        private string _lastName = "";

        public string Get(ReadOnlySpan<byte> utf8)
        {
            if (utf8.SequenceEqual(_last)) return _lastName;
            _lastName = Encoding.UTF8.GetString(utf8);
            _last = utf8.ToArray();
            return _lastName;
        }
    }

    internal static PeerMessage? Read(ReadOnlySpan<byte> bytes, IReadOnlyDictionary<ushort, string> codeRoutes, RouteNames? names)
    {
        if (bytes.Length == 0) throw new InvalidDataException("An empty message.");
        var flag = bytes[0];
        var type = (flag >> 1) & 7;
        if (type is not (Request or Notify)) return null;
        var at = 1;
        uint id = 0;
        if (type == Request)
        {
            id = ReadVarint(bytes, ref at);
            if (id == 0) throw new InvalidDataException("A request with id 0.");
        }
        string route;
        if ((flag & 1) != 0)
        {
            if (at + 2 > bytes.Length) throw new InvalidDataException("A route code runs past the message.");
            var code = (ushort)((bytes[at] << 8) | bytes[at + 1]);
            at += 2;
            if (!codeRoutes.TryGetValue(code, out route!)) throw new InvalidDataException($"Unknown route code {code}.");
        }
        else
        {
            if (at >= bytes.Length) throw new InvalidDataException("A message without its route.");
            var n = bytes[at++];
            if (at + n > bytes.Length) throw new InvalidDataException("A route runs past the message.");
            route = names?.Get(bytes.Slice(at, n)) ?? Encoding.UTF8.GetString(bytes.Slice(at, n));
            at += n;
        }
        return new PeerMessage { Type = type, Id = id, Route = route, Body = bytes[at..].ToArray() };
    }

    public static byte[] EncodeResponse(uint id, ReadOnlySpan<byte> body)
    {
        var bytes = new byte[ResponseLength(id, body.Length)];
        WriteResponse(bytes, id, body);
        return bytes;
    }

    /// <summary>The bytes of a response message with this id and body length.</summary>
    public static int ResponseLength(uint id, int bodyLength)
    {
        Span<byte> varint = stackalloc byte[5];
        return 1 + WriteVarint(varint, id) + bodyLength;
    }

    /// <summary>Writes a response message at the start of <paramref name="target"/>; returns its length.</summary>
    public static int WriteResponse(Span<byte> target, uint id, ReadOnlySpan<byte> body)
    {
        target[0] = Response << 1;
        var n = WriteVarint(target[1..], id);
        body.CopyTo(target[(1 + n)..]);
        return 1 + n + body.Length;
    }

    /// <summary>A push with its route as text, or as <paramref name="code"/> when given.</summary>
    public static byte[] EncodePush(string route, ReadOnlySpan<byte> body, ushort? code = null)
    {
        if (code is { } c)
        {
            var coded = new byte[3 + body.Length];
            coded[0] = (Push << 1) | 1;
            coded[1] = (byte)(c >> 8);
            coded[2] = (byte)c;
            body.CopyTo(coded.AsSpan(3));
            return coded;
        }
        var routeBytes = Encoding.UTF8.GetBytes(route);
        if (routeBytes.Length > 255) throw new ArgumentException("Route is too long!");
        var bytes = new byte[2 + routeBytes.Length + body.Length];
        bytes[0] = Push << 1;
        bytes[1] = (byte)routeBytes.Length;
        routeBytes.CopyTo(bytes, 2);
        body.CopyTo(bytes.AsSpan(2 + routeBytes.Length));
        return bytes;
    }

    private static uint ReadVarint(ReadOnlySpan<byte> bytes, ref int at)
    {
        uint value = 0;
        for (var i = 0; i < 5; i++)
        {
            if (at >= bytes.Length) throw new InvalidDataException("A varint runs past the message.");
            var b = bytes[at++];
            value |= (uint)(b & 0x7F) << (7 * i);
            if (b < 0x80) return value;
        }
        throw new InvalidDataException("A varint longer than five bytes.");
    }

    private static int WriteVarint(Span<byte> target, uint value)
    {
        var i = 0;
        while (value >= 0x80)
        {
            target[i++] = (byte)(value | 0x80);
            value >>= 7;
        }
        target[i++] = (byte)value;
        return i;
    }
}

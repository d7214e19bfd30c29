using System.Text;
using Engine.Networking;

namespace TamselScript.ServerModule;

/// <summary>
/// Reads one HTTP/1.x reply from the bytes of a connection as they come, in pieces of any size: the status line,
/// the headers, then a body of announced length, in chunks, or up to the connection's close. Informational replies
/// (1xx) before it are skipped. Anything that breaks the form, or a head or body over its limit, throws an
/// <see cref="InvalidDataException"/>; the connection is not used again after that.
/// </summary>
internal sealed class HttpReplyParser
{
    /// <summary>The longest status line and header block accepted, and the longest chunk-size or trailer line.</summary>
    public const int MaxHeadLength = 64 * 1024;

    private const int MaxHeaderCount = 256;

    private enum Stage { StatusLine, Header, Body, ChunkSize, ChunkData, ChunkEnd, Trailer, ToClose, Done }

    private Stage _stage;
    private byte[] _line = new byte[256];
    private int _lineLength;
    private int _headLength;
    private bool _http10;
    private long _contentLength;
    private bool _chunked;
    private bool _coded;
    private bool _close;
    private bool _keepAliveAsked;
    private byte[] _body = [];
    private int _bodyLength;
    private long _chunkLeft;
    private readonly List<KeyValuePair<string, string>> _headers = new();

    public HttpReplyParser() => Reset();

    public int StatusCode { get; private set; }
    public string Message { get; private set; } = "";
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>The whole reply has been read.</summary>
    public bool IsDone => _stage == Stage.Done;

    /// <summary>Some byte of this reply (or an informational one before it) has been read.</summary>
    public bool Started { get; private set; }

    /// <summary>The connection can carry another request once this reply is read.</summary>
    public bool KeepAlive => !_close && (!_http10 || _keepAliveAsked);

    /// <summary>The body read so far (all of it once <see cref="IsDone"/>).</summary>
    public ReadOnlySpan<byte> Body => _body.AsSpan(0, _bodyLength);

    /// <summary>The body as an array of its own length (the one kept when it already has it).</summary>
    public byte[] TakeBody()
    {
        var body = _body.Length == _bodyLength ? _body : _body[.._bodyLength];
        _body = [];
        _bodyLength = 0;
        return body;
    }

    /// <summary>Ready for the reply to the next request.</summary>
    public void Reset()
    {
        _stage = Stage.StatusLine;
        _lineLength = 0;
        _headLength = 0;
        _http10 = false;
        _contentLength = -1;
        _chunked = false;
        _coded = false;
        _close = false;
        _keepAliveAsked = false;
        _body = [];
        _bodyLength = 0;
        _chunkLeft = 0;
        _headers.Clear();
        StatusCode = 0;
        Message = "";
        Started = false;
    }

    /// <summary>Reads from <paramref name="data"/>; answers how many bytes belong to this reply (the rest is the next one's).</summary>
    public int Feed(ReadOnlySpan<byte> data)
    {
        var at = 0;
        if (data.Length > 0) Started = true;
        while (at < data.Length && _stage != Stage.Done)
        {
            switch (_stage)
            {
                case Stage.Body:
                {
                    var n = (int)Math.Min(data.Length - at, _contentLength - _bodyLength);
                    data.Slice(at, n).CopyTo(_body.AsSpan(_bodyLength));
                    _bodyLength += n;
                    at += n;
                    if (_bodyLength == _contentLength) _stage = Stage.Done;
                    break;
                }
                case Stage.ChunkData:
                {
                    var n = (int)Math.Min(data.Length - at, _chunkLeft);
                    Append(data.Slice(at, n));
                    _chunkLeft -= n;
                    at += n;
                    if (_chunkLeft == 0) _stage = Stage.ChunkEnd;
                    break;
                }
                case Stage.ToClose:
                    Append(data[at..]);
                    at = data.Length;
                    break;
                default:
                    at += ReadLine(data[at..]);
                    break;
            }
        }
        return at;
    }

    /// <summary>The connection closed: a body read up to the close ends here; any other unfinished reply is cut short.</summary>
    public void End()
    {
        if (_stage == Stage.ToClose)
        {
            _stage = Stage.Done;
            return;
        }
        if (_stage != Stage.Done) throw new InvalidDataException("The connection closed before the reply ended.");
    }

    // Gathers one line (up to its LF) and reads it once whole; answers the bytes taken.
    private int ReadLine(ReadOnlySpan<byte> data)
    {
        var end = data.IndexOf((byte)'\n');
        var take = end < 0 ? data.Length : end + 1;
        var lineRoom = _stage is Stage.StatusLine or Stage.Header ? MaxHeadLength - _headLength : MaxHeadLength;
        if (_lineLength + take > lineRoom) throw new InvalidDataException("The reply's head is longer than " + MaxHeadLength + " bytes.");
        if (_lineLength + take > _line.Length) Array.Resize(ref _line, Math.Min(MaxHeadLength, Math.Max(_lineLength + take, _line.Length * 2)));
        data[..take].CopyTo(_line.AsSpan(_lineLength));
        _lineLength += take;
        if (_stage is Stage.StatusLine or Stage.Header) _headLength += take;
        if (end < 0) return take;
        var line = _line.AsSpan(0, _lineLength - 1);
        if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
        _lineLength = 0;
        switch (_stage)
        {
            case Stage.StatusLine: StatusLine(line); break;
            case Stage.Header: HeaderLine(line); break;
            case Stage.ChunkSize: ChunkSizeLine(line); break;
            case Stage.ChunkEnd:
                if (line.Length != 0) throw new InvalidDataException("A chunk does not end with a line break.");
                _stage = Stage.ChunkSize;
                break;
            case Stage.Trailer:
                if (line.Length == 0) _stage = Stage.Done;
                break;
        }
        return take;
    }

    private void StatusLine(ReadOnlySpan<byte> line)
    {
        // "HTTP/1.1 200 OK": the version, a space, three digits, then an optional reason.
        if (line.Length < 12 || !line.StartsWith("HTTP/1."u8) || line[8] != ' ' || (line.Length > 12 && line[12] != ' '))
            throw new InvalidDataException("The reply does not start with an HTTP/1.x status line.");
        _http10 = line[7] switch
        {
            (byte)'0' => true,
            (byte)'1' => false,
            _ => throw new InvalidDataException("The reply's HTTP version is not 1.0 or 1.1."),
        };
        var code = 0;
        for (var i = 9; i < 12; i++)
        {
            if (line[i] is < (byte)'0' or > (byte)'9') throw new InvalidDataException("The reply's status is not three digits.");
            code = code * 10 + (line[i] - '0');
        }
        if (code < 100) throw new InvalidDataException("The reply's status is below 100.");
        StatusCode = code;
        Message = line.Length > 13 ? Encoding.Latin1.GetString(line[13..]) : "";
        _stage = Stage.Header;
    }

    private void HeaderLine(ReadOnlySpan<byte> line)
    {
        if (line.Length == 0)
        {
            HeadEnded();
            return;
        }
        if (line[0] is (byte)' ' or (byte)'\t') throw new InvalidDataException("The reply folds a header over lines.");
        var colon = line.IndexOf((byte)':');
        if (colon <= 0) throw new InvalidDataException("A reply header has no name.");
        var name = line[..colon];
        foreach (var c in name)
            if (!IsTokenChar(c)) throw new InvalidDataException("A reply header's name holds a character a name may not.");
        var value = line[(colon + 1)..].Trim(" \t"u8);
        foreach (var c in value)
            if (c is < 0x20 and not (byte)'\t' or 0x7F) throw new InvalidDataException("A reply header's value holds a control character.");
        if (_headers.Count == MaxHeaderCount) throw new InvalidDataException("The reply has more than " + MaxHeaderCount + " headers.");
        var text = Encoding.Latin1.GetString(value);
        if (Is(name, "content-length"u8)) ContentLength(value);
        else if (Is(name, "transfer-encoding"u8))
        {
            _coded = true;
            _chunked = LastCodingIsChunked(value);
        }
        else if (Is(name, "connection"u8))
        {
            if (HasToken(value, "close"u8)) _close = true;
            if (HasToken(value, "keep-alive"u8)) _keepAliveAsked = true;
        }
        _headers.Add(new(Encoding.Latin1.GetString(name), text));
    }

    private void ContentLength(ReadOnlySpan<byte> value)
    {
        if (value.Length == 0 || value.Length > 18) throw new InvalidDataException("The reply's Content-Length is not a length.");
        long length = 0;
        foreach (var c in value)
        {
            if (c is < (byte)'0' or > (byte)'9') throw new InvalidDataException("The reply's Content-Length is not a length.");
            length = length * 10 + (c - '0');
        }
        if (_contentLength >= 0 && _contentLength != length) throw new InvalidDataException("The reply gives two different Content-Lengths.");
        _contentLength = length;
    }

    private void HeadEnded()
    {
        if (StatusCode is >= 100 and < 200)
        {
            // An informational reply: the real one follows.
            Reset();
            Started = true;
            return;
        }
        // The road sends no HEAD, so only these replies have no body whatever they announce.
        if (StatusCode is 204 or 304)
        {
            _stage = Stage.Done;
            return;
        }
        if (_coded)
        {
            // A coded body: its length is the chunks', never a Content-Length beside it (a reply that gives both is not
            // trusted with the connection after it); one whose last coding is not chunked runs to the close.
            if (_contentLength >= 0 || !_chunked) _close = true;
            _contentLength = -1;
            _stage = _chunked ? Stage.ChunkSize : Stage.ToClose;
            return;
        }
        if (_contentLength < 0)
        {
            _close = true;
            _stage = Stage.ToClose;
            return;
        }
        if (_contentLength > HttpReplyReader.MaxReplyLength) throw TooLong(_contentLength);
        _body = _contentLength == 0 ? [] : new byte[_contentLength];
        _stage = _contentLength == 0 ? Stage.Done : Stage.Body;
    }

    private void ChunkSizeLine(ReadOnlySpan<byte> line)
    {
        var semicolon = line.IndexOf((byte)';');
        var digits = (semicolon < 0 ? line : line[..semicolon]).Trim(" \t"u8);
        if (digits.Length == 0 || digits.Length > 15) throw new InvalidDataException("A chunk's size is not a hexadecimal number.");
        long size = 0;
        foreach (var c in digits)
        {
            var v = c switch
            {
                >= (byte)'0' and <= (byte)'9' => c - '0',
                >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
                _ => throw new InvalidDataException("A chunk's size is not a hexadecimal number."),
            };
            size = size * 16 + v;
        }
        if (_bodyLength + size > HttpReplyReader.MaxReplyLength) throw TooLong(_bodyLength + size);
        _chunkLeft = size;
        _stage = size == 0 ? Stage.Trailer : Stage.ChunkData;
    }

    private void Append(ReadOnlySpan<byte> data)
    {
        if (_bodyLength + (long)data.Length > HttpReplyReader.MaxReplyLength) throw TooLong(_bodyLength + (long)data.Length);
        if (_bodyLength + data.Length > _body.Length)
            Array.Resize(ref _body, (int)Math.Min(HttpReplyReader.MaxReplyLength, Math.Max(_bodyLength + (long)data.Length, Math.Max(256, _body.Length * 2L))));
        data.CopyTo(_body.AsSpan(_bodyLength));
        _bodyLength += data.Length;
    }

    private static InvalidDataException TooLong(long length) =>
        new($"The reply body of at least {length} bytes is longer than the {HttpReplyReader.MaxReplyLength} bytes accepted.");

    private static bool Is(ReadOnlySpan<byte> name, ReadOnlySpan<byte> lower) => Ascii.EqualsIgnoreCase(name, lower);

    private static bool LastCodingIsChunked(ReadOnlySpan<byte> value)
    {
        var comma = value.LastIndexOf((byte)',');
        return Ascii.EqualsIgnoreCase((comma < 0 ? value : value[(comma + 1)..]).Trim(" \t"u8), "chunked"u8);
    }

    private static bool HasToken(ReadOnlySpan<byte> value, ReadOnlySpan<byte> token)
    {
        foreach (var range in value.Split((byte)','))
            if (Ascii.EqualsIgnoreCase(value[range].Trim(" \t"u8), token)) return true;
        return false;
    }

    // RFC 9110 tchar.
    private static bool IsTokenChar(byte c) =>
        c is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
            or (byte)'!' or (byte)'#' or (byte)'$' or (byte)'%' or (byte)'&' or (byte)'\'' or (byte)'*' or (byte)'+' or (byte)'-'
            or (byte)'.' or (byte)'^' or (byte)'_' or (byte)'`' or (byte)'|' or (byte)'~';
}

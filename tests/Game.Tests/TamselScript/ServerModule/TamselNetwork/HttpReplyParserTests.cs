/*
 * Feeds HttpReplyParser replies written out as text and checks what it reads, what it leaves and
 * what it refuses. Two data tables drive the theories: Replies holds texts with their expected
 * result, Refused holds texts that must throw InvalidDataException. The facts cover the calls
 * around Feed: End reports that the connection closed, TakeBody hands out the body, and Reset
 * readies the parser for another reply.
 */
using System.Text;
using Engine.Networking;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.TamselNetwork;

/// <summary>A reply read from a connection's bytes, whole or a byte at a time, and the replies it refuses.</summary>
public sealed class HttpReplyParserTests
{
    // Text, then what it reads to: status, body, whether the connection may be kept (or null: it needs the close to end).
    public static TheoryData<string, string, int, string, bool> Replies => new()
    {
        { "announced length", "HTTP/1.1 200 OK\r\nContent-Length: 5\r\nAuthiv: IV\r\n\r\nhello", 200, "hello", true },
        { "chunks, an extension and a trailer", "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n5;x=1\r\nhello\r\n6\r\n world\r\n0\r\nT: 1\r\n\r\n", 200, "hello world", true },
        { "1.0 closes unless asked", "HTTP/1.0 200 OK\r\nContent-Length: 2\r\n\r\nhi", 200, "hi", false },
        { "1.0 kept when asked", "HTTP/1.0 200 OK\r\nConnection: Keep-Alive\r\nContent-Length: 2\r\n\r\nhi", 200, "hi", true },
        { "a close asked", "HTTP/1.1 500 Internal Server Error\r\nConnection: keep-alive, close\r\nContent-Length: 1\r\n\r\nx", 500, "x", false },
        { "an informational reply first", "HTTP/1.1 100 Continue\r\n\r\nHTTP/1.1 201 Created\r\nContent-Length: 0\r\n\r\n", 201, "", true },
        { "no body on 204", "HTTP/1.1 204 No Content\r\n\r\n", 204, "", true },
        { "a length beside chunks is not used, and closes", "HTTP/1.1 200 OK\r\nContent-Length: 99\r\nTransfer-Encoding: chunked\r\n\r\n1\r\nA\r\n0\r\n\r\n", 200, "A", false },
        { "bare line feeds and no reason", "HTTP/1.1 404\nContent-Length: 3\n\nnot", 404, "not", true },
    };

    /// <summary>
    /// For the chunked case, "5;x=1" announces five bytes and its extension is skipped, "6"
    /// announces " world", and "0" ends the body. The trailer is read as well, giving "hello world"
    /// with nothing left over.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_reads_the_same_whole_or_a_byte_at_a_time(string what, string text, int status, string body, bool keep)
    {
        // Latin-1 maps each character of these texts to one byte, so positions in the text and in
        // the bytes agree.
        var bytes = Encoding.Latin1.GetBytes(text);
        // Size 1 cuts at every possible place, including between a carriage return and its line
        // feed. Size 7 puts cuts inside lines and bodies while still giving several bytes at a
        // time.
        foreach (var piece in (int[])[bytes.Length, 1, 7])
        {
            var parser = new HttpReplyParser();
            for (var at = 0; at < bytes.Length; at += piece)
            {
                var n = Math.Min(piece, bytes.Length - at);
                // Feed returns how many bytes it used. These texts end exactly with the reply, so
                // a smaller number would mean that it stopped too early.
                Assert.Equal(n, parser.Feed(bytes.AsSpan(at, n)));
            }
            Assert.True(parser.IsDone, what);
            Assert.Equal(status, parser.StatusCode);
            Assert.Equal(body, Encoding.Latin1.GetString(parser.Body));
            Assert.Equal(keep, parser.KeepAlive);
        }
    }

    [Fact]
    public void A_body_without_a_length_ends_with_the_close_and_bytes_past_a_reply_are_left()
    {
        var parser = new HttpReplyParser();
        // With neither a length nor chunks announced, only the close can mark the end of the body,
        // so IsDone stays false however much arrives.
        parser.Feed("HTTP/1.1 200 OK\r\nX-A: 1\r\n\r\nsome"u8);
        parser.Feed(" more"u8);
        Assert.False(parser.IsDone);
        // End makes the body complete. The connection is gone by then, so KeepAlive must be false
        // even for HTTP/1.1.
        parser.End();
        Assert.True(parser.IsDone);
        Assert.False(parser.KeepAlive);
        Assert.Equal("some more", Encoding.ASCII.GetString(parser.TakeBody()));
        Assert.Equal([new("X-A", "1")], parser.Headers);

        // The same parser is used for a second reply, so status, headers and body of the first
        // must not leak into it.
        parser.Reset();
        Assert.False(parser.Started);
        var two = "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nhiHTTP/1.1"u8;
        // The reply takes 40 of the 48 bytes. The last eight, "HTTP/1.1", begin the next reply and
        // are left for the caller to feed again.
        Assert.Equal(two.Length - 8, parser.Feed(two));
        Assert.Equal("hi", Encoding.ASCII.GetString(parser.Body));
    }

    /// <summary>
    /// The two cases over the cap carry no body, so the announced size alone must be refused.
    /// Adding 1L makes the sum a long, which cannot wrap at the int limit, and the chunk size is
    /// written in hexadecimal as the format demands.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "another version", "HTTP/2 200 OK\r\n\r\n" },
        { "a short status", "HTTP/1.1 20 OK\r\n\r\n" },
        { "a status below 100", "HTTP/1.1 099 X\r\n\r\n" },
        { "not a status line", "hello there, I am no server\r\n\r\n" },
        { "a header with no name", "HTTP/1.1 200 OK\r\n: x\r\n\r\n" },
        { "a header with no colon", "HTTP/1.1 200 OK\r\nAuthiv\r\n\r\n" },
        { "a space in a name", "HTTP/1.1 200 OK\r\nAuth iv: x\r\n\r\n" },
        { "a folded header", "HTTP/1.1 200 OK\r\nA: 1\r\n 2\r\n\r\n" },
        { "a control character in a value", "HTTP/1.1 200 OK\r\nA: 1\u00012\r\n\r\n" },
        { "a length that is not one", "HTTP/1.1 200 OK\r\nContent-Length: 1x\r\n\r\n" },
        { "two lengths", "HTTP/1.1 200 OK\r\nContent-Length: 1\r\nContent-Length: 2\r\n\r\nab" },
        { "a chunk size that is not one", "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n" },
        { "a chunk running past its size", "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n1\r\nAB\r\n" },
        { "a length over the cap", $"HTTP/1.1 200 OK\r\nContent-Length: {HttpReplyReader.MaxReplyLength + 1L}\r\n\r\n" },
        { "chunks over the cap", $"HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n{HttpReplyReader.MaxReplyLength + 1L:x}\r\n" },
        { "a head past its limit", "HTTP/1.1 200 OK\r\nA: " + new string('a', HttpReplyParser.MaxHeadLength) + "\r\n\r\n" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_reply_out_of_form_is_refused_with_a_clear_error(string what, string text)
    {
        var parser = new HttpReplyParser();
        // The whole text goes in with one call, and the error must come from Feed itself without
        // waiting for End. Recording it lets the failure message name the case.
        var e = Record.Exception(() => parser.Feed(Encoding.Latin1.GetBytes(text)));
        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void A_reply_cut_short_by_the_close_is_refused()
    {
        var parser = new HttpReplyParser();
        // Three of ten announced bytes have arrived. Here the close must not count as an end, or a
        // truncated body would pass for a whole one.
        parser.Feed("HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\nabc"u8);
        Assert.Throws<InvalidDataException>(parser.End);
        var chunked = new HttpReplyParser();
        // The only chunk is complete, but the closing chunk of size 0 never came, so even a close
        // right between chunks is refused.
        chunked.Feed("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n3\r\nabc\r\n"u8);
        Assert.Throws<InvalidDataException>(chunked.End);
    }
}

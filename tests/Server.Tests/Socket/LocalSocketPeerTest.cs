// The raw client reads on the test thread while the peer answers on its own, so these tests wait by blocking.
#pragma warning disable xUnit1031

using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Server.Socket;

namespace Server.Tests.Socket;

/// <summary>
/// Runs LocalSocketPeer against a real TCP connection. A test starts a peer on its own port,
/// connects a RawClient, shakes hands, sends the acknowledgement and only then exchanges data
/// packages. Message bodies are spelled out byte by byte (flag, varint id, route, JSON), so the
/// wire format is checked without the peer's own message code. Waits are bounded, so a peer that
/// hangs fails the test instead of blocking it.
/// </summary>
public class LocalSocketPeerTest
{
    /// <summary>A raw TCP client that speaks packages by hand.</summary>
    private sealed class RawClient : IDisposable
    {
        private readonly TcpClient _tcp = new();
        private readonly NetworkStream _stream;

        public RawClient(int port)
        {
            _tcp.Connect("127.0.0.1", port);
            _stream = _tcp.GetStream();
            // After five silent seconds a read throws an IOException, which ReadExactly turns into
            // false, so Read gives null instead of blocking for good.
            _stream.ReadTimeout = 5000;
        }

        public void Send(byte type, byte[] body) => _stream.Write(PeerPackage.Encode(type, body));
        /// <summary>
        /// Writes bytes without framing them, for tests that send part of a package or a header
        /// alone.
        /// </summary>
        public void SendRaw(byte[] bytes) => _stream.Write(bytes);

        /// <summary>The next package, or none when the peer closed the connection.</summary>
        public (byte Type, byte[] Body)? Read()
        {
            var header = new byte[4];
            if (!ReadExactly(header)) return null;
            // The length is three bytes, highest first: 01 00 02 gives 65536 + 2 = 65538.
            var body = new byte[(header[1] << 16) | (header[2] << 8) | header[3]];
            return ReadExactly(body) ? (header[0], body) : null;
        }

        /// <summary>
        /// TCP may hand over a package in pieces, so this loops until the buffer is full. An empty
        /// buffer succeeds without touching the stream, which is how a package with no body, such
        /// as a heartbeat, is read.
        /// </summary>
        private bool ReadExactly(byte[] buffer)
        {
            var read = 0;
            try
            {
                while (read < buffer.Length)
                {
                    var n = _stream.Read(buffer, read, buffer.Length - read);
                    if (n == 0) return false;
                    read += n;
                }
            }
            catch (IOException) { return false; }
            return true;
        }

        /// <summary>
        /// Stops after the reply and does not send the acknowledgement: the caller sends
        /// HandshakeAck itself, which lets a test act in between.
        /// </summary>
        public JsonObject Handshake(string version = "0.3.0")
        {
            Send(PeerPackage.Handshake, Encoding.UTF8.GetBytes("{\"sys\":{\"version\":\"" + version + "\",\"type\":\"t\"},\"user\":{}}"));
            var reply = Read()!.Value;
            Assert.Equal(PeerPackage.Handshake, reply.Type);
            return JsonNode.Parse(reply.Body)!.AsObject();
        }

        public void Dispose() => _tcp.Dispose();
    }

    [Fact]
    public void The_handshake_reply_carries_heartbeat_dictionary_schemas_and_user()
    {
        var options = new SocketPeerOptions
        {
            Heartbeat = 5,
            Dict = new JsonObject { ["a.b"] = 3 },
            ServerProtos = new JsonObject { ["a.b"] = new JsonObject() },
            User = new JsonObject { ["uid"] = 9 },
        };
        using var peer = new LocalSocketPeer(options).Start();
        using var client = new RawClient(peer.Port);
        var reply = client.Handshake();
        // Comparing the text also pins the order of the properties and the empty "client" schemas,
        // which the options never set.
        Assert.Equal("""{"code":200,"sys":{"heartbeat":5,"dict":{"a.b":3},"protos":{"server":{"a.b":{}},"client":{}}},"user":{"uid":9}}""", reply.ToJsonString());
    }

    [Fact]
    public void A_client_of_another_protocol_version_is_refused()
    {
        using var peer = new LocalSocketPeer().Start();
        using var client = new RawClient(peer.Port);
        // The refusal still comes as a handshake package, since Handshake checks the type before
        // the code is read.
        Assert.Equal(501, client.Handshake("0.1.0")["code"]!.GetValue<int>());
    }

    [Fact]
    public void Heartbeats_are_echoed_once_acknowledged_and_requests_answered_by_route()
    {
        using var peer = new LocalSocketPeer(new SocketPeerOptions { Dict = new JsonObject { ["coded"] = 0x0102 } }).Start();
        // The value is cloned because it still belongs to the request's JSON, and a JsonNode
        // cannot have two parents.
        peer.Handle("coded", r => PeerReply.Json(new JsonObject { ["code"] = 200, ["v"] = r.Json!["v"]!.DeepClone() }));
        using var client = new RawClient(peer.Port);
        client.Handshake();
        var connection = peer.Connections.Single();
        client.Send(PeerPackage.HandshakeAck, []);
        // The acknowledgement gets no reply package, so the test waits for the connection's own
        // signal.
        Assert.True(connection.Acked.Wait(30_000));
        client.Send(PeerPackage.Heartbeat, []);
        Assert.Equal(PeerPackage.Heartbeat, client.Read()!.Value.Type);

        // A request with id 200 by route code 0x0102, then one to a route without a handler.
        client.Send(PeerPackage.Data, [0x01, 0xC8, 0x01, 0x01, 0x02, .. "{\"v\":7}"u8.ToArray()]);
        var reply = client.Read()!.Value;
        // Id 200 needs two varint bytes: its low seven bits are 0x48, sent as 0xC8 with the
        // continuation bit, then 0x01 (72 + 128). The reply repeats them after flag 0x04 and names
        // no route, so its JSON starts at index 3.
        Assert.Equal([0x04, 0xC8, 0x01], reply.Body[..3]);
        Assert.Equal("""{"code":200,"v":7}""", Encoding.UTF8.GetString(reply.Body[3..]));
        // Flag 0x00 marks a route sent as text, here one byte long. Id 2 fits in one byte, so the
        // reply's JSON starts at index 2.
        client.Send(PeerPackage.Data, [0x00, 0x02, 0x01, (byte)'x', .. "{}"u8.ToArray()]);
        Assert.Contains("\"code\":500", Encoding.UTF8.GetString(client.Read()!.Value.Body[2..]));
    }

    [Fact]
    public void A_handler_that_fails_or_returns_a_reply_that_cannot_be_written_is_answered_with_500_and_the_connection_stays()
    {
        using var peer = new LocalSocketPeer().Start();
        peer.Handle("throws", _ => throw new InvalidOperationException("broken"));
        // NaN has no JSON text: the reply fails only when it is written, after the handler returned.
        peer.Handle("nan", _ => PeerReply.Json(new JsonObject { ["v"] = double.NaN }));
        peer.Handle("ok", _ => PeerReply.Json(new JsonObject { ["code"] = 200 }));
        using var client = new RawClient(peer.Port);
        client.Handshake();
        client.Send(PeerPackage.HandshakeAck, []);
        Assert.True(peer.Connections.Single().Acked.Wait(30_000), "the handshake's acknowledgement");
        var id = (byte)1;
        // The working route comes last: its answer shows that the same connection still serves
        // requests after both failures.
        foreach (var (route, expected) in new[] { ("throws", """{"code":500,"msg":"server error"}"""), ("nan", """{"code":500,"msg":"server error"}"""), ("ok", """{"code":200}""") })
        {
            client.Send(PeerPackage.Data, [0x00, id, (byte)route.Length, .. Encoding.UTF8.GetBytes(route), .. "{}"u8.ToArray()]);
            var reply = client.Read();
            Assert.True(reply is not null, $"a reply to {route}; the connection closed");
            Assert.Equal([0x04, id], reply.Value.Body[..2]);
            Assert.Equal(expected, Encoding.UTF8.GetString(reply.Value.Body[2..]));
            id++;
        }
        Assert.False(peer.Connections.Single().IsClosed);
    }

    [Fact]
    public void Replies_larger_than_the_socket_holds_wait_for_the_client_and_arrive_whole_in_order()
    {
        // The client reads nothing until every request is out, so the peer's writes fill the socket and must wait for room.
        using var peer = new LocalSocketPeer().Start();
        // Eight replies of 900,000 characters come to about 7.2 MB waiting to be written while the
        // client is not reading.
        peer.Handle("big", r => PeerReply.Json(new JsonObject { ["n"] = r.Json!["n"]!.DeepClone(), ["text"] = new string('z', 900_000) }));
        using var client = new RawClient(peer.Port);
        client.Handshake();
        client.Send(PeerPackage.HandshakeAck, []);
        Assert.True(peer.Connections.Single().Acked.Wait(30_000));
        // Ids must stay below 128 here, because each is written as a single varint byte.
        const int count = 8;
        for (var id = 1; id <= count; id++)
            client.Send(PeerPackage.Data, [0x00, (byte)id, 3, .. "big"u8.ToArray(), .. Encoding.UTF8.GetBytes($"{{\"n\":{id}}}")]);
        for (var id = 1; id <= count; id++)
        {
            var reply = client.Read()!.Value;
            Assert.Equal(PeerPackage.Data, reply.Type);
            // Replies are read in the order the requests went out, so a reply that overtook
            // another or was cut short fails here or in the checks below.
            Assert.Equal([0x04, (byte)id], reply.Body[..2]);
            var json = JsonNode.Parse(reply.Body.AsSpan(2))!;
            Assert.Equal(id, json["n"]!.GetValue<int>());
            Assert.Equal(900_000, json["text"]!.GetValue<string>().Length);
        }
    }

    [Theory]
    [InlineData(2, 70_000)]     // inside the header; the body then outgrows the receive buffer
    [InlineData(4, 10)]         // right after the header
    [InlineData(9, 10)]         // inside the route
    [InlineData(30_000, 65_000)] // inside a body that fills the receive buffer
    public void A_request_cut_across_writes_is_answered_once_whole_and_a_close_mid_package_ends_the_connection(int cut, int textLength)
    {
        // Each part goes out on its own after a pause, so the peer's reads stop at the cut and wait in the socket for the rest.
        using var peer = new LocalSocketPeer().Start();
        // The request's JSON is a root without a parent, so it can be returned as it is, and the
        // reply text must equal what was sent.
        peer.Handle("echo", r => PeerReply.Json(r.Json!));
        using var client = new RawClient(peer.Port);
        client.Handshake();
        client.Send(PeerPackage.HandshakeAck, []);
        var connection = peer.Connections.Single();
        Assert.True(connection.Acked.Wait(30_000), "the handshake's acknowledgement");
        // The second round shows that the peer finds the start of the next package after one that
        // came in two parts.
        for (var id = 1; id <= 2; id++)
        {
            var json = $"{{\"n\":{id},\"t\":\"{new string('k', textLength)}\"}}";
            // The header takes bytes 0 to 3, then come flag, id and route length, the route at 7
            // to 10 and the JSON from 11. A cut at 9 therefore leaves "ec" on one side and "ho" on
            // the other. With ten letters of text the package is 35 bytes, so the small cuts all
            // fall inside it.
            var package = PeerPackage.Encode(PeerPackage.Data, [0x00, (byte)id, 4, .. "echo"u8.ToArray(), .. Encoding.UTF8.GetBytes(json)]);
            client.SendRaw(package[..cut]);
            Thread.Sleep(20);
            client.SendRaw(package[cut..]);
            var reply = client.Read();
            Assert.True(reply is not null, $"a reply to request {id} cut at {cut}; the connection closed");
            Assert.Equal([0x04, (byte)id], reply.Value.Body[..2]);
            Assert.Equal(json, Encoding.UTF8.GetString(reply.Value.Body[2..]));
        }
        // A pause in the middle of a package must not count as a malformed message.
        Assert.Equal(0, connection.MalformedReceived);

        // The client goes with half a package sent: the peer's wait for the rest ends with the connection.
        client.SendRaw(PeerPackage.Encode(PeerPackage.Data, [0x00, 3, 4, .. "echo"u8.ToArray(), .. "{}"u8.ToArray()])[..Math.Min(cut, 6)]);
        client.Dispose();
        Assert.True(connection.Completion.Wait(30_000), "the peer to end the connection the client closed mid-package");
        Assert.True(connection.IsClosed);
    }

    [Fact]
    public void Malformed_messages_are_dropped_and_an_oversize_package_closes_the_connection()
    {
        using var peer = new LocalSocketPeer().Start();
        using var client = new RawClient(peer.Port);
        client.Handshake();
        var connection = peer.Connections.Single();
        // Has flag and id but no route; it is dropped without a reply and counted.
        client.Send(PeerPackage.Data, [0x00, 0x01]);               // before the acknowledgement
        client.Send(PeerPackage.HandshakeAck, []);
        Assert.True(connection.Acked.Wait(30_000));
        // The message claims a route of nine bytes, but only one follows.
        client.Send(PeerPackage.Data, [0x00, 0x01, 0x09, 0x61]);   // route longer than the message
        client.Send(PeerPackage.Heartbeat, []);
        // The heartbeat's echo is the first package back, so neither bad message was answered.
        // Packages are handled in order, so both have been counted by now.
        Assert.Equal(PeerPackage.Heartbeat, client.Read()!.Value.Type);
        Assert.Equal(2, connection.MalformedReceived);

        // Only the header is sent, with a length one above the limit: the peer has to close on the
        // declared length, without waiting for a body.
        client.SendRaw(PeerPackage.Header(PeerPackage.Data, peer.Options.MaxPackageLength + 1));
        Assert.Null(client.Read());
        Assert.True(connection.Completion.Wait(30_000));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_connection_closed_by_the_peer_ends_its_serving_and_the_client_sees_the_end(bool wholePeer)
    {
        // When the whole peer is closed below, this using disposes it a second time at the end, so
        // Dispose has to bear a repeated call.
        using var peer = new LocalSocketPeer().Start();
        using var client = new RawClient(peer.Port);
        client.Handshake();
        var connection = peer.Connections.Single();
        // Closed while its serving thread waits for bytes that never come.
        if (wholePeer) peer.Dispose();
        else connection.Close();
        Assert.True(connection.Completion.Wait(30_000), "the serving thread to end");
        Assert.Null(client.Read());
    }
}

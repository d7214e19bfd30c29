using System.Text;
using Server.Socket;

namespace Server.Tests.Socket;

public class PeerMessageTest
{
    private static readonly Dictionary<ushort, string> NoCodes = new();

    // A request with a text route: flag 0, varint id, route length, route, body.
    private static byte[] Request(uint id, string route, string body) =>
        [0, (byte)id, (byte)Encoding.UTF8.GetByteCount(route), .. Encoding.UTF8.GetBytes(route), .. Encoding.UTF8.GetBytes(body)];

    [Fact]
    public void A_connection_reads_each_route_by_its_own_name_and_a_repeated_route_as_one_string()
    {
        var names = new PeerMessage.RouteNames();
        var routes = new[] { "echo", "echo", "chat.send", "echo", "é", "é" };
        var read = routes.Select((r, i) => PeerMessage.Read(Request((uint)i + 1, r, "{}"), NoCodes, names)!).ToList();
        Assert.Equal(routes, read.Select(m => m.Route));
        Assert.Same(read[0].Route, read[1].Route);
        Assert.Same(read[4].Route, read[5].Route);
        Assert.All(read, m => Assert.Equal("{}"u8.ToArray(), m.Body));
    }

    [Theory]
    [InlineData(1u, "", "04 01")]
    [InlineData(300u, "{}", "04 AC 02 7B 7D")]
    [InlineData(uint.MaxValue, "a", "04 FF FF FF FF 0F 61")]
    public void A_response_written_in_place_has_its_flag_varint_id_and_body(uint id, string body, string hex)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var target = new byte[PeerMessage.ResponseLength(id, bytes.Length) + 3];
        var length = PeerMessage.WriteResponse(target, id, bytes);
        Assert.Equal(Convert.FromHexString(hex.Replace(" ", "")), target[..length]);
        Assert.Equal(length, PeerMessage.ResponseLength(id, bytes.Length));
    }

    // A reply too long for the three length bytes once went out with its length cut short, and the client then read
    // the rest of the stream as the wrong packages; now it cannot be framed at all.
    [Theory]
    [InlineData(0xFFFFFF, "04 FF FF FF")]
    [InlineData(0x1000000, null)]
    public void A_package_header_holds_its_body_length_or_refuses_one_that_does_not_fit(int length, string? hex)
    {
        var header = new byte[4];
        if (hex is null)
        {
            Assert.Throws<ArgumentException>(() => PeerPackage.WriteHeader(header, PeerPackage.Data, length));
            return;
        }
        PeerPackage.WriteHeader(header, PeerPackage.Data, length);
        Assert.Equal(Convert.FromHexString(hex.Replace(" ", "")), header);
    }
}

/*
 * Pins the byte layout of socket messages and the packages around them. Encoding a request with a
 * non-zero id stores its route under that id; decoding the response takes the route from there, so
 * a response makes sense after its request and on the same MessageProtocol. Pushes bring their own
 * route, as text or as a code from the dictionary. The tests separate three outcomes of decode: a
 * message, null for one that is not wanted, and InvalidDataException for one that is malformed.
 */
using System.Text;
using System.Text.Json.Nodes;
using TamselScript.ServerModule;
using static Game.Tests.TamselScript.ServerModule.Socket.SchemaCodecTests;

namespace Game.Tests.TamselScript.ServerModule.Socket;

public class MessageProtocolTests
{
    /// <summary>
    /// With the defaults there are no route codes and no schemas, so routes travel as text and
    /// bodies as JSON.
    /// </summary>
    private static MessageProtocol Protocol(string dict = "{}", string server = "{}", string client = "{}") =>
        new(Obj(dict), Obj(server), Obj(client));

    /// <summary>
    /// Bit 0 of the flag says the route is a code, and the bits above it hold the type: 0 for a
    /// request, 1 for a notification, which id 0 selects and which carries no id. Ids use 7 bits a
    /// byte, lowest first, so 200 becomes C8 01. Route codes are two bytes, high byte first: 258 is
    /// 01 02.
    /// </summary>
    public static TheoryData<string, uint, string, string> Outgoing => new()
    {
        // route, id, dictionary, expected bytes (body {} is "7B 7D")
        { "a.b", 1, "{}", "00 01 03 61 2E 62 7B 7D" },
        { "a.b", 0, """{"a.b": 258}""", "03 01 02 7B 7D" },
        { "a.b", 0, "{}", "02 03 61 2E 62 7B 7D" },
        { "a.b", 200, """{"a.b": 5}""", "01 C8 01 00 05 7B 7D" },
    };

    [Theory]
    [MemberData(nameof(Outgoing))]
    public void Requests_and_notifications_are_laid_out_as_flag_id_route_body(string route, uint id, string dict, string hex)
    {
        Assert.Equal(hex, Hex(Protocol(dict).encode(route, id, new JsonObject())));
    }

    [Theory]
    [InlineData("""{"text":"h\u00e9llo \u4e16\u754c","q":"a\"b\\c<>&'","n":[1,2.5,-3e10,true,null]}""")]
    [InlineData("""{"deep":{"a":{"b":{"c":[{"d":"\ud83d\ude00"}]}}},"empty":{},"list":[]}""")]
    [InlineData("""{"ctl":"\u0001\t\n","plus":"+","big":18446744073709551615}""")]
    public void A_json_body_goes_out_as_the_text_of_the_message(string json)
    {
        var msg = Obj(json);
        // The offset of 3 holds because id 0 writes no id bytes and the route "r" is one byte
        // long.
        var bytes = Protocol().encode("r", 0, msg);
        // Flag, route length, route, then the body.
        Assert.Equal(msg.ToJsonString(), Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));
    }

    public static TheoryData<string, bool> RouteLengths => new()
    {
        // The limit is in UTF-8 bytes, whatever the route's length in UTF-16 units.
        { new string('r', 255), true },
        { new string('r', 256), false },
        { string.Concat(Enumerable.Repeat("\u4e16", 85)), true },   // 85 units, 255 bytes
        { string.Concat(Enumerable.Repeat("\u4e16", 86)), false },  // 86 units, 258 bytes
        { string.Concat(Enumerable.Repeat("\u00e9", 127)) + "r", true },  // 128 units, 255 bytes
        { string.Concat(Enumerable.Repeat("\u00e9", 128)), false }, // 128 units, 256 bytes
        { string.Concat(Enumerable.Repeat("\ud83d\ude00", 42)), true },  // 84 units, 168 bytes
        { string.Concat(Enumerable.Repeat("\ud83d\ude00", 64)), false }, // 128 units, 256 bytes
    };

    [Theory]
    [MemberData(nameof(RouteLengths))]
    public void A_route_goes_out_whole_up_to_255_bytes_and_past_them_is_refused(string route, bool accepted)
    {
        var protocol = Protocol();
        var utf8 = Encoding.UTF8.GetBytes(route);
        if (accepted)
        {
            // The route length has a single byte, which is where the limit of 255 comes from.
            var bytes = protocol.encode(route, 1, new JsonObject());
            // Flag, one-byte id, route length, route, then the body.
            Assert.Equal(utf8.Length, bytes[2]);
            Assert.Equal(Hex(utf8), Hex(bytes[3..(3 + utf8.Length)]));
            Assert.Equal("7B 7D", Hex(bytes[(3 + utf8.Length)..]));
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => protocol.encode(route, 2, new JsonObject()));
        Assert.Equal("Route is too long!", e.Message);
        // A refused route must leave no pending entry, since no response could come to clear it.
        Assert.False(protocol.pendingRoutes.ContainsKey(2));
    }

    [Fact]
    public void A_schema_route_refuses_a_message_that_misses_a_required_field()
    {
        var client = """{"m": {"a": {"option": "required", "type": "uInt32", "tag": 1}, "__messages": {}, "__tags": {"1": "a"}}}""";
        var protocol = Protocol(client: client);
        // The body is now binary: 08 is tag 1 with wire type 0 (1 * 8 + 0), and 07 is the value.
        Assert.Equal("00 01 01 6D 08 07", Hex(protocol.encode("m", 1, Obj("""{"a": 7}"""))));
        Assert.Throws<InvalidDataException>(() => protocol.encode("m", 2, new JsonObject()));
    }

    [Fact]
    public void A_response_is_routed_by_its_pending_id_and_delivered_once()
    {
        var protocol = Protocol();
        protocol.encode("area.move", 200, new JsonObject());
        // Flag 04 is type 2, a response, and C8 01 is id 200. A response carries no route, so
        // "area.move" can come from nowhere but the pending entry.
        var response = Bytes("04 C8 01").Concat(Encoding.UTF8.GetBytes("""{"code":200}""")).ToArray();
        var message = protocol.decode(response)!.Value;
        Assert.Equal(MessageType.MSG_RESPONSE, message.type);
        Assert.Equal("area.move", message.route);
        Assert.Equal(200u, message.id);
        Assert.Equal(200, message.data["code"]!.GetValue<int>());
        // The first decode used up the entry, so a repeat finds nothing. Ids 0 and 9 were not
        // requested and give null as well.
        Assert.Null(protocol.decode(response));
        Assert.Null(protocol.decode(Bytes("04 00 7B 7D")));
        Assert.Null(protocol.decode(Bytes("04 09 7B 7D")));
    }

    /// <summary>
    /// 07 is type 3, a push, with bit 0 set, so 00 05 is looked up as a code. 06 is the same type
    /// with a text route after its length, and F6 has the same low four bits as 06.
    /// </summary>
    [Theory]
    [InlineData("07 00 05 7B 7D", "by.code")]
    [InlineData("06 02 68 69 7B 7D", "hi")]
    // Bits 4 to 7 of the flag are not looked at.
    [InlineData("F6 02 68 69 7B 7D", "hi")]
    public void Pushes_carry_their_route_as_code_or_text(string hex, string route)
    {
        var message = Protocol("""{"by.code": 5}""").decode(Bytes(hex))!.Value;
        Assert.Equal(MessageType.MSG_PUSH, message.type);
        Assert.Equal(route, message.route);
        Assert.Equal(0u, message.id);
    }

    [Theory]
    [InlineData("00 01 01 61 7B 7D")]   // a request from the server
    [InlineData("02 01 61 7B 7D")]      // a notification from the server
    [InlineData("0A 7B 7D")]            // type 5
    public void Kinds_the_client_does_not_take_give_nothing(string hex) => Assert.Null(Protocol().decode(Bytes(hex)));

    [Theory]
    [InlineData("")]
    [InlineData("07 00")]               // route code cut short
    [InlineData("07 00 09 7B 7D")]      // unknown route code
    [InlineData("06 09 68 69")]         // route text longer than the message
    [InlineData("04 C8")]               // response id cut short
    public void Malformed_messages_are_errors_not_crashes(string hex)
    {
        var protocol = Protocol("""{"by.code": 5}""");
        // Makes id 200 pending, so the cut-short response cannot be mistaken for one with an
        // unknown id, which would give null.
        protocol.encode("x", 200, new JsonObject());
        Assert.Throws<InvalidDataException>(() => protocol.decode(Bytes(hex)));
    }

    [Fact]
    public void A_json_body_that_does_not_parse_becomes_a_code_500_object()
    {
        var message = Protocol().decode(Bytes("06 01 61 7B 7B"))!.Value;
        Assert.Equal(500, message.data["code"]!.GetValue<int>());
        Assert.StartsWith("Param json parse error!-", message.data["msg"]!.GetValue<string>());
        // "[]" is valid JSON but not an object, and it ends up as the same code 500 as text that
        // does not parse.
        var array = Protocol().decode(Bytes("06 01 61 5B 5D"))!.Value;
        Assert.Equal(500, array.data["code"]!.GetValue<int>());
    }

    [Fact]
    public void Two_routes_with_one_code_are_refused()
    {
        // Incoming codes are turned back into routes, so a code shared by two routes would be
        // ambiguous.
        Assert.Throws<InvalidDataException>(() => Protocol("""{"a": 1, "b": 1}"""));
    }

    [Fact]
    public void Package_headers_carry_a_three_byte_big_endian_length()
    {
        Assert.Equal("03 00 00 00", Hex(PackageProtocol.encode(PackageType.PKG_HEARTBEAT)));
        var data = PackageProtocol.encode(PackageType.PKG_DATA, new byte[256]);
        // The first byte is the package type and the next three the length: 256 is 00 01 00, and
        // the header is not counted.
        Assert.Equal("04 00 01 00", Hex(data[..4]));
        Assert.Equal(256, PackageProtocol.BodyLength(Bytes("04 00 01 00")));
        Assert.Equal(0x123456, PackageProtocol.BodyLength(Bytes("04 12 34 56")));
        var package = PackageProtocol.decode(data);
        Assert.Equal(PackageType.PKG_DATA, package.type);
        Assert.Equal(256, package.length);
    }
}

/*
 * Checks the schema-driven codec in both directions against hand-written bytes. Vectors pairs a
 * JSON message with its hex, and one theory encodes it while the other decodes it, so a change of
 * the wire form fails on both sides. The facts after them cover refusals, the number primitives,
 * unknown tags and malformed bodies. Codec() builds a new Protobuf for every use, so the tests
 * share nothing but the schema text. Obj and Bytes also serve the socket client tests, which
 * import them statically.
 */
using System.Text.Json.Nodes;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule.Socket;

public class SchemaCodecTests
{
    // One route's schema with every type the codec knows, a nested message type and a shared one.
    private const string Schemas = """
    {
      "r": {
        "a": {"option": "required", "type": "uInt32", "tag": 1},
        "list": {"option": "repeated", "type": "uInt32", "tag": 2},
        "s": {"option": "optional", "type": "string", "tag": 3},
        "f": {"option": "optional", "type": "float", "tag": 4},
        "i": {"option": "optional", "type": "int32", "tag": 5},
        "z": {"option": "optional", "type": "sInt32", "tag": 6},
        "d": {"option": "optional", "type": "double", "tag": 7},
        "p": {"option": "optional", "type": "Point", "tag": 8},
        "ps": {"option": "repeated", "type": "Point", "tag": 9},
        "g": {"option": "optional", "type": "Shared", "tag": 10},
        "__messages": {
          "Point": {"x": {"option": "required", "type": "sInt32", "tag": 1}, "__messages": {}, "__tags": {"1": "x"}}
        },
        "__tags": {"1": "a", "2": "list", "3": "s", "4": "f", "5": "i", "6": "z", "7": "d", "8": "p", "9": "ps", "10": "g"}
      },
      "message Shared": {"n": {"option": "optional", "type": "string", "tag": 1}, "__messages": {}, "__tags": {"1": "n"}}
    }
    """;

    /// <summary>
    /// A field opens with its key, tag * 8 + wire type: "a" is 1 * 8 + 0 = 08, "s" is 3 * 8 + 2 =
    /// 1A. Two forms differ from plain protobuf: int32 is zigzagged, so -1 is 01, and a list of
    /// numbers has one key, a count and bare elements (10 03 01 02 03). A list of messages instead
    /// repeats its key 4A before each element.
    /// </summary>
    public static TheoryData<string, string> Vectors => new()
    {
        { """{"a": 5}""", "08 05" },
        { """{"a": 0, "i": -1}""", "08 00 28 01" },
        { """{"a": 0, "z": 1}""", "08 00 30 02" },
        { """{"a": 0, "list": [1, 2, 3]}""", "08 00 10 03 01 02 03" },
        { """{"a": 0, "list": []}""", "08 00" },
        { """{"a": 0, "s": "ab"}""", "08 00 1A 02 61 62" },
        { """{"a": 0, "f": 1.5}""", "08 00 25 00 00 C0 3F" },
        { """{"a": 0, "d": 1.5}""", "08 00 39 00 00 00 00 00 00 F8 3F" },
        { """{"a": 300}""", "08 AC 02" },
        { """{"a": "7"}""", "08 07" },
        { """{"a": 0, "p": {"x": -2}}""", "08 00 42 02 08 03" },
        { """{"a": 0, "ps": [{"x": 1}, {"x": 2}]}""", "08 00 4A 02 08 02 4A 02 08 04" },
        { """{"a": 0, "g": {"n": "q"}}""", "08 00 52 03 0A 01 71" },
        // Fields go out in the object's own key order, and fields the schema does not know are left out.
        { """{"s": "ab", "extra": 9, "a": 5}""", "1A 02 61 62 08 05" },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Objects_encode_to_the_expected_bytes(string message, string hex)
    {
        var codec = Codec();
        var bytes = codec.encode("r", Obj(message));
        Assert.Equal(hex, Hex(bytes!));
    }

    [Theory]
    [MemberData(nameof(Vectors))]
    public void The_bytes_decode_back_to_the_known_fields(string message, string hex)
    {
        var codec = Codec();
        var decoded = codec.decode("r", Bytes(hex))!;
        var original = Obj(message);
        // Three inputs cannot come back as they went in: "extra" has no bytes, an empty list
        // writes none, and the text "7" returns as the number 7.
        original.Remove("extra");
        if (original["list"] is JsonArray { Count: 0 }) original.Remove("list");
        if (original["a"] is JsonValue v && v.TryGetValue<string>(out var text)) original["a"] = uint.Parse(text);
        Assert.True(JsonNode.DeepEquals(Normalise(original), Normalise(decoded)), decoded.ToJsonString());
    }

    [Fact]
    public void A_missing_required_field_or_an_unknown_route_encodes_to_nothing()
    {
        // A refusal to encode is a null result and not an exception, so a caller has to test for
        // it.
        var codec = Codec();
        Assert.Null(codec.encode("r", Obj("""{"s": "x"}""")));
        Assert.Null(codec.encode("other", Obj("""{"a": 1}""")));
        Assert.Null(codec.decode("other", [0x08, 0x01]));
        // A list element that misses its required field fails the whole message.
        Assert.Null(codec.encode("r", Obj("""{"a": 1, "ps": [{"x": 1}, {}]}""")));
    }

    [Fact]
    public void Zigzag_and_varint_primitives_match_their_tables()
    {
        // 0xFFFFFFFF is odd, so it decodes to the complement of its upper half 0x7FFFFFFF, which
        // is int.MinValue.
        Assert.Equal(int.MinValue, Decoder.zigzag(0xFFFFFFFF));
        Assert.Equal(0xFFFFFFFFu, Encoder.ZigZag(int.MinValue));
        // 200 is 1 * 128 + 72: the low seven bits with the continuation bit give C8, the rest
        // gives 01.
        Assert.Equal([0xC8, 0x01], Encoder.varint(200));
        Assert.Equal([0x00], Encoder.varint(0));
        Assert.Equal([0x03], Encoder.zigzag(-2));
        // The pair is the value and the bytes read. An offset past the end reads nothing, and the
        // trailing 7F in the next case is left alone.
        Assert.Equal((0u, 0), Decoder.varint(3, new byte[] { 1, 2 }));
        Assert.Equal((200u, 2), Decoder.varint(0, new byte[] { 0xC8, 0x01, 0x7F }));
    }

    [Fact]
    public void A_field_with_an_unknown_tag_is_skipped_whole()
    {
        // Tag 15 (a string "zz") is not in the schema; the field after it must still be read.
        var decoded = Codec().decode("r", Bytes("7A 02 7A 7A 08 05"))!;
        // The skipped text consists of 7A bytes, the same as its own key, so a decoder that
        // stepped over the key alone would take the payload for further fields.
        Assert.Equal(5u, decoded["a"]!.GetValue<uint>());
        Assert.Single(decoded);
    }

    /// <summary>
    /// In 10 FF 01 01 the count is 127 + 128 = 255 with one byte left to hold the elements. 0A is
    /// tag 1 with wire type 2, while the schema has "a" as a uInt32.
    /// </summary>
    [Theory]
    [InlineData("08")]              // a key without its value
    [InlineData("1A 05 61")]        // a string longer than the body
    [InlineData("42 09 08 01")]     // a nested message longer than the body
    [InlineData("10 FF 01 01")]     // a list count beyond the body
    [InlineData("0A 01 61")]        // tag 1 holds a number, not bytes
    public void A_malformed_body_is_a_clear_error(string hex)
    {
        Assert.Throws<InvalidDataException>(() => Codec().decode("r", Bytes(hex)));
    }

    /// <summary>
    /// Text is accepted for a number as long as it parses: "7" is among the vectors, "five" throws.
    /// </summary>
    [Fact]
    public void A_number_that_does_not_parse_is_an_error_to_the_sender()
    {
        Assert.Throws<FormatException>(() => Codec().encode("r", Obj("""{"a": "five"}""")));
    }

    private static Protobuf Codec()
    {
        var schemas = Obj(Schemas);
        // Both schema arguments have equal content in separate trees, so what one call encodes
        // another can decode.
        return new Protobuf(schemas, (JsonObject)schemas.DeepClone());
    }

    /// <summary>
    /// Writing and parsing again puts both sides on the same kind of JSON value, whatever number
    /// types the decoder stored.
    /// </summary>
    private static JsonNode Normalise(JsonObject o) => JsonNode.Parse(o.ToJsonString())!;

    internal static JsonObject Obj(string json) => (JsonObject)JsonNode.Parse(json)!;

    /// <summary>
    /// Needs at least one byte, because Aggregate without a seed throws on an empty sequence.
    /// </summary>
    internal static string Hex(byte[] bytes) => Convert.ToHexString(bytes).Chunk(2).Select(c => new string(c)).Aggregate((a, b) => a + " " + b);

    internal static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
}

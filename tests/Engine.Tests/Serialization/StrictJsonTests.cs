using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Serialization;

namespace Engine.Tests.Serialization;

public class StrictJsonTests
{
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "invalid UTF-8 in a string", [.. "{\"a\":\""u8, 0xFF, .. "\"}"u8] },
        { "an overlong encoding", [.. "[\""u8, 0xC0, 0xAF, .. "\"]"u8] },
        { "a repeated member", "{\"a\":1,\"a\":2}"u8.ToArray() },
        { "a repeated member deep down", "{\"x\":[{\"b\":true,\"c\":0,\"b\":false}]}"u8.ToArray() },
        { "a lone surrogate escape in a value", "{\"a\":\"\\uD800\"}"u8.ToArray() },
        { "a lone surrogate escape in a name", "{\"\\uDC00\":1}"u8.ToArray() },
        { "a lone surrogate escape in an array", "[1,[\"ok\",\"\\uD83D x\"]]"u8.ToArray() },
        { "a cut text", "{\"a\":[1,2"u8.ToArray() },
        { "bytes after the value", "{} {}"u8.ToArray() },
        { "nothing", [] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_text_is_a_json_error_at_once(string what, byte[] bytes)
    {
        Assert.False(string.IsNullOrEmpty(what));
        Assert.ThrowsAny<JsonException>(() => StrictJson.Parse(bytes));
    }

    [Theory]
    [InlineData("""{"a":1,"b":[1.0,1e3,-0,12345678901234567890],"c":{"d":"x\u00e9\ud83d\ude00\n","e":null,"f":false}}""")]
    [InlineData("""[{"a":{}},[],"",0.5]""")]
    [InlineData("\"text\"")]
    [InlineData("42")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("""{"a":{"a":{"a":1}},"b":{"a":2}}""")]
    public void Well_formed_text_gives_the_tree_the_plain_parser_gives(string text)
    {
        var expected = JsonNode.Parse(text);
        var buffer = Encoding.UTF8.GetBytes(text);
        var parsed = StrictJson.Parse(buffer);
        // The tree owns its bytes: the caller's buffer may be reused at once.
        Array.Fill(buffer, (byte)' ');
        Assert.True(JsonNode.DeepEquals(expected, parsed));
        Assert.Equal(expected?.ToJsonString(), parsed?.ToJsonString());
        Assert.Equal(expected?.GetValueKind(), parsed?.GetValueKind());
        Assert.Equal(expected?.ToJsonString(), StrictJson.Parse(text)?.ToJsonString());
    }

    [Fact]
    public void The_tree_can_be_changed_and_placed_in_another()
    {
        var parsed = StrictJson.Parse("""{"data":{"n":1},"list":[1,2]}"""u8.ToArray())!.AsObject();
        var data = parsed["data"]!;
        parsed.Remove("data");
        data["m"] = 2;
        parsed["list"]!.AsArray().Add(3);
        var other = new JsonObject { ["moved"] = data };
        Assert.Equal("""{"moved":{"n":1,"m":2}}""", other.ToJsonString());
        Assert.Equal("""{"list":[1,2,3]}""", parsed.ToJsonString());
        Assert.Equal(1, data["n"]!.GetValue<int>());
    }
}

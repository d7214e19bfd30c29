/*
 * Pins how StrictJson.Parse turns UTF-8 bytes or a string into a JsonNode tree. One theory feeds
 * malformed texts and expects a JsonException from the call itself; the other feeds well-formed
 * texts and compares the tree with the one JsonNode.Parse builds. The malformed rows put repeated
 * names and broken Unicode at many places and depths, while the well-formed rows hold near misses
 * that must pass. A last test edits a parsed tree and moves part of it under another parent.
 */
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
        { "a repeated member written with an escape", "{\"ab\":1,\"\\u0061b\":2}"u8.ToArray() },
        { "a repeated member among many", Encoding.UTF8.GetBytes("{" + string.Join(",", Enumerable.Range(0, 20).Select(i => $"\"m{i}\":{i}")) + ",\"m7\":0}") },
        { "a repeated member after a nested object of the same names", "{\"a\":{\"x\":1},\"x\":2,\"a\":3}"u8.ToArray() },
        { "a repeated member after an array of objects", "{\"a\":[{\"b\":1},{\"b\":2}],\"c\":0,\"a\":2}"u8.ToArray() },
        { "a repeated member with spaces before its colon", "{ \"a\" :1, \"a\"\n:2}"u8.ToArray() },
        { "a repeated member 20 objects deep", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"d\":", 20)) + "{\"r\":1,\"r\":2}" + new string('}', 20)) },
        { "a repeated member among 36 names open at once", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 12).Select(i => $"{{\"n{i}\":0,\"m{i}\":0,\"o{i}\":")) + "{\"r\":1,\"r\":2}" + new string('}', 12)) },
        { "a lone surrogate escape in a value", "{\"a\":\"\\uD800\"}"u8.ToArray() },
        { "a repeated member behind an escaped quote that looks like a name", "{\"a\":\"q\\\"a\\\":1\",\"a\":2}"u8.ToArray() },
        { "a lone surrogate escape after names that differ", "{\"a\":1,\"b\":[\"x\",\"\\uDBFF\"]}"u8.ToArray() },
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
        // Uses the row's label, which otherwise plays no part in the result.
        Assert.False(string.IsNullOrEmpty(what));
        // ThrowsAny also accepts types derived from JsonException. The throw has to come from
        // Parse, since nothing reads the result: an error found only on a later read would fail
        // this test.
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
    [InlineData("""{"a\"b":1,"a\\b":2,"ab":3,"a\u0062c":4}""")]
    [InlineData("""{"a":"}{:[","b":{"a":1,"c":[{"a":1},{"a":2}]},"c":"a:"}""")]
    [InlineData("""{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"d":{"r":1,"s":2}}}}}}}}}}}}}}}}}}}""")]
    [InlineData("""{"n0":0,"m0":0,"o0":{"n1":0,"m1":0,"o1":{"n2":0,"m2":0,"o2":{"n3":0,"m3":0,"o3":{"n4":0,"m4":0,"o4":{"n5":0,"m5":0,"o5":{"n6":0,"m6":0,"o6":{"n7":0,"m7":0,"o7":{"n8":0,"m8":0,"o8":{"n9":0,"m9":0,"o9":{"n10":0,"m10":0,"o10":{"n11":0,"m11":0,"o11":{"r":1}}}}}}}}}}}}}""")]
    [InlineData("""{ "a" : "b" , "b" : [ "a" , "b" ] , "c" : { "b" : { "a" : null } } }""")]
    [InlineData("""{"m0":0,"m1":1,"m2":2,"m3":3,"m4":4,"m5":5,"m6":6,"m7":7,"m8":8,"m9":9,"m10":10,"m11":11,"m12":12,"m13":13,"m14":14,"m15":15,"m16":16,"m17":17}""")]
    public void Well_formed_text_gives_the_tree_the_plain_parser_gives(string text)
    {
        var expected = JsonNode.Parse(text);
        var buffer = Encoding.UTF8.GetBytes(text);
        var parsed = StrictJson.Parse(buffer);
        // The tree owns its bytes: the caller's buffer may be reused at once.
        Array.Fill(buffer, (byte)' ');
        Assert.True(JsonNode.DeepEquals(expected, parsed));
        // The written text is compared as well, since it also shows the order of members, which
        // DeepEquals does not look at.
        Assert.Equal(expected?.ToJsonString(), parsed?.ToJsonString());
        // For the text null both trees are a null reference, hence the conditional calls.
        Assert.Equal(expected?.GetValueKind(), parsed?.GetValueKind());
        Assert.Equal(expected?.ToJsonString(), StrictJson.Parse(text)?.ToJsonString());
    }

    [Fact]
    public void The_tree_can_be_changed_and_placed_in_another()
    {
        var parsed = StrictJson.Parse("""{"data":{"n":1},"list":[1,2]}"""u8.ToArray())!.AsObject();
        var data = parsed["data"]!;
        // The node has to be taken out first: a JsonNode that has a parent cannot be given to
        // another.
        parsed.Remove("data");
        data["m"] = 2;
        parsed["list"]!.AsArray().Add(3);
        var other = new JsonObject { ["moved"] = data };
        Assert.Equal("""{"moved":{"n":1,"m":2}}""", other.ToJsonString());
        Assert.Equal("""{"list":[1,2,3]}""", parsed.ToJsonString());
        Assert.Equal(1, data["n"]!.GetValue<int>());
    }
}

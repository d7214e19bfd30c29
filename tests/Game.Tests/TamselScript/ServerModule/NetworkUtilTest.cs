/*
 * Pins the exact results of the stateless helpers in NetworkUtil: request signatures, hashing,
 * byte formatting, timestamps and host lookup. The signature tests compare with the MD5 of a
 * written-out string, which shows the layout: values sorted by key, joined with "#", then the
 * signing key. Host lookup gets its resolver passed in, so results do not depend on the machine's
 * DNS.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule;

public class NetworkUtilTest
{
    [Fact]
    public void A_json_body_is_signed_over_its_values_in_key_order_then_the_key()
    {
        // The keys are added out of order on purpose: sorted, a gives "x" and b gives 2, hence
        // "x#2#k".
        var body = new JsonObject { ["b"] = 2, ["a"] = "x" };
        Assert.Equal(NetworkUtil.MD5Hex("x#2#k"), NetworkUtil.JsonSignature(body, "k"));
    }

    [Fact]
    public void Value_forms_of_a_signature_follow_the_server()
    {
        var body = JsonNode.Parse("""{"a":true,"b":false,"c":1.5,"d":{"x":1},"e":[1,2],"f":-7}""")!.AsObject();
        // A null key adds nothing but its separator stays, which is why the text ends in "#".
        // Booleans are capitalised, and nested objects and arrays go in as compact JSON.
        Assert.Equal(NetworkUtil.MD5Hex("True#False#1.5#{\"x\":1}#[1,2]#-7#"), NetworkUtil.JsonSignature(body, null));
    }

    [Fact]
    public void An_empty_or_missing_body_has_no_signature()
    {
        Assert.Null(NetworkUtil.JsonSignature(new JsonObject(), "k"));
        Assert.Null(NetworkUtil.JsonSignature(null, "k"));
    }

    /// <summary>
    /// Of a repeated name the last value counts, and a name without "=" adds neither a value nor a
    /// separator.
    /// </summary>
    [Theory]
    [InlineData("http://h/p?b=2&a=1", "k", "1#2#k")]
    [InlineData("http://h/p?a=1&a=3", "k", "3#k")]
    [InlineData("http://h/p?novalue", "k", "k")]
    public void A_query_is_signed_over_its_values_in_name_order(string url, string key, string signed)
    {
        Assert.Equal(NetworkUtil.MD5Hex(signed), NetworkUtil.QuerySignature(url, key));
    }

    [Fact]
    public void A_url_without_a_query_cannot_be_signed()
    {
        var e = Assert.Throws<ArgumentException>(() => NetworkUtil.QuerySignature("http://h/p", "k"));
        Assert.StartsWith("Illegal params!!!", e.Message);
    }

    [Fact]
    public void Hash_to_int_reads_the_first_four_md5_bytes_big_endian()
    {
        // The MD5 of "abc" starts with 90 01 50 98; read as a signed 32-bit number, 0x90015098 is
        // -1878962024.
        Assert.Equal(-1878962024, NetworkUtil.HashToInt("abc"));
    }

    /// <summary>
    /// 1536 / 1024 gives 1.5 KB. TB is the largest unit, so 1024 to the fifth power stays at 1024
    /// TB.
    /// </summary>
    [Theory]
    [InlineData(0, "0 B")]
    [InlineData(1023, "1023 B")]
    [InlineData(1536, "1.5 KB")]
    [InlineData(1024.0 * 1024 * 1024 * 1024 * 1024, "1024 TB")]
    public void Byte_counts_get_their_unit(double size, string text)
    {
        Assert.Equal(text, NetworkUtil.FormatBytes(size));
    }

    [Fact]
    public void Timestamps_are_whole_seconds_in_milliseconds()
    {
        var t = NetworkUtil.GetTimestamp();
        Assert.Equal(0, t % 1000);
        // Two seconds of leeway cover the time between the two clock readings.
        Assert.InRange(t / 1000 - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), -2, 2);
    }

    [Fact]
    public void A_host_that_does_not_resolve_gives_the_any_address()
    {
        // A resolver of our own: no name leaves this machine.
        static IPAddress[] Resolve(string host) => host switch
        {
            "game.local" => [IPAddress.Loopback, IPAddress.Parse("127.0.0.2")],
            "empty.local" => [],
            _ => throw new SocketException((int)SocketError.HostNotFound),
        };
        Assert.Equal("0.0.0.0", NetworkUtil.ResolveHost("no-such-host.invalid", Resolve));
        Assert.Equal("0.0.0.0", NetworkUtil.ResolveHost("empty.local", Resolve));
        Assert.Equal("127.0.0.1", NetworkUtil.ResolveHost("game.local", Resolve));
        Assert.Equal("127.0.0.1", NetworkUtil.ResolveHost("127.0.0.1"));
    }

    [Fact]
    public void Localize_without_a_hook_returns_its_argument()
    {
        Assert.Equal("abc", new UIAdaptor().Localize("abc"));
    }
}

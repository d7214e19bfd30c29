using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Modules;
using Server.Protocol;

namespace Server.Tests.Modules;

public sealed class MiscSaveEdgesTest : IAsyncLifetime
{
    // The server's clock stands at 2024-05-01 13:00:00 UTC, 1714568400 in seconds.
    private const long Now = 1714568400;
    private static readonly string Dict128 = new('d', 128);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-misc-edges-" + Guid.NewGuid().ToString("N"));
    private readonly TestClock _clock = new(DateTimeOffset.FromUnixTimeSeconds(Now));
    private LocalGameServer _server = null!;
    private ServerTestClient _client = null!;
    private string _account = "";

    public async Task InitializeAsync()
    {
        // Long names as a feature module would add them when it registers.
        _server = await LocalGameServer.StartAsync(new ServerSettings { DataPath = _dir, Clock = _clock, MinimumLogLevel = LogLevel.None },
            registry => registry.Modules.OfType<MiscModule>().Single().Keys
                .Allow(MiscKind.String, new string('n', 128), new string('n', 129)).Allow(MiscKind.Dict, Dict128));
        _client = new ServerTestClient(_server);
        _account = "device-" + Guid.NewGuid();
        await _client.LoginAsync(_account);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private async Task<int> Call(string cmd, JsonObject body) => (await _client.BizAsync(cmd, body))["result"]!.GetValue<int>();

    private async Task<JsonObject> LoginData() => (await _client.LoginAsync(_account))["data"]!.AsObject();

    [Theory]
    // the draw record sent -> whether it is kept
    [InlineData(0L, 0, true)]
    [InlineData(Now, 0, true)]
    [InlineData(Now, 3, true)]
    [InlineData(Now - 1, 1, true)]
    [InlineData(Now + 60, 1, true)]   // a minute ahead: the client's clock may run a little fast
    [InlineData(Now + 61, 1, false)]
    [InlineData(-1L, 1, false)]
    [InlineData(Now, -1, false)]
    public async Task A_draw_record_is_kept_from_time_0_to_a_minute_ahead_with_any_count_from_0(long ts, int count, bool kept)
    {
        var record = new JsonObject { ["ts"] = ts, ["drawcount"] = count };

        var result = await Call("misc/update_string", new JsonObject { ["key"] = "EnchatDrawCard_7", ["value"] = record.DeepClone() });

        Assert.Equal(kept ? 2000 : ResultCodes.BadRequest, result);
        Assert.Equal(kept ? record.ToJsonString() : "", (await LoginData())["EnchatDrawCard_7"]?.ToJsonString() ?? "");
    }

    [Theory]
    // the save name sent ('n' names are allowed, 'o' names are not), its length -> the answer: names up to 128
    // characters are looked up, longer ones are malformed
    [InlineData('n', 128, 2000)]
    [InlineData('n', 129, ResultCodes.BadRequest)]
    [InlineData('o', 128, ResultCodes.KeyNotAllowed)]
    [InlineData('o', 129, ResultCodes.BadRequest)]
    public async Task A_save_name_has_1_to_128_characters(char letter, int length, int code)
    {
        var name = new string(letter, length);

        Assert.Equal(code, await Call("misc/update_string", new JsonObject { ["key"] = name, ["value"] = "v" }));
        Assert.Equal(code == 2000 ? "\"v\"" : "", (await LoginData())[name]?.ToJsonString() ?? "");
    }

    [Theory]
    // the length of a dictionary entry's key -> whether it is kept
    [InlineData(1, true)]
    [InlineData(128, true)]
    [InlineData(129, false)]
    public async Task A_dictionary_key_has_1_to_128_characters(int length, bool kept)
    {
        var key = new string('k', length);

        var result = await Call("misc/update_dict", new JsonObject { ["dict"] = Dict128, ["key"] = key, ["value"] = "1" });

        Assert.Equal(kept ? 2000 : ResultCodes.BadRequest, result);
        var dicts = (await LoginData())["dict_data"]!.AsObject();
        Assert.Equal(kept ? "1" : "", dicts[Dict128]?[key]?.GetValue<string>() ?? "");
    }
}

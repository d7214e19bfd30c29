/*
 * Starts a game server for the equip tests on its own temporary directory, with the tables below
 * written out as .tsv files. StartAsync writes the files before the server starts and hands both
 * to the private constructor, which adds a test client. NewAccountAsync logs in under a fresh name
 * and keeps it in Account, and ReloginAsync uses that name again to read back what was stored.
 * DisposeAsync takes everything down in the reverse order.
 */
using Microsoft.Extensions.Logging;

namespace Server.Tests.Modules.Equip;

/// <summary>A server on a temporary store reading a small set of equipment, enchantment and gem tables.</summary>
public sealed class EquipServer : IAsyncDisposable
{
    // Gold and the weapon material; a sword (levels 1 and 2); gem family 7 at stars 1 to 3 (three make one) and a
    // hero gem; enchantment 60001 (quality 1) and a gem's enchantment row.
    private static readonly Dictionary<string, string> Tables = new()
    {
        ["Sys_ItemId"] = """
            Id	Kind	InitialCount	TargetId	Quality	Level
            1	1	100000	0	1	0
            30001	1	1000	0	1	0
            30101	100	0	1	1	1
            30102	100	0	1	1	2
            50011	500	0	7	1	1
            50012	500	0	7	1	2
            50013	500	0	7	1	3
            50041	500	0	10	1	1
            """,
        ["Equip_Template"] = "Id\tItemId\n1\t30101\n5\t30102\n",
        ["Equip_Upgrade"] = "Id\tCost\n1\t(30001,5)\n6\t(30001,10)\n11\t(30001,-3)\n",
        ["Equip_Create"] = "Id\tLevel\tWearLevel\n1\t1\t1\n",
        ["Equip_StoreProduct"] = "Id\tRemakeProductId\n1\t2\n2\t0\n",
        ["Equip_Enchantment"] = "Id\tKind\tQuality\tEnchantFlag\n50011\t11\t1\t0\n50012\t11\t1\t0\n50013\t11\t1\t0\n50041\t13\t1\t0\n60001\t0\t1\t1\n",
        ["Enchant_Upgrade"] = "Id\tNeedCount1\tNeedCount2\tNeedCount3\tNeedCount4\n2\t1\t2\t3\t4\n3\t2\t2\t3\t4\n",
        ["Sys_ItemSynthesis"] = "Id\tMergeCount\tCanMerge\n50011\t3\ttrue\n50012\t3\ttrue\n50013\t3\ttrue\n",
    };

    private readonly string _dir;

    private EquipServer(string dir, LocalGameServer server)
    {
        _dir = dir;
        Server = server;
        Client = new ServerTestClient(server);
    }

    public LocalGameServer Server { get; }
    public ServerTestClient Client { get; }

    public static async Task<EquipServer> StartAsync()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tamsel-equip-srv-" + Guid.NewGuid().ToString("N"));
        var tables = Path.Combine(dir, "tables");
        Directory.CreateDirectory(tables);
        // The raw string literal takes its line ends from the source file, so a checkout with CRLF
        // would leave a \r on the last cell of each row if it were not removed here.
        foreach (var (name, text) in Tables) await File.WriteAllTextAsync(Path.Combine(tables, name + ".tsv"), text.Replace("\r", ""));
        var server = await LocalGameServer.StartAsync(new ServerSettings
        {
            DataPath = Path.Combine(dir, "store"),
            TablesPath = tables,
            MinimumLogLevel = LogLevel.None,
        });
        return new EquipServer(dir, server);
    }

    /// <summary>Logs in a new account; answers its login data.</summary>
    public async Task<System.Text.Json.Nodes.JsonObject> NewAccountAsync()
    {
        // The new Guid keeps accounts apart, so a test begins with nothing stored under its name.
        Account = "device-" + Guid.NewGuid();
        return (await Client.LoginAsync(Account))["data"]!.AsObject();
    }

    public string Account { get; private set; } = "";

    /// <summary>
    /// Call NewAccountAsync first, since it sets the Account used here.
    /// </summary>
    public async Task<System.Text.Json.Nodes.JsonObject> ReloginAsync() => (await Client.LoginAsync(Account))["data"]!.AsObject();

    public async ValueTask DisposeAsync()
    {
        // The order matters: the client goes before the server it talks to, and the server before
        // the directory that holds its store.
        Client.Dispose();
        await Server.DisposeAsync();
        // A file still in use raises IOException, which is ignored so that a failed cleanup does
        // not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

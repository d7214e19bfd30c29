/*
 * Builds one set of item, shop, draw and check-in rows and starts a game server that reads them.
 * StoreContent.Tables is the single source: LoadClient hands it to the client's table manager, and
 * StoreServerFixture writes it out as TSV before starting the server, so both sides agree on ids,
 * prices and limits. Tests in the collection share one fixture, and with it the server, its stored
 * data and the Calls queue.
 */
using System.Collections.Concurrent;
using Game.Tests.TamselScript.Data;
using Microsoft.Extensions.Logging;
using Server;
using Server.Api;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Store;

/// <summary>The store tests' goods and check-in days, once: the client loads them as rows, the server reads them as TSV files.</summary>
internal static class StoreContent
{
    /// <summary>
    /// The strings in Tables repeat these ids as literals, so change both together: the cost
    /// "(2,20)" means 20 of item 2, Diamond.
    /// </summary>
    public const int Gold = 1, Diamond = 2;
    public const int CoinsForDiamonds = 1010, FreeCoins = 1012, MoneyPack = 1202, NewcomerPack = 2001, DrawPrice = 6001, BatchPrice = 6002;
    /// <summary>A draw of 10 coins every time, the guarantee after 5 draws; the long one after 50.</summary>
    public const int ShortDraw = 1, LongDraw = 2, GuaranteeItem = 60001;

    private static Sys_ItemIdEntity Item(int id) => new() { Id = id, NameId = 100000 + id, Kind = 1, InitialCount = 99999999, Quality = 1, IconId = 1000 };

    /// <summary>
    /// In the rows below, pay 1 comes with a cost, pay 0 with a product id and pay 3 with neither.
    /// </summary>
    private static Mall_ShopResourcesEntity Good(int id, string rewards, int pay, string cost = "", string product = "", int limit = 0, int period = 0,
        string checkIn = "", int category = 1, int group = 10) =>
        new() { Id = id, Rewards = rewards, PayType = pay, Cost = cost, ProductId = product, BuyLimit = limit, LimitType = period, CheckInKey = checkIn, Category = category, Group = group };

    /// <summary>
    /// Some texts must match across tables: the CheckInKey of NewcomerPack equals the GroupName of
    /// check-in row 111, and GuaranteeItems repeats GuaranteeItem. Range(901, 8) adds goods 901 to
    /// 908.
    /// </summary>
    public static readonly (Type Table, DataTableEntityBase[] Rows)[] Tables =
    [
        (typeof(Sys_ItemIdDBModel), [Item(Gold), Item(Diamond), Item(5), Item(6), Item(GuaranteeItem)]),
        (typeof(Mall_ShopResourcesDBModel), [
            Good(CoinsForDiamonds, "1:(1,1000,100)", 1, "(2,20)"),
            Good(FreeCoins, "1:(1,300,100)", 3, limit: 1, period: 1),
            Good(MoneyPack, "1:(2,60,100)", 0, product: "pack.one", limit: 1, period: 1, category: 3, group: 301),
            Good(NewcomerPack, "1:(2,100,100)", 0, product: "newcomer.1", limit: 1, checkIn: "newcomer_pack_1", category: 4, group: 400),
            Good(DrawPrice, "", 1, "(2,30)", category: 6, group: 600),
            Good(BatchPrice, "", 1, "(2,270)", category: 6, group: 600),
            .. Enumerable.Range(901, 8).Select(id => (DataTableEntityBase)Good(id, "1:(5,100,100)", 1, "(1,10)", limit: 1, period: 3, group: 100)),
        ]),
        (typeof(Mall_GuaranteeRewardDBModel), [
            new Mall_GuaranteeRewardEntity { Id = ShortDraw, DrawDrops = "1:(1,10,100)", GuaranteeCount = 5, GuaranteeItems = "60001", GuaranteeOn = true, CooldownHours = 24 },
            new Mall_GuaranteeRewardEntity { Id = LongDraw, DrawDrops = "1:(1,10,100)", GuaranteeCount = 50, GuaranteeItems = "60001", GuaranteeOn = true, CooldownHours = 24 },
        ]),
        (typeof(CheckIn_BaseDBModel), [
            new CheckIn_BaseEntity { Id = 101, GroupName = "sevenday_reward", Reward = "1:(1,300,100)" },
            new CheckIn_BaseEntity { Id = 102, GroupName = "sevenday_reward", Reward = "1:(2,30,100)" },
            new CheckIn_BaseEntity { Id = 111, GroupName = "newcomer_pack_1", Reward = "1:(2,50,100)" },
        ]),
    ];

    public static DataTableManager LoadClient() => TableFixture.Manager(Tables);
}

/// <summary>The real game server on 127.0.0.1 with sandbox purchases on, reading the store tests' tables.</summary>
public sealed class StoreServerFixture : IAsyncLifetime
{
    /// <summary>
    /// The GUID gives each fixture its own folder, so runs cannot read each other's store data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Null until InitializeAsync has finished, which xUnit awaits before it runs the collection's
    /// tests.
    /// </summary>
    public LocalGameServer Server { get; private set; } = null!;
    /// <summary>
    /// Filled by the server through CallObserver. Nothing here empties it, so a test can find calls
    /// made by earlier tests.
    /// </summary>
    public ConcurrentQueue<ServerCall> Calls { get; } = new();

    public async Task InitializeAsync()
    {
        var tables = Path.Combine(_dir, "tables");
        // The files must exist before StartAsync, which is given this folder as TablesPath.
        TableFixture.WriteTsv(tables, StoreContent.Tables);
        Server = await LocalGameServer.StartAsync(new global::Server.ServerSettings
        {
            DataPath = Path.Combine(_dir, "store"),
            TablesPath = tables,
            MinimumLogLevel = LogLevel.None,
            CallObserver = Calls.Enqueue,
            SandboxPurchases = true,
        });
    }

    public async Task DisposeAsync()
    {
        // The server stops first so that it no longer uses the folder when it is deleted.
        await Server.DisposeAsync();
        // A file that is still locked leaves the temporary folder behind instead of failing the
        // run.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Test classes join by this name and take the fixture as a constructor argument; xUnit does not
/// run classes of one collection in parallel.
/// </summary>
[CollectionDefinition(Name)]
public sealed class StoreServerCollection : ICollectionFixture<StoreServerFixture>
{
    public const string Name = "store server";
}

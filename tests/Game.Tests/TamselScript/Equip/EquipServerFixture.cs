using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data.NetData;
using Main;
using Microsoft.Extensions.Logging;
using Server;
using Server.Api;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.Equip;

/// <summary>
/// The real game server on 127.0.0.1 (temporary store, random port) reading the equipment tests' tables, with a
/// record of every call its handlers answered.
/// </summary>
public sealed class EquipServerFixture : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-equip-" + Guid.NewGuid().ToString("N"));

    public LocalGameServer Server { get; private set; } = null!;
    public ConcurrentQueue<ServerCall> Calls { get; } = new();

    public async Task InitializeAsync()
    {
        var tables = Path.Combine(_dir, "tables");
        EquipContent.WriteTsv(tables);
        Server = await LocalGameServer.StartAsync(new global::Server.ServerSettings
        {
            DataPath = Path.Combine(_dir, "store"),
            TablesPath = tables,
            MinimumLogLevel = LogLevel.None,
            CallObserver = Calls.Enqueue,
        });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class EquipServerCollection : ICollectionFixture<EquipServerFixture>
{
    public const string Name = "equipment server";
}

/// <summary>
/// One run of the game against the fixture's server: a headless engine, a fresh HTTP layer and hub, the bag and
/// item facade, the equipment, smithing, enchantment and gem services wired as the framework root wires them,
/// the tests' tables, and a recording world in place of the team and its creatures. Each test plays a new account.
/// </summary>
public abstract class EquipTestBase : IDisposable
{
    protected readonly EquipServerFixture Fixture;
    internal readonly TestHost Host;
    internal readonly LogCapture Log = new();
    protected readonly HttpNetworkSystem Net;
    protected readonly RecordingWorld World = new();
    protected NetDataManager Hub = null!;
    protected BagMgr Bag = null!;
    protected ItemFactory Items = null!;
    private int _seen;

    protected EquipTestBase(EquipServerFixture fixture)
    {
        Fixture = fixture;
        Host = new TestHost();
        PlatformServices.Clear();
        AESEncryption.SetKey(fixture.Server.PayloadKey);
        NetworkConst.SetCommonParams(null, "123", "com.norvix.skirmora", "10000");
        Net = HttpNetworkSystem.Create(new HttpNetworkOptions
        {
            Reachability = new DesktopReachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork },
        });
        Net.SetFactory(new HttpFactoryImpl());
        EquipContent.LoadClient();
    }

    /// <summary>A run of the game: a new hub and services, logged in with this test's device (its own account on the server).</summary>
    protected JsonObject Run()
    {
        NetDataRun.Reset();
        ItemServices.Reset();
        Net.CommonHeaders.Clear();
        Hub = new NetDataManager(Net, () => Fixture.Server.BaseUrl);
        EquipNet.Hub = Hub;
        EquipWorld.Current = World;
        Bag = new BagMgr(Hub);
        Hub.RegisterRecovery(NetDataSlot.BagMgr, Bag);
        Items = new ItemFactory(Bag);
        GameEntry.Item = Items;
        GameEntry.Bag = Bag;
        EquipSetup.Install(Hub);
        var loaded = false;
        Hub.LoginAndLoad(() => loaded = true);
        Pump(() => loaded);
        Steps(2);
        Seen();
        return Hub.LoginData.CurrentValue!;
    }

    /// <summary>A new piece of the template at level 1, in the bag and on the server.</summary>
    protected RoleEquipData Gain(int template)
    {
        var record = RoleEquipService.Instance.CreateFromTemplate(template)!;
        record.Level = record.WearLevel = 1;
        RoleEquipService.Instance.AddEquips([record]);
        Settle();
        return record;
    }

    /// <summary>Items granted as a drop, in the bag and on the server.</summary>
    protected void GrantItems(int itemId, int count)
    {
        Items.AddItem(itemId, count, ItemChangeReason.Drops);
        Steps(2);
        Settle();
    }

    /// <summary>Runs frames (engine and HTTP layer) until <paramref name="condition"/> holds.</summary>
    protected void Pump(Func<bool> condition, int timeoutMs = 60_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("The server did not answer in time.");
            Frame();
            Thread.Sleep(1);
        }
    }

    protected void Frame()
    {
        Host.Step(1);
        Net.Update();
    }

    protected void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Lets the given seconds of game time pass in one frame.</summary>
    protected void Wait(double seconds)
    {
        Host.Host.NextFrameDelta = seconds;
        Frame();
        Host.Host.NextFrameDelta = double.NaN;
    }

    /// <summary>The result of a finished operation (the equipment service's awaitables complete on the main thread).</summary>
    internal static T Finished<T>(global::TamselFramework.ETTask<T> task)
    {
        Assert.True(task.IsCompleted, "the operation has not finished");
        return task.GetResult();
    }

    /// <summary>Waits until every request sent so far has been answered.</summary>
    protected void Settle()
    {
        Steps(2);
        Pump(() => Net.InFlightCount == 0 && Net.PendingRequests.Count == 0);
        Steps(2);
        Pump(() => Net.InFlightCount == 0 && Net.PendingRequests.Count == 0);
    }

    /// <summary>The calls of this test's account the server answered since the last look.</summary>
    protected List<ServerCall> Seen()
    {
        var uid = long.Parse(Hub.Login.AccountId!, System.Globalization.CultureInfo.InvariantCulture);
        var all = Fixture.Calls.Where(c => c.Uid == uid).ToArray();
        var fresh = all.Skip(_seen).ToList();
        _seen = all.Length;
        return fresh;
    }

    /// <summary>The fresh calls of one command.</summary>
    protected static List<ServerCall> Of(IEnumerable<ServerCall> calls, string command) => calls.Where(c => c.Command == command).ToList();

    public virtual void Dispose()
    {
        Log.Dispose();
        GameEntry.Item = null;
        GameEntry.Bag = null;
        ItemServices.Reset();
        NetDataRun.Reset();
        DataTableManager.Instance = null;
        PlatformServices.Clear();
        SecretScrubber.Clear();
        Host.Dispose();
    }
}

/// <summary>A leader and team of the tests in place of the world: it records the skill, number and dress calls.</summary>
public sealed class RecordingWorld : IEquipWorld
{
    public const int Leader = 1001201, LeaderConfig = 10012, Member = 1002201, MemberConfig = 10022;

    public readonly List<string> Calls = new();
    public readonly RecordingCreature LeaderCreature = new(Leader);
    public bool GuideFinished = true;
    public bool HasCreature = true;
    public bool SkillsBuilt = true;

    public int LeaderUid => Leader;
    public int LeaderConfigId => LeaderConfig;
    public IReadOnlyList<(int Uid, int ConfigId)> TeamMembers { get; set; } = [(Leader, LeaderConfig), (Member, MemberConfig)];
    public int CaptainUid => Leader;
    public IEquipCreature? FindCreature(int uid) => HasCreature && uid == Leader ? LeaderCreature : null;
    public void AddEquipSkills(int uid, RoleEquipData record) => Calls.Add($"add equip {record.Uid} on {uid}");
    public void RemoveEquipSkills(int uid, RoleEquipData record) => Calls.Add($"remove equip {record.Uid} from {uid}");
    public void AddEnchantSkills(int uid, IReadOnlyList<EnchantData> enchants) => Calls.Add($"add enchant {string.Join(",", enchants.Select(e => e.ConfigId))} on {uid}");
    public void RemoveEnchantSkills(int uid, IReadOnlyList<EnchantData> enchants) => Calls.Add($"remove enchant {string.Join(",", enchants.Select(e => e.ConfigId))} from {uid}");
    public bool HasSkills(int uid) => SkillsBuilt;
    public void InitCreatureSkills(int uid, int protoId) => Calls.Add($"skills {uid}");
    public void SelectDefaultSkillForTeamMember(int uid) => Calls.Add($"default skill {uid}");
    public void RenumberSkillSlots(int uid) => Calls.Add($"renumber {uid}");
    public void TriggerPassive(int uid) => Calls.Add($"passive {uid}");
    public void TriggerPassiveForTeam() => Calls.Add("passive team");
    public void CalcEquipNumberData(int uid) => Calls.Add($"numbers {uid}");
    public void QueueFirstGet(int uid, int itemId, int count) => Calls.Add($"first get {uid} {itemId}");
    public bool IsGuideFinished(int guideId) => GuideFinished;
    public void ShowEquipTips(int itemId) => Calls.Add($"tip {itemId}");
    public AnalyticsManager? Analytics => null;

    /// <summary>The enchantments whose skills were added to a creature and not removed since.</summary>
    public HashSet<int> EnchantsOn(int uid) => On("enchant", uid);

    /// <summary>The equipment records whose skills were added to a creature and not removed since.</summary>
    public HashSet<int> EquipsOn(int uid) => On("equip", uid);

    private HashSet<int> On(string kind, int uid)
    {
        var on = new HashSet<int>();
        foreach (var call in Calls)
        {
            var parts = call.Split(' ');
            if (parts.Length != 5 || parts[1] != kind || parts[4] != uid.ToString(System.Globalization.CultureInfo.InvariantCulture)) continue;
            foreach (var id in parts[2].Split(',').Select(int.Parse))
                if (parts[0] == "add") on.Add(id);
                else on.Remove(id);
        }
        return on;
    }
}

public sealed class RecordingCreature(int uid) : IEquipCreature
{
    public readonly List<string> Dresses = new();
    public int Uid { get; } = uid;
    public void HandleDressEvent(string dressEvent, int eventParam, int dressIndex) => Dresses.Add($"{dressEvent} {eventParam} {dressIndex}");
    public void EquipRefreshFsmAnims(int dressId) => Dresses.Add($"anims {dressId}");
}

using System.Collections.Concurrent;
using Game.Tests.Support;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using TamselScript.ItemModule;
using TamselScript.ServerModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>
/// Saves and daily-task progress are written straight from their values, with no JSON tree: what reaches the real
/// game server must be the very bytes the tree the game used to build gave, and the save must still land.
/// </summary>
public class WrittenRequestBodyTests
{
    // Every business request's body as the server got it (sealed), with its IV, in arrival order.
    private sealed class Wire
    {
        private readonly ConcurrentQueue<(byte[] Body, string Iv)> _seen = new();

        public Action<IEndpointRouteBuilder> Map => endpoints => ((IApplicationBuilder)endpoints).Use(async (HttpContext http, RequestDelegate next) =>
        {
            if (http.Request.Path == NetDataManager.BizPath)
            {
                http.Request.EnableBuffering();
                using var copy = new MemoryStream();
                await http.Request.Body.CopyToAsync(copy);
                http.Request.Body.Position = 0;
                _seen.Enqueue((copy.ToArray(), http.Request.Headers["authiv"].ToString()));
            }
            await next(http);
        });

        public void Clear() => _seen.Clear();

        public byte[][] Opened() => _seen.Select(r => AESEncryption.Decrypt(r.Body, r.Iv)!).ToArray();
    }

    // Names the server lets the client write.
    public static TheoryData<string?, string, string> TextSaves => new()
    {
        // The death counts' own text: quotes inside the value.
        { null, "role_dead_times", """{"44":2,"7":1}""" },
        // Text the writer escapes, CJK and an emoji.
        { null, "task_kill_enemy_finish_uids", "Ärger <b>&'\"\\\n 宝箱 \U0001F600" },
        { null, "kill_boss_task", "" },
        // Longer than the cipher's chained limit.
        { null, "equip_make_count", new string('x', 5000) },
        // A dictionary entry.
        { "reborn_pos", "331", "21" },
    };

    [Theory]
    [MemberData(nameof(TextSaves))]
    public async Task A_text_save_goes_out_as_the_bytes_of_its_tree_and_lands(string? dict, string key, string value)
    {
        var wire = new Wire();
        await using var world = await WorldStateFixture.StartAsync(mapEndpoints: wire.Map);
        world.NewRun();
        var command = dict is null ? NetDataConst.CmdUpdateString : NetDataConst.CmdUpdateDict;

        // The tree the save was built as before it was written straight.
        var tree = new JsonObject();
        if (dict is not null) tree[NetDataConst.Dict] = dict;
        tree[NetDataConst.Key] = key;
        tree[NetDataConst.Value] = value;
        wire.Clear();
        world.Hub.Request(command, tree, null, null, RetryPolicy.AutoRetry);
        world.Settle();

        var heard = new List<JsonObject?>();
        new LatestSaves(world.Hub).SendText(key, command, dict, key, value, (_, request, _) => heard.Add(request));
        world.Settle();

        var opened = wire.Opened();
        Assert.True(opened.Length == 2, $"awaited the tree's request and the written one at the server, saw {opened.Length}");
        Assert.Equal(opened[0], opened[1]);
        Assert.Equal(new JsonObject { ["cmd"] = command, ["body"] = tree.DeepClone() }.ToJsonString(), System.Text.Encoding.UTF8.GetString(opened[1]));

        // It landed, and a callback is handed the request as a tree save's callback was.
        var stored = dict is null
            ? world.Query<string>($"SELECT value_json FROM misc_strings WHERE name = '{key}'")
            : world.Query<string>($"SELECT value FROM misc_dicts WHERE dict = '{dict}' AND key = '{key}'");
        Assert.Equal(dict is null ? new JsonObject { ["v"] = value }["v"]!.ToJsonString() : value, stored);
        var request = Assert.Single(heard);
        Assert.True(JsonNode.DeepEquals(new JsonObject { ["cmd"] = command, ["body"] = tree.DeepClone() }, request), request?.ToJsonString());
    }

    // Kills of counted roles, in turn; 0 lets the saves under way land before the next kill.
    public static TheoryData<string, int[]> Kills => new()
    {
        { "one kill", [44] },
        { "each landed before the next", [44, 0, 7, 0, 44, 0, -2, 0, 2147483647] },
        { "a burst in one frame", [44, 7, 44, 7, 7, 9] },
        { "bursts between landings", [1, 2, 0, 1, 3, 3, 0, 2] },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public async Task The_death_counts_go_out_from_their_kept_text_as_the_bytes_of_their_tree_and_land(string what, int[] kills)
    {
        var wire = new Wire();
        await using var world = await WorldStateFixture.StartAsync(mapEndpoints: wire.Map);
        var map = world.NewRun().MapDataMgr;
        wire.Clear();
        var counts = new List<(int Role, int Count)>();
        var expected = new List<string>();
        string Tree() => new JsonObject
        {
            ["cmd"] = NetDataConst.CmdUpdateString,
            ["body"] = new JsonObject { [NetDataConst.Key] = MapDataMgr.RoleDeadTimesKey, [NetDataConst.Value] = "{" + string.Join(",", counts.Select(c => $"\"{c.Role}\":{c.Count}")) + "}" },
        }.ToJsonString();
        var burst = 0;
        foreach (var role in kills)
        {
            if (role == 0)
            {
                world.Settle();
                burst = 0;
                continue;
            }
            var at = counts.FindIndex(c => c.Role == role);
            if (at < 0) counts.Add((role, 1));
            else counts[at] = (role, counts[at].Count + 1);
            map.AddRoleDeath(role);
            // The first kill of a burst goes at once; the others wait and go as one save of the newest counts.
            if (burst == 0) expected.Add(Tree());
            else if (burst == 1) expected.Add(Tree());
            else expected[^1] = Tree();
            burst++;
        }
        world.Settle();

        Assert.Equal(expected, wire.Opened().Select(b => System.Text.Encoding.UTF8.GetString(b)));
        var saved = JsonNode.Parse(JsonNode.Parse(world.Query<string>($"SELECT value_json FROM misc_strings WHERE name = '{MapDataMgr.RoleDeadTimesKey}'")!)!.GetValue<string>())!.AsObject();
        Assert.True(counts.Select(c => (c.Role.ToString(CultureInfo.InvariantCulture), c.Count)).SequenceEqual(saved.Select(p => (p.Key, p.Value!.GetValue<int>()))), $"{what}: stored {saved.ToJsonString()}");
    }

    // The batch as the progress body was built before: {task id: {filter: amount}}.
    private static JsonObject TreeOf(IReadOnlyDictionary<int, int> batch, Func<int, int> filter)
    {
        var body = new JsonObject();
        foreach (var (id, amount) in batch)
            body[id.ToString(CultureInfo.InvariantCulture)] = new JsonObject { [filter(id).ToString(CultureInfo.InvariantCulture)] = amount };
        return body;
    }

    // Task 2 (kill two monsters) is open in a new player's list: it lands. The others show the bytes only; the
    // server refuses tasks not open yet, and these numbers, as it refused their trees.
    public static TheoryData<string, int[]> Batches => new()
    {
        { "table", [2, 1] },
        { "table", [1, 1, 2, 1, 3, 3] },
        // Any other map goes through its interface.
        { "sorted", [3, 12, 1, 1] },
        { "table", [7, -4, int.MaxValue, 1, 0, int.MinValue] },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public async Task Daily_task_progress_goes_out_as_the_bytes_of_its_tree_and_lands(string kind, int[] pairs)
    {
        var wire = new Wire();
        await using var world = await WorldStateFixture.StartAsync(mapEndpoints: wire.Map);
        world.NewRun();
        IDictionary<int, int> batch = kind == "sorted" ? new SortedDictionary<int, int>() : new Dictionary<int, int>();
        for (var i = 0; i < pairs.Length; i += 2) batch[pairs[i]] = pairs[i + 1];
        var batchView = (IReadOnlyDictionary<int, int>)batch;
        // Task 3 counts one kind of monster only: its filter is in the body.
        static int Filter(int id) => id == 3 ? 2001 : 0;
        var server = new FakeServerDailyTask(world.Hub, id => id == 3 ? new DailyTask_BasicEntity { Id = 3, Target = "(2001,2)", TargetValue = (2001, 2) } : null);

        wire.Clear();
        world.Hub.Request(FakeServerDailyTask.CmdUpdate, TreeOf(batchView, Filter), null, null, RetryPolicy.AutoRetry);
        world.Settle();
        List<DailyTaskRecord>? records = null;
        var settled = false;
        server.UpdateProgress(batchView, r => records = r, () => settled = true);
        world.Pump(() => settled);

        var opened = wire.Opened();
        Assert.True(opened.Length == 2, $"awaited the tree's request and the written one at the server, saw {opened.Length}");
        Assert.Equal(opened[0], opened[1]);
        Assert.True(JsonNode.DeepEquals(TreeOf(batchView, Filter), server.UpdateBody(batchView)), server.UpdateBody(batchView).ToJsonString());
        // Its progress came back from both sends.
        if (batchView.Count == 1 && batchView.TryGetValue(2, out var amount))
        {
            Assert.True(records is not null, "awaited the progress records in the answer, got none");
            Assert.Contains(records, r => r.ConfigID == 2 && r.Current == 2 * amount);
        }
    }

    // The task service sends every batch with its same three handlers, whose answer handlers are made once; a send with
    // other handlers must still have its answer reach those, and the next with the first ones theirs.
    [Fact]
    public async Task Each_progress_answer_reaches_the_handlers_it_was_sent_with()
    {
        await using var world = await WorldStateFixture.StartAsync();
        world.NewRun();
        var server = new FakeServerDailyTask(world.Hub, _ => null);
        var heard = new List<string>();
        (Action<List<DailyTaskRecord>> Records, Action Settled, Action Failed) Handlers(string who) =>
            (r => heard.Add($"{who}: {string.Join(",", r.Select(x => $"{x.ConfigID}={x.Current}"))}"), () => heard.Add(who + " settled"), () => heard.Add(who + " failed"));
        var a = Handlers("a");
        var b = Handlers("b");
        // Task 2 (kill two monsters) counts one and then two; past it the answers hold no records.
        foreach (var (handlers, sent) in new[] { (a, 1), (b, 1), (b, 1), (a, 1), (Handlers("c"), 1) })
        {
            var before = heard.Count;
            server.UpdateProgress(new Dictionary<int, int> { [2] = sent }, handlers.Records, handlers.Settled, handlers.Failed);
            world.Pump(() => heard.Count > before && heard[^1].EndsWith(" settled", StringComparison.Ordinal));
        }

        Assert.Equal(["a: 2=1", "a settled", "b: 2=2", "b settled", "b: ", "b settled", "a: ", "a settled", "c: ", "c settled"], heard);
    }

    // The bag's delayed batch: (uid, item id, count, delta) per change. Items 1-7 are counted resources; item 999
    // is in no table (the server refuses that entry alone); more than 14 changes leave the rest for the next batch.
    public static TheoryData<string, int[]> BagBatches => new()
    {
        { "one", [1, 1, 120, 20] },
        { "signed and a spent count", [1, 1, 0, -300, 2, 2, 7, int.MinValue] },
        { "a refused entry beside good ones", [3, 3, 5, 5, 999, 999, 1, 1, 4, 4, 9, 9] },
        { "more than a request holds", [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 6, 6, 6, 6, 7, 7, 7, 7,
            18, 18, 8, 8, 25, 25, 9, 9, 26, 26, 10, 10, 27, 27, 11, 11, 21002, 21002, 12, 12, 21004, 21004, 13, 13, 21005, 21005, 14, 14, 30001, 30001, 15, 15] },
    };

    [Theory]
    [MemberData(nameof(BagBatches))]
    public async Task The_bags_delayed_batch_goes_out_as_the_bytes_of_its_tree_and_lands(string what, int[] changes)
    {
        var wire = new Wire();
        await using var world = await WorldStateFixture.StartAsync(mapEndpoints: wire.Map);
        world.NewRun();
        var bag = new BagMgr(world.Hub);
        for (var i = 0; i < changes.Length; i += 4)
            bag.RecordMutation(changes[i], changes[i + 1], changes[i + 2], changes[i + 3], (ItemChangeReason)(i / 4 % 3), sendNow: false);
        var queued = bag.Pending.Values.Select(m => new BagMgr.Mutation { Uid = m.Uid, ItemId = m.ItemId, Count = m.Count, Delta = m.Delta, Reason = m.Reason }).ToList();
        var batch = queued.Take(BagMgr.MaxEntriesPerRequest).ToList();

        wire.Clear();
        world.Hub.Request(BagMgr.CmdAdd, BagMgr.BatchBody(batch), null, null, RetryPolicy.AutoRetry);
        world.Settle();
        bag.FlushPending();
        world.Pump(() => bag.Sending.Count == 0);
        world.Settle();

        var opened = wire.Opened();
        Assert.True(opened.Length == 2, $"{what}: awaited the tree's request and the written one at the server, saw {opened.Length}");
        Assert.Equal(System.Text.Encoding.UTF8.GetString(opened[0]), System.Text.Encoding.UTF8.GetString(opened[1]));
        Assert.Equal(new JsonObject { ["cmd"] = BagMgr.CmdAdd, ["body"] = BagMgr.BatchBody(batch) }.ToJsonString(), System.Text.Encoding.UTF8.GetString(opened[1]));

        // The good entries are stored; a refused one is dropped, not sent again; what did not fit waits, in order.
        foreach (var m in batch.Where(m => m.ItemId != 999))
            Assert.Equal(m.Count, world.Query<long>($"SELECT num FROM bag_items WHERE item_uid = {m.Uid}"));
        Assert.Equal(0, world.Query<long>("SELECT COUNT(*) FROM bag_items WHERE item_uid = 999"));
        Assert.Equal(queued.Skip(BagMgr.MaxEntriesPerRequest).Select(m => m.Uid), bag.Pending.Keys);
    }

    // Batch after batch as the bag's own delay sends them, each written from the changes the answer of the one before
    // made free for it (more, fewer, other entries and reasons): each goes out as the bytes of its own tree and lands.
    [Fact]
    public async Task The_bags_batches_one_after_another_go_out_as_their_own_bytes_and_land()
    {
        var wire = new Wire();
        await using var world = await WorldStateFixture.StartAsync(mapEndpoints: wire.Map);
        world.NewRun();
        var bag = new BagMgr(world.Hub);
        int[][] batches =
        [
            [1, 1, 120, 20, 2, 2, 7, 7, 3, 3, 9, 9],
            [4, 4, 5, 5],
            [2, 2, 0, -7, 5, 5, 8, 8, 6, 6, 1, 1, 7, 7, 2, 2],
            [1, 1, 3, -117],
        ];
        var expected = new List<string>();
        var last = new Dictionary<int, int>();
        wire.Clear();
        for (var k = 0; k < batches.Length; k++)
        {
            var changes = batches[k];
            var batch = new List<BagMgr.Mutation>();
            for (var i = 0; i < changes.Length; i += 4)
            {
                var reason = (ItemChangeReason)((i / 4 + k) % 3);
                bag.RecordMutation(changes[i], changes[i + 1], changes[i + 2], changes[i + 3], reason, sendNow: false);
                batch.Add(new BagMgr.Mutation { Uid = changes[i], ItemId = changes[i + 1], Count = changes[i + 2], Delta = changes[i + 3], Reason = reason });
                last[changes[i]] = changes[i + 2];
            }
            expected.Add(new JsonObject { ["cmd"] = BagMgr.CmdAdd, ["body"] = BagMgr.BatchBody(batch) }.ToJsonString());
            world.Wait(BagMgr.FlushDelaySeconds + 0.1);
            world.Pump(() => !bag.FlushScheduled);
        }
        world.Settle();

        Assert.Equal(expected, wire.Opened().Select(b => System.Text.Encoding.UTF8.GetString(b)));
        foreach (var (uid, count) in last)
            Assert.Equal(count, world.Query<long>($"SELECT num FROM bag_items WHERE item_uid = {uid}"));
    }

    // Mission records: a scene mission's (sent after its gathering, or at once when finished) and the main line's.
    public static TheoryData<string, int, int, int[]> Records => new()
    {
        { "scene", 11, 0, [2001, 4] },
        { "scene", 12, 1, [2001, 5, 2002, -3, 1, int.MaxValue] },
        { "scene", 13, -1, [] },
        { "main line", 3, 0, [0, 4] },
        { "main line", 9, 1, [0, int.MinValue, 7, 2] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public async Task A_mission_record_goes_out_as_the_bytes_of_its_tree_and_lands_as_it_was_saved(string kind, int id, int finish, int[] pairs)
    {
        var wire = new Wire();
        await using var world = await WorldStateFixture.StartAsync(mapEndpoints: wire.Map);
        var tasks = world.NewRun().TaskMgr;
        var mainline = kind == "main line";
        var record = mainline ? tasks.GetTaskData(MissionKind.MainLine, 0)! : new TaskMgr.TaskData { Id = id };
        (record.Id, record.Finish) = (id, finish);
        record.Progress.Clear();
        for (var i = 0; i < pairs.Length; i += 2) record.Progress.Add((pairs[i], pairs[i + 1]));
        // The tree the save was built as before it was written straight.
        var tree = record.ToJson();
        var expected = new JsonObject { ["cmd"] = TaskMgr.CmdUpdate, ["body"] = tree.DeepClone() }.ToJsonString();
        wire.Clear();
        world.Hub.Request(TaskMgr.CmdUpdate, tree, null, null, RetryPolicy.AutoRetry);
        world.Settle();

        tasks.UpdateTaskData(mainline ? MissionKind.MainLine : MissionKind.SceneMission, record, false);
        if (!mainline) tasks.SendNext(false);
        // The record moves on at once (the next kill): the save is of the record as it was given.
        if (record.Progress.Count > 0) record.Progress[0] = (record.Progress[0].Key, 77);
        world.Pump(() => !tasks.Sending);
        world.Settle();

        var opened = wire.Opened();
        Assert.True(opened.Length == 2, $"awaited the tree's request and the written one at the server, saw {opened.Length}");
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(opened[0]));
        Assert.Equal(opened[0], opened[1]);
        var table = mainline ? "task_mainline" : "task_scene";
        Assert.Equal(finish, world.Query<long>($"SELECT finish FROM {table} WHERE mission_id = {id}"));
        if (pairs.Length > 0)
            Assert.Equal(pairs[1], world.Query<long>($"SELECT json_extract(progress, '$[0].mainLine_value') FROM {table} WHERE mission_id = {id}"));
    }
    // The saves a level-up and a feature's unlock send, each against the tree it was built as; an update's hero is
    // made first, so that its record is taken.
    public static TheoryData<string> SavesOfProgress => new() { "feature", "power ranking", "hero create", "hero update", "hero update with three skills" };

    [Theory]
    [MemberData(nameof(SavesOfProgress))]
    public async Task A_save_of_progress_goes_out_as_the_bytes_of_its_tree_and_lands(string what)
    {
        var wire = new Wire();
        await using var world = await WorldStateFixture.StartAsync(mapEndpoints: wire.Map);
        world.NewRun();
        var heroes = new HeroRepository(() => world.Hub, _ => false);
        const int knight = 1002201;
        var hero = new HeroData(knight, knight, 1) { SkillLevels = [1, 1] };
        if (what.StartsWith("hero update", StringComparison.Ordinal))
        {
            heroes.SyncCreate(hero);
            world.Settle();
            var three = what.EndsWith("skills", StringComparison.Ordinal);
            hero.Level = three ? 3 : 2;
            hero.SkillLevels = three ? [1, 0, 1] : [2, 1];
        }
        var users = new UserMgr { Hub = world.Hub };
        var progress = new GameProgressDataMgr(() => world.Hub);
        var (command, tree, send) = what switch
        {
            "feature" => (GameProgressDataMgr.SyncCommand, GameProgressDataMgr.SyncBody(FeatureSwitch.EnableDailyTask), () => progress.SyncFeature(FeatureSwitch.EnableDailyTask)),
            "power ranking" => (UserMgr.RankingCommand, UserMgr.PowerRankingBody(123_456), () => users.SyncPowerRanking(123_456)),
            "hero create" => (HeroRepository.CreateCommand, hero.ToJson(), () => heroes.SyncCreate(hero)),
            _ => (HeroRepository.UpdateCommand, hero.ToJson(), (Action)(() => heroes.SyncUpdate(hero))),
        };
        var expected = new JsonObject { ["cmd"] = command, ["body"] = tree.DeepClone() }.ToJsonString();
        wire.Clear();
        world.Hub.Request(command, tree, null, null, RetryPolicy.AutoRetry);
        world.Settle();
        send();
        // The record moves on at once (the next level-up): the save is of the record as it was sent.
        hero.Level = 4;
        world.Settle();

        var opened = wire.Opened();
        Assert.True(opened.Length == 2, $"{what}: awaited the tree's request and the written one at the server, saw {opened.Length}");
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(opened[0]));
        Assert.Equal(System.Text.Encoding.UTF8.GetString(opened[0]), System.Text.Encoding.UTF8.GetString(opened[1]));
        Assert.False(heroes.IsUpdatePending, $"{what}: the answer ended the pending update");
        switch (what)
        {
            case "feature":
                Assert.Equal(((int)FeatureSwitch.EnableDailyTask).ToString(CultureInfo.InvariantCulture),
                    world.Query<string>($"SELECT value FROM misc_lists WHERE name = '{GameProgressDataMgr.SaveKey}'"));
                break;
            case "power ranking":
                Assert.Equal(123_456, world.Query<long>($"SELECT score FROM ranking_scores WHERE list_type = '{UserMgr.PowerRankingList}'"));
                break;
            default:
                // Three skill levels are more than a level has: the server refuses them, as it refused their tree.
                Assert.Equal(what == "hero update" ? 2 : 1, world.Query<long>($"SELECT level FROM heroes WHERE hero_uid = {knight}"));
                break;
        }
    }

    // Boxes opened (one placed unclaimed) at spots of their own: positions that round, a negative one, a far one.
    public static TheoryData<string, int, float, float, bool> BoxSaves => new()
    {
        { "a kill's box opened", 1003, 1.5f, -2.25f, true },
        { "a mission's box placed", 1005, -0.004f, 12345.678f, false },
        { "a dug box opened far out", 1002, -987.125f, 0.005f, true },
    };

    [Theory]
    [MemberData(nameof(BoxSaves))]
    public async Task A_treasure_box_save_goes_out_as_the_bytes_of_its_tree_and_lands(string what, int tid, float x, float y, bool claimed)
    {
        var wire = new Wire();
        await using var world = await WorldStateFixture.StartAsync(mapEndpoints: wire.Map);
        world.NewRun();
        var boxes = new TreasureBoxNetData(world.Hub);
        var at = new System.Numerics.Vector2(x, y);
        // The tree the save was built as before it was written straight.
        var subType = global::TamselFramework.DataTableManager.Instance?.Find<Sys_TreasureBoxDBModel>()?.Get(tid)?.SubType ?? 0;
        var tree = TreasureBoxNetData.SyncBody(new TreasureBoxNetData.TreaureBoxData { Tid = tid, MapId = 331, WorldPos = at, HasClaimed = claimed }, subType);
        var expected = new JsonObject { ["cmd"] = TreasureBoxNetData.CmdUpdate, ["body"] = tree.DeepClone() }.ToJsonString();
        wire.Clear();
        world.Hub.Request(TreasureBoxNetData.CmdUpdate, tree, null, null, RetryPolicy.AutoRetry);
        world.Settle();
        if (claimed) boxes.MarkClaimed(tid, 331, at);
        else boxes.AddUnclaimed(tid, 331, at);
        world.Settle();

        var opened = wire.Opened();
        Assert.True(opened.Length == 2, $"{what}: awaited the tree's request and the written one at the server, saw {opened.Length}");
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(opened[0]));
        Assert.Equal(System.Text.Encoding.UTF8.GetString(opened[0]), System.Text.Encoding.UTF8.GetString(opened[1]));
        // One box at the spot, as it was saved.
        Assert.Equal(1, world.Query<long>($"SELECT COUNT(*) FROM treasure_boxes WHERE tid = {tid}"));
        Assert.Equal(claimed ? 1 : 0, world.Query<long>($"SELECT has_claimed FROM treasure_boxes WHERE tid = {tid}"));
    }

    // (group, boxes) counted one after another, each landing before the next.
    public static TheoryData<string, int[]> DailyBoxCounts => new()
    {
        { "one box of group 1", [1, 1] },
        { "groups in their order of first count", [1, 2, 3, 1, 1, 1, -4, 7, 2147483647, 1] },
    };

    [Theory]
    [MemberData(nameof(DailyBoxCounts))]
    public async Task The_days_box_counts_go_out_as_the_bytes_of_their_tree_and_land(string what, int[] counts)
    {
        var wire = new Wire();
        await using var world = await WorldStateFixture.StartAsync(mapEndpoints: wire.Map);
        world.NewRun();
        var boxes = new TreasureBoxNetData(world.Hub);
        string Tree() => new JsonObject
        {
            ["cmd"] = NetDataConst.CmdUpdateDailyRedisString,
            ["body"] = TreasureBoxNetData.DailyCountsBody(new Dictionary<int, int>(boxes.DailyDropCounts)),
        }.ToJsonString();
        var expected = new List<string>();
        wire.Clear();
        for (var i = 0; i < counts.Length; i += 2)
        {
            boxes.AddDailyDropCount(counts[i], counts[i + 1]);
            expected.Add(Tree());
            world.Settle();
        }
        // And the last counts' tree itself, sent as it was before.
        world.Hub.Request(NetDataConst.CmdUpdateDailyRedisString, TreasureBoxNetData.DailyCountsBody(new Dictionary<int, int>(boxes.DailyDropCounts)), null, null, RetryPolicy.AutoRetry);
        world.Settle();

        var opened = wire.Opened().Select(b => System.Text.Encoding.UTF8.GetString(b)).ToList();
        Assert.Equal(expected, opened.Take(expected.Count));
        Assert.Equal(opened[^1], opened[^2]);
        var stored = world.Query<string>($"SELECT value FROM misc_daily WHERE name = '{TreasureBoxNetData.BoxDropLimitDailyKey}'");
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(TreasureBoxNetData.DailyCountsBody(new Dictionary<int, int>(boxes.DailyDropCounts))["value"]!.GetValue<string>()), JsonNode.Parse(stored!)),
            $"{what}: stored {stored}");
    }

    // Kill areas finished in turn, each save landing before the next; 0: the player starts the game again.
    public static TheoryData<string, int[]> KillAreas => new()
    {
        { "an account's first area", [3310190] },
        { "one finished again", [3, 5, 3] },
        { "after a restart, in the saved order", [9, 3, 0, 7, 3, 0, 11] },
        { "a long list", Enumerable.Range(1, 60).Select(n => 3310000 + n * 37).ToArray() },
        { "numbers at their ends", [-2, 2147483647, 1, -2147483648] },
    };

    [Theory]
    [MemberData(nameof(KillAreas))]
    public async Task A_finished_kill_area_goes_out_as_the_bytes_of_its_tree_and_lands(string what, int[] marks)
    {
        var wire = new Wire();
        await using var world = await WorldStateFixture.StartAsync(mapEndpoints: wire.Map);
        using var log = new LogCapture();
        var run = world.NewRun();
        wire.Clear();
        var key = FakeServerTaskKillEnemy.FinishedKey;
        var order = new List<int>();
        var expected = new List<string>();
        foreach (var uid in marks)
        {
            if (uid == 0)
            {
                run = world.NewRun();
                continue;
            }
            if (!order.Contains(uid)) order.Add(uid);
            // The tree the finish was saved as before it was written straight.
            var value = new JsonArray(order.Select(u => (JsonNode)u).ToArray()).ToJsonString();
            expected.Add(new JsonObject
            {
                ["cmd"] = NetDataConst.CmdUpdateString,
                ["body"] = new JsonObject { [NetDataConst.Key] = key, [NetDataConst.Value] = value },
            }.ToJsonString());
            run.NetDataTaskKillEnemy.MarkFinished(uid);
            world.Settle();
            Assert.Contains($"SyncString 保存 {key} {value} 成功", log.Lines);
        }

        Assert.Equal(expected, wire.Opened().Where(b => System.Text.Encoding.UTF8.GetString(b).Contains(key)).Select(b => System.Text.Encoding.UTF8.GetString(b)));
        Assert.True(order.SequenceEqual(world.NewRun().NetDataTaskKillEnemy.Finished), what);
    }
}

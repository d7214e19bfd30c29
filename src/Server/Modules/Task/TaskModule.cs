using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Modules;

/// <summary>
/// The player's mission records: the main-line record and one record per scene mission, each
/// {"mainline": id, "finish": -1 | 0 | 1, "mainLine_count": [{"mainLine_key", "mainLine_value"}], "is_mainline"}.
/// "task/update" stores one record. When a scene mission turns finished, the server rolls its reward from
/// the Sys_SceneMission table itself and answers the drops ({"item_dict", "equips_dict"}); a mission that is
/// finished already answers 6001 and grants nothing again. A mission is paid once: set back to unfinished and
/// finished again, it answers empty drops. The login data carries "mainline_task" and "scene_mission" back.
/// </summary>
public sealed class TaskModule : ServerModule
{
    public const string Update = "task/update";
    public const string MainlineMember = "mainline_task";
    public const string SceneMissionMember = "scene_mission";
    /// <summary>The scene mission is finished already: the client counts this as success.</summary>
    public const int AlreadyFinished = 6001;
    public const int MaxProgressPairs = 64;

    private readonly GameTables _tables;
    private readonly Func<int> _percent;

    /// <param name="percent">The random whole numbers 0 to 100 the rewards are rolled with.</param>
    public TaskModule(GameTables tables, Func<int>? percent = null)
    {
        _tables = tables;
        _percent = percent ?? (static () => Random.Shared.Next(0, 101));
    }

    public override string Name => "task";

    public override int SchemaVersion => 2;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion < 1) CreateTables(connection, transaction);
        if (fromVersion < 2)
        {
            // Whether the mission's reward was paid; a mission finished before this column was paid then.
            using var paid = connection.CreateCommand();
            paid.Transaction = transaction;
            paid.CommandText = """
                ALTER TABLE task_scene ADD COLUMN paid INTEGER NOT NULL DEFAULT 0;
                UPDATE task_scene SET paid = 1 WHERE finish = 1;
                """;
            paid.ExecuteNonQuery();
        }
    }

    private static void CreateTables(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE task_mainline (
                uid INTEGER PRIMARY KEY REFERENCES accounts(uid) ON DELETE CASCADE,
                mission_id INTEGER NOT NULL,
                finish INTEGER NOT NULL,
                progress TEXT NOT NULL);
            CREATE TABLE task_scene (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                mission_id INTEGER NOT NULL,
                finish INTEGER NOT NULL,
                progress TEXT NOT NULL,
                PRIMARY KEY (uid, mission_id));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry) => registry.AddBizHandler(Update, Handle);

    private BizResult Handle(BizContext context)
    {
        var body = context.BodyObject;
        var id = BodyValues.Int(body, "mainline");
        var finish = BodyValues.Int(body, "finish");
        if (finish is < -1 or > 1) throw BodyValues.Bad("\"finish\" must be -1, 0 or 1.");
        var isMainline = BodyValues.Bool(body, "is_mainline");
        var progress = Progress(body["mainLine_count"]).ToJsonString();

        if (isMainline)
        {
            using var put = context.CreateCommand("""
                INSERT INTO task_mainline(uid, mission_id, finish, progress) VALUES($u, $m, $f, $p)
                ON CONFLICT(uid) DO UPDATE SET mission_id = excluded.mission_id, finish = excluded.finish, progress = excluded.progress;
                """);
            Bind(put, context.Uid, id, finish, progress);
            put.ExecuteNonQuery();
            return BizResult.Ok();
        }

        int? before = null;
        var paid = false;
        using (var read = context.CreateCommand("SELECT finish, paid FROM task_scene WHERE uid = $u AND mission_id = $m;"))
        {
            read.Parameters.AddWithValue("$u", context.Uid);
            read.Parameters.AddWithValue("$m", id);
            using var row = read.ExecuteReader();
            if (row.Read())
            {
                before = row.GetInt32(0);
                paid = row.GetInt64(1) != 0;
            }
        }
        if (before == 1 && finish == 1) return BizResult.Fail(AlreadyFinished, $"The scene mission {id} is finished already.");

        using (var put = context.CreateCommand("""
            INSERT INTO task_scene(uid, mission_id, finish, progress) VALUES($u, $m, $f, $p)
            ON CONFLICT(uid, mission_id) DO UPDATE SET finish = excluded.finish, progress = excluded.progress;
            """))
        {
            Bind(put, context.Uid, id, finish, progress);
            put.ExecuteNonQuery();
        }
        if (finish != 1) return BizResult.Ok();
        // Only a repeatable mission is paid each time it is finished; setting another back to open earns nothing.
        if (paid && !(_tables.SceneMissions.TryGetValue(id, out var mission) && mission.Repeatable)) return BizResult.Ok(Answer(new DropRoll()));
        using (var pay = context.CreateCommand("UPDATE task_scene SET paid = 1 WHERE uid = $u AND mission_id = $m;"))
        {
            pay.Parameters.AddWithValue("$u", context.Uid);
            pay.Parameters.AddWithValue("$m", id);
            pay.ExecuteNonQuery();
        }
        return BizResult.Ok(Reward(id));
    }

    /// <summary>The drops of a scene mission that has just been finished (none for a pay box or an unknown mission).</summary>
    private JsonObject Reward(int missionId)
    {
        var roll = new DropRoll();
        if (_tables.SceneMissions.TryGetValue(missionId, out var row) && !row.IsPayBox)
            DropText.Roll(DropText.Parse(row.Reward), _percent, roll);
        return Answer(roll);
    }

    private static JsonObject Answer(DropRoll roll)
    {
        var items = new JsonObject();
        foreach (var (item, count) in roll.Items) items[item.ToString(System.Globalization.CultureInfo.InvariantCulture)] = count;
        var answer = new JsonObject
        {
            ["item_dict"] = items,
            // Equipment records get their uids from the client's allocator: the server hands out none.
            ["equips_dict"] = new JsonObject(),
        };
        if (roll.Boxes.Count > 0)
        {
            var boxes = new JsonObject();
            foreach (var box in roll.Boxes) boxes[box.ToString(System.Globalization.CultureInfo.InvariantCulture)] = 1;
            answer["box_dict"] = boxes;
        }
        return answer;
    }

    private static JsonArray Progress(JsonNode? node)
    {
        var pairs = new JsonArray();
        if (node is null) return pairs;
        if (node is not JsonArray array) throw BodyValues.Bad("\"mainLine_count\" must be a list.");
        if (array.Count > MaxProgressPairs) throw BodyValues.Bad($"At most {MaxProgressPairs} progress pairs.");
        foreach (var element in array)
        {
            if (element is not JsonObject pair) throw BodyValues.Bad("A progress pair must be {\"mainLine_key\", \"mainLine_value\"}.");
            pairs.Add(new JsonObject
            {
                ["mainLine_key"] = BodyValues.Int(pair, "mainLine_key"),
                ["mainLine_value"] = BodyValues.Int(pair, "mainLine_value"),
            });
        }
        return pairs;
    }

    private static void Bind(SqliteCommand command, long uid, int id, int finish, string progress)
    {
        command.Parameters.AddWithValue("$u", uid);
        command.Parameters.AddWithValue("$m", id);
        command.Parameters.AddWithValue("$f", finish);
        command.Parameters.AddWithValue("$p", progress);
    }

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        using (var main = context.CreateCommand("SELECT mission_id, finish, progress FROM task_mainline WHERE uid = $u;"))
        {
            main.Parameters.AddWithValue("$u", context.Uid);
            using var reader = main.ExecuteReader();
            if (reader.Read()) data[MainlineMember] = Record(reader, true);
        }

        var scenes = new JsonArray();
        using (var read = context.CreateCommand("SELECT mission_id, finish, progress FROM task_scene WHERE uid = $u ORDER BY mission_id;"))
        {
            read.Parameters.AddWithValue("$u", context.Uid);
            using var reader = read.ExecuteReader();
            while (reader.Read()) scenes.Add(Record(reader, false));
        }
        data[SceneMissionMember] = scenes;
    }

    private static JsonObject Record(SqliteDataReader reader, bool isMainline) => new()
    {
        ["mainline"] = reader.GetInt64(0),
        ["finish"] = reader.GetInt64(1),
        ["mainLine_count"] = JsonNode.Parse(reader.GetString(2)),
        ["is_mainline"] = isMainline,
    };
}

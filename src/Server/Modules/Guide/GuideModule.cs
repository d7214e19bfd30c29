using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Protocol;

namespace Server.Modules.Guide;

/// <summary>
/// The guide's save data: "guide/task" {"guide_task": id} records a finished guide (or a first-get item shown),
/// "guide/movie" {"guide_movie": id} a scene movie that ran. The login data gives both lists back under
/// "user_guide" as {"FinishSceneMovie": [...], "FinishedTaskGuide": [...]}, in the order first recorded. The
/// client only asks whether an id is in a list, so each id is kept once: a repeatable movie does not grow the store.
/// </summary>
public sealed class GuideModule : ServerModule
{
    public const string TaskCommand = "guide/task";
    public const string MovieCommand = "guide/movie";
    public const string LoginMember = "user_guide";
    public const string TaskField = "guide_task";
    public const string MovieField = "guide_movie";
    public const string TasksKey = "FinishedTaskGuide";
    public const string MoviesKey = "FinishSceneMovie";

    private const string Task = "task";
    private const string Movie = "movie";

    public override string Name => "guide";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE guide_records (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                kind TEXT NOT NULL,
                position INTEGER NOT NULL,
                value INTEGER NOT NULL,
                PRIMARY KEY (uid, kind, position),
                UNIQUE (uid, kind, value));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddBizHandler(TaskCommand, context => Record(context, Task, TaskField));
        registry.AddBizHandler(MovieCommand, context => Record(context, Movie, MovieField));
    }

    private static BizResult Record(BizContext context, string kind, string field)
    {
        var value = BodyValues.Int(context.BodyObject, field);
        using var add = context.CreateCommand("""
            INSERT OR IGNORE INTO guide_records(uid, kind, position, value)
            VALUES($u, $k, (SELECT COALESCE(MAX(position), 0) + 1 FROM guide_records WHERE uid = $u AND kind = $k), $v);
            """);
        add.Parameters.AddWithValue("$u", context.Uid);
        add.Parameters.AddWithValue("$k", kind);
        add.Parameters.AddWithValue("$v", value);
        add.ExecuteNonQuery();
        return BizResult.Ok();
    }

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        var lists = new Dictionary<string, JsonArray>(StringComparer.Ordinal) { [Movie] = new(), [Task] = new() };
        using (var read = context.CreateCommand("SELECT kind, value FROM guide_records WHERE uid = $u ORDER BY kind, position;"))
        {
            read.Parameters.AddWithValue("$u", context.Uid);
            using var reader = read.ExecuteReader();
            while (reader.Read())
                if (lists.TryGetValue(reader.GetString(0), out var list)) list.Add((JsonNode)reader.GetInt32(1));
        }
        data[LoginMember] = new JsonObject { [MoviesKey] = lists[Movie], [TasksKey] = lists[Task] };
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Modules.Mail;

/// <summary>
/// The player's mailbox. Mails are posted by the server (<see cref="Post"/>; a new account gets the welcome mail of
/// <see cref="ServerSettings.WelcomeMail"/>). "mail/getlist" {"language"} answers {"mail_list": [...]} with every
/// mail's texts in that language; "mail/read", "mail/claim" and "mail/del" take {"mail_list": [mid, ...]}. A claim
/// is only for the caller's own mails that carry attachments not yet claimed: one such id refuses the whole call,
/// so an attachment is claimed once. Only finished mails are deleted. The client grants the attachments itself.
/// </summary>
public sealed class MailModule : ServerModule
{
    public const string GetList = "mail/getlist";
    public const string Read = "mail/read";
    public const string Claim = "mail/claim";
    public const string Delete = "mail/del";

    /// <summary>An id that is not one of the caller's mails.</summary>
    public const int UnknownMail = 4160;
    /// <summary>A mail without attachments, or one already claimed.</summary>
    public const int NothingToClaim = 4161;
    /// <summary>A mail that is not finished yet.</summary>
    public const int NotFinished = 4162;
    /// <summary>Ids one call may name.</summary>
    public const int MaxIds = 500;

    /// <summary>Sent as "inserttime": UTC, invariant.</summary>
    public const string TimeFormat = "yyyy-MM-ddTHH:mm:ssZ";

    private readonly MailTemplate? _welcome;

    public MailModule(MailTemplate? welcome) => _welcome = welcome;

    public override string Name => "mail";

    public override int SchemaVersion => 1;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = """
            CREATE TABLE mails (
                mid INTEGER PRIMARY KEY AUTOINCREMENT,
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                texts TEXT NOT NULL,
                drop_list TEXT,
                insert_time TEXT NOT NULL,
                is_read INTEGER NOT NULL DEFAULT 0,
                is_claimed INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX mails_by_uid ON mails(uid);
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddReadOnlyBizHandler(GetList, List);
        registry.AddBizHandler(Read, MarkRead);
        registry.AddBizHandler(Claim, ClaimMails);
        registry.AddBizHandler(Delete, DeleteMails);
    }

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        if (!context.IsNewAccount || _welcome is null) return;
        using var command = context.CreateCommand("");
        Post(command, context.Uid, _welcome, context.Now);
    }

    /// <summary>Posts a mail to an account inside the caller's transaction (the command's).</summary>
    public static void Post(SqliteCommand command, long uid, MailTemplate mail, DateTimeOffset now)
    {
        command.CommandText = "INSERT INTO mails(uid, texts, drop_list, insert_time) VALUES($u, $t, $d, $time);";
        command.Parameters.Clear();
        command.Parameters.AddWithValue("$u", uid);
        command.Parameters.AddWithValue("$t", JsonSerializer.Serialize(mail.Texts));
        command.Parameters.AddWithValue("$d", (object?)mail.DropList ?? DBNull.Value);
        command.Parameters.AddWithValue("$time", now.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
        command.ExecuteNonQuery();
    }

    private sealed record Row(long Mid, string Texts, string? DropList, string InsertTime, bool IsRead, bool IsClaimed)
    {
        public bool HasAttachments => !string.IsNullOrWhiteSpace(DropList);
        public bool IsFinished => IsRead ? !HasAttachments || IsClaimed : IsClaimed;
    }

    private static List<Row> Rows(BizContext context)
    {
        var rows = new List<Row>();
        using var read = context.CreateCommand("SELECT mid, texts, drop_list, insert_time, is_read, is_claimed FROM mails WHERE uid = $u ORDER BY mid;");
        read.Parameters.AddWithValue("$u", context.Uid);
        using var reader = read.ExecuteReader();
        while (reader.Read())
            rows.Add(new Row(reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2),
                reader.GetString(3), reader.GetInt64(4) != 0, reader.GetInt64(5) != 0));
        return rows;
    }

    private BizResult List(BizContext context)
    {
        var language = context.BodyObject["language"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";
        var list = new JsonArray();
        foreach (var row in Rows(context))
        {
            var texts = JsonSerializer.Deserialize<Dictionary<string, MailText>>(row.Texts) ?? new();
            var text = texts.GetValueOrDefault(language) ?? texts.GetValueOrDefault(MailTemplate.FallbackLanguage) ?? texts.Values.FirstOrDefault();
            list.Add(new JsonObject
            {
                ["mid"] = row.Mid.ToString(CultureInfo.InvariantCulture),
                ["title"] = text?.Title ?? "",
                ["content"] = text?.Content,
                ["drop_list"] = row.DropList,
                ["inserttime"] = row.InsertTime,
                ["is_read"] = row.IsRead ? "true" : "false",
                ["is_claimed"] = row.IsClaimed ? "true" : "false",
            });
        }
        return BizResult.Ok(new JsonObject { ["mail_list"] = list });
    }

    /// <summary>The named mails, each one of the caller's, in the order named (an id named twice counts once).</summary>
    private static List<Row> Named(BizContext context)
    {
        var ids = BodyValues.ArrayOrText(context.BodyObject, "mail_list");
        if (ids.Count > MaxIds) throw BodyValues.Bad($"At most {MaxIds} mails per call.");
        var own = Rows(context).ToDictionary(r => r.Mid);
        var named = new List<Row>();
        foreach (var node in ids)
        {
            var text = node is JsonValue v ? v.ToString() : "";
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var mid) || !own.TryGetValue(mid, out var row))
                throw new BizException(UnknownMail, $"\"{text}\" is not one of the player's mails.");
            if (!named.Contains(row)) named.Add(row);
        }
        return named;
    }

    private static void Set(BizContext context, string sql, long mid)
    {
        using var command = context.CreateCommand(sql);
        command.Parameters.AddWithValue("$m", mid);
        command.Parameters.AddWithValue("$u", context.Uid);
        command.ExecuteNonQuery();
    }

    private BizResult MarkRead(BizContext context)
    {
        foreach (var row in Named(context)) Set(context, "UPDATE mails SET is_read = 1 WHERE mid = $m AND uid = $u;", row.Mid);
        return BizResult.Ok();
    }

    private BizResult ClaimMails(BizContext context)
    {
        var named = Named(context);
        foreach (var row in named)
        {
            if (!row.HasAttachments) throw new BizException(NothingToClaim, $"Mail {row.Mid} has no attachments.");
            if (row.IsClaimed) throw new BizException(NothingToClaim, $"Mail {row.Mid} was claimed already.");
        }
        foreach (var row in named) Set(context, "UPDATE mails SET is_read = 1, is_claimed = 1 WHERE mid = $m AND uid = $u;", row.Mid);
        return BizResult.Ok();
    }

    private BizResult DeleteMails(BizContext context)
    {
        var named = Named(context);
        foreach (var row in named)
            if (!row.IsFinished) throw new BizException(NotFinished, $"Mail {row.Mid} is not finished.");
        foreach (var row in named) Set(context, "DELETE FROM mails WHERE mid = $m AND uid = $u;", row.Mid);
        return BizResult.Ok();
    }
}

/// <summary>A mail's title and body in one language.</summary>
public sealed record MailText(string Title, string? Content);

/// <summary>A mail the server posts: its texts by language name (the client's "language") and its drop text or none.</summary>
public sealed record MailTemplate(IReadOnlyDictionary<string, MailText> Texts, string? DropList)
{
    public const string FallbackLanguage = "English";

    /// <summary>
    /// The welcome mail of a new account: 500 coins, 50 diamonds, three heroes (the
    /// archer's card 31 times: its fragments, enough for its first level-ups), a set of
    /// equipment (a sword, caps and tunics), 60 weapon material to upgrade them and three enchantments (a spare copy of one, to upgrade it)
    /// and a hero select box, so the bag's box opening is met early.
    /// </summary>
    public static MailTemplate Welcome { get; } = new(new Dictionary<string, MailText>
    {
        ["English"] = new("Welcome to Tamsel!", "Welcome, traveller! Here is a little something to start your journey."),
        ["Chinese"] = new("欢迎来到Tamsel！", "欢迎你，旅行者！这是送给你的启程礼物。"),
        ["ChineseTraditional"] = new("歡迎來到Tamsel！", "歡迎你，旅行者！這是送給你的啟程禮物。"),
        ["Indonisia"] = new("Selamat datang di Tamsel!", "Selamat datang, pengelana! Ini sedikit bekal untuk memulai perjalananmu."),
        ["Portugues"] = new("Bem-vindo a Tamsel!", "Bem-vindo, viajante! Aqui está um presentinho para começar sua jornada."),
        ["Korean"] = new("Tamsel에 오신 것을 환영합니다!", "환영합니다, 여행자님! 여정을 시작할 작은 선물입니다."),
        ["Japanese"] = new("Tamselへようこそ！", "ようこそ、旅人さん！旅立ちのささやかな贈り物です。"),
        ["Deutsch"] = new("Willkommen in Tamsel!", "Willkommen, Reisender! Hier ist eine Kleinigkeit für den Start deiner Reise."),
        ["French"] = new("Bienvenue à Tamsel !", "Bienvenue, voyageur ! Voici un petit quelque chose pour commencer ton voyage."),
        ["Spanish"] = new("¡Bienvenido a Tamsel!", "¡Bienvenido, viajero! Aquí tienes algo para empezar tu viaje."),
        ["Thai"] = new("ยินดีต้อนรับสู่ Tamsel!", "ยินดี\u200Bต้อนรับ นักเดินทาง! นี่\u200Bคือ\u200Bของขวัญ\u200Bเล็กๆ สำหรับ\u200Bเริ่มต้น\u200Bการ\u200Bเดินทาง\u200Bของ\u200Bคุณ"),
    }, "1:(1,500,100)|1:(2,50,100)|1:(20005,31,100)|1:(20006,1,100)|1:(20009,1,100)"
        + "|101:(30102,1,100)|101:(30103,1,100)|101:(30201,1,100)|101:(30202,1,100)|101:(30301,1,100)|101:(30302,1,100)"
        + "|1:(30001,60,100)|1:(60001,1,100)|1:(60002,1,100)|1:(60003,2,100)|1:(503,1,100)");
}

/*
 * Runs the mail commands against a test server: listing, reading, claiming and deleting, with the
 * welcome mail as the mail under test. InitializeAsync logs a new account in, which gives it that
 * mail; List fetches the mails in a language and Ids builds the body for the commands that name
 * mails. Tests that need another welcome mail set the template, restart the server and log a new
 * account in, in that order. One test works on MailModule directly with an in-memory database.
 */
using System.Text.Json.Nodes;
using Server.Modules.Mail;

namespace Server.Tests.Modules;

public sealed class MailModuleTest : IAsyncLifetime
{
    /// <summary>
    /// The fixed time makes the insert time of a mail predictable.
    /// </summary>
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
    private WorldServer _world = null!;
    private string _account = null!;

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(_clock);
        _account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(_account);
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    /// <summary>
    /// Mail ids are sent as text, so a test can also name an id that is no number.
    /// </summary>
    private static JsonObject Ids(params string[] mids) => new() { ["mail_list"] = new JsonArray(mids.Select(m => (JsonNode?)m).ToArray()) };

    /// <summary>
    /// The language belongs to the listing call, not to the account: the same mail can be listed in
    /// one language after another.
    /// </summary>
    private async Task<JsonArray> List(string language = "English") =>
        (await _world.OkAsync("mail/getlist", new JsonObject { ["language"] = language }))["mail_list"]!.AsArray();

    [Fact]
    public async Task A_new_account_finds_the_welcome_mail_once_in_its_language()
    {
        var mail = Assert.Single(await List())!.AsObject();
        Assert.Equal("Welcome to Tamsel!", (string?)mail["title"]);
        Assert.Equal("1:(1,500,100)|1:(2,50,100)|1:(20005,31,100)|1:(20006,1,100)|1:(20009,1,100)"
            + "|101:(30102,1,100)|101:(30103,1,100)|101:(30201,1,100)|101:(30202,1,100)|101:(30301,1,100)|101:(30302,1,100)"
            + "|1:(30001,60,100)|1:(60001,1,100)|1:(60002,1,100)|1:(60003,2,100)|1:(503,1,100)", (string?)mail["drop_list"]);
        Assert.Equal("2024-05-01T12:00:00Z", (string?)mail["inserttime"]);
        Assert.Equal("false", (string?)mail["is_claimed"]);
        Assert.Equal("欢迎来到Tamsel！", (string?)(await List("Chinese"))[0]?["title"]);
        Assert.Equal("ยินดีต้อนรับสู่ Tamsel!", (string?)(await List("Thai"))[0]?["title"]);
        // Every language the game offers has its own text.
        foreach (var language in new[] { "Chinese", "English", "Indonisia", "Portugues", "ChineseTraditional", "Korean", "Japanese", "Deutsch", "French", "Spanish", "Thai" })
            Assert.True(MailTemplate.Welcome.Texts.ContainsKey(language), language);
        // A language without its own text falls back to English; a second login posts nothing.
        Assert.Equal("Welcome to Tamsel!", (string?)(await List("Klingon"))[0]?["title"]);
        // The mail must not be posted again at a later login, so the list still holds one.
        await _world.LoginDataAsync(_account);
        Assert.Single(await List());
    }

    [Fact]
    public async Task An_attachment_is_claimed_once_and_the_claim_survives_a_restart()
    {
        var mid = (string)(await List())[0]!["mid"]!;
        await _world.OkAsync("mail/claim", Ids(mid));
        // A second claim is refused with 4161, so the same attachment is not given out twice.
        Assert.Equal(4161, WorldServer.Result(await _world.Client.BizAsync("mail/claim", Ids(mid))));

        await _world.RestartAsync();
        // The restarted server is logged in to again before the mails are listed.
        await _world.LoginDataAsync(_account);
        var mail = (await List())[0]!;
        // No mail/read was sent: claiming marks the mail as read too.
        Assert.Equal(("true", "true"), ((string?)mail["is_claimed"], (string?)mail["is_read"]));
        Assert.Equal(4161, WorldServer.Result(await _world.Client.BizAsync("mail/claim", Ids(mid))));
    }

    /// <summary>
    /// WELCOME stands for the welcome mail's id, known only once the test runs. 4160 means that a
    /// named mail was not found for the account, 4162 that a mail is not finished.
    /// </summary>
    public static TheoryData<string, string[], int> Refusals => new()
    {
        { "mail/claim", ["999999"], 4160 },
        { "mail/claim", ["not-an-id"], 4160 },
        { "mail/read", ["999999"], 4160 },
        { "mail/del", ["999999"], 4160 },
        // The welcome mail is unclaimed: not finished, so it stays.
        { "mail/del", ["WELCOME"], 4162 },
        // One unknown id refuses the whole call: the welcome mail stays unclaimed.
        { "mail/claim", ["WELCOME", "999999"], 4160 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Unknown_ids_and_unfinished_deletes_are_refused_and_change_nothing(string cmd, string[] ids, int code)
    {
        var welcome = (string)(await List())[0]!["mid"]!;
        var body = Ids(ids.Select(i => i == "WELCOME" ? welcome : i).ToArray());
        Assert.Equal(code, WorldServer.Result(await _world.Client.BizAsync(cmd, body)));
        // The mail is still there and unclaimed, even after the call that named it together with
        // an unknown id.
        var mail = Assert.Single(await List());
        Assert.Equal("false", (string?)mail!["is_claimed"]);
    }

    [Fact]
    public async Task Another_account_cannot_touch_the_mails_and_a_finished_mail_is_deleted()
    {
        var mid = (string)(await List())[0]!["mid"]!;
        // This login switches the client to another account. The mail exists, but for this account
        // it is answered like an unknown id.
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        Assert.Equal(4160, WorldServer.Result(await _world.Client.BizAsync("mail/claim", Ids(mid))));

        await _world.LoginDataAsync(_account);
        // Claiming also counts as reading, so the mail is finished and can be deleted without a
        // mail/read.
        await _world.OkAsync("mail/claim", Ids(mid));
        await _world.OkAsync("mail/del", Ids(mid));
        Assert.Empty(await List());
    }

    /// <summary>
    /// Reading is needed in every case, claiming only when there is something to claim: null and an
    /// empty drop text both count as no attachments. So "1:(1,5,100)" read but unclaimed gives
    /// 4162, and read and claimed gives 2000.
    /// </summary>
    [Theory]
    // the welcome mail's drop text (null: none), read, claimed -> whether it can be deleted
    [InlineData(null, false, false, 4162)]
    [InlineData(null, true, false, 2000)]
    [InlineData("", true, false, 2000)]
    [InlineData("1:(1,5,100)", false, false, 4162)]
    [InlineData("1:(1,5,100)", true, false, 4162)]
    [InlineData("1:(1,5,100)", true, true, 2000)]
    public async Task A_mail_is_deleted_only_when_read_and_its_attachments_claimed(string? drops, bool read, bool claim, int code)
    {
        // The new template is in place before the restart, and a new account is used because the
        // first one already received its welcome mail.
        _world.WelcomeMail = new MailTemplate(new Dictionary<string, MailText> { ["English"] = new("Hi", null) }, drops);
        await _world.RestartAsync();
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        var mail = Assert.Single(await List())!;
        var mid = (string)mail["mid"]!;
        Assert.Null(mail["content"]);
        // The drop text comes back as it was given: null stays null and an empty text stays empty.
        Assert.Equal(drops, (string?)mail["drop_list"]);
        if (read) await _world.OkAsync("mail/read", Ids(mid));
        if (claim) await _world.OkAsync("mail/claim", Ids(mid));
        // Checked before the delete, since a successful delete takes the mail out of the list.
        Assert.Equal(read ? "true" : "false", (string?)(await List())[0]!["is_read"]);
        Assert.Equal(code, WorldServer.Result(await _world.Client.BizAsync("mail/del", Ids(mid))));
        Assert.Equal(code == 2000 ? 0 : 1, (await List()).Count);
    }

    [Fact]
    public async Task A_mail_without_attachments_has_nothing_to_claim()
    {
        _world.WelcomeMail = new MailTemplate(new Dictionary<string, MailText> { ["English"] = new("Hi", "There") }, null);
        await _world.RestartAsync();
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        var mid = (string)(await List())[0]!["mid"]!;
        // The code is the same as for a mail already claimed, but the mail does not become claimed
        // by the attempt.
        Assert.Equal(4161, WorldServer.Result(await _world.Client.BizAsync("mail/claim", Ids(mid))));
        Assert.Equal("false", (string?)(await List())[0]!["is_claimed"]);
    }

    /// <summary>
    /// English wins over the first text even when it is listed second, as in "French English" asked
    /// in Thai. Only without English does the first text show: "French Korean" gives French.
    /// </summary>
    [Theory]
    // the languages of the mail, the language asked -> the title shown
    [InlineData("English French", "French", "French")]
    [InlineData("English French", "Thai", "English")]
    [InlineData("French English", "Thai", "English")]
    [InlineData("French Korean", "Thai", "French")]
    [InlineData("Korean", "Korean", "Korean")]
    public async Task A_mail_shows_the_asked_language_else_english_else_its_first_text(string languages, string asked, string shown)
    {
        // Each text is named after its own language, so the title and body show which one was
        // chosen.
        _world.WelcomeMail = new MailTemplate(languages.Split(' ').ToDictionary(l => l, l => new MailText(l, l + " body")), null);
        await _world.RestartAsync();
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        var mail = (await List(asked))[0]!;
        Assert.Equal((shown, shown + " body"), ((string?)mail["title"], (string?)mail["content"]));
    }

    [Fact]
    public async Task A_mail_without_any_text_is_listed_with_an_empty_title_and_the_others_still_show()
    {
        // With no text at all there is nothing to fall back to, yet the mail must still be listed
        // because its attachments can be claimed.
        _world.WelcomeMail = new MailTemplate(new Dictionary<string, MailText>(), "1:(1,5,100)");
        await _world.RestartAsync();
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        var mail = Assert.Single(await List("French"))!;
        Assert.Equal(("", null, "1:(1,5,100)"), ((string?)mail["title"], (string?)mail["content"], (string?)mail["drop_list"]));
    }

    [Fact]
    public void Mails_posted_through_one_command_are_each_stored_with_their_own_account_texts_and_drops()
    {
        // An in-memory database lasts only while its connection is open, so the setup, the posts
        // and the reading share this one.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
        db.Open();
        using var transaction = db.BeginTransaction();
        using (var command = db.CreateCommand())
        {
            // Microsoft.Data.Sqlite refuses to run a command without the transaction that is open
            // on its connection; the reading command below needs it as well.
            command.Transaction = transaction;
            command.CommandText = "CREATE TABLE accounts(uid INTEGER PRIMARY KEY); INSERT INTO accounts(uid) VALUES (7), (8);";
            command.ExecuteNonQuery();
            // Migrating from version 0 creates the mails table that Post writes to.
            new MailModule(null).Migrate(db, transaction, 0);
            MailModule.Post(command, 7, new MailTemplate(new Dictionary<string, MailText> { ["English"] = new("First", null) }, "1:(1,5,100)"), _clock.GetUtcNow());
            // The same command is used again with no drops and another language, so a value left
            // over from the first post would show up in this row.
            MailModule.Post(command, 8, new MailTemplate(new Dictionary<string, MailText> { ["French"] = new("Second", "Body") }, null), _clock.GetUtcNow().AddDays(1));
        }
        using var read = db.CreateCommand();
        read.Transaction = transaction;
        // Ordering by mid returns the rows in the order they were posted.
        read.CommandText = "SELECT uid, texts, drop_list, insert_time FROM mails ORDER BY mid;";
        using var rows = read.ExecuteReader();
        var stored = new List<string>();
        while (rows.Read()) stored.Add($"{rows.GetInt64(0)} {rows.GetString(1)} {(rows.IsDBNull(2) ? "-" : rows.GetString(2))} {rows.GetString(3)}");
        Assert.Equal(
        [
            """7 {"English":{"Title":"First","Content":null}} 1:(1,5,100) 2024-05-01T12:00:00Z""",
            """8 {"French":{"Title":"Second","Content":"Body"}} - 2024-05-02T12:00:00Z""",
        ], stored);
    }

    /// <summary>
    /// 500 ids pass the limit and fail only because 999999 is unknown; with 501 the call is refused
    /// as malformed. Repeated ids count in full: the list holds just two different ones.
    /// </summary>
    [Theory]
    [InlineData(500, 4160)]
    [InlineData(501, 4002)]
    public async Task A_call_names_at_most_five_hundred_mails(int count, int code)
    {
        var welcome = (string)(await List())[0]!["mid"]!;
        var ids = Enumerable.Repeat("999999", count - 1).Append(welcome).ToArray();
        Assert.Equal(code, WorldServer.Result(await _world.Client.BizAsync("mail/read", Ids(ids))));
    }
}

/*
 * Drives MailMgr against a fake server and a fake reward sink, covering fetching, reading,
 * claiming and deleting mail and the red dot that follows from it. A request is recorded and its
 * callbacks wait in a queue until the test calls Answer or Fail, so a test can look at the state
 * between sending and answering. Most tests start with Load, which fetches a list and answers it,
 * and then look mails up again by id in the model. The elapsed-time text of a mail cell is checked
 * separately, with no manager involved.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Mail;
using TamselScript.UI;

namespace Game.Tests.TamselScript.Mail;

public sealed class MailMgrTests
{
    /// <summary>What the server was sent, and the callbacks still waiting for its answer.</summary>
    private sealed class FakeServer
    {
        public List<(string Command, string Body)> Sent { get; } = new();
        /// <summary>
        /// First in, first out: Answer and Fail settle the oldest open request. Dequeue throws on
        /// an empty queue, so settling also proves that a request was sent.
        /// </summary>
        private readonly Queue<(JsonObject Body, NetDataManager.SyncDataAction Ok, NetDataManager.SyncDataAction Fail)> _waiting = new();

        public void Send(string command, JsonObject body, NetDataManager.SyncDataAction ok, NetDataManager.SyncDataAction fail)
        {
            // Kept as text at the moment of sending, so later changes to the body cannot alter
            // what the tests compare.
            Sent.Add((command, body.ToJsonString()));
            _waiting.Enqueue((body, ok, fail));
        }

        public void Answer(JsonObject? data = null)
        {
            var (body, ok, _) = _waiting.Dequeue();
            ok("/usr/biz", body, data ?? new JsonObject());
        }

        public void Fail()
        {
            var (body, _, fail) = _waiting.Dequeue();
            fail("/usr/biz", body, new JsonObject { ["errorCode"] = 4161 });
        }
    }

    private sealed class Grants : IRewardGrants
    {
        public List<Dictionary<int, int>> Added { get; } = new();
        public List<Dictionary<int, int>> Shown { get; } = new();

        public IReadOnlyDictionary<int, int> AddItemsSilently(IReadOnlyDictionary<int, int> items)
        {
            // Stores a copy, so the record stays as it was at the call even if the caller reuses
            // its map.
            Added.Add(new Dictionary<int, int>(items));
            return new Dictionary<int, int>();
        }

        public void QueueDeferredNotice(int kind, int itemId, int value, int key) { }
        public void FlushDeferredNotices(int key) { }
        public void ShowRewards(IReadOnlyDictionary<int, int> items, Vector2 origin) => Shown.Add(new Dictionary<int, int>(items));
    }

    private readonly FakeServer _server = new();
    private readonly Grants _grants = new();
    private readonly ItemServices.LocalRedDots _redDots = new();
    private readonly MailMgr _mail;
    /// <summary>
    /// Read through the lambda given to MailMgr, so a test can change the language after the
    /// manager is built.
    /// </summary>
    private global::TamselFramework.Language _language = global::TamselFramework.Language.English;

    public MailMgrTests()
    {
        _mail = new MailMgr(new MailModel(), _server.Send, () => _grants, () => true, () => _language) { RedDots = _redDots };
        _redDots.RegisterChecker(MailMgr.SettingTotal_Mail, _mail);
    }

    /// <summary>
    /// The flags are texts in mixed case ("True", "TRUE", "false"), so the tests that rely on them
    /// also need parsing to ignore case. A null drop_list still writes the key, which differs from
    /// leaving it out.
    /// </summary>
    private static JsonObject Mail(string mid, string? drops, bool read = false, bool claimed = false) => new()
    {
        ["mid"] = mid,
        ["title"] = "t" + mid,
        ["content"] = null,
        ["drop_list"] = drops,
        ["inserttime"] = "2024-05-01T12:00:00Z",
        ["is_read"] = read ? "True" : "false",
        ["is_claimed"] = claimed ? "TRUE" : "false",
    };

    /// <summary>Fetches a list answered with these mails.</summary>
    private void Load(params JsonObject[] mails)
    {
        var done = 0;
        _mail.RequestGetList(() => done++, null);
        _server.Answer(new JsonObject { ["mail_list"] = new JsonArray(mails) });
        // The success callback must have run exactly once, so a list that was refused stops the
        // test here.
        Assert.Equal(1, done);
    }

    private MailData Get(string mid) => _mail.Model.Mails.Single(m => m.Mid == mid);

    /// <summary>
    /// False as well when no result has been recorded for the mail dot yet.
    /// </summary>
    private bool RedDot => _redDots.Last.GetValueOrDefault(MailMgr.SettingTotal_Mail);

    [Theory]
    [InlineData("2024-05-01T00:30:00Z", "0 h")]
    [InlineData("2024-04-30T01:00:00Z", "23 h")]   // 23.5 hours
    [InlineData("2024-04-30T00:30:00Z", "1 d")]    // exactly a day
    [InlineData("2024-04-28T23:30:00Z", "2 d")]    // 49 hours
    [InlineData("2024-05-01T07:30:00+08:00", "1 h")] // an offset is honoured: 23:30 UTC the day before
    [InlineData("2024-05-02T00:00:00Z", "0 h")]    // a time ahead of the clock is "just now"
    [InlineData("not a date", "")]
    [InlineData("", "")]
    public void The_elapsed_text_is_whole_hours_below_a_day_then_whole_days(string inserted, string expected)
    {
        var now = new DateTime(2024, 5, 1, 0, 30, 0, DateTimeKind.Utc);
        Assert.Equal(expected, CellViewMail.ElapsedText(inserted, now, "{0} h", "{0} d"));
    }

    [Fact]
    public void The_list_is_in_the_players_language_and_a_read_mail_without_attachments_is_finished()
    {
        // In each bracket of the drop text the first number is the item and the second its count,
        // with entries parted by a bar: mail 2 carries 500 of item 1 and 50 of item 2.
        Load(Mail("1", null, read: true), Mail("2", "1:(1,500,100)|1:(2,50,100)"), Mail("3", "", read: true), Mail("4", null));
        Assert.Equal(("mail/getlist", """{"language":"English"}"""), _server.Sent[0]);
        // Unfinished first: 2 (attachments) and 4 (unread), then the read ones without attachments.
        Assert.Equal(["2", "4"], _mail.Model.Mails.Take(2).Select(m => m.Mid).Order());
        Assert.True(Get("1").IsFinished);
        Assert.True(Get("3").IsFinished);
        Assert.False(Get("4").IsFinished);
        Assert.Equal([(1, 500), (2, 50)], Get("2").DropList!.Select(i => (i.ItemId, i.Count)));
        Assert.True(RedDot);
    }

    [Fact]
    public void The_list_fetched_at_start_is_shown_once_then_every_opening_fetches_again()
    {
        // Init sends the first request itself. The first RequestGetList then completes from that
        // answer, leaving one send in total, while the next one has to send again.
        _mail.Init();
        _server.Answer(new JsonObject { ["mail_list"] = new JsonArray(Mail("1", null)) });
        var done = 0;
        _mail.RequestGetList(() => done++, null);
        Assert.Equal((1, 1), (done, _server.Sent.Count));
        _mail.RequestGetList(() => done++, null);
        Assert.Equal(2, _server.Sent.Count);
    }

    [Fact]
    public void A_language_chosen_after_the_start_fetches_the_list_in_it()
    {
        _mail.Init();
        _server.Answer(new JsonObject { ["mail_list"] = new JsonArray(Mail("1", null)) });
        // The list fetched by Init is in English, so it may not serve this request: a second send
        // goes out, and done is called only after its answer.
        _language = global::TamselFramework.Language.ChineseTraditional;
        var done = 0;
        _mail.RequestGetList(() => done++, null);
        Assert.Equal(["""{"language":"English"}""", """{"language":"ChineseTraditional"}"""], _server.Sent.Select(s => s.Body));
        _server.Answer(new JsonObject { ["mail_list"] = new JsonArray(Mail("1", null)) });
        Assert.Equal(1, done);
    }

    /// <summary>
    /// A number, a text that is not JSON, and an object where an array belongs. A text that does
    /// hold a list, or a reply without the key, is accepted instead.
    /// </summary>
    public static TheoryData<string> MalformedLists => new()
    {
        """{"mail_list": 5}""",
        """{"mail_list": "[not json"}""",
        """{"mail_list": {"mid": "9"}}""",
    };

    [Theory]
    [MemberData(nameof(MalformedLists))]
    public void A_malformed_list_is_refused_and_the_mailbox_is_kept(string reply)
    {
        // Gives the mailbox something to lose, so the last assertion can show that a refused reply
        // leaves it untouched.
        Load(Mail("1", "1:(1,5,100)"));
        var (done, failed) = (0, 0);
        _mail.RequestGetList(() => done++, () => failed++);
        _server.Answer(JsonNode.Parse(reply)!.AsObject());
        Assert.Equal((0, 1), (done, failed));
        Assert.Equal("1", Assert.Single(_mail.Model.Mails).Mid);
    }

    [Fact]
    public void A_mail_lacking_a_key_is_left_out_and_the_others_are_kept()
    {
        // Four faulty mails: no mid, a null time, a flag that is neither true nor false, and no
        // drop_list key. They stand among good ones, so one bad mail must not end the parsing of
        // those after it.
        var noMid = Mail("x", null);
        noMid.Remove("mid");
        var nullTime = Mail("y", null);
        nullTime["inserttime"] = null;
        var badFlag = Mail("z", null);
        badFlag["is_read"] = "maybe";
        var noDrops = Mail("w", null);
        noDrops.Remove("drop_list");
        Load(noMid, Mail("1", null), nullTime, badFlag, noDrops, Mail("2", null));
        Assert.Equal(["1", "2"], _mail.Model.Mails.Select(m => m.Mid).Order());

        // A text holding the list, and no list at all (an empty mailbox).
        _mail.RequestGetList(() => { }, null);
        _server.Answer(new JsonObject { ["mail_list"] = new JsonArray(Mail("3", null)).ToJsonString() });
        Assert.Equal("3", Assert.Single(_mail.Model.Mails).Mid);
        _mail.RequestGetList(() => { }, null);
        _server.Answer(new JsonObject());
        Assert.Empty(_mail.Model.Mails);
        Assert.False(RedDot);
    }

    [Fact]
    public void Claiming_one_mail_sends_its_id_and_grants_after_the_answer()
    {
        // Both entries name item 1, so they must be added up: 500 + 20 = 520 in a single grant.
        Load(Mail("1", "1:(1,500,100)|1:(1,20,100)"));
        var done = 0;
        _mail.ClaimMail(Get("1"), () => done++);
        Assert.Equal(("mail/claim", """{"mail_list":["1"]}"""), _server.Sent[^1]);
        // The request is out but unanswered, so nothing may have been granted yet.
        Assert.Empty(_grants.Added);
        _server.Answer();
        Assert.Equal(1, done);
        Assert.Equal(new Dictionary<int, int> { [1] = 520 }, Assert.Single(_grants.Added));
        Assert.Equal(_grants.Added, _grants.Shown);
        Assert.True(Get("1").IsFinished);
        Assert.False(RedDot);
    }

    [Fact]
    public void A_refused_claim_grants_nothing_and_leaves_the_mail_claimable()
    {
        Load(Mail("1", "1:(1,500,100)"));
        var done = 0;
        _mail.ClaimMail(Get("1"), () => done++);
        _server.Fail();
        // The callback runs on a refusal too: it tells that the request has ended, not that it
        // succeeded.
        Assert.Equal(1, done);
        Assert.Empty(_grants.Added);
        Assert.False(Get("1").IsClaimed);
        Assert.False(Get("1").IsRead);

        // Claim all takes the same mail through the other path, here without a callback.
        _mail.RequestClaimAll(null);
        _server.Fail();
        Assert.False(Get("1").IsClaimed);
        Assert.Empty(_grants.Added);
    }

    [Fact]
    public void Claim_all_sends_the_claimable_ids_in_list_order_and_grants_one_summed_map()
    {
        // Mails 1 and 4 can be claimed; 2 has no attachments and 3 is already claimed. Item 2
        // comes from both, 5 + 7 = 12, beside 500 of item 1.
        Load(Mail("1", "1:(1,500,100)|1:(2,5,100)"), Mail("2", null), Mail("3", "1:(1,100,100)", read: true, claimed: true),
            Mail("4", "1:(2,7,100)", read: true));
        var done = 0;
        _mail.RequestClaimAll(() => done++);
        Assert.Equal(("mail/claim", """{"mail_list":["1","4"]}"""), _server.Sent[^1]);
        _server.Answer();
        Assert.Equal(1, done);
        Assert.Equal(new Dictionary<int, int> { [1] = 500, [2] = 12 }, Assert.Single(_grants.Added));
        Assert.Single(_grants.Shown);
        Assert.True(Get("1").IsClaimed && Get("4").IsClaimed);

        // Nothing left to claim: no request, the callback once.
        var sent = _server.Sent.Count;
        _mail.RequestClaimAll(() => done++);
        // The second call brings done from 1 to 2 at once, with no answer from the server, and the
        // number of sends stays the same.
        Assert.Equal((2, sent), (done, _server.Sent.Count));
    }

    [Fact]
    public void Delete_all_sends_only_finished_mails_and_keeps_them_when_the_server_refuses()
    {
        // Finished means read with nothing left to claim: 1 has no attachments and 3 is claimed.
        // Mail 2 is read but still holds its items, and 4 is unread.
        Load(Mail("1", null, read: true), Mail("2", "1:(1,5,100)", read: true), Mail("3", "1:(1,5,100)", read: true, claimed: true), Mail("4", null));
        var done = 0;
        _mail.RequestDeleteAll(() => done++);
        Assert.Equal("mail/del", _server.Sent[^1].Command);
        var sentIds = JsonNode.Parse(_server.Sent[^1].Body)!["mail_list"]!.AsArray().Select(n => (string)n!).Order();
        Assert.Equal(["1", "3"], sentIds);
        _server.Fail();
        // The mails leave the model only on a successful answer, so all four are still there after
        // the refusal.
        Assert.Equal(4, _mail.Model.Mails.Count);

        _mail.RequestDeleteAll(() => done++);
        _server.Answer();
        // One call for the refused request and one for the accepted one.
        Assert.Equal(2, done);
        Assert.Equal(["2", "4"], _mail.Model.Mails.Select(m => m.Mid).Order());
        Assert.True(RedDot);
    }

    [Fact]
    public void Reading_sends_the_id_and_finishes_a_mail_without_attachments()
    {
        Load(Mail("1", null), Mail("2", null, read: true));
        _mail.ReadMail(Get("1"));
        Assert.Equal(("mail/read", """{"mail_list":["1"]}"""), _server.Sent[^1]);
        // Checked before the answer: unlike a claim, reading marks the mail at once, without
        // waiting for the server.
        Assert.True(Get("1").IsFinished);
        _server.Answer();
        Assert.False(RedDot);
    }
}

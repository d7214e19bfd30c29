/*
 * Sells the goods of a shop table, counts what each account bought, and pays out rewards for
 * purchases and held privileges. A money purchase takes two calls: Issue signs a receipt without
 * storing anything, and ConfirmPurchase checks it through CheckReceipt, then writes the counts,
 * rolls the reward, grants privileges and records the transaction id. The store_counts rows tie
 * the parts together: AddPurchase writes them, Refresh zeroes some, and CountsOf and FillLoginData
 * read them back through Counts, which drops day and week figures once their period is over.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Server.Api;

namespace Server.Modules.Store;

/// <summary>
/// The store: "iap/confirm" buys a good of Mall_ShopResources by its pay kind (0 a signed sandbox receipt, 1 items
/// held, 2 a watched ad, 3 free) within its buy limit and answers the reward rolled here, never what the client
/// claims; "iap/sandbox_issue" issues the sandbox receipt of a real-money good (only while
/// <see cref="ServerSettings.SandboxPurchases"/> is on); "iap/refresh_hourly" re-rolls the four-hour goods;
/// "viprewards/fetch" and "viprewards/recv" the daily rewards of the VIP privileges, once per server day. The login
/// data carries "paid_iap_list" (counts of the current periods) and "privilege". A receipt is bound to its
/// account, good and order, and each transaction id is used once. The client takes an item price from its bag
/// itself after the answer (the bag sync), so the server only checks that the bag holds it.
/// </summary>
public sealed class StoreModule : ServerModule
{
    public const string Confirm = "iap/confirm";
    public const string SandboxIssue = "iap/sandbox_issue";
    public const string RefreshHourly = "iap/refresh_hourly";
    public const string HeroExchangeStore = "hero_exchange";
    public const string VipFetch = "viprewards/fetch";
    public const string VipReceive = "viprewards/recv";

    public const string PaidListMember = "paid_iap_list";
    public const string PrivilegeMember = "privilege";
    /// <summary>What the client sends in place of a receipt for goods not paid with money.</summary>
    public const string NoReceipt = "-------";

    public const int UnknownGood = 4400;
    public const int LimitReached = 4401;
    public const int CostNotHeld = 4402;
    /// <summary>The call does not match the good: its pay kind, order id or trader.</summary>
    public const int WrongPayment = 4403;
    /// <summary>A forged, altered, foreign or expired receipt.</summary>
    public const int ReceiptRefused = 4404;
    /// <summary>
    /// Unlike ReceiptRefused, the receipt passed the other checks of CheckReceipt, but its
    /// transaction id already has a row in store_transactions.
    /// </summary>
    public const int ReceiptUsed = 4405;
    public const int SandboxOff = 4406;
    /// <summary>
    /// Refresh throws this when the price sent is neither the paid one nor the free one.
    /// </summary>
    public const int RefreshRefused = 4407;
    public const int PrivilegeNotHeld = 4408;
    public const int VipClaimed = 4012;

    /// <summary>The paid re-roll of the four-hour goods: 20 diamonds.</summary>
    public const int RefreshCostItem = 2;
    /// <summary>
    /// Refresh compares the client's price with this pair exactly, so a change here makes it refuse
    /// clients that still send the old price.
    /// </summary>
    public const int RefreshCostCount = 20;

    private readonly ShopTable _shop;
    private readonly ReceiptSigner _signer;
    /// <summary>
    /// Gates both Issue and CheckReceipt. Real-money goods have no other way through
    /// ConfirmPurchase, so while this is false they cannot be bought.
    /// </summary>
    private readonly bool _sandbox;
    /// <summary>
    /// Compared with a receipt's age when it is confirmed and not written into the receipt, so a
    /// changed value also applies to receipts issued before.
    /// </summary>
    private readonly TimeSpan _receiptLifetime;
    private readonly ILogger? _log;

    public StoreModule(ShopTable shop, ReceiptSigner signer, bool sandbox, TimeSpan receiptLifetime, ILogger? log = null)
    {
        _shop = shop;
        _signer = signer;
        _sandbox = sandbox;
        _receiptLifetime = receiptLifetime;
        _log = log;
    }

    public override string Name => "store";

    public override int SchemaVersion => 1;

    public ShopTable Shop => _shop;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        // The tables are created without IF NOT EXISTS and must be made once only. A later schema
        // step has to go where this return does not skip it.
        if (fromVersion >= 1) return;
        using var create = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command that does not carry the connection's open
        // transaction.
        create.Transaction = transaction;
        // In store_counts, last_time dates day_count and week_count, which mean nothing without
        // it. In store_transactions the key is txid alone, so an id used by one account is used
        // for all accounts.
        create.CommandText = """
            CREATE TABLE store_counts (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                config_id INTEGER NOT NULL,
                paid_count INTEGER NOT NULL,
                last_time INTEGER NOT NULL,
                day_count INTEGER NOT NULL,
                week_count INTEGER NOT NULL,
                first_time INTEGER NOT NULL,
                PRIMARY KEY (uid, config_id));
            CREATE TABLE store_transactions (
                txid TEXT PRIMARY KEY,
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                config_id INTEGER NOT NULL,
                used_at INTEGER NOT NULL);
            CREATE TABLE store_privileges (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                privilege INTEGER NOT NULL,
                PRIMARY KEY (uid, privilege));
            CREATE TABLE store_vip_rewards (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                privilege INTEGER NOT NULL,
                recv_time INTEGER NOT NULL,
                PRIMARY KEY (uid, privilege));
            """;
        create.ExecuteNonQuery();
    }

    public override void Register(ServerRegistry registry)
    {
        registry.AddBizHandler(Confirm, ConfirmPurchase);
        registry.AddBizHandler(SandboxIssue, Issue);
        registry.AddBizHandler(RefreshHourly, Refresh);
        registry.AddBizHandler(VipFetch, c => BizResult.Ok(new JsonObject { ["vip_rewards"] = VipList(c) }));
        registry.AddBizHandler(VipReceive, ReceiveVip);
    }

    public override void FillLoginData(LoginContext context, JsonObject data)
    {
        var paid = new JsonObject();
        using (var read = context.CreateCommand("SELECT config_id, paid_count, last_time, day_count, week_count FROM store_counts WHERE uid = $u ORDER BY config_id;"))
        {
            read.Parameters.AddWithValue("$u", context.Uid);
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                // first_time is not selected, and 0 can stand in for it because Daily, Weekly and
                // ForLimit do not read it.
                var counts = new Counts(rows.GetInt32(1), rows.GetInt64(2), rows.GetInt32(3), rows.GetInt32(4), 0);
                var configId = rows.GetInt32(0);
                // A good that is no longer in the table still gets an entry, with its stored
                // total, since Find then gives null and the pattern fails.
                paid[configId.ToString(CultureInfo.InvariantCulture)] = new JsonObject
                {
                    ["paid_count"] = _shop.Find(configId) is { IsBlackMarket: true } good ? counts.ForLimit(good, context.Now, context.TimeZone) : counts.Paid,
                    ["daily_purchase"] = counts.Daily(context.Now, context.TimeZone),
                    ["weekly_purchase"] = counts.Weekly(context.Now, context.TimeZone),
                    ["last_purchase_time"] = counts.LastTime,
                };
            }
        }
        data[PaidListMember] = paid;
        var privileges = new JsonArray();
        foreach (var p in Privileges(context.CreateCommand, context.Uid)) privileges.Add(new JsonObject { ["privilege"] = p });
        // Only an account that holds a privilege has the member.
        if (privileges.Count > 0) data[PrivilegeMember] = privileges;
    }

    // ---- counts ----

    /// <summary>A good's purchases: in all, and of the day and week of its last purchase.</summary>
    public readonly record struct Counts(int Paid, long LastTime, int DayCount, int WeekCount, long FirstTime)
    {
        /// <summary>
        /// The stored count holds only while the last purchase falls on today's date in the
        /// server's zone. With DayCount 3 from yesterday the result is 0, though the row still says
        /// 3. LastTime 0 means never bought and also gives 0.
        /// </summary>
        public int Daily(DateTimeOffset now, TimeZoneInfo zone) => LastTime > 0 && ServerDay.Of(LastTime, zone) == ServerDay.Of(now, zone) ? DayCount : 0;

        /// <summary>
        /// Weeks turn over on Monday, not seven days after the purchase: a count from Sunday reads
        /// 0 the next day.
        /// </summary>
        public int Weekly(DateTimeOffset now, TimeZoneInfo zone) =>
            LastTime > 0 && ServerDay.WeekOf(LastTime, zone) == ServerDay.WeekOf(now, zone) ? WeekCount : 0;

        /// <summary>The count the row's buy limit is held against.</summary>
        public int ForLimit(ShopRow row, DateTimeOffset now, TimeZoneInfo zone) => row.LimitType switch
        {
            // A four-hour good is bought anew in every slot.
            _ when row.IsBlackMarket => LastTime > 0 && ServerDay.SlotOf(LastTime, zone) == ServerDay.SlotOf(now, zone) ? Paid : 0,
            1 => Daily(now, zone),
            2 => Weekly(now, zone),
            _ => Paid,
        };
    }

    /// <summary>
    /// Takes the command factory instead of a context, so that CheckInModule can call it too and
    /// the query runs through the caller's own context.
    /// </summary>
    public static Counts CountsOf(Func<string, SqliteCommand> create, long uid, int configId)
    {
        using var read = create("SELECT paid_count, last_time, day_count, week_count, first_time FROM store_counts WHERE uid = $u AND config_id = $c;");
        read.Parameters.AddWithValue("$u", uid);
        read.Parameters.AddWithValue("$c", configId);
        using var rows = read.ExecuteReader();
        // No row means never bought: default has zeros throughout, which Daily, Weekly and
        // ForLimit turn into 0, so callers need no null check.
        return rows.Read() ? new Counts(rows.GetInt32(0), rows.GetInt64(1), rows.GetInt32(2), rows.GetInt32(3), rows.GetInt64(4)) : default;
    }

    /// <summary>
    /// Reads the old row, works out the new counts and writes them back, so it relies on nothing
    /// else changing the row in between. It does not look at the buy limit; ConfirmPurchase does
    /// that first.
    /// </summary>
    private static void AddPurchase(BizContext context, int configId)
    {
        var now = context.Now.ToUnixTimeSeconds();
        var old = CountsOf(context.CreateCommand, context.Uid, configId);
        // Going through Daily and Weekly restarts a count whose period is over. If the last
        // purchase was yesterday in the same week, with day_count 2 and week_count 4, the new
        // values are 1 and 5.
        var day = old.Daily(context.Now, context.TimeZone) + 1;
        var week = old.Weekly(context.Now, context.TimeZone) + 1;
        // A first purchase stores the same time as last_time and first_time. The update leaves
        // first_time out on purpose: CheckInModule counts a group's days from it, and overwriting
        // it would push them back with each purchase.
        using var put = context.CreateCommand("""
            INSERT INTO store_counts(uid, config_id, paid_count, last_time, day_count, week_count, first_time) VALUES($u, $c, $p, $t, $d, $w, $t)
            ON CONFLICT(uid, config_id) DO UPDATE SET paid_count = excluded.paid_count, last_time = excluded.last_time,
                day_count = excluded.day_count, week_count = excluded.week_count;
            """);
        put.Parameters.AddWithValue("$u", context.Uid);
        put.Parameters.AddWithValue("$c", configId);
        put.Parameters.AddWithValue("$p", old.Paid + 1);
        put.Parameters.AddWithValue("$t", now);
        put.Parameters.AddWithValue("$d", day);
        put.Parameters.AddWithValue("$w", week);
        put.ExecuteNonQuery();
    }

    /// <summary>
    /// Takes a command factory because both the login context and the command context need this
    /// list.
    /// </summary>
    private static List<int> Privileges(Func<string, SqliteCommand> create, long uid)
    {
        var list = new List<int>();
        using var read = create("SELECT privilege FROM store_privileges WHERE uid = $u ORDER BY privilege;");
        read.Parameters.AddWithValue("$u", uid);
        using var rows = read.ExecuteReader();
        while (rows.Read()) list.Add(rows.GetInt32(0));
        return list;
    }

    // ---- commands ----

    private BizResult ConfirmPurchase(BizContext context)
    {
        // Checks everything first and writes afterwards: the refusals below all come before the
        // first AddPurchase, so a refused call has changed nothing.
        var body = context.BodyObject;
        var configId = BodyValues.Int(body, "product_id");
        var row = _shop.Find(configId) ?? throw new BizException(UnknownGood, $"The store has no good {configId}.");
        // ToString accepts the uid as a JSON number or a string, so 42 and "42" both match account
        // 42. A missing member becomes an empty text and is refused.
        var trader = body["trader_uid"] is JsonValue t ? t.ToString() : "";
        if (trader != context.Uid.ToString(CultureInfo.InvariantCulture))
            throw new BizException(WrongPayment, "The trader is not the caller.");
        // A missing or non-string token becomes empty, which differs from NoReceipt, so it is
        // refused for every pay kind: a good not paid with money must send the placeholder itself.
        var token = body["purchase_token"] is JsonValue pt && pt.GetValueKind() == System.Text.Json.JsonValueKind.String ? pt.GetValue<string>() : "";
        // A missing order id and one that is not a string both read as null. A free good requires
        // null, item and ad goods refuse it, and a receipt check lets it pass.
        var orderId = body["order_id"] is JsonValue o && o.GetValueKind() == System.Text.Json.JsonValueKind.String ? o.GetValue<string>() : null;

        string? transaction = null;
        switch (row.PayType)
        {
            case ShopRow.RealMoney:
                // The id is only checked here and recorded at the end, so a purchase refused by
                // the buy limit below leaves the receipt unused.
                transaction = CheckReceipt(context, row, token, orderId);
                break;
            case ShopRow.ItemCost:
                if (orderId != "itemid_" + configId) throw new BizException(WrongPayment, $"Good {configId} is paid with items: order \"itemid_{configId}\".");
                // Pair reads an empty or unreadable cost as 0, so a table row without a proper
                // price is refused instead of being sold for nothing.
                if (row.Cost.Item <= 0 || row.Cost.Count <= 0) throw new BizException(WrongPayment, $"Good {configId} has no price.");
                if (BagCount(context, row.Cost.Item) < row.Cost.Count)
                    throw new BizException(CostNotHeld, $"Good {configId} costs {row.Cost.Count} of item {row.Cost.Item}.");
                break;
            case ShopRow.WatchAd:
                if (orderId != "ad_" + configId) throw new BizException(WrongPayment, $"Good {configId} is paid with an ad: order \"ad_{configId}\".");
                break;
            case ShopRow.Free:
                if (orderId is not null) throw new BizException(WrongPayment, $"Good {configId} is free: no order.");
                break;
            default:
                throw new BizException(WrongPayment, $"Good {configId} has the unknown pay kind {row.PayType}.");
        }
        if (row.PayType != ShopRow.RealMoney && token != NoReceipt)
            throw new BizException(WrongPayment, "A good not paid with money carries no receipt.");

        // A BuyLimit of 0 or less means no limit. With a limit of 3, the third purchase sees a
        // count of 2 and passes, and the fourth sees 3 and is refused. The check must run before
        // AddPurchase, which would count the current purchase as well.
        if (row.BuyLimit >= 1 && CountsOf(context.CreateCommand, context.Uid, configId).ForLimit(row, context.Now, context.TimeZone) >= row.BuyLimit)
            throw new BizException(LimitReached, $"Good {configId} is sold out for its period.");

        // The first write of the command; the limit check above covered this good only, not the
        // included ones.
        AddPurchase(context, configId);
        // Included goods are counted as bought too, which also sets their first_time and so can
        // start a check-in group of theirs. For good 10 with the list (11,10,0), 11 is counted
        // here, 10 is skipped as already counted, and 0 is skipped unless the table has such a
        // good.
        foreach (var id in row.IncludedIds)
            if (id != configId && _shop.Find(id) is not null) AddPurchase(context, id);

        // Only the bought good's own Rewards text is rolled; those of the included goods are not.
        var answer = Reward(context, row.Rewards);
        var granted = new JsonArray();
        // Distinct keeps a good that lists itself from being handled twice, and the pattern also
        // drops the nulls Find gives for unknown ids.
        foreach (var r in row.IncludedIds.Prepend(configId).Distinct().Select(_shop.Find))
            if (r is { PrivilegeId: > 0 } && GrantPrivilege(context, r.PrivilegeId)) granted.Add(r.PrivilegeId);
        if (granted.Count > 0) answer["privileges_dict"] = new JsonObject { ["privileges"] = granted };
        if (transaction is not null)
        {
            // Spends the receipt: CheckReceipt looks for this row, and the primary key on txid
            // makes a second insert of the same id fail.
            using var used = context.CreateCommand("INSERT INTO store_transactions(txid, uid, config_id, used_at) VALUES($t, $u, $c, $n);");
            used.Parameters.AddWithValue("$t", transaction);
            used.Parameters.AddWithValue("$u", context.Uid);
            used.Parameters.AddWithValue("$c", configId);
            used.Parameters.AddWithValue("$n", context.Now.ToUnixTimeSeconds());
            used.ExecuteNonQuery();
            _log?.LogInformation("Sandbox purchase of good {Config} by {Uid}: transaction {Transaction}.", configId, context.Uid, transaction);
        }
        return BizResult.Ok(answer);
    }

    /// <summary>The receipt's transaction id when it vouches for this call; a refusal otherwise.</summary>
    private string CheckReceipt(BizContext context, ShopRow row, string token, string? orderId)
    {
        if (!_sandbox) throw new BizException(SandboxOff, "This server takes no sandbox receipts.");
        if (token == NoReceipt || token.Length == 0) throw new BizException(ReceiptRefused, $"Good {row.Id} is paid with money: it needs a receipt.");
        // The signature comes before the field checks because the fields mean something only once
        // it holds. Verify gives null for malformed text as well as for a wrong signature.
        var receipt = _signer.Verify(token) ?? throw new BizException(ReceiptRefused, "The receipt's signature does not hold.");
        if (receipt.Uid != context.Uid) throw new BizException(ReceiptRefused, "The receipt is another account's.");
        if (receipt.ConfigId != row.Id || receipt.ProductId != row.ProductId) throw new BizException(ReceiptRefused, "The receipt is for another good.");
        // The order id is optional here, but one that is sent must match the signed one.
        if (orderId is not null && orderId != receipt.OrderId) throw new BizException(ReceiptRefused, "The receipt is for another order.");
        // Both times are Unix seconds, and a negative age means the receipt is dated ahead of this
        // server's clock.
        var age = context.Now.ToUnixTimeSeconds() - receipt.IssuedAt;
        // Up to 60 seconds ahead is tolerated: an age of -60 passes and -61 is refused. At the
        // other end an age equal to the lifetime still passes.
        if (age < -60 || age > _receiptLifetime.TotalSeconds) throw new BizException(ReceiptRefused, "The receipt has expired.");
        var transaction = context.BodyObject["transactionID"] is JsonValue tx ? tx.ToString() : "";
        // The client has to repeat the id it got from Issue next to the receipt; a missing one
        // reads as empty and is refused.
        if (transaction != receipt.TransactionId) throw new BizException(ReceiptRefused, "The transaction id is not the receipt's.");
        using var seen = context.CreateCommand("SELECT 1 FROM store_transactions WHERE txid = $t;");
        seen.Parameters.AddWithValue("$t", receipt.TransactionId);
        if (seen.ExecuteScalar() is not null) throw new BizException(ReceiptUsed, $"Transaction {receipt.TransactionId} was used already.");
        return receipt.TransactionId;
    }

    /// <summary>
    /// Stores nothing: what the later confirmation needs is inside the signed text, and a receipt
    /// that is never confirmed leaves no trace in the database. The buy limit is not looked at
    /// until then.
    /// </summary>
    private BizResult Issue(BizContext context)
    {
        if (!_sandbox) throw new BizException(SandboxOff, "This server takes no sandbox receipts.");
        var configId = BodyValues.Int(context.BodyObject, "product_id");
        var orderId = BodyValues.Text(context.BodyObject, "order_id");
        var row = _shop.Find(configId) ?? throw new BizException(UnknownGood, $"The store has no good {configId}.");
        // An empty ProductId is refused because the receipt names the good by it as well as by its
        // id.
        if (row.PayType != ShopRow.RealMoney || row.ProductId.Length == 0) throw new BizException(WrongPayment, $"Good {configId} is not sold for money.");
        // The hyphen is part of the test: without it, account 42 could use an order id such as
        // "421-7" that belongs to account 421.
        if (!orderId.StartsWith(context.Uid.ToString(CultureInfo.InvariantCulture) + "-", StringComparison.Ordinal) || orderId.Length > 64)
            throw new BizException(WrongPayment, "The order id is not the caller's.");
        var receipt = new Receipt(context.Uid, row.ProductId, row.Id, orderId, ReceiptSigner.NewTransactionId(), context.Now.ToUnixTimeSeconds());
        return BizResult.Ok(new JsonObject { ["receipt"] = _signer.Sign(receipt), ["transaction_id"] = receipt.TransactionId });
    }

    private BizResult Refresh(BizContext context)
    {
        var costId = BodyValues.Int(context.BodyObject, "cost_id");
        var costNum = BodyValues.Int(context.BodyObject, "cost_num");
        var paid = (costId, costNum) == (RefreshCostItem, RefreshCostCount);
        // Two prices are accepted: (2, 20) for the paid re-roll and (-1, 0) for the free one. A
        // mix such as (2, 0) is refused.
        if (!paid && (costId, costNum) != (-1, 0)) throw new BizException(RefreshRefused, $"A re-roll costs {RefreshCostCount} of item {RefreshCostItem} or nothing.");
        if (paid && BagCount(context, RefreshCostItem) < RefreshCostCount) throw new BizException(CostNotHeld, "Not enough diamonds for a re-roll.");
        // The hero exchange's picks are rolled by the client; only the black market's goods are bought anew.
        if (context.BodyObject["store"] is not null && BodyValues.Text(context.BodyObject, "store") == HeroExchangeStore) return BizResult.Ok();
        // The new picks are buyable again.
        using var reset = context.CreateCommand("UPDATE store_counts SET paid_count = 0, day_count = 0, week_count = 0 WHERE uid = $u AND config_id BETWEEN 900 AND 999;");
        reset.Parameters.AddWithValue("$u", context.Uid);
        // Only counts are cleared; last_time and first_time stay. Goods in the range that were
        // never bought have no row and need none.
        reset.ExecuteNonQuery();
        return BizResult.Ok();
    }

    /// <summary>
    /// Also used by ReceiveVip after its write, so both commands answer with the same shape.
    /// </summary>
    private static JsonArray VipList(BizContext context)
    {
        var list = new JsonArray();
        using var read = context.CreateCommand("SELECT privilege, recv_time FROM store_vip_rewards WHERE uid = $u ORDER BY privilege;");
        read.Parameters.AddWithValue("$u", context.Uid);
        using var rows = read.ExecuteReader();
        // The time goes out as text here, while last_purchase_time in the login data is a number.
        while (rows.Read())
            list.Add(new JsonObject { ["privilege"] = rows.GetInt32(0), ["recv_time"] = rows.GetInt64(1).ToString(CultureInfo.InvariantCulture) });
        return list;
    }

    private BizResult ReceiveVip(BizContext context)
    {
        var privilege = BodyValues.Int(context.BodyObject, "privilege");
        var configId = BodyValues.Int(context.BodyObject, "mall_shopid");
        var row = _shop.Find(configId) ?? throw new BizException(UnknownGood, $"The store has no good {configId}.");
        // The test for 0 or less matters: otherwise a request for privilege 0 would match any good
        // that grants none.
        if (row.PrivilegeId <= 0 || row.PrivilegeId != privilege) throw new BizException(WrongPayment, $"Good {configId} has no daily reward of privilege {privilege}.");
        if (!Privileges(context.CreateCommand, context.Uid).Contains(privilege)) throw new BizException(PrivilegeNotHeld, $"The player has no privilege {privilege}.");
        using (var last = context.CreateCommand("SELECT recv_time FROM store_vip_rewards WHERE uid = $u AND privilege = $p;"))
        {
            last.Parameters.AddWithValue("$u", context.Uid);
            last.Parameters.AddWithValue("$p", privilege);
            // The rule is the calendar day, not 24 hours: a claim just before midnight allows the
            // next one just after it. A privilege never claimed has no row, so the scalar is null,
            // the pattern fails and the claim goes on.
            if (last.ExecuteScalar() is long time && ServerDay.Of(time, context.TimeZone) == ServerDay.Of(context.Now, context.TimeZone))
                throw new BizException(VipClaimed, $"The daily reward of privilege {privilege} was claimed today.");
        }
        // Overwrites the time tested above, so it must come after that test. One row per privilege
        // is kept, with the latest claim only.
        using (var put = context.CreateCommand("""
            INSERT INTO store_vip_rewards(uid, privilege, recv_time) VALUES($u, $p, $t)
            ON CONFLICT(uid, privilege) DO UPDATE SET recv_time = excluded.recv_time;
            """))
        {
            put.Parameters.AddWithValue("$u", context.Uid);
            put.Parameters.AddWithValue("$p", privilege);
            put.Parameters.AddWithValue("$t", context.Now.ToUnixTimeSeconds());
            put.ExecuteNonQuery();
        }
        // The daily reward comes from ExtraRewards; Rewards is what the purchase itself pays.
        var answer = Reward(context, row.ExtraRewards);
        // Read after the write above, so the list already holds this claim's time.
        answer["vip_rewards"] = VipList(context);
        return BizResult.Ok(answer);
    }

    private static bool GrantPrivilege(BizContext context, int privilege)
    {
        // The key on account and privilege keeps a single row, so granting a privilege that is
        // already held changes nothing in the table.
        using var put = context.CreateCommand("INSERT OR IGNORE INTO store_privileges(uid, privilege) VALUES($u, $p);");
        put.Parameters.AddWithValue("$u", context.Uid);
        put.Parameters.AddWithValue("$p", privilege);
        put.ExecuteNonQuery();
        return true;
    }

    /// <summary>A drop text rolled here, as the reward answer {"item_dict"}.</summary>
    public static JsonObject Reward(BizContext context, string drops)
    {
        var roll = new DropRoll();
        // The upper bound of Next is exclusive, so the rolls handed to the drop text run from 0 to
        // 100, both included.
        DropText.Roll(DropText.Parse(drops), static () => Random.Shared.Next(0, 101), roll);
        var items = new JsonObject();
        // JSON member names are text, so ids are written in the invariant culture to come out the
        // same on every server.
        foreach (var (id, count) in roll.Items) items[id.ToString(CultureInfo.InvariantCulture)] = count;
        return new JsonObject { ["item_dict"] = items };
    }

    /// <summary>
    /// ConfirmPurchase and Refresh use this to see whether a price is held; it reads the bag as
    /// last stored and takes nothing from it.
    /// </summary>
    public static long BagCount(BizContext context, int itemId)
    {
        // An item may lie in several rows, so they are added up: rows of 15 and 10 give 25. SUM
        // over no rows is NULL, which COALESCE turns into 0.
        using var read = context.CreateCommand("SELECT COALESCE(SUM(num), 0) FROM bag_items WHERE uid = $u AND item_id = $i;");
        read.Parameters.AddWithValue("$u", context.Uid);
        read.Parameters.AddWithValue("$i", itemId);
        return read.ExecuteScalar() is long n ? n : 0;
    }
}

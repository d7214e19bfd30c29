using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using static TamselScript.ServerModule.HttpNetworkSystem;

namespace TamselScript.Mail;

/// <summary>
/// The mailbox: fetches the list in the player's language, marks mails read, claims attachments (one mail or
/// all), deletes finished mails and answers the mailbox red dot. The server's claim answer carries nothing:
/// the attachments are granted here. Main thread.
/// </summary>
public sealed class MailMgr : IReddotSlot
{
    public const int SettingTotal_Mail = 120;

    public const string CmdGetList = "mail/getlist";
    public const string CmdRead = "mail/read";
    public const string CmdClaim = "mail/claim";
    public const string CmdDelete = "mail/del";

    public const string KeyMailList = "mail_list";
    public const string KeyMid = "mid";
    public const string KeyContent = "content";
    public const string KeyTitle = "title";
    public const string KeyDropList = "drop_list";
    public const string KeyInsertTime = "inserttime";
    public const string KeyIsRead = "is_read";
    public const string KeyIsClaimed = "is_claimed";
    public const string KeyIsDeleted = "is_deleted";
    public const string KeyLanguage = "language";

    /// <summary>Sends one command; exactly one of the callbacks answers.</summary>
    public delegate void Transport(string command, JsonObject body, NetDataManager.SyncDataAction success, NetDataManager.SyncDataAction failure);

    private readonly Transport _send;
    private readonly Func<IRewardGrants?> _grants;
    private readonly Func<bool> _signedIn;
    private readonly Func<Language> _language;
    /// <summary>The language the last list was asked in (the server writes the mails in it).</summary>
    private Language _listLanguage;

    public MailMgr(MailModel model, Transport? send = null, Func<IRewardGrants?>? grants = null, Func<bool>? signedIn = null,
        Func<Language>? language = null)
    {
        _signedIn = signedIn ?? (static () => NetDataManager.Instance.HasLoginData.CurrentValue);
        _language = language ?? (static () => GameEntry.CurrLanguage.Value);
        Model = model;
        _send = send ?? ((command, body, success, failure) =>
            NetDataManager.Instance.Request(command, body, success, failure, RetryPolicy.AutoRetry));
        _grants = grants ?? (static () => GameEntry.Item);
    }

    public MailModel Model { get; }

    /// <summary>Set by the start-up fetch; the next list request uses that list instead of fetching.</summary>
    public bool IsListFresh { get; private set; }

    /// <summary>The red dot's checks (the item code's red-dot tree unless one is given).</summary>
    public IRedDotChecks RedDots
    {
        get => _redDots ?? ItemServices.RedDots;
        set => _redDots = value;
    }

    private IRedDotChecks? _redDots;

    public void Init()
    {
        RedDots.RegisterChecker(SettingTotal_Mail, this);
        // Without a login there is no mailbox to fetch yet; the first opening fetches it.
        if (!_signedIn())
        {
            EngineLog.Info("MailMgr: not signed in, the mailbox is fetched when it is opened.");
            return;
        }
        RequestGetList(() => IsListFresh = true, null);
    }

    public void RefreshRedDot() => RedDots.CheckAndUpdate(SettingTotal_Mail);

    public bool HasRedDot(int kind) => Model.Mails.Exists(static m => !m.IsFinished);
    string? IReddotSlot.RefreshEventName(int kind) => null;
    Observable<bool>? IReddotSlot.RedDotChanged(int kind) => null;

    // ---- requests ----

    public void RequestGetList(Action done, Action? failed)
    {
        if (IsListFresh)
        {
            IsListFresh = false;
            // A language chosen since the start-up fetch gets its own list: the mails are written in the one asked.
            if (_listLanguage == _language())
            {
                done();
                return;
            }
        }
        _listLanguage = _language();
        var body = new JsonObject { [KeyLanguage] = _listLanguage.ToString() };
        _send(CmdGetList, body, (_, request, answer) =>
        {
            EngineLog.Info($"response >>\n{answer?.ToJsonString()}\nbody>>{request?.ToJsonString()}");
            List<MailData> mails;
            try
            {
                mails = ParseList(answer);
            }
            catch (FormatException e)
            {
                // The mails shown stay as they were; the reply is not trusted in part.
                GameEntry.LogError(LogCategory.NetWork, "MailMgr RequestGetList: the mail list is malformed, the mailbox is kept: {0}", e.Message);
                failed?.Invoke();
                return;
            }
            Model.Mails.Clear();
            Model.Mails.AddRange(mails);
            Model.Sort();
            done();
            RefreshRedDot();
        }, (_, request, answer) =>
        {
            GameEntry.LogError(LogCategory.NetWork, "MailMgr RequestGetList response failure >>\n{0}\nbody>>{1}", answer?.ToJsonString(), request?.ToJsonString());
            failed?.Invoke();
        });
    }

    public void ReadMail(MailData mail)
    {
        mail.IsRead = true;
        mail.UpdateFinished();
        Model.Sort();
        _send(CmdRead, Ids([mail]), (_, _, _) => RefreshRedDot(), (_, request, answer) =>
            GameEntry.LogError(LogCategory.NetWork, "MailMgr ReadMail response failure >>\n{0}\nbody>>{1}", answer?.ToJsonString(), request?.ToJsonString()));
    }

    public void ClaimMail(MailData mail, Action? done)
    {
        var (wasRead, wasClaimed) = (mail.IsRead, mail.IsClaimed);
        mail.IsRead = true;
        mail.IsClaimed = true;
        mail.UpdateFinished();
        Model.Sort();
        _send(CmdClaim, Ids([mail]), (_, _, _) =>
        {
            if (mail.HasAttachments) GrantAttachments(mail.DropList!);
            RefreshRedDot();
            done?.Invoke();
        }, (_, request, answer) =>
        {
            // Nothing was granted: the mail can be claimed again.
            mail.IsRead = wasRead;
            mail.IsClaimed = wasClaimed;
            mail.UpdateFinished();
            Model.Sort();
            done?.Invoke();
            GameEntry.LogError(LogCategory.NetWork, "MailMgr ClaimMail response failure >>\n{0}\nbody>>{1}", answer?.ToJsonString(), request?.ToJsonString());
        });
    }

    public void RequestClaimAll(Action? done)
    {
        var picked = new Queue<MailData>();
        foreach (var mail in Model.Mails)
        {
            if (!mail.HasAttachments || mail.IsClaimed) continue;
            picked.Enqueue(mail);
            EngineLog.Info($"RequestClaimAll {mail.Mid}, {picked.Count}");
        }
        if (picked.Count == 0)
        {
            done?.Invoke();
            return;
        }
        _send(CmdClaim, Ids(picked), (_, _, _) =>
        {
            var all = new List<ItemDataObj>();
            while (picked.TryDequeue(out var mail))
            {
                mail.IsRead = true;
                mail.IsClaimed = true;
                mail.UpdateFinished();
                all.AddRange(mail.DropList!);
            }
            Model.Sort();
            if (all.Count > 0) GrantAttachments(all);
            done?.Invoke();
            RefreshRedDot();
        }, (_, request, answer) =>
        {
            done?.Invoke();
            GameEntry.LogError(LogCategory.NetWork, "MailMgr RequestClaimAll response failure >>\n{0}\nbody>>{1}", answer?.ToJsonString(), request?.ToJsonString());
        });
    }

    public void RequestDeleteAll(Action? done)
    {
        var finished = Model.Mails.FindAll(static m => m.IsFinished);
        if (finished.Count == 0)
        {
            done?.Invoke();
            return;
        }
        _send(CmdDelete, Ids(finished), (_, _, _) =>
        {
            foreach (var mail in finished) Model.Mails.Remove(mail);
            done?.Invoke();
            RefreshRedDot();
        }, (_, request, answer) =>
        {
            // The server still has them: they stay in the list.
            done?.Invoke();
            RefreshRedDot();
            GameEntry.LogError(LogCategory.NetWork, "MailMgr RequestDeleteAll response failure >>\n{0}\nbody>>{1}", answer?.ToJsonString(), request?.ToJsonString());
        });
    }

    /// <summary>Adds the items (summed per item id) silently, queues their notices and shows the fly-out.</summary>
    public void GrantAttachments(IEnumerable<ItemDataObj> items)
    {
        var map = new Dictionary<int, int>();
        foreach (var item in items) map[item.ItemId] = map.GetValueOrDefault(item.ItemId) + item.Count;
        GrantEquipment(map);
        var grants = _grants();
        if (grants is null || map.Count == 0) return;
        var key = ItemServices.FrameCount();
        var created = grants.AddItemsSilently(map);
        foreach (var (id, count) in map)
        {
            grants.QueueDeferredNotice(ItemFactory.NoticeFollowUp, id, created.GetValueOrDefault(id), key);
            grants.QueueDeferredNotice(ItemFactory.NoticeGotItem, id, count, key);
        }
        grants.ShowRewards(map, System.Numerics.Vector2.Zero);
        grants.FlushDeferredNotices(key);
    }

    /// <summary>
    /// Equipment attachments become pieces of the equipment service (an empty slot wears them) and leave the map:
    /// the item counter does not make equipment, and a claimed mail must not lose its other attachments.
    /// </summary>
    private static void GrantEquipment(Dictionary<int, int> map)
    {
        foreach (var id in map.Keys.ToList())
        {
            if (ItemTools.ItemKind(id) != (int)ItemDefine.ItemType.Equip) continue;
            var equips = new List<IEquipRecord>();
            DropHelper.AddDrop(DropHelper.TypeItemEquip, id, map[id], new Dictionary<int, int>(), equips, [], []);
            map.Remove(id);
            if (equips.Count == 0) continue;
            // Created first: the "worn" and "seen" updates then wait for the server to have the piece, which
            // refuses them as unknown before (requests may arrive in any order).
            ItemServices.Equip.AddEquips(equips);
            foreach (var record in equips) ItemServices.Equip.AutoWearIfBetter(record.Uid);
        }
    }

    private static JsonObject Ids(IEnumerable<MailData> mails) =>
        new() { [KeyMailList] = new JsonArray(mails.Select(static m => (JsonNode?)JsonValue.Create(m.Mid)).ToArray()) };

    // ---- the list reply ----

    /// <summary>
    /// The mails of a list reply, in its order: none without "mail_list". An element that lacks a key the list
    /// needs is left out with an error; a "mail_list" that is not a list is a <see cref="FormatException"/>.
    /// </summary>
    public static List<MailData> ParseList(JsonObject? answer)
    {
        var mails = new List<MailData>();
        if (answer is null || !answer.TryGetPropertyValue(KeyMailList, out var node)) return mails;
        JsonArray array;
        try
        {
            array = node switch
            {
                JsonArray a => a,
                JsonValue v when v.GetValueKind() == JsonValueKind.String && JsonNode.Parse(v.GetValue<string>()) is JsonArray parsed => parsed,
                _ => throw new FormatException($"\"{KeyMailList}\" is not a list: {node?.ToJsonString() ?? "null"}"),
            };
        }
        catch (JsonException e)
        {
            throw new FormatException($"\"{KeyMailList}\" is not JSON: {e.Message}");
        }
        foreach (var element in array)
        {
            try
            {
                mails.Add(ParseMail(element as JsonObject ?? throw new FormatException("an element is not an object")));
            }
            catch (FormatException e)
            {
                GameEntry.LogError(LogCategory.NetWork, "MailMgr: a mail of the list is left out: {0}", e.Message);
            }
        }
        return mails;
    }

    private static MailData ParseMail(JsonObject o)
    {
        var mail = new MailData
        {
            Mid = Required(o, KeyMid),
            Title = Optional(o, KeyTitle),
            Content = Optional(o, KeyContent),
            InsertTime = Required(o, KeyInsertTime),
            IsRead = Flag(o, KeyIsRead),
            IsClaimed = Flag(o, KeyIsClaimed),
        };
        if (!o.ContainsKey(KeyTitle) || !o.ContainsKey(KeyContent) || !o.ContainsKey(KeyDropList))
            throw new FormatException($"mail {mail.Mid} lacks \"{KeyTitle}\", \"{KeyContent}\" or \"{KeyDropList}\"");
        if (Optional(o, KeyDropList) is { } drops)
        {
            var entries = new List<DropItemStruct>();
            DropHelper.ParseDropString(drops, entries);
            mail.DropList = entries.ConvertAll(static d => new ItemDataObj(d.DropItemId, d.DropItemId, d.DropItemNum, 0));
        }
        mail.UpdateFinished();
        return mail;
    }

    private static string? Optional(JsonObject o, string key) => o[key] switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v => v.ToJsonString(),
        _ => throw new FormatException($"\"{key}\" is not a text"),
    };

    private static string Required(JsonObject o, string key) =>
        Optional(o, key) ?? throw new FormatException($"\"{key}\" is missing or null");

    private static bool Flag(JsonObject o, string key) =>
        bool.TryParse(Required(o, key), out var b) ? b : throw new FormatException($"\"{key}\" is not true or false");
}

/*
 * Runs a test purchase in three steps: the dialog's yes, a receipt request, and a confirmation
 * request. The receipt file is the state that ties these steps together; it is read again for each
 * change instead of being kept in memory. Initialise must run before Buy, because it supplies the
 * listener that every result goes to. A receipt is written to the file before its confirmation is
 * sent and taken out once the server accepts or refuses it, so Initialise and Restore can send
 * whatever is left.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using TamselFramework;
using TamselScript.Data;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.Store;

/// <summary>
/// The desktop build's purchase service, standing where a store's SDK would: a "test purchase" dialog asks the
/// player (no money changes hands), the local game server issues a signed receipt for the confirmed order
/// ("iap/sandbox_issue"), and "iap/confirm" hands it back with the good's config id; the goods are the server's
/// answer. A receipt waits in a file until its confirmation is answered, so one issued before a crash is sent
/// again at the next start. Cancel and every failure end the purchase. Main thread.
/// </summary>
public sealed class SandboxPurchaseService : IPurchaseService
{
    public const string IssueCommand = "iap/sandbox_issue";
    public const string PendingFileName = "sandbox_receipts.json";
    /// <summary>A receipt the server already took: nothing is left to send.</summary>
    public const int ReceiptUsed = 4405;

    private readonly NetDataManager _hub;
    private readonly IPurchaseDialog _dialog;
    /// <summary>
    /// Called again on each Buy, so the table may be missing at construction; while it is null, Buy
    /// returns false.
    /// </summary>
    private readonly Func<Mall_ShopResourcesDBModel?> _table;
    private readonly string _pendingPath;
    private readonly Dictionary<string, ProductMetadata> _products = new(StringComparer.Ordinal);
    private IPurchaseListener? _listener;

    public SandboxPurchaseService(NetDataManager hub, IPurchaseDialog dialog, Func<Mall_ShopResourcesDBModel?> table, SandboxCatalogue? catalogue, string dataFolder)
    {
        _hub = hub;
        _dialog = dialog;
        _table = table;
        _pendingPath = Path.Combine(dataFolder, PendingFileName);
        // A null catalogue leaves the price list empty, and Buy then refuses every product. If a
        // product id occurs twice, the later entry wins.
        foreach (var p in catalogue?.Products ?? [])
            if (p.ProductId.Length > 0) _products[p.ProductId] = new ProductMetadata(p.Price, (decimal)p.Value);
    }

    public IReadOnlyDictionary<string, ProductMetadata> ProductMetadata => _products;

    public bool IsInitialised { get; private set; }

    /// <summary>
    /// The listener is stored before the waiting receipts are sent, since their answers are
    /// reported to it.
    /// </summary>
    public void Initialise(IPurchaseListener listener)
    {
        _listener = listener;
        IsInitialised = true;
        EngineLog.Info("Store: the desktop build sells through test purchases confirmed by the local server; no money changes hands.");
        ResendPending();
    }

    /// <summary>
    /// False means nothing was started and the listener will not be called, so the caller must end
    /// the purchase itself. True means the dialog was asked and the outcome comes through the
    /// listener.
    /// </summary>
    public bool Buy(string productId, string payload)
    {
        if (!IsInitialised || !_products.TryGetValue(productId, out var meta) || _table()?.GetByProductId(productId) is not { } row) return false;
        string orderId;
        // A payload of {"order_id":"7-15"} gives "7-15"; {} gives an empty id, refused below; []
        // or a numeric order_id throws InvalidOperationException, which also ends in false.
        try { orderId = JsonNode.Parse(payload)?["order_id"]?.GetValue<string>() ?? ""; }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return false; }
        if (orderId.Length == 0) return false;
        var configId = row.Id;
        _dialog.Ask(productId, meta.LocalizedPriceString, () => Issue(productId, configId, orderId), () => _listener?.OnPurchaseEnded(productId, cancelled: true));
        return true;
    }

    /// <summary>
    /// The server's "product_id" is the numeric config id here, while the listener is always told
    /// the store's product id.
    /// </summary>
    private void Issue(string productId, int configId, string orderId) =>
        _hub.Request(IssueCommand, new JsonObject { ["product_id"] = configId, ["order_id"] = orderId }, (_, _, answer) =>
        {
            var receipt = answer?["receipt"]?.GetValue<string>();
            var tx = answer?["transaction_id"]?.GetValue<string>();
            // Both values are needed: the receipt is what gets confirmed, and the transaction id
            // is the key Forget removes it by.
            if (receipt is null || tx is null)
            {
                _listener?.OnPurchaseEnded(productId, cancelled: false);
                return;
            }
            var pending = new PendingReceipt(productId, configId, orderId, receipt, tx);
            // Saving comes before sending, otherwise a crash between the two would lose the
            // receipt. Appending to a fresh Load keeps other waiting receipts.
            Save(Load().Append(pending).ToList());
            SendConfirm(pending);
        }, (_, _, _) => _listener?.OnPurchaseEnded(productId, cancelled: false), RetryPolicy.AutoRetry);

    /// <summary>
    /// Serves new and resent receipts alike. Account and device ids come from the login at sending
    /// time; the stored receipt does not hold them.
    /// </summary>
    private void SendConfirm(PendingReceipt pending)
    {
        var body = new JsonObject
        {
            ["trader_uid"] = _hub.Login.AccountId ?? "",
            ["deviceId"] = _hub.Login.DeviceId(),
            ["transactionID"] = pending.TransactionId,
            ["product_id"] = pending.ConfigId,
            ["purchase_token"] = pending.Receipt,
            ["order_id"] = pending.OrderId,
        };
        _hub.Request(StoreMgr.ConfirmCommand, body, (_, _, answer) =>
        {
            // Removed before the listener grants the goods, so an exception there does not cause
            // the same receipt to be sent again.
            Forget(pending.TransactionId);
            _listener?.OnPurchaseCompleted(pending.ProductId, answer ?? new JsonObject());
            ConfirmPending(pending.ProductId);
        }, (_, _, answer) =>
        {
            // A refused receipt stays refused: it is not kept for another try.
            if (answer?["errorCode"] is not null) Forget(pending.TransactionId);
            // Without an "errorCode", as when no answer came, the receipt stays in the file for
            // the next Initialise or Restore, although the listener is told that this purchase
            // ended.
            GameEntry.LogError(LogCategory.Store, "test purchase of {0} refused: {1}", pending.ProductId, answer?.ToJsonString() ?? "no answer");
            _listener?.OnPurchaseEnded(pending.ProductId, cancelled: false);
        }, RetryPolicy.AutoRetry);
    }

    /// <summary>
    /// Only logs; by the time SendConfirm calls it, Forget has already removed the receipt.
    /// </summary>
    public void ConfirmPending(string productId) => GameEntry.Log(LogCategory.Store, "test purchase of {0} confirmed", productId);

    /// <summary>
    /// The callback runs as soon as the requests are made; the result of each receipt arrives
    /// separately through the listener.
    /// </summary>
    public void Restore(Action<bool> callback)
    {
        ResendPending();
        callback(true);
    }

    private void ResendPending()
    {
        // Load returns a new list, so a Forget during the loop rewrites the file without
        // disturbing the iteration.
        foreach (var pending in Load()) SendConfirm(pending);
    }

    // ---- the receipts waiting for their confirmation ----

    public sealed record PendingReceipt(string ProductId, int ConfigId, string OrderId, string Receipt, string TransactionId);

    public IReadOnlyList<PendingReceipt> Pending => Load();

    private List<PendingReceipt> Load()
    {
        // No file simply means that nothing is waiting, so no error is logged.
        if (!File.Exists(_pendingPath)) return new List<PendingReceipt>();
        byte[] bytes;
        try { bytes = File.ReadAllBytes(_pendingPath); }
        catch (IOException e)
        {
            GameEntry.LogError(LogCategory.Store, "the waiting test receipts in {0} could not be read: {1}", _pendingPath, e.Message);
            return new List<PendingReceipt>();
        }
        var list = ParsePending(bytes, out var error);
        if (error is not null) GameEntry.LogError(LogCategory.Store, "the waiting test receipts in {0} are unreadable and are left out: {1}", _pendingPath, error);
        return list;
    }

    /// <summary>The receipts of the file's bytes; an unreadable file gives none and its reason, an incomplete entry is left out.</summary>
    public static List<PendingReceipt> ParsePending(byte[] bytes, out string? error)
    {
        error = null;
        try
        {
            // Missing JSON members leave nulls in the record despite its non-nullable types, hence
            // the checks: [null, {"ProductId":"a","ConfigId":7}] gives an empty list. A missing
            // ConfigId is not caught and reads 0.
            return JsonSerializer.Deserialize<List<PendingReceipt?>>(bytes)?
                       .Where(p => p is { ProductId: not null, Receipt: not null, TransactionId: not null, OrderId: not null })
                       .Select(p => p!).ToList()
                   ?? new List<PendingReceipt>();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return new List<PendingReceipt>();
        }
    }

    private void Save(List<PendingReceipt> list)
    {
        // The record's property names are the file format; after renaming one, entries already on
        // disk would load as incomplete. A failed write is only logged, and the confirmation still
        // goes out.
        try { AtomicFile.WriteText(_pendingPath, JsonSerializer.Serialize(list)); }
        catch (IOException e) { GameEntry.LogError(LogCategory.Store, "the test receipts could not be kept in {0}: {1}", _pendingPath, e.Message); }
    }

    private void Forget(string transactionId)
    {
        var list = Load();
        // The file is rewritten only if an entry matched, so an unknown transaction id leaves it
        // untouched.
        if (list.RemoveAll(p => p.TransactionId == transactionId) > 0) Save(list);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "SandboxPurchaseService({0} products)", _products.Count);
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server.Modules.Store;

/// <summary>What a sandbox receipt vouches for.</summary>
public sealed record Receipt(long Uid, string ProductId, int ConfigId, string OrderId, string TransactionId, long IssuedAt);

/// <summary>
/// Signs and checks the sandbox store's receipts: the receipt's JSON and its HMAC-SHA256 under the server's own
/// key, both base64url, joined by ".". The key is a server setting (a file of the data folder made on first
/// start); it never leaves the server and is never logged.
/// </summary>
public sealed class ReceiptSigner
{
    public const string KeyFileName = "receipt.key";

    private readonly byte[] _key;

    public ReceiptSigner(byte[] key)
    {
        if (key.Length < 16) throw new ArgumentException("A receipt key needs at least 16 bytes.", nameof(key));
        _key = key;
    }

    /// <summary>The key of the settings, else of the data folder's key file, made (random, owner-only) when missing.</summary>
    public static ReceiptSigner FromSettings(ServerSettings settings)
    {
        if (settings.ReceiptKey is { Length: > 0 } given) return new ReceiptSigner(Encoding.UTF8.GetBytes(given));
        var path = Path.Combine(settings.DataPath, KeyFileName);
        if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: >= 16 } stored) return new ReceiptSigner(Encoding.UTF8.GetBytes(stored));
        Directory.CreateDirectory(settings.DataPath);
        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        Engine.Storage.AtomicFile.WriteText(path, key, durable: true, unixMode: UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return new ReceiptSigner(Encoding.UTF8.GetBytes(key));
    }

    public string Sign(Receipt receipt)
    {
        var json = new JsonObject
        {
            ["uid"] = receipt.Uid, ["product"] = receipt.ProductId, ["config"] = receipt.ConfigId,
            ["order"] = receipt.OrderId, ["txid"] = receipt.TransactionId, ["iat"] = receipt.IssuedAt,
        }.ToJsonString();
        var body = Encoding.UTF8.GetBytes(json);
        return Base64Url(body) + "." + Base64Url(HMACSHA256.HashData(_key, body));
    }

    /// <summary>The receipt of a text whose signature holds; none for a forged, altered or malformed text.</summary>
    public Receipt? Verify(string text)
    {
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || text.Length > 4096) return null;
        byte[] body, mac;
        try
        {
            body = FromBase64Url(text[..dot]);
            mac = FromBase64Url(text[(dot + 1)..]);
        }
        catch (FormatException) { return null; }
        if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(_key, body))) return null;
        try
        {
            if (JsonNode.Parse(body) is not JsonObject o) return null;
            return new Receipt(o["uid"]!.GetValue<long>(), o["product"]!.GetValue<string>(), o["config"]!.GetValue<int>(),
                o["order"]!.GetValue<string>(), o["txid"]!.GetValue<string>(), o["iat"]!.GetValue<long>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            return null;
        }
    }

    public static string NewTransactionId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLower(CultureInfo.InvariantCulture);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}

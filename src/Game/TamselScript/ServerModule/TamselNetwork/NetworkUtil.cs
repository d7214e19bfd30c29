using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>Timestamps, request signatures, MD5 texts, host names and addresses shared by the network layers.</summary>
public static class NetworkUtil
{
    private static readonly string[] s_units = ["B", "KB", "MB", "GB", "TB"];

    /// <summary>Unix time in whole seconds, times 1000.</summary>
    public static long GetTimestamp() => DateTimeOffset.UtcNow.ToUnixTimeSeconds() * 1000;

    /// <summary>Signature of a JSON body: its values in key order, each followed by "#", then the key, as MD5 hex.</summary>
    public static string? JsonSignature(JsonObject? body, string? key)
    {
        if (body is null || body.Count == 0) return null;
        var keys = body.Select(p => p.Key).ToList();
        // Culture-aware and case-sensitive, as the server sorts them.
        keys.Sort(StringComparer.InvariantCulture);
        var sb = new StringBuilder();
        foreach (var k in keys) sb.Append(ValueText(body[k])).Append('#');
        sb.Append(key);
        return MD5Hex(sb.ToString());
    }

    /// <summary>Signature of a URL's query: the values in name order, each followed by "#", then the key, as MD5 hex.</summary>
    public static string QuerySignature(string url, string? key)
    {
        var parts = url.Split('?');
        if (parts.Length < 2) throw new ArgumentException("Illegal params!!!" + url);
        var map = new Dictionary<string, string>();
        foreach (var piece in parts[1].Split('&'))
        {
            var nv = piece.Split('=');
            if (nv.Length == 2) map[nv[0]] = nv[1];
        }
        var names = map.Keys.ToList();
        names.Sort(StringComparer.InvariantCulture);
        var sb = new StringBuilder();
        foreach (var n in names) sb.Append(map[n]).Append('#');
        sb.Append(key);
        return MD5Hex(sb.ToString());
    }

    public static string MD5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The first four bytes of the MD5 of the text, the first most significant, as a signed integer.</summary>
    public static int HashToInt(string text)
    {
        var h = MD5.HashData(Encoding.UTF8.GetBytes(text));
        return (h[0] << 24) | (h[1] << 16) | (h[2] << 8) | h[3];
    }

    public static string GetHost(string url) => new Uri(url).Host;

    /// <summary>
    /// The first address the resolver answers for the host, or "0.0.0.0". The resolver is the machine's DNS unless
    /// one is given.
    /// </summary>
    public static string ResolveHost(string host, Func<string, IPAddress[]>? resolve = null)
    {
        try
        {
            var addresses = (resolve ?? Dns.GetHostAddresses)(host);
            return addresses.Length > 0 ? addresses[0].ToString() : "0.0.0.0";
        }
        catch (Exception e)
        {
            EngineLog.Error($"{e.Message}\n{host}\n0.0.0.0");
            return "0.0.0.0";
        }
    }

    /// <summary>A byte count with its unit, at most two decimals: 1536 gives "1.5 KB".</summary>
    public static string FormatBytes(double size)
    {
        var unit = 0;
        while (size >= 1024 && unit < s_units.Length - 1)
        {
            size /= 1024;
            unit++;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0:0.##} {1}", size, s_units[unit]);
    }

    /// <summary>Whether the internet is reached through carrier data; never on a desktop.</summary>
    public static bool IsMobileData() => false;

    private static string ValueText(JsonNode? node)
    {
        // A null value has no form of its own; it signs as an empty text.
        if (node is null) return "";
        switch (node.GetValueKind())
        {
            case JsonValueKind.String: return node.GetValue<string>();
            case JsonValueKind.True: return "True";
            case JsonValueKind.False: return "False";
            case JsonValueKind.Number:
                var text = node.ToJsonString();
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
                    return l.ToString(CultureInfo.InvariantCulture);
                return double.Parse(text, CultureInfo.InvariantCulture).ToString("G15", CultureInfo.InvariantCulture);
            case JsonValueKind.Null: return "";
            default: return node.ToJsonString();
        }
    }
}

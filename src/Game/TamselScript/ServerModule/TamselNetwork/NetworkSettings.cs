using System.Text.Json;
using System.Text.Json.Serialization;

namespace TamselScript.ServerModule;

/// <summary>
/// Settings of the network layer. The payload key and the sign key are secrets shared with the server: they
/// come from a settings file or the environment, never from the program, and are never logged.
/// <para>Environment: TAMSEL_PAYLOAD_KEY, TAMSEL_SIGN_KEY, TAMSEL_HTTPDNS_SERVER override the file.</para>
/// </summary>
public sealed class NetworkSettings
{
    public const string PayloadKeyVariable = "TAMSEL_PAYLOAD_KEY";
    public const string SignKeyVariable = "TAMSEL_SIGN_KEY";
    public const string HttpDnsServerVariable = "TAMSEL_HTTPDNS_SERVER";

    /// <summary>The 32-character payload key shared with the game server.</summary>
    public string? PayloadKey { get; set; }

    /// <summary>Key of request signing; empty or none keeps the signature key-less (signing itself is off by default).</summary>
    public string? SignKey { get; set; }

    public string Did { get; set; } = "123";
    public string Pkg { get; set; } = "com.norvix.skirmora";
    public string PkgVer { get; set; } = "10000";

    /// <summary>"host:port" of the HTTPDNS service; empty when none is configured.</summary>
    public string HttpDnsServer { get; set; } = "";

    /// <summary>Reads a settings file (JSON with the property names above), when it exists, then the environment.</summary>
    public static NetworkSettings Load(string? path)
    {
        var settings = new NetworkSettings();
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
        {
            try
            {
                settings = JsonSerializer.Deserialize<NetworkSettings>(File.ReadAllText(path), s_json) ?? settings;
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"The network settings file {path} is not valid: {e.Message}", e);
            }
        }
        settings.ApplyEnvironment();
        return settings;
    }

    public void ApplyEnvironment()
    {
        if (Environment.GetEnvironmentVariable(PayloadKeyVariable) is { Length: > 0 } key) PayloadKey = key;
        if (Environment.GetEnvironmentVariable(SignKeyVariable) is { Length: > 0 } sign) SignKey = sign;
        if (Environment.GetEnvironmentVariable(HttpDnsServerVariable) is { Length: > 0 } dns) HttpDnsServer = dns;
    }

    /// <summary>Installs the settings: the payload key, the common request parameters and the HTTPDNS server.</summary>
    public void Apply()
    {
        if (!string.IsNullOrEmpty(PayloadKey)) AESEncryption.SetKey(PayloadKey);
        // The first requests' IVs are drawn before they are asked for.
        IvTexts.Prepare();
        NetworkConst.SetCommonParams(string.IsNullOrEmpty(SignKey) ? null : SignKey, Did, Pkg, PkgVer);
        CyHTTPDNS.DefaultServer = HttpDnsServer ?? "";
    }

    /// <summary>Never shows the keys.</summary>
    public override string ToString() =>
        $"NetworkSettings(payload key {(string.IsNullOrEmpty(PayloadKey) ? "not set" : "set")}, sign key {(string.IsNullOrEmpty(SignKey) ? "not set" : "set")}, did {Did}, pkg {Pkg}, pkgver {PkgVer})";

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}

namespace Main;

/// <summary>
/// Keeps secrets (SDK keys, ad-unit ids, tokens) out of files and logs. Whatever the adapters write passes
/// through <see cref="Scrub"/>, which replaces every registered secret by a marker.
/// </summary>
public static class SecretScrubber
{
    public const string Marker = "[redacted]";

    private static readonly object s_lock = new();
    private static string[] s_secrets = Array.Empty<string>();

    /// <summary>Registers a secret; texts shorter than 4 characters are ignored (they would hide ordinary words).</summary>
    public static void Register(string? secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < 4) return;
        lock (s_lock)
        {
            if (Array.IndexOf(s_secrets, secret) >= 0) return;
            // Longest first, so a secret that contains another is replaced whole.
            s_secrets = s_secrets.Append(secret).OrderByDescending(s => s.Length).ToArray();
        }
    }

    public static void Clear()
    {
        lock (s_lock) s_secrets = Array.Empty<string>();
    }

    /// <summary>Whether the text holds a registered secret (and would come back changed from <see cref="Scrub"/>).</summary>
    public static bool Holds(ReadOnlySpan<char> text)
    {
        foreach (var s in s_secrets)
            if (text.Contains(s, StringComparison.Ordinal)) return true;
        return false;
    }

    public static string Scrub(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var secrets = s_secrets;
        foreach (var s in secrets)
            if (text.Contains(s, StringComparison.Ordinal)) text = text.Replace(s, Marker, StringComparison.Ordinal);
        return text;
    }
}

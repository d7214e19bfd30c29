using Engine.Assets.Bundles;
using Main;

namespace TamselFramework;

/// <summary>
/// The descrambling of bundles the content build marks as scrambled: every byte XOR the 22-byte key repeated from
/// the first byte. The key is the content settings' value (the same the build scrambles with); it is read once.
/// </summary>
public static class SecurityUtil
{
    public const int KeyLength = 22;

    private static byte[]? s_key;

    /// <summary>The key; set it when the content settings are read elsewhere (the resource loader does).</summary>
    public static byte[] Key
    {
        get => s_key ??= LoadKey();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != KeyLength) throw new ArgumentException($"the scramble key must be {KeyLength} bytes, not {value.Length}");
            s_key = value;
        }
    }

    /// <summary>XORs the whole array in place with the repeating key and returns it; its own inverse.</summary>
    public static byte[] XorBytes(byte[] bytes) => BundleScrambler.Xor(bytes, Key);

    private static byte[] LoadKey()
    {
        try
        {
            var key = ContentSettings.Load(Engine.Platform.Application.ContentPath).BundleScrambleKey;
            if (key is { Length: KeyLength }) return key;
            throw new InvalidOperationException($"the content settings give no {KeyLength}-byte scramble key");
        }
        catch (ContentFileException e)
        {
            throw new InvalidOperationException("the scramble key cannot be read: " + e.Message, e);
        }
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Main;

/// <summary>MD5 digests as 32 upper-case hexadecimal digits.</summary>
public static class EncryptUtil
{
    public static string? Md5(string? text) =>
        string.IsNullOrEmpty(text) ? null : Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The file's digest, or null for no path, a missing file or a failed read.</summary>
    public static string? FileMd5(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            using var s = File.OpenRead(path);
            return Convert.ToHexString(MD5.HashData(s));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static string Md5(ReadOnlySpan<byte> bytes) => Convert.ToHexString(MD5.HashData(bytes));
}

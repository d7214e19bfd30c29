/*
 * Checks how ReceiptSigner gets its key and which signed texts it accepts. FromSettings uses the
 * key of the settings if there is one, and otherwise a key file in the data folder, which it makes
 * when missing or too short. Sign turns a Receipt into text, and Verify gives the Receipt back, or
 * null when the key or the body does not fit. The tests pass a receipt through two separate
 * signers to show that both hold the same key.
 */
using Microsoft.Extensions.Logging;
using Server.Modules.Store;

namespace Server.Tests.Modules.Store;

public sealed class ReceiptSignerTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-receipt-" + Guid.NewGuid().ToString("N"));

    private static readonly Receipt Sample = new(7, "gems.small", 1300, "7-1", "00ff", 1_714_600_000);

    private ServerSettings Settings(string? key = null) => new() { DataPath = _dir, ReceiptKey = key, MinimumLogLevel = LogLevel.None };

    public void Dispose()
    {
        // The test of short keys never makes the folder; the DirectoryNotFoundException that
        // follows is an IOException and is ignored as well.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_key_made_on_first_start_is_kept_owner_only_and_read_back_on_the_next()
    {
        var signed = ReceiptSigner.FromSettings(Settings()).Sign(Sample);
        var path = Path.Combine(_dir, ReceiptSigner.KeyFileName);
        var key = File.ReadAllText(path);
        // Windows has no Unix file modes, and reading one there throws.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        Assert.Equal(Sample, ReceiptSigner.FromSettings(Settings()).Verify(signed));
        Assert.Equal(key, File.ReadAllText(path));
        // Another data folder has another key.
        Assert.Null(ReceiptSigner.FromSettings(new ServerSettings { DataPath = _dir + "-other" }).Verify(signed));
        // This folder lies beside _dir, so Dispose would not remove it.
        Directory.Delete(_dir + "-other", recursive: true);
    }

    [Fact]
    public void A_short_key_is_refused_and_a_signed_body_that_is_no_receipt_verifies_as_none()
    {
        Assert.Throws<ArgumentException>(() => new ReceiptSigner(new byte[15]));
        var key = new byte[16];
        var signer = new ReceiptSigner(key);
        // Builds a text from any JSON: the body and its HMAC-SHA256 under the same key, both in
        // unpadded URL-style Base64, joined by a dot. The hash covers the exact body bytes, so the
        // cases differ only in what the body says.
        string Signed(string json)
        {
            static string B64(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            var body = System.Text.Encoding.UTF8.GetBytes(json);
            return B64(body) + "." + B64(System.Security.Cryptography.HMACSHA256.HashData(key, body));
        }
        Assert.Equal(Sample, signer.Verify(signer.Sign(Sample)));
        // In turn: no JSON, JSON that is no object, an object with fields missing, and one whose
        // uid is a string.
        foreach (var json in new[] { "not json", "[1]", """{"uid":7}""", """{"uid":"x","product":"p","config":1,"order":"o","txid":"t","iat":1}""" })
            Assert.Null(signer.Verify(Signed(json)));
    }

    [Fact]
    public void A_key_of_the_settings_wins_over_the_file_and_a_short_stored_key_is_replaced()
    {
        // Sixteen ASCII characters are sixteen UTF-8 bytes, the shortest length the first lines of
        // the test above leave allowed.
        var given = new string('k', 16);
        var signed = ReceiptSigner.FromSettings(Settings(given)).Sign(Sample);
        Assert.False(File.Exists(Path.Combine(_dir, ReceiptSigner.KeyFileName)));
        Assert.Equal(Sample, new ReceiptSigner(System.Text.Encoding.UTF8.GetBytes(given)).Verify(signed));

        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, ReceiptSigner.KeyFileName), "short");
        var made = ReceiptSigner.FromSettings(Settings()).Sign(Sample);
        var stored = File.ReadAllText(Path.Combine(_dir, ReceiptSigner.KeyFileName));
        // The 64 characters are the key as they stand: the next line uses their UTF-8 bytes
        // without decoding them.
        Assert.Equal(64, stored.Length);
        Assert.Equal(Sample, new ReceiptSigner(System.Text.Encoding.UTF8.GetBytes(stored)).Verify(made));
    }
}

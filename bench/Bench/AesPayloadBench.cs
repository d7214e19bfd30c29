/*
 * Times AESEncryption on one 64 KB body: Setup sets the key and prepares the body, IV text and
 * cipher that the benchmarks share, and Print turns the mean times in finished summaries into
 * throughput.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Reports;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>The payload cipher on a 64 KB body: one encrypt and one decrypt under a fresh IV text, as a request and its reply.</summary>
[MemoryDiagnoser]
public class AesPayloadBench
{
    public const int BodyBytes = 64 * 1024;
    private byte[] _body = null!;
    private byte[] _cipher = null!;
    private string _iv = null!;

    [GlobalSetup]
    public void Setup()
    {
        AESEncryption.SetKey(AESEncryption.RandomString(32));
        _body = new byte[BodyBytes];
        new Random(3).NextBytes(_body);
        _iv = AESEncryption.RandomString(16);
        // Decrypt reads this back, so it has to be made after SetKey and with the same _iv.
        _cipher = AESEncryption.Encrypt(_body, _iv)!;
    }

    [Benchmark]
    public int EncryptAndDecrypt()
    {
        // Made inside the timed call, so its cost counts in the result.
        var iv = AESEncryption.RandomString(16);
        var cipher = AESEncryption.Encrypt(_body, iv)!;
        return AESEncryption.Decrypt(cipher, iv)!.Length;
    }

    [Benchmark]
    public int Encrypt() => AESEncryption.Encrypt(_body, _iv)!.Length;

    [Benchmark]
    public int Decrypt() => AESEncryption.Decrypt(_cipher, _iv)!.Length;

    public static void Print(IEnumerable<Summary> summaries)
    {
        foreach (var r in summaries.SelectMany(s => s.Reports))
        {
            if (r.BenchmarkCase.Descriptor.Type != typeof(AesPayloadBench) || r.ResultStatistics is null) continue;
            // Mean is in nanoseconds: 125,000 ns for 0.0625 MB gives 500 MB/s. EncryptAndDecrypt
            // handles the body twice but counts it once.
            var mbps = BodyBytes / 1048576.0 / (r.ResultStatistics.Mean / 1e9);
            Console.WriteLine($"AES-256-CBC {r.BenchmarkCase.Descriptor.WorkloadMethod.Name} of a 64 KB body: {mbps:F0} MB/s of body");
        }
    }
}

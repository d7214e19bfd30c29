/*
 * Carries the counts, extremes and reproduction paths that FuzzRunner.Run gathers for one target.
 * Failures is keyed by failure kind, and a crash alone is enough to make Clean false.
 */
namespace Fuzz;

/// <summary>What one parser's pass found.</summary>
public sealed class FuzzResult
{
    public string Parser { get; set; } = "";
    public long Inputs { get; set; }
    public double Seconds { get; set; }
    public Dictionary<string, long> Failures { get; set; } = new();
    public long LargestAllocation { get; set; }
    public double SlowestMs { get; set; }
    public int SlowestLength { get; set; }
    public List<string> Reproductions { get; set; } = new();
    public string? Crash { get; set; }

    public bool Clean => Failures.Count == 0 && Crash is null;
}

namespace Fuzz;

public sealed class FuzzOptions
{
    /// <summary>Inputs per parser at most.</summary>
    public long Inputs { get; set; } = long.MaxValue;
    /// <summary>Seconds per parser at most; 0 for no time bound.</summary>
    public double Seconds { get; set; } = 3;
    public int Seed { get; set; } = 1;
    public int Jobs { get; set; } = 1;
    public string OutPath { get; set; } = Path.GetFullPath("fuzz-out");
    public string? ContentPath { get; set; }
    public List<string> Parsers { get; } = new();
    public int MinimiseTries { get; set; } = 4000;
    public TimeSpan HangLimit { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>An input slower than this, timed again, is a failure.</summary>
    public TimeSpan SlowLimit { get; set; } = TimeSpan.FromSeconds(1);
}

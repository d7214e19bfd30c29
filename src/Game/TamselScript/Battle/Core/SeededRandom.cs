namespace TamselScript.Battle;

/// <summary>A small seeded generator (xorshift64*): the same seed gives the same battle.</summary>
public sealed class SeededRandom : IBattleRandom
{
    private ulong _state;

    public SeededRandom(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A generator seeded from the system's random source, for play.</summary>
    public static SeededRandom FromSystem() => new((ulong)System.Random.Shared.NextInt64());

    private ulong Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    public int NextPercent() => (int)(Next() % 101UL);

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)(Next() % (ulong)(maxExclusive - min));

    public float Value() => (Next() >> 40) / (float)(1UL << 24);
}

using TamselScript.ItemModule;

namespace TamselScript.DrawCard;

/// <summary>
/// The random numbers of the draw. Without a source of its own it rolls weights on the game's true-random pool
/// (<see cref="ItemTools.RandPick"/>) and counts on the shared generator; tests give it a seeded source.
/// </summary>
public sealed class DrawRandom(Random? source = null)
{
    /// <summary>An int from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : (source ?? Random.Shared).Next(min, maxExclusive);

    /// <summary>The key picked by weight, by the rule of <see cref="ItemTools.RandPick"/>; the first key when nothing is covered.</summary>
    public T PickKey<T>(IReadOnlyList<(T Key, float Weight)> list)
    {
        if (source is null) return ItemTools.RandPickKey(list);
        var sum = 0f;
        foreach (var (_, w) in list) sum += w;
        var x = sum / 100f * source.Next(0, 101);
        foreach (var (key, w) in list)
        {
            if (x <= w) return key;
            x -= w;
        }
        return list[0].Key;
    }
}

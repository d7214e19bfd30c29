using System.Collections.Concurrent;

namespace Main;

/// <summary>
/// Boxes of the numbers and (id, count) pairs that events carry as their object argument, one box per value,
/// never written again: a listener may keep what it is handed, and a value sent again (a monster's drop, the
/// same resource changing) boxes nothing. Past <see cref="Cap"/> values a value gets a box of its own, so a
/// stream of ever new ones cannot grow the table. Any thread.
/// </summary>
public static class ValueBoxes
{
    public const int Cap = 4096;

    private static readonly ConcurrentDictionary<int, object> s_numbers = new();
    private static readonly ConcurrentDictionary<(int, int), object> s_pairs = new();
    private static int s_count;

    public static object Of(int n) => s_numbers.TryGetValue(n, out var box) ? box : Keep(s_numbers, n);

    public static object Of(int id, int count) => s_pairs.TryGetValue((id, count), out var box) ? box : Keep(s_pairs, (id, count));

    private static object Keep<T>(ConcurrentDictionary<T, object> boxes, T value) where T : struct
    {
        object box = value;
        if (Volatile.Read(ref s_count) >= Cap) return box;
        if (!boxes.TryAdd(value, box)) return boxes[value];
        Interlocked.Increment(ref s_count);
        return box;
    }
}

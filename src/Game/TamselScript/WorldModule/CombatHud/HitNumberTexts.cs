using System.Globalization;

namespace TamselScript.WorldModule.CombatHud;

/// <summary>
/// The texts of the rising numbers, kept per kind: a fight shows the same few amounts again and again, so an amount's
/// text is made once, in one string, and drawn from the table after that. Each table is made at its full size, so a
/// new amount costs its own text and nothing more; a full table starts over.
/// </summary>
public sealed class HitNumberTexts
{
    public enum Kind { Hit, Crit, Heal, Exp }

    /// <summary>Amounts kept per kind.</summary>
    public const int Kept = 512;

    private readonly Dictionary<int, string>[] _kept =
        [new(Kept), new(Kept), new(Kept), new(Kept)];

    /// <summary>"123" for a hit, "123!" for a critical one, "+ 123" for a heal of 123 (given as -123), "Exp+123".</summary>
    public string Of(Kind kind, int amount)
    {
        var kept = _kept[(int)kind];
        if (kept.TryGetValue(amount, out var text)) return text;
        // Cleared, not made anew: the table keeps its size.
        if (kept.Count >= Kept) kept.Clear();
        return kept[amount] = Make(kind, amount);
    }

    private static string Make(Kind kind, int amount)
    {
        Span<char> chars = stackalloc char[24];
        var written = kind switch
        {
            Kind.Heal => Write(chars, "+ ", -(long)amount, ""),
            Kind.Crit => Write(chars, "", amount, "!"),
            Kind.Exp => Write(chars, "Exp+", amount, ""),
            _ => Write(chars, "", amount, ""),
        };
        return new string(chars[..written]);
    }

    private static int Write(Span<char> chars, string before, long amount, string after)
    {
        before.CopyTo(chars);
        amount.TryFormat(chars[before.Length..], out var digits, default, CultureInfo.InvariantCulture);
        var end = before.Length + digits;
        after.CopyTo(chars[end..]);
        return end + after.Length;
    }
}

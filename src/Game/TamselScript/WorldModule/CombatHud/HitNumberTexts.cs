using System.Globalization;

namespace TamselScript.WorldModule.CombatHud;

/// <summary>
/// The texts of the rising numbers, written into the caller's characters: each rising text keeps its own, so an amount
/// never shown before costs no string.
/// </summary>
public static class HitNumberTexts
{
    public enum Kind { Hit, Crit, Heal, Exp }

    /// <summary>Room for the longest text: "Exp+" or "+ " and the digits of any amount.</summary>
    public const int MaxLength = 24;

    /// <summary>
    /// Writes "123" for a hit, "123!" for a critical one, "+ 123" for a heal of 123 (given as -123), "Exp+123" into
    /// <paramref name="chars"/> (at least <see cref="MaxLength"/> long) and returns how many it wrote.
    /// </summary>
    public static int Write(Kind kind, int amount, Span<char> chars) => kind switch
    {
        Kind.Heal => Write(chars, "+ ", -(long)amount, ""),
        Kind.Crit => Write(chars, "", amount, "!"),
        Kind.Exp => Write(chars, "Exp+", amount, ""),
        _ => Write(chars, "", amount, ""),
    };

    private static int Write(Span<char> chars, string before, long amount, string after)
    {
        before.CopyTo(chars);
        amount.TryFormat(chars[before.Length..], out var digits, default, CultureInfo.InvariantCulture);
        var end = before.Length + digits;
        after.CopyTo(chars[end..]);
        return end + after.Length;
    }
}

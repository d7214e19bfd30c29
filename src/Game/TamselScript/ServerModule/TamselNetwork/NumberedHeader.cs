namespace TamselScript.ServerModule;

/// <summary>
/// A header whose text is a prefix and a number ("{account}_{ticks}"). The request's first send writes the text, off
/// the main thread; every later send of the request carries that same text.
/// </summary>
public readonly record struct NumberedHeader(string Name, string Prefix, long Number)
{
    public bool IsSet => Name is not null;

    /// <summary>The header's text: the prefix, then the number in invariant digits.</summary>
    public string Text() => string.Create(Prefix.Length + Digits(Number), this, static (chars, h) =>
    {
        h.Prefix.AsSpan().CopyTo(chars);
        h.Number.TryFormat(chars[h.Prefix.Length..], out _, default, System.Globalization.CultureInfo.InvariantCulture);
    });

    private static int Digits(long n)
    {
        Span<char> digits = stackalloc char[20];
        n.TryFormat(digits, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        return written;
    }
}

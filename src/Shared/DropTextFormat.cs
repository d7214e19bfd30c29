using System.Globalization;

namespace Shared;

/// <summary>
/// The drop texts of the tables: "1:(5,100,60|6,50,40)|2:(1001,1,100)" is group 1 of type 1 with two weighted
/// entries and group 2 of type 2 with one. Read the same way by the game and by its server.
/// </summary>
public static class DropTextFormat
{
    /// <summary>
    /// Appends the entries of <paramref name="text"/> to <paramref name="into"/>, its groups numbered on after
    /// <paramref name="lastGroup"/>; missing or non-numeric parts read as 0, and a text without a closing
    /// parenthesis yields nothing.
    /// </summary>
    public static void Parse(string? text, int lastGroup, List<DropEntry> into)
    {
        if (string.IsNullOrEmpty(text)) return;
        var group = lastGroup;
        var start = 0;
        var end = text.IndexOf(')');
        while (end >= 0 && start < end)
        {
            var piece = text.AsSpan(start, end - start);
            var colon = piece.IndexOf(':');
            var type = ReadType(colon < 0 ? piece : piece[..colon]);
            group++;
            if (colon >= 0)
            {
                foreach (var entry in piece[(colon + 1)..].ToString().Replace("(", "").Replace(")", "").Split('|'))
                {
                    var parts = entry.Split(',');
                    into.Add(new DropEntry(type, group,
                        parts.Length > 0 ? Int(parts[0]) : 0,
                        parts.Length > 1 ? Int(parts[1]) : 0,
                        parts.Length > 2 ? Int(parts[2]) : 0));
                }
            }
            var bar = text.IndexOf('|', end);
            end = end + 1 < text.Length ? text.IndexOf(')', end + 1) : -1;
            if (bar < 0) break;
            start = bar + 1;
        }
    }

    private static int ReadType(ReadOnlySpan<char> s)
    {
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        return int.TryParse(s.ToString().Replace("|", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out v) ? v : 0;
    }

    private static int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}

using System.Globalization;

namespace TamselScript.ItemModule;

/// <summary>Drop texts of the tables: "1:(5,100,60|6,50,40)|2:(1001,1,100)" is group 1 with two weighted entries and group 2 with one.</summary>
public static partial class DropHelper
{
    /// <summary>
    /// Appends one entry per "id,num,weight" of the text to <paramref name="list"/>; nothing for an empty text.
    /// Groups are numbered in order from 1 (from after the list's highest group when it has entries); missing
    /// or non-numeric parts are 0; the text ends at its last ")".
    /// </summary>
    public static void ParseDropString(string? text, List<DropItemStruct> list)
    {
        if (string.IsNullOrEmpty(text)) return;
        // A text appended to a list that already holds groups numbers on after them, so that its first group
        // is not rolled together with the list's last one.
        var group = 0;
        foreach (var e in list) group = Math.Max(group, e.DropGroup);
        var start = 0;
        var end = text.IndexOf(')');
        while (end >= 0 && start < end)
        {
            var piece = text.AsSpan(start, end - start);
            var colon = piece.IndexOf(':');
            var typePart = colon < 0 ? piece : piece[..colon];
            var type = ReadType(typePart);
            group++;
            if (colon >= 0)
            {
                var entries = piece[(colon + 1)..].ToString().Replace("(", "").Replace(")", "");
                foreach (var entry in entries.Split('|'))
                {
                    var parts = entry.Split(',');
                    list.Add(new DropItemStruct(type, group,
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

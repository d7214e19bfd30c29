using System.Globalization;
using Engine.Objects;

namespace TamselFramework;

/// <summary>Small helpers the design keeps on the root.</summary>
public sealed partial class GameEntry
{
    /// <summary>Two ints written "(a,b)"; (0, 0) without both parentheses or without the comma.</summary>
    public static (int X, int Y) ParseIntPair(string? text)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        var open = text.IndexOf('(');
        var close = text.IndexOf(')', open + 1);
        if (open < 0 || close < 0) return (0, 0);
        var inner = text.AsSpan(open + 1, close - open - 1);
        var comma = inner.IndexOf(',');
        if (comma < 0) return (0, 0);
        return (ToInt(inner[..comma]), ToInt(inner[(comma + 1)..]));

        static int ToInt(ReadOnlySpan<char> s) =>
            int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static void DestroyChildren(Transform transform) => SceneObject.DestroyChildren(transform);
}

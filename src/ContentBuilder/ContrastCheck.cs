using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace ContentBuilder;

/// <summary>
/// Holds every text of the form templates against what is drawn behind it: the contrast of its colour over the
/// blended colours of the plain and frame images under it (the form background when none) must reach 4.5:1, 3:1
/// for large titles; a label placed at a fixed spot in a fixed-size slot keeps a margin inside it. Images with a
/// picture (icons) are not judged as backgrounds.
/// </summary>
public static class ContrastCheck
{
    public const double Normal = 4.5;
    public const double Large = 3.0;
    /// <summary>Font size (canvas units) from which a text counts as a large title.</summary>
    public const float LargeFontSize = 32f;
    /// <summary>Canvas units a fixed label keeps from the edges of its slot.</summary>
    public const float Margin = 4f;
    private static readonly Vector4 FormBackground = Colour("#152036")!.Value;

    /// <summary>
    /// Sprites drawn white and tinted by their image's colour (the nine-sliced frames and the plain dot);
    /// any other picture is an icon.
    /// </summary>
    public static readonly IReadOnlySet<string> TintedSprites = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
        { "panel.png", "button.png", "ribbon.png", "dot.png", "dim.png" };

    /// <summary>Checks one template; each problem names the template, the node path and the values found.</summary>
    public static void Check(string templateName, JsonObject root, List<string> errors) =>
        Walk(templateName, root, Name(root), FormBackground, Canvas, errors);

    /// <summary>The design canvas a form's root covers.</summary>
    private static readonly Vector2 Canvas = new(720, 1280);

    // bg: what is drawn behind this node; size: this node's size in canvas units.
    private static void Walk(string template, JsonObject node, string path, Vector4? bg, Vector2 size, List<string> errors)
    {
        var image = Component(node, "Image");
        var inside = image is not null && Enabled(node, "Image") ? Over(image, bg) : bg;
        if (node["children"] is not JsonArray children) return;
        var drawn = new List<(Box Box, JsonObject Image)>();
        foreach (var c in children)
        {
            if (c is not JsonObject child) continue;
            var childPath = path + "/" + Name(child);
            var box = BoxOf(Component(child, "RectTransform"), size);
            // A child placed wholly outside its parent is drawn on what is behind the parent.
            var behind = box.Outside(size) ? bg : inside;
            // Earlier siblings that cover this one are drawn under it.
            foreach (var (under, img) in drawn)
                if (under.Contains(box)) behind = Over(img, behind);
            var label = Component(child, "Label");
            if (label is not null && Enabled(child, "Label") && behind is { } back)
                CheckLabel(template, childPath, label, box, back, image is not null ? size : null, errors);
            Walk(template, child, childPath, behind, box.Size, errors);
            if (Component(child, "Image") is { } ci && Enabled(child, "Image") && (child["active"]?.GetValue<bool>() ?? true)) drawn.Add((box, ci));
        }
    }

    private static void CheckLabel(string template, string path, JsonObject label, Box box, Vector4 back, Vector2? slot, List<string> errors)
    {
        var f = label["fields"] as JsonObject;
        var text = Colour(f?["m_Color"]?.GetValue<string>() ?? "#ffffffff");
        if (text is null || text.Value.W <= 0.01f) return;
        var size = f?["m_FontSize"]?.GetValue<float>() ?? 28f;
        var drawn = Blend(text.Value, back);
        var ratio = Ratio(drawn, back);
        var need = size >= LargeFontSize ? Large : Normal;
        if (ratio < need)
            errors.Add(string.Create(CultureInfo.InvariantCulture,
                $"{template}: {path}: text {Hex(text.Value)} over {Hex(back)} has contrast {ratio:F2}:1, below {need}:1 (font size {size})"));
        // A text inside a slot (a parent drawn as an image) keeps clear of its edges.
        if (slot is not { } s || !box.CentreInside(s) || box.Stretched) return;
        if (box.Min.X < Margin - 0.01f || box.Min.Y < Margin - 0.01f || box.Max.X > s.X - Margin + 0.01f || box.Max.Y > s.Y - Margin + 0.01f)
            errors.Add(string.Create(CultureInfo.InvariantCulture,
                $"{template}: {path}: text box ({box.Min.X:F0},{box.Min.Y:F0})-({box.Max.X:F0},{box.Max.Y:F0}) leaves less than {Margin} units inside its {s.X:F0}x{s.Y:F0} slot"));
    }

    /// <summary>A node's rectangle in its parent's units, origin at the parent's bottom-left.</summary>
    private readonly record struct Box(Vector2 Min, Vector2 Max, bool Stretched)
    {
        public Vector2 Size => Max - Min;
        public bool Contains(Box b) => Min.X <= b.Min.X + 0.01f && Min.Y <= b.Min.Y + 0.01f && Max.X >= b.Max.X - 0.01f && Max.Y >= b.Max.Y - 0.01f;
        public bool Outside(Vector2 parent) => Max.X <= 0.01f || Max.Y <= 0.01f || Min.X >= parent.X - 0.01f || Min.Y >= parent.Y - 0.01f;
        public bool CentreInside(Vector2 parent)
        {
            var c = (Min + Max) / 2;
            return c.X > 0 && c.Y > 0 && c.X < parent.X && c.Y < parent.Y;
        }
    }

    private static Box BoxOf(JsonObject? rect, Vector2 parent)
    {
        var aMin = rect is null ? new Vector2(0.5f) : Vec(rect, "m_AnchorMin", new Vector2(0.5f));
        var aMax = rect is null ? new Vector2(0.5f) : Vec(rect, "m_AnchorMax", new Vector2(0.5f));
        var pivot = rect is null ? new Vector2(0.5f) : Vec(rect, "m_Pivot", new Vector2(0.5f));
        var delta = rect is null ? new Vector2(100) : Vec(rect, "m_SizeDelta", new Vector2(100));
        var pos = rect is null ? Vector2.Zero : Vec(rect, "m_AnchoredPosition", Vector2.Zero);
        var size = (aMax - aMin) * parent + delta;
        var pivotAt = Vector2.Lerp(aMin * parent, aMax * parent, pivot) + pos;
        var min = pivotAt - pivot * size;
        return new Box(min, min + size, aMin != aMax);
    }

    /// <summary>The colour behind children once this image is drawn; null when it is a picture whose colours are unknown.</summary>
    private static Vector4? Over(JsonObject image, Vector4? behind)
    {
        var f = image["fields"] as JsonObject;
        var sprite = f?["m_Sprite"]?["asset"]?.GetValue<string>();
        if (sprite is not null && !TintedSprites.Contains(Path.GetFileName(sprite))) return behind is null ? null : behind;
        var c = Colour(f?["m_Color"]?.GetValue<string>() ?? "#ffffffff");
        if (c is null) return behind;
        if (behind is null) return c.Value.W >= 0.99f ? c : null;
        return Blend(c.Value, behind.Value);
    }

    private static Vector4 Blend(Vector4 top, Vector4 under)
    {
        var a = top.W;
        return new Vector4(top.X * a + under.X * (1 - a), top.Y * a + under.Y * (1 - a), top.Z * a + under.Z * (1 - a), 1f);
    }

    /// <summary>The contrast ratio of two opaque colours (relative luminance, sRGB).</summary>
    public static double Ratio(Vector4 a, Vector4 b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Vector4 c) => 0.2126 * Linear(c.X) + 0.7152 * Linear(c.Y) + 0.0722 * Linear(c.Z);

    private static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>"#rrggbb" or "#rrggbbaa"; null for anything else.</summary>
    public static Vector4? Colour(string s)
    {
        if (s.Length is not (7 or 9) || s[0] != '#') return null;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return null;
        if (s.Length == 7) v = (v << 8) | 0xFF;
        return new Vector4((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    private static string Hex(Vector4 c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(c.X * 255):x2}{(int)MathF.Round(c.Y * 255):x2}{(int)MathF.Round(c.Z * 255):x2}");

    private static string Name(JsonObject node) => node["name"]?.GetValue<string>() ?? "?";

    private static JsonObject? Component(JsonObject node, string type) =>
        (node["components"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => c["type"]?.GetValue<string>() == type);

    private static bool Enabled(JsonObject node, string type) => Component(node, type)?["enabled"]?.GetValue<bool>() ?? true;

    private static Vector2 Vec(JsonObject component, string field, Vector2 fallback) =>
        component["fields"]?[field] is JsonArray { Count: 2 } a ? new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>()) : fallback;
}

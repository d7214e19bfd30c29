using Engine.Effects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.UI;
using RL = Raylib_cs.Raylib;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// The flash a dropped piece plays before it flies to the bag, over the shipped pictures of every item: white added
/// at full strength turned a coin into a plain white disc.
/// </summary>
public sealed class DropFlashLookTests
{
    private static readonly Lazy<DataTableManager> s_tables = new(() =>
        TableContent.Load(TableContent.WriteFiles(TableContent.ReadSources(Path.Combine(TestHost.RepoContent, "tables"))), contentCheck: true));

    [Fact]
    public void The_drop_flash_brightens_every_item_picture_and_keeps_it()
    {
        var tables = s_tables.Value;
        var row = tables.Sys_DisplayData!.Get(UIAnimDrops.HighlightColor, log: false);
        Assert.NotNull(row);
        var look = ActorChangeColorComp.LookOf(row);
        var icons = tables.Sys_ItemId!.GetList().SelectMany(i => new[] { i.IconId, i.DropIconId }).Where(id => id >= 1).Distinct()
            .Select(id => tables.Sys_Icon!.Get(id, log: false)).OfType<Sys_IconEntity>()
            .Where(i => !string.IsNullOrEmpty(i.WorldSprite)).Select(i => (i.WorldAtlas, i.WorldSprite)).Distinct().ToList();
        Assert.NotEmpty(icons);
        var washed = new List<string>();
        foreach (var (atlas, sprite) in icons)
        {
            var path = Path.Combine(TestHost.RepoContent, "ui", "Atlas", atlas, sprite + ".png");
            Assert.True(File.Exists(path), $"no picture {path}");
            var before = Opaque(path);
            var after = before.Select(c => Shade(c, look)).ToList();
            // A piece washed plain white has no range of colour left. Light parts may whiten (metal, a bone): the
            // picture as a whole keeps at least a third of its own range.
            var (spread0, spread1) = (Spread(before), Spread(after));
            if (spread1 < spread0 / 3f) washed.Add($"{sprite}: colour range {spread0:F2} -> {spread1:F2}");
        }
        Assert.True(washed.Count == 0, $"row {row.Id} ({row.Color}, type {row.ColorType}, value {row.ColorValue}) washes out: " + string.Join("; ", washed));
    }

    private static List<(float R, float G, float B)> Opaque(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} does not decode");
            var pixels = new List<(float, float, float)>();
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    if (c.A >= 128) pixels.Add((c.R / 255f, c.G / 255f, c.B / 255f));
                }
            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // The widest range any one channel spans over the picture.
    private static float Spread(List<(float R, float G, float B)> px) =>
        Math.Max(px.Max(c => c.R) - px.Min(c => c.R), Math.Max(px.Max(c => c.G) - px.Min(c => c.G), px.Max(c => c.B) - px.Min(c => c.B)));

    /// <summary>What the colour shader draws of a texel under a look (no hue turn): value and saturation shifted, grey mixed, then the colour by its type.</summary>
    private static (float R, float G, float B) Shade((float R, float G, float B) c, ColorLook look)
    {
        var max = Math.Max(c.R, Math.Max(c.G, c.B));
        var min = Math.Min(c.R, Math.Min(c.G, c.B));
        var d = max - min;
        var h = d <= 0f ? 0f : max == c.R ? (c.G - c.B) / d / 6f : max == c.G ? ((c.B - c.R) / d + 2f) / 6f : ((c.R - c.G) / d + 4f) / 6f;
        h -= MathF.Floor(h);
        var s = Math.Clamp((max <= 0f ? 0f : d / max) + look.Saturation, 0f, 1f);
        var v = Math.Clamp(max + look.Value, 0f, 1f);
        float Channel(float n)
        {
            var k = (n + h * 6f) % 6f;
            return v - v * s * Math.Clamp(Math.Min(k, 4f - k), 0f, 1f);
        }
        var (r, g, b) = (Channel(5f), Channel(3f), Channel(1f));
        var grey = 0.299f * r + 0.587f * g + 0.114f * b;
        var t = Math.Clamp(look.GrayScale, 0f, 1f);
        (r, g, b) = (grey + (r - grey) * t, grey + (g - grey) * t, grey + (b - grey) * t);
        var (cr, cg, cb, ca) = (look.Color.R / 255f, look.Color.G / 255f, look.Color.B / 255f, look.Color.A / 255f);
        return look.ColorType switch
        {
            ColorTypes.Multiply => (r * cr, g * cg, b * cb),
            ColorTypes.Flash => (r + (cr - r) * ca, g + (cg - g) * ca, b + (cb - b) * ca),
            ColorTypes.Add => (Math.Min(1f, r + cr * ca), Math.Min(1f, g + cg * ca), Math.Min(1f, b + cb * ca)),
            _ => (r, g, b),
        };
    }
}

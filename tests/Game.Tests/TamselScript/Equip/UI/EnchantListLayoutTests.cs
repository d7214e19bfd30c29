using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.TamselScript.UI;
using TamselFramework;
using TamselScript.Equip;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>The worn rows on the shipped Enchantments form, at the window sizes players use.</summary>
public sealed class EnchantListLayoutTests
{
    // The "Passive" title sat under the active row's cards, so the list read as one "Active" group of seven slots.
    // Each group's title stands clear above its own row and below the row before it; the rows end above the filters.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    public void Each_worn_row_has_its_title_above_it_clear_of_every_card(int width, int height)
    {
        using var c = new ContentForms(width, height);
        EnchantService.ResetInstance();
        GameEntry.CurrLanguage.Value = Language.English;
        var form = c.UI.OpenFormOfType<FormEnchantmentList>()!;
        c.Step(3);
        var view = form._equipEnchants!;
        RectF Box(Transform t) => ((RectTransform)t).WorldBounds;
        var active = view._anchors.Select(Box).ToList();
        var passive = view._passiveAnchors.Select(Box).ToList();
        var slots = active.Concat(passive).Concat(view._slotLocks.Select(s => Box(s.Transform))).ToList();
        foreach (var (title, row, before) in new[] { ("ActTitle", active, (List<RectF>?)null), ("PasTitle", passive, active) })
        {
            var box = Box(view.Transform.Find(title)!);
            foreach (var slot in slots) Assert.False(box.Overlaps(slot), $"{width}x{height}: {title} {box} lies under the slot {slot}");
            // Up is +Y in world bounds: the title's foot is above its row's top, its head below the row before.
            Assert.True(box.Y >= row.Max(r => r.YMax) - 0.5f, $"{width}x{height}: {title} {box} is not above its row (top {row.Max(r => r.YMax)})");
            if (before is not null) Assert.True(box.YMax <= before.Min(r => r.Y) + 0.5f, $"{width}x{height}: {title} {box} reaches into the row above");
        }
        var filters = Box(form._filterAll!.Transform);
        Assert.True(passive.Min(r => r.Y) >= filters.YMax - 0.5f, $"{width}x{height}: the passive row reaches the filter tabs {filters}");
        EnchantService.ResetInstance();
    }
}

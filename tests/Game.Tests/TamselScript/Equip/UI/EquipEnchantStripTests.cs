using Engine.Rendering;
using Engine.UI;
using Game.Tests.TamselScript.UI;
using TamselFramework;
using TamselScript.Equip;
using TamselScript.UI;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>The worn enchantments' two strips under the hero's stats on the shipped form.</summary>
public sealed class EquipEnchantStripTests
{
    // A hero with nothing enchanted showed two blank dark boxes: each strip names its group while it holds no card,
    // in the player's language and inside the strip, and gives the room back to the cards once one is worn.
    [Theory]
    [InlineData(Language.Deutsch, "Aktiv", "Passiv")]
    [InlineData(Language.Thai, "แอกทีฟ", "พาสซีฟ")]
    [InlineData(Language.English, "Active", "Passive")]
    public void An_empty_strip_names_its_group_until_a_card_fills_it(Language language, string active, string passive)
    {
        using var c = new ContentForms(960, 1280);
        EnchantService.ResetInstance();
        GameEntry.CurrLanguage.Value = language;
        var form = c.UI.OpenFormOfType<FormRoleInfo>()!;
        c.Step(3);
        foreach (var (strip, name) in new[] { (form._activeEnchants!, active), (form._passiveEnchants!, passive) })
        {
            var box = ((RectTransform)strip.Transform).WorldBounds;
            var drawn = c.Host.Recorder.LastFrame.Where(cmd => cmd.Kind == RenderCommandKind.Text && box.Contains(new System.Numerics.Vector2(cmd.Dest.Center.X, c.Host.Recorder.Height - cmd.Dest.Center.Y)))
                .Select(cmd => cmd.DrawnText.ToString()).ToList();
            Assert.True(drawn.Contains(name), $"the {name} strip {box} draws [{string.Join(", ", drawn)}]");
            var caption = strip._emptyCaption!.GetComponent<Label>()!;
            Assert.True(caption.PreferredWidth <= ((RectTransform)caption.Transform).Rect.Width + 0.5f, $"'{caption.Text}' is wider than its strip");
        }

        EnchantService.Instance.ActiveEnchants[61] = new EnchantData(61, 61);
        c.Step(2);
        Assert.False(form._activeEnchants!._emptyCaption!.ActiveInHierarchy);
        Assert.True(form._activeEnchants._enchants[0].SceneObject.ActiveSelf);
        Assert.True(form._passiveEnchants!._emptyCaption!.ActiveInHierarchy);
        EnchantService.Instance.ActiveEnchants.Remove(61);
        c.Step(2);
        Assert.True(form._activeEnchants._emptyCaption.ActiveInHierarchy);
        EnchantService.ResetInstance();
    }
}

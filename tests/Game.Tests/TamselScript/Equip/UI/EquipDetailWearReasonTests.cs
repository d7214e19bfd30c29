/*
 * Starts the game's hub with the equipment feature still locked, opens the detail form on a newly
 * made piece and checks that its grey wear button comes with a readable reason. One form stays
 * open while language and window size change under it, so each pass tests how the open form
 * follows both. Every pass steps the host before it measures, because text and boxes are read from
 * the laid-out frame.
 */
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.UI;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>The shipped equipment detail on the real first map: a wear that cannot work now says why on the form.</summary>
public sealed class EquipDetailWearReasonTests
{
    [Fact]
    public async Task Before_equipment_unlocks_the_grey_wear_button_shows_its_reason_under_it_readable_and_clear_of_the_buttons()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        // Precondition: with the feature unlocked, the lock text expected below would not be the
        // right reason.
        Assert.False(GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableEquipEntry));
        var equips = RoleEquipService.Instance;
        var piece = equips.CreateRandomEquip(GameEntry.DataTable!.Equip_Create!.GetList().First().Id, 0, 0, false)!;
        equips.AddEquips([piece]);
        var form = GameEntry.UI!.OpenFormOfType<FormEquipment>(piece.Uid)!;
        host.Step(10);
        var reason = form._wearReason!;
        var wear = form._btnWear!;
        try
        {
            foreach (var language in new[] { Language.Japanese, Language.Deutsch, Language.English })
            {
                GameEntry.SetLanguage(language);
                foreach (var (w, h) in new[] { (1280, 720), (540, 960), (600, 1000) })
                {
                    host.Host.Recorder.Width = w;
                    host.Host.Recorder.Height = h;
                    // The new size reaches the boxes and the recorded frame only through stepping,
                    // so measuring before this would read the previous window's layout.
                    host.Step(3);
                    var where = $"{language} {w}x{h}";
                    Assert.True(wear.Grayed, where + ": the wear button is not grey");
                    Assert.True(reason.SceneObject.ActiveInHierarchy, where + ": no reason is shown");
                    Assert.Equal(UIExtension.GetString(FormEquipDetailVM.EquipmentLockedTextId), reason.Text);
                    // The reason, the buttons and the piece's lines.
                    foreach (var label in form.SceneObject.GetComponentsInChildren<Label>().Where(l => l.Text.Length > 0))
                        HubScreen.ReadableInItsBox(label, where);
                    Assert.True(reason.FitToBox);
                    var box = reason.RectTransform!.WorldBounds;
                    // Only buttons that are showing count; a hidden one may share the reason's
                    // space.
                    foreach (var button in new[] { wear, form._btnCompare!, form._btnSplit! }.Where(b => b.SceneObject.ActiveInHierarchy))
                        Assert.False(((RectTransform)button.Transform).WorldBounds.Overlaps(box), $"{where}: the reason runs under {button.SceneObject.Name}");
                    // A command may carry just the start of the reason, so a prefix is enough. A
                    // command without text becomes "\0", which an ordinal comparison does not find
                    // at the start of the reason.
                    Assert.Contains(host.Host.Recorder.LastFrame, c => c.Kind == RenderCommandKind.Text && reason.Text.StartsWith(c.Text ?? "\0", StringComparison.Ordinal));
                }
            }
        }
        finally
        {
            // The language is process-wide: leave English for the next test.
            GameEntry.SetLanguage(Language.English);
            form.Close();
        }
    }
}

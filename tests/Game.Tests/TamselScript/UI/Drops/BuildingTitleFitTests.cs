using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Drops;

/// <summary>A building's name on its roof plate reads whole in every language.</summary>
public sealed class BuildingTitleFitTests
{
    // The hub's building names: the waystones, the tool house, the world map, the healer's hut and its plot, the hero stone, the transfer tower.
    private static readonly int[] Names = [1501, 1502, 1503, 1504, 1506, 1507, 1508, 1509, 1510];

    [Fact]
    public void Every_building_name_fits_its_plate_without_losing_a_line()
    {
        using var forms = new ContentForms();
        var drops = Assert.IsType<FormDrops>(forms.UI.OpenFormByName(nameof(FormDrops)));
        forms.Step(2);
        var template = drops.UIBuildingTitle!;
        template.SetActive(true);
        var label = template.GetComponent<UIBuildingTitle>()!.levelTitle!;
        var box = label.RectTransform!;
        var lost = new List<string>();
        foreach (var language in Enum.GetValues<Language>().Where(l => l != Language.MaxCount))
        {
            GameEntry.CurrLanguage.Value = language;
            foreach (var id in Names)
            {
                label.Text = UIExtension.GetString(id);
                forms.Step();
                // Wrapped lines below the plate are not drawn.
                if (label.PreferredHeight > box.Height + 0.5f) lost.Add($"{language} {id} '{label.Text}' ({label.LineCount} lines at {label.DrawnSize})");
            }
        }
        Assert.True(lost.Count == 0, "cut off: " + string.Join("; ", lost));
    }
}

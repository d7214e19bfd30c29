/*
 * Opens the level entrance form at three window shapes, with the canvas fitted by UIAdaptive, and
 * checks by world rectangles that neither the list nor a shown card overlaps the power text.
 */
using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The roguelike levels' list starts under the team's power line: no level card is drawn over it.</summary>
public sealed class PlayEntranceLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 768, 1024 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_first_level_card_stands_under_the_team_power_line(int width, int height)
    {
        using var forms = new ContentForms(width, height);
        forms.Root.SceneObject.AddComponent<global::TamselFramework.UIAdaptive>();
        var form = forms.UI.OpenFormOfType<FormDunPlayEnter>(null)!;
        forms.Step(3);
        // Bounds are read only after the steps, so that the adapted layout is the one measured.
        var power = form.TxtFightNumsShow!.RectTransform!.WorldBounds;
        var list = ((RectTransform)form.dungeonEntranceResScroller!.Transform).WorldBounds;
        var cards = form.LevelCells.Select(c => ((RectTransform)c.Transform).WorldBounds).ToList();
        // Without this guard, an empty list would let the card check below pass with nothing
        // compared.
        Assert.True(cards.Count > 0, $"{width}x{height}: no level card is shown in {list}");
        Assert.False(power.Overlaps(list), $"{width}x{height}: the list {list} reaches up into the power line {power}");
        Assert.DoesNotContain(cards, c => c.Overlaps(power));
    }
}

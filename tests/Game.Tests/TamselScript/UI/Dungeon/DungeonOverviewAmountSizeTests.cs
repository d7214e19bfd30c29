using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>
/// The dungeon overview's drop amounts read in every window the game is played in: a level's range ("655-675") shrank
/// to fit a square slot's corner and was drawn a few pixels tall in a landscape window.
/// </summary>
public sealed class DungeonOverviewAmountSizeTests
{
    // The longest amounts the overview shows: a range of gold, a count in thousands.
    private static readonly string[] Amounts = ["655-675", "1105"];

    // The shipped face's digits stand 0.524 of its letters' size: letters of 19.2 screen pixels draw them 10 pixels tall.
    private const float Floor = 19.2f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    public void Every_drop_amount_is_drawn_readable_inside_its_slot_left_of_the_enter_button(int width, int height)
    {
        using var forms = new ContentForms(width, height);
        // As the game's adaptive scaler: a window wider than the reference shape fits the canvas to its height.
        forms.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = width * 1280f > height * 720f ? 1f : 0f;
        var gather = forms.UI.OpenFormOfType<FormDungeonGather>()!;
        forms.Step(3);
        var font = new ShippedFaces();
        var small = new List<string>();
        Assert.NotEmpty(gather.Cards);
        foreach (var card in gather.Cards)
        {
            var enter = ((RectTransform)card._btnEnter!.Transform).WorldBounds;
            foreach (var slot in card._dungeonDropsItemComp)
            {
                var box = ((RectTransform)slot.Transform).WorldBounds;
                Assert.True(box.XMax <= enter.X, $"{width}x{height}: a drop slot of card {card.DungeonNameId} reaches under its enter button ({box} / {enter})");
                var label = slot._count!;
                label.Font = font;
                foreach (var amount in Amounts)
                {
                    label.Text = amount;
                    var pixels = label.DrawnSize * label.Canvas!.ScaleFactor;
                    if (pixels < Floor - 0.01f || label.LineCount > 1)
                        small.Add($"'{amount}' at {pixels:F1} px in {label.LineCount} lines (box {label.RectTransform!.Width:F0}, scale {label.Canvas.ScaleFactor:F2})");
                }
            }
        }
        Assert.True(small.Count == 0, $"{width}x{height}: " + string.Join("; ", small.Distinct()));
    }
}

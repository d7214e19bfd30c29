using System.Numerics;
using Engine.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>
/// A level row's "cleared" tag stays readable at phone sizes: small thin letters blur on the screen to well under
/// their nominal contrast, so the tag is bold and holds a nominal 7:1 against its row (4.5:1 once drawn).
/// </summary>
public sealed class ClearedTagContrastTests
{
    public static TheoryData<string, object?> Entrances => new()
    {
        { "FormDungeonType2Entrance_World", 2001 },
        { "FormDungeonType2Entrance", null },
        { "FormDungeonEntrance", null },
    };

    [Theory]
    [MemberData(nameof(Entrances))]
    public void The_cleared_tag_is_bold_and_stands_out_from_its_row(string form, object? userData)
    {
        using var forms = new ContentForms(540, 960);
        var opened = forms.UI.OpenFormByName(form, userData)!;
        forms.Step(3);
        var tags = opened.SceneObject.GetComponentsInChildren<Label>(true).Where(l => l.SceneObject.Name == "Clear" && l.Transform.Parent?.SceneObject.Name == "Cell").ToList();
        Assert.NotEmpty(tags);
        foreach (var tag in tags)
        {
            var row = tag.Transform.Parent!.SceneObject.GetComponent<Image>()!.Color;
            var ratio = ContentBuilder.ContrastCheck.Ratio(Of(tag.Color), Of(row));
            Assert.True(ratio >= 7.0, $"the cleared tag {tag.Color} on its row {row} holds {ratio:0.00}:1");
            Assert.Equal(FontStyle.Bold, tag.FontStyle);
        }
    }

    private static Vector4 Of(Engine.Rendering.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, 1f);
}

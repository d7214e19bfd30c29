/*
 * Checks which images of a form get FillWindow, the flag that lets a modal form's dim reach past
 * the column the forms are laid out in. Both forms are built from the same template and differ in
 * their id, name and group, so the contrast between them does not come from the layout. The test
 * opens both, steps the fixture, then reads the flags and casts a ray beside the column.
 */
using System.Numerics;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.UI;

public class FormDimTests
{
    // A form with a dim stretched over it, a card in the middle and a full panel drawn with a sprite-less colour but
    // inset from the edges.
    private const string DimmedForm = """
    { "name": "{NAME}",
      "components": [
        { "type": "RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] } },
        { "type": "Canvas" }, { "type": "CanvasGroup" }, { "type": "GraphicRaycaster" }, { "type": "ProbeForm" } ],
      "children": [
        { "name": "Backdrop", "components": [
          { "type": "RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] } },
          { "type": "Image", "fields": { "m_Color": "#0a0f1ab3" } } ] },
        { "name": "Inset", "components": [
          { "type": "RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [-40, -40] } },
          { "type": "Image", "fields": { "m_Color": "#1f2d4dff" } } ] },
        { "name": "Card", "components": [
          { "type": "RectTransform", "fields": { "m_SizeDelta": [300, 200] } }, { "type": "Image" } ] },
        { "name": "Title", "components": [
          { "type": "RectTransform", "fields": { "m_SizeDelta": [400, 60] } }, { "type": "Label" } ] } ] }
    """;

    private static FormFixture Fixture()
    {
        var f = new FormFixture([FormFixture.Form(70, "FormModal", group: 4), FormFixture.Form(3, "FormBaseLayer", group: 2)],
            width: 1280, height: 720);
        // At a height of 720 this limits the column to 0.75 × 720 = 540 pixels, leaving 740 of the
        // 1280 uncovered by it.
        f.Root.GetComponent<CanvasScaler>()!.MaxAspect = 0.75f;
        // The keys are copied first because the loop writes to the collection it walks.
        foreach (var path in f.Templates.Keys.ToList())
            f.Templates[path] = Template.FromJson(DimmedForm.Replace("{NAME}", FormName(path)));
        f.Step();
        return f;
    }

    private static string FormName(string path) => Path.GetFileNameWithoutExtension(path);

    private static Image Part(UIBase form, string name) => form.Transform.Find(name)!.SceneObject.GetComponent<Image>()!;

    [Fact]
    public void A_modal_forms_dim_covers_the_whole_window_and_a_base_forms_does_not()
    {
        using var f = Fixture();
        var hud = f.UI.OpenFormById(3)!;
        var modal = f.UI.OpenFormById(70)!;
        f.Step(2);

        Assert.True(Part(modal, "Backdrop").FillWindow);
        // Inset is stretched too, but its size delta of -40 keeps it off the edges; Card has a
        // fixed size. The base form's Backdrop matches the modal one and still stays unflagged.
        Assert.False(Part(modal, "Inset").FillWindow);
        Assert.False(Part(modal, "Card").FillWindow);
        Assert.False(Part(hud, "Backdrop").FillWindow);
        // Beside the 540-pixel column of a 1280 x 720 window a press lands on the modal form's dim.
        Assert.Same(Part(modal, "Backdrop"), Engine.UI.UISystem.Current.Raycast(new Vector2(40, 360)).Graphic);
    }
}

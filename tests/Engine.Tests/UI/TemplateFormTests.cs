/*
 * Checks that UI described as JSON or built in a scene can be copied with SceneObject.Instantiate,
 * and that the copies do not share state. The main test parses the Form text once into a template,
 * makes two overlapping copies under the scene root, and clicks at screen points to see which copy
 * reacts. The other tests cover copying through a nested component and the error for a badly typed
 * field.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace Engine.Tests.UI;

public class TemplateFormTests
{
    /// <summary>
    /// Positions are offsets from the centre of the parent, so on the test screen, centred at (360,
    /// 640), "Ok" lies at (360, 440) and tab "B" at (460, 640). Both toggles name the component id
    /// "group", which has to resolve inside each copy. The text over "Ok" is no raycast target,
    /// which leaves the click to the button beneath it.
    /// </summary>
    private const string Form = """
    {
      "name": "FormDemo",
      "components": [
        { "type": "RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] } },
        { "type": "Canvas", "fields": { "m_OverrideSorting": true, "m_SortingOrder": 110 } },
        { "type": "GraphicRaycaster" },
        { "type": "CanvasGroup" },
        { "type": "UIAnimator", "fields": {
            "m_DefaultState": "UI_birth",
            "m_Clips": [ { "Name": "UI_birth", "Curves": [ { "Property": "Alpha", "Keys": [[0, 0], [0.5, 1]] } ] } ],
            "m_States": [ { "Name": "UI_birth", "Clip": "UI_birth", "SpeedParameter": "speed" } ] } }
      ],
      "children": [
        { "name": "Ok", "components": [
            { "type": "RectTransform", "fields": { "m_SizeDelta": [200, 80], "m_AnchoredPosition": [0, -200] } },
            { "type": "Image", "fields": { "m_Color": "#e0a040ff" } },
            { "type": "Button" } ],
          "children": [ { "name": "Text", "components": [
            { "type": "RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] } },
            { "type": "Label", "fields": { "m_Text": "<b>OK</b>", "m_Alignment": "MiddleCenter", "m_RaycastTarget": false } } ] } ] },
        { "name": "Tabs", "id": "tabs", "components": [
            { "type": "RectTransform", "fields": { "m_SizeDelta": [400, 80] } },
            { "type": "ToggleGroup", "id": "group" } ],
          "children": [
            { "name": "A", "components": [
                { "type": "RectTransform", "fields": { "m_SizeDelta": [100, 80], "m_AnchoredPosition": [-100, 0] } },
                { "type": "Image" },
                { "type": "Toggle", "fields": { "m_IsOn": true, "m_Group": { "ref": "group" } } } ] },
            { "name": "B", "components": [
                { "type": "RectTransform", "fields": { "m_SizeDelta": [100, 80], "m_AnchoredPosition": [100, 0] } },
                { "type": "Image" },
                { "type": "Toggle", "fields": { "m_Group": { "ref": "group" } } } ] } ] }
      ]
    }
    """;

    [Fact]
    public void A_form_described_as_data_instantiates_into_independent_working_copies()
    {
        using var ui = new UITestScene();
        var template = Template.FromJson(Form);
        var first = SceneObject.Instantiate(template, ui.Root);
        var second = SceneObject.Instantiate(template, ui.Root);
        // Both copies fill the same area with the template's order of 110. Raising this one to 120
        // puts it in front, so it should receive the clicks below.
        second.GetComponent<Canvas>()!.SortingOrder = 120;
        var clicks = new List<string>();
        // Each listener records its own form's name, so the list shows both which copy was clicked
        // and how many times.
        first.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add("first"));
        second.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add("second"));

        // The opening clip runs on each copy from its default state.
        ui.Step(15);
        // The alpha curve rises from 0 to 1 over 0.5, so half opacity is expected midway, after
        // these 15 steps.
        Assert.Equal(0.5f, second.GetComponent<CanvasGroup>()!.Alpha, 1);

        ui.Click(new Vector2(360, 440));
        Assert.Equal(["second"], clicks);

        // The group references point into each copy: switching a tab of the front form leaves the other alone.
        ui.Click(new Vector2(460, 640));
        // Tab A starts on in both copies. Turning B on makes its group turn A off, and A in the
        // first copy stays on only if that copy has a group of its own.
        Assert.True(second.Transform.Find("Tabs/B")!.SceneObject.GetComponent<Toggle>()!.IsOn);
        Assert.False(second.Transform.Find("Tabs/A")!.SceneObject.GetComponent<Toggle>()!.IsOn);
        Assert.True(first.Transform.Find("Tabs/A")!.SceneObject.GetComponent<Toggle>()!.IsOn);
        // Compares by reference: the toggle must hold the very group component found in its own
        // form, not the template's or the other copy's.
        Assert.Same(second.Transform.Find("Tabs")!.SceneObject.GetComponent<ToggleGroup>(),
            second.Transform.Find("Tabs/B")!.SceneObject.GetComponent<Toggle>()!.Group);

        var labels = ui.Frame.Where(c => c.Kind == Engine.Rendering.RenderCommandKind.Text).Select(c => c.DrawnText.ToString()).ToList();
        // Two forms, each bold: the same number of overstruck copies per form, at least one each.
        var oks = labels.Count(t => t == "OK");
        // Bold text is drawn more than once with a slight shift, so each form gives at least two
        // "OK" commands and the pair at least four. The forms are alike, so the total must be
        // even.
        Assert.True(oks >= 4 && oks % 2 == 0, $"{oks} copies of OK");
    }

    [Fact]
    public void Instantiating_a_component_of_a_nested_object_returns_the_copy_of_that_component()
    {
        using var ui = new UITestScene();
        var panel = ui.Node("Panel");
        var cell = ui.Node("Cell", panel);
        var label = ui.Add<Label>(ui.Node("Text", cell));
        var image = ui.Add<Image>(cell);
        label.Text = "template";

        // Passing a component copies the whole object that holds it, children included, and
        // returns the matching component of the copy. The copy goes under the given parent, not
        // under "Panel", and keeps the plain name "Cell".
        var copy = SceneObject.Instantiate(image, ui.Root);

        Assert.NotSame(image, copy);
        Assert.Equal("Cell", copy.Name);
        Assert.Same(ui.Root, copy.Transform.Parent);
        Assert.Equal("template", copy.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_document_field_of_the_wrong_kind_is_a_clear_error()
    {
        // A pivot needs numbers, and the word "middle" is rejected while the JSON is being parsed,
        // before anything is instantiated. The message must name the field so that the author of a
        // form can find it.
        var e = Assert.Throws<DocumentException>(() => Template.FromJson("""
            { "name": "X", "components": [ { "type": "RectTransform", "fields": { "m_Pivot": "middle" } } ] }
            """));
        Assert.Contains("m_Pivot", e.Message);
    }
}

/*
 * Checks that UIMaterial.Parse reads the grayscale flag from JSON, with a missing flag counting as
 * false, and that it refuses bad input with an InvalidDataException.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class UIMaterialTests
{
    [Theory]
    [InlineData("""{ "grayscale": true }""", true)]
    [InlineData("""{ "grayscale": false }""", false)]
    [InlineData("""{ }""", false)]
    public void A_material_document_says_how_graphics_are_shaded(string json, bool grey)
    {
        var m = UIMaterial.Parse("Look", json);
        Assert.Equal(("Look", grey), (m.Name, m.Grayscale));
    }

    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ nope", "not valid JSON")]
    [InlineData("""{ "grayscale": "yes" }""", "must be true or false")]
    public void A_broken_material_document_is_refused_with_its_name_and_reason(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => UIMaterial.Parse("Look", json));
        // The name is not in the JSON, so the message has to take it from the argument.
        Assert.Contains("Look", e.Message);
        Assert.Contains(reason, e.Message);
    }
}

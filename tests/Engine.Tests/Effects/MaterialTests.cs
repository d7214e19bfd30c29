/*
 * Pins down how a JSON document becomes a Material and which documents are refused. Good values
 * are read back through the Shaders keys, faulty text must make Parse throw, and IsShaderDocument
 * sorts shader documents from other text. No host is created, so none of this depends on a running
 * engine.
 */
using Engine.Effects;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public class MaterialTests
{
    [Fact]
    public void AMaterialDocumentGivesShaderQueueAndValues()
    {
        // The names in the document, such as _Colora, must land on the same keys that the Shaders
        // members look up below.
        var m = Material.Parse("skin", """{"shader": "ColorGradation_HSV", "renderQueue": 2934, "floats": {"_GrayScale": 0.5}, "colors": {"_Colora": "#ff8000ff"}}""");
        Assert.Equal(Shaders.ColorGradation, m.Shader);
        Assert.Equal(2934, m.RenderQueue);
        Assert.Equal(0.5f, m.GetFloat(Shaders.GrayScale));
        Assert.Equal(new Color(255, 128, 0), m.GetColor(Shaders.Color));
        // The copy takes the queue along but must own its values: raising its grey scale to 1
        // leaves the source at 0.5.
        var copy = new Material(m);
        copy.SetFloat(Shaders.GrayScale, 1f);
        Assert.Equal(0.5f, m.GetFloat(Shaders.GrayScale));
        Assert.Equal(2934, copy.RenderQueue);
    }

    /// <summary>
    /// Each row pairs one fault with a piece of the message it must give. Some are well-formed JSON
    /// with a bad value: 3000.5 is a number but not whole, and 1e999 is too large for a finite one.
    /// </summary>
    [Theory]
    [InlineData("""{"shader": ""}""", "shader name")]
    [InlineData("""{"shader": "X", "extra": 1}""", "unknown field \"extra\"")]
    [InlineData("""{"shader": "X", "renderQueue": 3000.5}""", "whole number")]
    [InlineData("""{"shader": "X", "renderQueue": 99999}""", "whole number")]
    [InlineData("""{"shader": "X", "floats": {"_Value": "high"}}""", "finite number")]
    [InlineData("""{"shader": "X", "floats": {"_Value": 1e999}}""", "finite number")]
    [InlineData("""{"shader": "X", "colors": {"_Colora": "red"}}""", "hex colour")]
    [InlineData("""{"shader": "X", "colors": []}""", "not an object")]
    [InlineData("""{"shader": """, "not valid JSON")]
    [InlineData("""{"shader": "X", "shader": "Y"}""", "not valid JSON")]
    [InlineData("""{"shader": "X", "floats": {"": 1}}""", "has no name")]
    [InlineData("""{"shader": "X", "colors": {"": "#ffffff"}}""", "has no name")]
    public void BadMaterialDocumentsAreRefusedWithTheFault(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => Material.Parse(System.Text.Encoding.UTF8.GetBytes(json)));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Text that is not JSON gives false here, where Parse would throw.
    /// </summary>
    [Theory]
    [InlineData("""{"shader": "X"}""", true)]
    [InlineData("""{"grayscale": true}""", false)]
    [InlineData("""not json""", false)]
    public void OnlyDocumentsThatNameAShaderAreWorldMaterials(string json, bool world)
    {
        Assert.Equal(world, Material.IsShaderDocument(json));
    }
}

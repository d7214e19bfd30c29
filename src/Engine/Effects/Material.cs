using Engine.Assets;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A shader by name plus its values, shared by every renderer that uses it. Per-object values go in a
/// <see cref="MaterialPropertyBlock"/> on the renderer instead of a copy of the material.
/// </summary>
public sealed class Material : Asset
{
    public Material(string shader)
    {
        Shader = shader;
        Name = shader;
    }

    /// <summary>A copy of <paramref name="source"/> with its own values.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        Properties.CopyFrom(source.Properties);
    }

    /// <summary>The shader's name; the graphics backend knows the programs by name (see <see cref="Shaders"/>).</summary>
    public string Shader { get; }

    /// <summary>Draw order between materials of one sorting slot: a lower queue draws first.</summary>
    public int RenderQueue { get; set; } = 2000;

    public ShaderPropertySet Properties { get; } = new();

    /// <summary>The texture the shader samples instead of the sprite's (a line's frames).</summary>
    public ITexture? MainTexture
    {
        get => Properties.GetTexture(Shaders.MainTex);
        set => Properties.SetTexture(Shaders.MainTex, value);
    }

    public void SetFloat(string name, float v) => Properties.SetFloat(name, v);
    public void SetInt(string name, int v) => Properties.SetInt(name, v);
    public void SetColor(string name, Color c) => Properties.SetColor(name, c);
    public void SetTexture(string name, ITexture? t) => Properties.SetTexture(name, t);
    public float GetFloat(string name) => Properties.GetFloat(name);
    public int GetInt(string name) => Properties.GetInt(name);
    public Color GetColor(string name) => Properties.GetColor(name);
}

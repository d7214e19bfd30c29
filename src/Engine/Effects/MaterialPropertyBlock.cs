/*
 * Forwards its typed reads and writes to one ShaderPropertySet, which does the name lookup and
 * change counting; vectors, custom fallbacks and access by index are reached through Properties.
 */
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>Values one renderer lays over its shared material's (a flash, an outline) without copying the material.</summary>
public sealed class MaterialPropertyBlock
{
    public ShaderPropertySet Properties { get; } = new();

    /// <summary>
    /// Once a name is stored only Clear makes this true again; a texture set to null still counts
    /// as an entry.
    /// </summary>
    public bool IsEmpty => Properties.Count == 0;

    public void SetFloat(string name, float v) => Properties.SetFloat(name, v);
    public void SetInt(string name, int v) => Properties.SetInt(name, v);
    public void SetColor(string name, Color c) => Properties.SetColor(name, c);
    public void SetTexture(string name, ITexture? t) => Properties.SetTexture(name, t);
    public float GetFloat(string name) => Properties.GetFloat(name);
    public int GetInt(string name) => Properties.GetInt(name);
    public Color GetColor(string name) => Properties.GetColor(name);
    public void Clear() => Properties.Clear();
}

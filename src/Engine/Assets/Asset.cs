namespace Engine.Assets;

/// <summary>Base of loadable content (sprites, templates, text, settings). Shared by reference, never cloned.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";
    /// <summary>The full asset path it was loaded from ("" for assets made in code).</summary>
    public string AssetPath { get; set; } = "";
    public override string ToString() => $"{Name} ({GetType().Name})";
}

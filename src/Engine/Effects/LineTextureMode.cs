namespace Engine.Effects;

/// <summary>How a line's texture runs along it: once over the whole length, or repeated every width.</summary>
public enum LineTextureMode
{
    Stretch,
    Tile,
}

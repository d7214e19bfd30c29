namespace Engine.Effects;

/// <summary>How the colour shader applies its colour.</summary>
public static class ColorTypes
{
    /// <summary>The colour is ignored.</summary>
    public const int None = -1;
    /// <summary>Multiplies (a tint).</summary>
    public const int Multiply = 0;
    /// <summary>Mixes toward the colour by its alpha (a flash: alpha 1 paints the sprite in the colour).</summary>
    public const int Flash = 1;
    /// <summary>Adds the colour times its alpha (a glow).</summary>
    public const int Add = 2;
}

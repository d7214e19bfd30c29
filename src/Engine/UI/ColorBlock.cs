/*
 * Groups per-state tints as a mutable value type: changing a copy leaves the source alone, and a
 * zeroed instance has a multiplier of 0, so start from Default.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The tints of a selectable's target graphic in each state.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    public float ColorMultiplier;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        PressedColor = new Color(200, 200, 200),
        SelectedColor = Color.White,
        DisabledColor = new Color(200, 200, 200, 128),
        ColorMultiplier = 1f,
    };
}

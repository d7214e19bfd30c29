namespace Engine.Input;

/// <summary>
/// The definition of one named virtual axis (and the button of the same name). Button axes move toward their
/// target at <see cref="Sensitivity"/> units per second and fall back to 0 at <see cref="Gravity"/>; pointer and
/// wheel axes are this frame's movement scaled by <see cref="Sensitivity"/>.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name, InputAxisKind kind = InputAxisKind.Buttons)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An input axis needs a name.", nameof(name));
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public InputAxisKind Kind { get; }
    public InputBinding[] Positive { get; init; } = [];
    public InputBinding[] Negative { get; init; } = [];

    /// <summary>Units per second a button axis falls back to 0 when nothing is held.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Units per second toward the target for button axes; the scale of pointer and wheel axes.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Pressing the opposite direction starts from 0 instead of gliding back through it.</summary>
    public bool Snap { get; init; } = true;

    public bool Invert { get; init; }
}

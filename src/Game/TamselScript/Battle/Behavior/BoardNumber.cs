namespace TamselScript.Battle;

/// <summary>
/// A number a leaf keeps on its tree's board in a box of its own, written in place: a float stored as itself is boxed
/// anew on each write. Equal by value, as the number it holds.
/// </summary>
public sealed record BoardNumber
{
    public float Value;
}

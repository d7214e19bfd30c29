/*
 * Keeps four whole-number insets and sums opposite sides, giving the space the padding takes along
 * each axis.
 */
namespace Engine.UI;

/// <summary>Padding inside a rectangle, in canvas units.</summary>
public struct RectOffset
{
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    /// <summary>
    /// Left 10 and Right 5 take 15 units off the width.
    /// </summary>
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;

    public override readonly string ToString() => $"(l {Left}, r {Right}, t {Top}, b {Bottom})";
}

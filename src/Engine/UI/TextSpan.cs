namespace Engine.UI;

/// <summary>A stretch of the source string in one style, or a line break.</summary>
internal struct TextSpan
{
    public int Start;
    public int Length;
    public int Style;
    public bool LineBreak;
}

using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a stretch of text is drawn.</summary>
public readonly record struct TextStyle(float Size, Color Color, bool HasColor, bool Bold, bool Italic);

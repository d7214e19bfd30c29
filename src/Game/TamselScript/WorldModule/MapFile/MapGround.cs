namespace TamselScript.WorldModule;

/// <summary>One kind of ground of a map's land: the glyph that stands for it in the rows, its colour and whether it can be walked.</summary>
public sealed record MapGround(char Glyph, string Kind, string Color, bool Walkable);

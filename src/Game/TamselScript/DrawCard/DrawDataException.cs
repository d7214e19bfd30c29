namespace TamselScript.DrawCard;

/// <summary>The draw tables lack what a board or a pick needs (a row, a pool, a weight entry).</summary>
public sealed class DrawDataException(string message) : Exception(message);

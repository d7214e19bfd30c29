namespace Main;

/// <summary>
/// Marks a service slot or hook that may stay empty in the running game, with the reason; the start-up seam
/// check passes it over.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = false)]
public sealed class OptionalSeamAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}

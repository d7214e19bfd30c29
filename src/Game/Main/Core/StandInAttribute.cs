namespace Main;

/// <summary>
/// Marks a class or a lambda as the stand-in of a service slot or hook: what the slot holds until the
/// composition root gives it the real service. The start-up seam check reports every slot still holding one.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, Inherited = false)]
public sealed class StandInAttribute : Attribute;

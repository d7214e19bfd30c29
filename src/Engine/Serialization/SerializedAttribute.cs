namespace Engine.Serialization;

/// <summary>Marks a non-public field as part of a component's saved state (public fields are saved anyway).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Keeps a public field out of a component's saved state.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute { }

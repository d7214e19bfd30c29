using Engine.Objects;

namespace Engine.Serialization;

/// <summary>Finds component types by full name or, when unambiguous, by short name, across loaded assemblies.</summary>
public static class ComponentTypes
{
    private static readonly TypeIndex s_index = new(typeof(Component));

    public static Type? Find(string name)
    {
        var type = s_index.Find(name, out var ambiguous);
        if (ambiguous) throw new DocumentException($"component type name \"{name}\" is ambiguous; use its full name");
        return type;
    }
}

namespace TamselScript.ServerModule;

/// <summary>The type tables of the schema codec.</summary>
public static class Util
{
    private static readonly HashSet<string> s_simpleTypes = ["uInt32", "sInt32", "int32", "uInt64", "sInt64", "float", "double"];

    /// <summary>True for the packable type names (numbers); the 64-bit names count but have no value encoding.</summary>
    public static bool isSimpleType(string type) => s_simpleTypes.Contains(type);

    /// <summary>The wire type of a type name: 0 varint, 1 eight bytes, 2 length-prefixed, 5 four bytes.</summary>
    public static int wireType(string type) => type switch
    {
        "uInt32" or "sInt32" or "int32" => 0,
        "double" => 1,
        "string" => 2,
        "float" => 5,
        _ => 2,
    };
}

using System.Numerics;

namespace Main;

/// <summary>
/// General parameter record passed with events and progress callbacks. Taken from the class-object pool,
/// reset, filled, and given back by its owner; a handler that needs a value later copies it out.
/// </summary>
public sealed class BaseParams
{
    public int Int1, Int2, Int3, Int4, Int5;
    public ulong ULong1, ULong2, ULong3, ULong4, ULong5;
    public float Float1, Float2, Float3, Float4, Float5;
    public string? String1, String2, String3, String4, String5;
    public Vector3 Vector;

    public void Reset()
    {
        Int1 = Int2 = Int3 = Int4 = Int5 = 0;
        ULong1 = ULong2 = ULong3 = ULong4 = ULong5 = 0;
        Float1 = Float2 = Float3 = Float4 = Float5 = 0;
        String1 = String2 = String3 = String4 = String5 = null;
        Vector = Vector3.Zero;
    }
}

namespace TamselScript.Data;

/// <summary>A target selection condition of a skill level or of one of its buffs; all zero means none.</summary>
public struct SelectConditionStruct : IEquatable<SelectConditionStruct>
{
    public int Type;
    public float Param1;
    public int Param2;

    public SelectConditionStruct(int type, float param1, int param2)
    {
        Type = type;
        Param1 = param1;
        Param2 = param2;
    }

    public readonly bool IsNone => Type == 0 && Param1 == 0f && Param2 == 0;

    public readonly bool Equals(SelectConditionStruct other) => Type == other.Type && Param1.Equals(other.Param1) && Param2 == other.Param2;
    public override readonly bool Equals(object? obj) => obj is SelectConditionStruct o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Type, Param1, Param2);
    public override readonly string ToString() => $"({Type}, {Param1}, {Param2})";
}

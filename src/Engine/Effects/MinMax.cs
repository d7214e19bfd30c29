namespace Engine.Effects;

/// <summary>A value picked between two bounds (equal bounds give a constant).</summary>
public record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant) { }

    public readonly float Lerp(float t) => Min + (Max - Min) * t;

    public static implicit operator MinMax(float constant) => new(constant);
}

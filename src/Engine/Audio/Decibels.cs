namespace Engine.Audio;

/// <summary>Conversions between linear gain (0..1 and above) and decibels, with -80 dB standing for silence.</summary>
public static class Decibels
{
    public const float Silence = -80f;
    public const float Max = 20f;

    /// <summary>Linear gain of a level in decibels; -80 dB or less (and NaN) is silence.</summary>
    public static float ToGain(float db) => float.IsNaN(db) || db <= Silence ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>20 × log10(gain): 0 gives negative infinity.</summary>
    public static float FromGain(float gain) => (float)(20.0 * Math.Log10(gain));
}

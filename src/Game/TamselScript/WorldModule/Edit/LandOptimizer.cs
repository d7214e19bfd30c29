using Engine.Objects;

namespace TamselScript.WorldModule.Edit;

/// <summary>An editing aid of the land's shapes; in the game it only keeps the last threshold asked for.</summary>
public sealed class LandOptimizer : Behaviour
{
    public float Threshold { get; private set; }
    public float Saved { get; private set; }

    /// <summary>Takes a new threshold; what an earlier pass saved no longer holds.</summary>
    public void Optimize(float threshold)
    {
        Threshold = threshold;
        Saved = 0f;
    }

    public void Apply() { }

    public void Revert() { }
}

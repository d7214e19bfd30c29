namespace Engine.Animation;

/// <summary>A fixed number of clip inputs, each with a weight; the graph samples the heaviest input with weight above 0.</summary>
public sealed class AnimationMixer
{
    private readonly ClipPlayable?[] _inputs;
    private readonly float[] _weights;

    internal AnimationMixer(int inputCount)
    {
        _inputs = new ClipPlayable?[inputCount];
        _weights = new float[inputCount];
    }

    public int InputCount => _inputs.Length;
    /// <summary>Multiplies the speed of every input; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;
    public bool IsPlaying { get; private set; } = true;

    public void Play() => IsPlaying = true;
    public void Pause() => IsPlaying = false;

    /// <summary>Connects the playable to an input; false for an input out of range.</summary>
    public bool Connect(ClipPlayable playable, int input)
    {
        if ((uint)input >= (uint)_inputs.Length) return false;
        _inputs[input] = playable;
        return true;
    }

    public ClipPlayable? GetInput(int input) => (uint)input < (uint)_inputs.Length ? _inputs[input] : null;

    public void SetInputWeight(int input, float weight)
    {
        if ((uint)input < (uint)_weights.Length) _weights[input] = weight;
    }

    public float GetInputWeight(int input) => (uint)input < (uint)_weights.Length ? _weights[input] : 0f;

    /// <summary>The connected input of the highest weight above 0, or -1.</summary>
    public int DominantInput()
    {
        var best = -1;
        var weight = 0f;
        for (var i = 0; i < _inputs.Length; i++)
            if (_inputs[i] is not null && _weights[i] > weight) { best = i; weight = _weights[i]; }
        return best;
    }
}

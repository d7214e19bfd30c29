namespace Engine.Input;

/// <summary>
/// The named virtual axes and buttons of the running engine, worked out once per frame after the input poll.
/// Reading a name that was never defined is an error, as it is a mistake in the caller or in the settings.
/// </summary>
public sealed class InputAxes
{
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);

    private sealed class AxisState(InputAxis definition)
    {
        public InputAxis Definition = definition;
        public float Value;
        public float Raw;
        public bool Held;
        public bool Down;
        public bool Up;
    }

    /// <summary>An empty map; <see cref="DefaultInputAxes"/> holds the game's settings.</summary>
    public InputAxes() { }

    public IEnumerable<string> Names => _axes.Keys;

    public bool Contains(string name) => _axes.ContainsKey(name);

    /// <summary>Adds an axis or replaces the one of the same name (its current value starts over).</summary>
    public void Define(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        _axes[axis.Name] = new AxisState(axis);
    }

    public InputAxis GetDefinition(string name) => Get(name).Definition;

    /// <summary>Smoothed value, -1..1 for button axes.</summary>
    public float GetAxis(string name) => Get(name).Value;

    /// <summary>Unsmoothed value: -1, 0 or 1 for button axes.</summary>
    public float GetAxisRaw(string name) => Get(name).Raw;

    /// <summary>Any of the axis' keys or buttons is held.</summary>
    public bool GetButton(string name) => Get(name).Held;

    /// <summary>True only in the frame the first of the axis' keys or buttons went down.</summary>
    public bool GetButtonDown(string name) => Get(name).Down;

    /// <summary>True only in the frame the last of the axis' keys or buttons was released.</summary>
    public bool GetButtonUp(string name) => Get(name).Up;

    /// <summary>Works out every axis from the frame's input; <paramref name="deltaTime"/> is real (unscaled) time.</summary>
    public void Update(InputState state, float deltaTime)
    {
        foreach (var a in _axes.Values) Step(a, state, deltaTime);
    }

    private static void Step(AxisState a, InputState state, float dt)
    {
        var d = a.Definition;
        var sign = d.Invert ? -1f : 1f;
        switch (d.Kind)
        {
            case InputAxisKind.MouseX:
                a.Raw = a.Value = state.MouseDelta.X * d.Sensitivity * sign;
                return;
            case InputAxisKind.MouseY:
                // Window pixels grow downward; up is positive.
                a.Raw = a.Value = -state.MouseDelta.Y * d.Sensitivity * sign;
                return;
            case InputAxisKind.MouseWheel:
                a.Raw = a.Value = state.MouseWheel * d.Sensitivity * sign;
                return;
        }

        var pos = AnyHeld(d.Positive, state);
        var neg = AnyHeld(d.Negative, state);
        var held = pos || neg;
        a.Down = held && !a.Held;
        a.Up = !held && a.Held;
        a.Held = held;

        var target = ((pos ? 1f : 0f) - (neg ? 1f : 0f)) * sign;
        a.Raw = target;
        if (target != 0f)
        {
            if (d.Snap && a.Value != 0f && MathF.Sign(a.Value) != MathF.Sign(target)) a.Value = 0f;
            a.Value = MoveTowards(a.Value, target, d.Sensitivity * dt);
        }
        else
        {
            a.Value = MoveTowards(a.Value, 0f, d.Gravity * dt);
        }
    }

    private static bool AnyHeld(InputBinding[] bindings, InputState state)
    {
        foreach (var b in bindings)
            if (b.IsHeld(state)) return true;
        return false;
    }

    private static float MoveTowards(float from, float to, float step)
    {
        if (step <= 0f || float.IsNaN(step)) return from;
        return MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
    }

    private AxisState Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _axes.TryGetValue(name, out var a)
            ? a
            : throw new ArgumentException($"Input axis \"{name}\" is not set up (known axes: {string.Join(", ", _axes.Keys)}).", nameof(name));
    }
}

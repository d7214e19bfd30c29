/*
 * Lets an axis list keys and mouse buttons in one array, through implicit conversions that each
 * set one of the two.
 */
namespace Engine.Input;

/// <summary>A key or a mouse button that drives a virtual axis.</summary>
public readonly record struct InputBinding
{
    private InputBinding(Key key, MouseButton? mouse)
    {
        Key = key;
        Mouse = mouse;
    }

    public Key Key { get; }
    public MouseButton? Mouse { get; }

    public static implicit operator InputBinding(Key key) => new(key, null);
    public static implicit operator InputBinding(MouseButton button) => new(Key.None, button);

    /// <summary>
    /// A mouse button, when present, decides alone; the Key.None stored beside it is not looked up.
    /// </summary>
    public bool IsHeld(InputState state) => Mouse is { } b ? state.GetMouseButton(b) : state.GetKey(Key);

    public override string ToString() => Mouse is { } b ? $"Mouse{b}" : Key.ToString();
}

namespace Engine.Input;

/// <summary>
/// The game's input settings: the virtual axes and buttons every runtime starts with. Arrows and WASD move,
/// the pointer and wheel turn and zoom, B buys a tower.
/// </summary>
public static class DefaultInputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "MouseX";
    public const string MouseY = "MouseY";
    public const string MouseScrollWheel = "MouseScrollWheel";
    public const string BuyTower = "BuyTower";

    public static InputAxes Create()
    {
        var axes = new InputAxes();
        axes.Define(new InputAxis(Horizontal) { Negative = [Key.Left, Key.A], Positive = [Key.Right, Key.D] });
        axes.Define(new InputAxis(Vertical) { Negative = [Key.Down, Key.S], Positive = [Key.Up, Key.W] });
        axes.Define(new InputAxis(MouseX, InputAxisKind.MouseX) { Sensitivity = 0.1f });
        axes.Define(new InputAxis(MouseY, InputAxisKind.MouseY) { Sensitivity = 0.1f });
        axes.Define(new InputAxis(MouseScrollWheel, InputAxisKind.MouseWheel) { Sensitivity = 0.1f });
        // A button: no smoothing worth speaking of.
        axes.Define(new InputAxis(BuyTower) { Positive = [Key.B], Gravity = 1000f, Sensitivity = 1000f });
        return axes;
    }
}

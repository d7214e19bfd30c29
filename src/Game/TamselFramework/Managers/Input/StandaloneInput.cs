using Engine.Input;

namespace TamselFramework;

/// <summary>
/// Keyboard and mouse: the axes are the engine's own ("Horizontal" from the arrows and WASD, "MouseX", ...), written
/// values are ignored, the listed keys press and release virtual buttons, and the pointer is locked while it is current.
/// </summary>
public sealed class StandaloneInput : VirtualInput
{
    public List<KeyCodeItem> KeyCodes { get; } = new();

    public override void OnEnter()
    {
        base.OnEnter();
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var current = Owner.CurrentInput ?? this;
        foreach (var item in KeyCodes)
        {
            if (Input.GetKeyDown(item.KeyCode)) current.PressButton(item.Name);
            if (Input.GetKeyUp(item.KeyCode)) current.ReleaseButton(item.Name);
        }
    }

    /// <summary>The engine axis of the name; a name the engine does not know is the engine's error.</summary>
    public override float GetAxis(InputAxisName name, bool raw) => raw ? Input.GetAxisRaw(name.ToString()) : Input.GetAxis(name.ToString());

    public override void SetAxis(InputAxisName name, float value) { }
    public override void SetAxisNegative(InputAxisName name) { }
    public override void SetAxisPositive(InputAxisName name) { }
    public override void SetAxisZero(InputAxisName name) { }
}

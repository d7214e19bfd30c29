using Engine.Timing;

namespace TamselFramework;

/// <summary>
/// One input device as a state of the input state machine: its virtual axes and buttons by name. Buttons keep the
/// frame of their last press and release: a press in frame N reads as "down" in frame N+1 only. Leaving the state
/// releases its held buttons.
/// </summary>
public abstract class VirtualInput : FsmState<CrossPlatformInputManager>
{
    protected readonly Dictionary<InputAxisName, CrossPlatformInputManager.VirtualAxis> m_VirtualAxes = new();
    protected readonly Dictionary<InputAxisName, CrossPlatformInputManager.VirtualButton> m_VirtualButtons = new();

    /// <summary>Names registered as never read from the engine, in registration order.</summary>
    public List<InputAxisName> AlwaysVirtualNames { get; } = new();

    public IReadOnlyDictionary<InputAxisName, CrossPlatformInputManager.VirtualAxis> Axes => m_VirtualAxes;
    public IReadOnlyDictionary<InputAxisName, CrossPlatformInputManager.VirtualButton> Buttons => m_VirtualButtons;

    protected static int Frame => Time.FrameCount;

    public override void OnLeave()
    {
        base.OnLeave();
        foreach (var button in m_VirtualButtons.Values)
            if (button.Pressed || button.LastPressedFrame == Frame - 1) Release(button);
    }

    public abstract float GetAxis(InputAxisName name, bool raw);
    public abstract void SetAxis(InputAxisName name, float value);
    public abstract void SetAxisNegative(InputAxisName name);
    public abstract void SetAxisPositive(InputAxisName name);
    public abstract void SetAxisZero(InputAxisName name);

    public void RegisterVirtualAxis(CrossPlatformInputManager.VirtualAxis axis)
    {
        if (m_VirtualAxes.ContainsKey(axis.Name))
        {
            GameEntry.LogError(LogCategory.Framework, "There is already a virtual axis named " + axis.Name + " registered.");
            return;
        }
        m_VirtualAxes.Add(axis.Name, axis);
        if (!axis.MatchesEngineAxis) AlwaysVirtualNames.Add(axis.Name);
    }

    public void RegisterVirtualButton(CrossPlatformInputManager.VirtualButton button)
    {
        if (m_VirtualButtons.ContainsKey(button.Name))
        {
            GameEntry.LogError(LogCategory.Framework, "There is already a virtual button named " + button.Name + " registered.");
            return;
        }
        m_VirtualButtons.Add(button.Name, button);
        if (!button.MatchesEngineAxis) AlwaysVirtualNames.Add(button.Name);
    }

    /// <summary>The axis of the name, made (value 0) on first use.</summary>
    public CrossPlatformInputManager.VirtualAxis GetOrAddAxis(InputAxisName name)
    {
        if (!m_VirtualAxes.TryGetValue(name, out var axis))
        {
            axis = new CrossPlatformInputManager.VirtualAxis(name);
            RegisterVirtualAxis(axis);
        }
        return axis;
    }

    /// <summary>The button of the name, made (released) on first use.</summary>
    public CrossPlatformInputManager.VirtualButton GetOrAddButton(InputAxisName name)
    {
        if (!m_VirtualButtons.TryGetValue(name, out var button))
        {
            button = new CrossPlatformInputManager.VirtualButton(name);
            RegisterVirtualButton(button);
        }
        return button;
    }

    /// <summary>Presses the button; a second press while held changes nothing.</summary>
    public void PressButton(InputAxisName name)
    {
        var button = GetOrAddButton(name);
        if (button.Pressed) return;
        button.Pressed = true;
        button.LastPressedFrame = Frame;
    }

    public void ReleaseButton(InputAxisName name) => Release(GetOrAddButton(name));

    private static void Release(CrossPlatformInputManager.VirtualButton button)
    {
        button.Pressed = false;
        button.ReleasedFrame = Frame;
    }

    public bool GetButton(InputAxisName name) => GetOrAddButton(name).Pressed;
    public bool GetButtonDown(InputAxisName name) => Frame == GetOrAddButton(name).LastPressedFrame + 1;
    public bool GetButtonUp(InputAxisName name) => Frame == GetOrAddButton(name).ReleasedFrame + 1;
}

using Main;
using R3;
using TamselFramework;

namespace TamselScript.WorldModule;

/// <summary>
/// The world's director mode: while it is on, creatures skip their AI and touch input to the world is off. The
/// world manager reads <see cref="IsOn"/> for its creatures and <see cref="TouchInputEnabled"/> for its input.
/// </summary>
public sealed class DirectorMode
{
    /// <summary>The game's one director-mode switch (tests and tools may put their own).</summary>
    public static DirectorMode Current { get; set; } = new();

    public bool IsOn { get; private set; }

    /// <summary>Whether touches reach the world: the opposite of the director-mode flag.</summary>
    public ReactiveProperty<bool> TouchInputEnabled { get; } = new(true);

    /// <summary>The bus "CommonEventDefine.PlayDirectorMode" goes out on; the event manager's unless set.</summary>
    public CommonEvent? EventBus { get; set; }

    private CommonEvent? Bus => EventBus ?? GameEntry.Event?.CommonEvent ?? GameEntry.UI?.CommonEvent;

    /// <summary>Stores the flag, tells the listeners (also when it did not change) and switches world touches.</summary>
    // The flag goes out in one of two boxes made once: a pan's start and end made one each.
    private static readonly object s_on = true, s_off = false;

    public void SetDirectorMode(bool on)
    {
        IsOn = on;
        Bus?.Dispatch(CommonEventDefine.PlayDirectorMode, on ? s_on : s_off);
        TouchInputEnabled.Value = !on;
    }
}

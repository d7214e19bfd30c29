using Engine.Input;
using Engine.Objects;

namespace TamselFramework;

/// <summary>Developer component of the UI test scene: reads keys A and S; nothing is bound to them yet.</summary>
public sealed class TestUI : Behaviour
{
    protected override void OnUpdate()
    {
        _ = Input.GetKeyUp(Key.A);
        _ = Input.GetKeyUp(Key.S);
    }
}
